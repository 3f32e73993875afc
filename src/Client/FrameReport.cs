using System.Globalization;
using Engine;

namespace Client;

/// <summary>
/// The frame-time lines of a run: the frames' work time without the pacing sleep (mean, p50, p99, worst and the
/// worst frame's cause), then the longest frames with their steps. CI and the benchmarks read the first line.
/// </summary>
public static class FrameReport
{
    /// <summary>Logs the frames in [from, to) under the prefix ("frame report", "--walk: frame report" …).</summary>
    public static FrameTimeSummary Write(string prefix, int from = 0, int to = int.MaxValue)
    {
        var summary = FrameTimes.Current.Summarize(from, to);
        Log.Info($"{prefix}: {summary.Describe()}");
        foreach (var f in summary.Longest)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{prefix}: long frame {f.Frame}: {f.WorkMs:0.0} ms ({f.Steps})"));
        return summary;
    }
}
