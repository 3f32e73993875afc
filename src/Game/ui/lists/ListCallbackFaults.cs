using Engine;

namespace Game.Ui;

/// <summary>
/// Reports a list's failing fill or recycle callbacks without flooding the log: the first failure at once, then
/// at most one line every 10 s with the number dropped meanwhile. The list carries on either way.
/// </summary>
public sealed class ListCallbackFaults
{
    public const double Interval = 10;

    private double m_lastLogged = double.NegativeInfinity;
    private int m_dropped;

    public int Logged { get; private set; }

    public void Report(string owner, string what, Exception ex)
    {
        double now = GameTime.RealSinceStartup;
        if (Logged > 0 && now - m_lastLogged < Interval)
        {
            m_dropped++;
            return;
        }
        var more = m_dropped > 0 ? $" ({m_dropped} more since the last report)" : "";
        Log.Error($"ui: the {what} callback of {owner} failed: {ex.Message}{more}");
        m_lastLogged = now;
        m_dropped = 0;
        Logged++;
    }
}
