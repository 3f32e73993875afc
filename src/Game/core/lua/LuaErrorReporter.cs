namespace Game.Core;

/// <summary>
/// Script errors that the per-frame paths drop would otherwise fail silently, every frame: the first one of
/// a site is logged, later ones at most once per interval with the number dropped in between.
/// </summary>
public sealed class LuaErrorReporter
{
    private readonly string m_site;
    private readonly double m_interval;
    private double m_lastLogTime = double.NegativeInfinity;
    private int m_dropped;

    public LuaErrorReporter(string site, double intervalSeconds = 10)
    {
        m_site = site;
        m_interval = intervalSeconds;
    }

    public void Report(Exception ex, double now)
    {
        if (now - m_lastLogTime < m_interval)
        {
            m_dropped++;
            return;
        }
        var more = m_dropped > 0 ? " (" + m_dropped + " more since the last report)" : "";
        Engine.Log.Error(m_site + " failed" + more + ": " + ex.Message);
        m_lastLogTime = now;
        m_dropped = 0;
    }
}
