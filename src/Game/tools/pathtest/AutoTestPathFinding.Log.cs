using System.Globalization;
using System.Text;
using Engine;

namespace Game.Tools;

// The result file: lines are cached and written together once the write interval has passed.
public sealed partial class AutoTestPathFinding
{
    private readonly List<string> m_logcache = new();
    private float m_lastWriteTime;
    private readonly int m_writeInterval = 10;

    /// <summary>The lines not yet written (ours, for tests).</summary>
    public IReadOnlyList<string> CachedLines => m_logcache;

    public static string ResultPath => System.IO.Path.Combine(AppPaths.PersistentDataPath, ResultFileName);

    /// <summary>Caches the line, and writes the whole cache once the interval has passed since the last write.</summary>
    public void LogLine(string line)
    {
        Log.Info("path-finding test: " + line);
        m_logcache.Add(Stamp(line));
        float now = (float)GameTime.Elapsed;
        if (now - m_lastWriteTime >= m_writeInterval)
        {
            FlushLog();
            m_lastWriteTime = now;
        }
    }

    /// <summary>Writes every cached line to the result file; the test's end and the client's quit call it too.</summary>
    public void FlushLog()
    {
        if (m_logcache.Count == 0) return;
        try
        {
            using var file = new StreamWriter(ResultPath, append: true, new UTF8Encoding(false));
            foreach (var l in m_logcache) file.WriteLine(l);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"path-finding test: {ResultPath} cannot be written ({e.Message}); {m_logcache.Count} lines are kept for the next write");
            return;
        }
        m_logcache.Clear();
    }

    // The time stamp is the moment the line was logged, so lines written together keep their own times.
    private static string Stamp(string line) =>
        string.Format(CultureInfo.InvariantCulture, "{0} : {1}", DateTime.Now.ToString(CultureInfo.InvariantCulture), line);
}
