using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The work time of every frame the loop ran (from the frame's start to the end of its end-of-frame step, so a
/// host's pacing sleep is not in it), with the time the named steps of each frame took, so a long frame can be
/// told apart by its cause. Steps are measured by <see cref="Measure"/> scopes round the code that does them; a
/// step measured twice in one frame adds up. The garbage collector's pauses count as a step of their own. The
/// loop's own phases (update, routines, late update) hold the named steps run inside them, so a frame's cause is
/// the named step that took most of it, else the phase that did.
/// </summary>
public sealed class FrameTimes
{
    public const string SceneDraw = "scene draw";
    public const string Streaming = "streaming step";
    public const string EntityCreation = "entity creation";
    public const string LuaUpdate = "Lua update";
    public const string Ui = "UI";
    public const string GarbageCollection = "garbage collection";
    public const string FixedPhase = "fixed steps";
    public const string Animation = "animation";
    public const string Screenshot = "screenshot";
    public const string QueuePhase = "main-thread queue";
    public const string SceneLoadPhase = "scene loads";
    public const string StartPhase = "start hooks";
    public const string UpdatePhase = "update hooks";
    public const string RoutinePhase = "routines";
    public const string LateUpdatePhase = "late update hooks";
    public const string DestroyPhase = "destroys";
    /// <summary>The before-render modules: the cull with the cameras' render-texture and command-buffer passes, the UI pass (a step of its own), the sound update.</summary>
    public const string BeforeDrawPhase = "culling";

    /// <summary>Frames longer than this keep the whole list of their steps, for the report's worst frames.</summary>
    public const double DetailMs = 33;

    // Enough for over four hours at 60 frames a second; later frames are counted in the mean only.
    private const int MaxKept = 1 << 20;

    // Room for some twenty minutes at 60 frames a second before the list first grows.
    private readonly List<Frame> m_frames = new(1 << 16);
    private readonly List<string> m_stepNames = new();
    private readonly List<long> m_stepTicks = new();
    private readonly List<bool> m_stepIsPhase = new();
    private readonly Dictionary<int, string> m_details = new();
    private long m_frameStart;
    private TimeSpan m_gcAtStart;
    private bool m_inFrame;
    private long m_droppedCount;
    private double m_droppedSumMs;

    private readonly record struct Frame(float WorkMs, short Cause, float CauseMs);

    /// <summary>The tick source (stopwatch ticks); tests give a clock of their own.</summary>
    internal Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>The collector's total pause so far; tests that drive <see cref="Clock"/> give one that stands still.</summary>
    internal Func<TimeSpan> GcPauses { get; set; } = GC.GetTotalPauseDuration;

    /// <summary>The frames of the calling thread's engine.</summary>
    public static FrameTimes Current => EngineContext.Current.Loop.Times;

    /// <summary>Frames recorded so far; a report over [from, Count) covers the frames since Count was read as from.</summary>
    public int Count => m_frames.Count;

    /// <summary>A scope whose time counts for the step in the current frame; outside a frame or a host it measures nothing.</summary>
    public static StepTimer Measure(string step)
    {
        var times = EngineContext.CurrentOrNull?.Loop.Times;
        return times is { m_inFrame: true } ? new StepTimer(times, step, times.Clock(), false) : default;
    }

    internal StepTimer MeasurePhase(string phase) => m_inFrame ? new StepTimer(this, phase, Clock(), true) : default;

    /// <summary>Adds time to a step of the current frame (for work measured by its own clock).</summary>
    public void Add(string step, long stopwatchTicks) => Add(step, stopwatchTicks, false);

    private void Add(string step, long stopwatchTicks, bool phase)
    {
        if (!m_inFrame || stopwatchTicks <= 0) return;
        for (int i = 0; i < m_stepNames.Count; i++)
        {
            if (string.Equals(m_stepNames[i], step, StringComparison.Ordinal))
            {
                m_stepTicks[i] += stopwatchTicks;
                return;
            }
        }
        m_stepNames.Add(step);
        m_stepTicks.Add(stopwatchTicks);
        m_stepIsPhase.Add(phase);
    }

    internal void BeginFrame()
    {
        m_stepNames.Clear();
        m_stepTicks.Clear();
        m_stepIsPhase.Clear();
        m_inFrame = true;
        m_gcAtStart = GcPauses();
        m_frameStart = Clock();
    }

    /// <summary>What the frame being run has taken so far; 0 between frames.</summary>
    internal double MsSoFar => m_inFrame ? Ms(Clock() - m_frameStart) : 0;

    internal void EndFrame()
    {
        if (!m_inFrame) return;
        long end = Clock();
        var gc = GcPauses() - m_gcAtStart;
        if (gc > TimeSpan.Zero) Add(GarbageCollection, (long)(gc.TotalSeconds * Stopwatch.Frequency));
        m_inFrame = false;
        double work = Ms(end - m_frameStart);
        if (m_frames.Count >= MaxKept)
        {
            m_droppedCount++;
            m_droppedSumMs += work;
            return;
        }
        int cause = Largest(false);
        long half = (end - m_frameStart) / 2;
        if (cause < 0 || m_stepTicks[cause] <= half) cause = Largest(true) is int p && p >= 0 && m_stepTicks[p] > half ? p : cause;
        short causeId = cause < 0 ? (short)-1 : CauseId(m_stepNames[cause]);
        float causeMs = cause < 0 ? 0 : (float)Ms(m_stepTicks[cause]);
        // A machine too slow for every frame keeps the first few thousand lists and then only the very long frames'.
        if (work > DetailMs && (m_details.Count < 4096 || work > 3 * DetailMs && m_details.Count < 65536)) m_details[m_frames.Count] = Steps();
        m_frames.Add(new Frame((float)work, causeId, causeMs));
    }

    private int Largest(bool phases)
    {
        int best = -1;
        for (int i = 0; i < m_stepTicks.Count; i++)
            if (m_stepIsPhase[i] == phases && (best < 0 || m_stepTicks[i] > m_stepTicks[best])) best = i;
        return best;
    }

    private readonly List<string> m_causes = new();

    private short CauseId(string name)
    {
        int i = m_causes.IndexOf(name);
        if (i >= 0) return (short)i;
        if (m_causes.Count >= short.MaxValue) return -1;
        m_causes.Add(name);
        return (short)(m_causes.Count - 1);
    }

    private string Steps()
    {
        var order = Enumerable.Range(0, m_stepNames.Count).OrderByDescending(i => m_stepTicks[i]);
        return string.Join(", ", order.Select(i => string.Create(CultureInfo.InvariantCulture, $"{m_stepNames[i]} {Ms(m_stepTicks[i]):0.0} ms")));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The frames in [from, to) (clamped to those recorded).</summary>
    public FrameTimeSummary Summarize(int from = 0, int to = int.MaxValue)
    {
        from = Math.Clamp(from, 0, m_frames.Count);
        to = Math.Clamp(to, from, m_frames.Count);
        int n = to - from;
        bool whole = from == 0 && to == m_frames.Count;
        long extra = whole ? m_droppedCount : 0;
        if (n == 0) return new FrameTimeSummary(0, 0, 0, 0, 0, -1, null, null, []);
        var sorted = new float[n];
        double sum = whole ? m_droppedSumMs : 0;
        int worst = from;
        for (int i = from; i < to; i++)
        {
            float w = m_frames[i].WorkMs;
            sorted[i - from] = w;
            sum += w;
            if (w > m_frames[worst].WorkMs) worst = i;
        }
        Array.Sort(sorted);
        var f = m_frames[worst];
        string? cause = f.Cause >= 0 && f.CauseMs > f.WorkMs / 2 ? m_causes[f.Cause] : null;
        var longest = Enumerable.Range(from, n).Where(m_details.ContainsKey).OrderByDescending(i => m_frames[i].WorkMs).Take(5)
            .Select(i => new LongFrame(i - from, m_frames[i].WorkMs, m_details[i])).ToArray();
        return new FrameTimeSummary(n + extra, sum / (n + extra), Percentile(sorted, 0.50), Percentile(sorted, 0.99), f.WorkMs, worst - from,
            cause, m_details.GetValueOrDefault(worst), longest);
    }

    // The nearest-rank percentile: the smallest time that at least that share of the frames does not exceed.
    private static double Percentile(float[] sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>Times one step until disposed.</summary>
    public readonly struct StepTimer : IDisposable
    {
        private readonly FrameTimes? m_times;
        private readonly string m_step;
        private readonly long m_start;

        private readonly bool m_phase;

        internal StepTimer(FrameTimes times, string step, long start, bool phase) => (m_times, m_step, m_start, m_phase) = (times, step, start, phase);

        public void Dispose() => m_times?.Add(m_step, m_times.Clock() - m_start, m_phase);
    }
}

/// <summary>A frame longer than <see cref="FrameTimes.DetailMs"/>: its place in the summarised frames, its work time and its steps, longest first.</summary>
public readonly record struct LongFrame(int Frame, double WorkMs, string Steps);

/// <summary>
/// The work times of a run of frames in milliseconds; <see cref="WorstCause"/> names the step that took more than
/// half of the worst frame, when one did.
/// </summary>
public readonly record struct FrameTimeSummary(long Frames, double MeanMs, double P50Ms, double P99Ms, double WorstMs, int WorstFrame,
    string? WorstCause, string? WorstSteps, LongFrame[] Longest)
{
    /// <summary>One log line: "N frames, work time mean …, p50 …, p99 …, worst … (frame F, cause)".</summary>
    public string Describe()
    {
        if (Frames == 0) return "no frames";
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{Frames} frames, work time mean {MeanMs:0.0} ms, p50 {P50Ms:0.0} ms, p99 {P99Ms:0.0} ms, worst {WorstMs:0.0} ms (frame {WorstFrame}");
        s.Append(WorstCause is null ? ", no single step took most of it" : $", mostly {WorstCause}");
        s.Append(')');
        return s.ToString();
    }
}
