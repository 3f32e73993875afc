using Engine;
using Ravel;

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

    /// <summary>A callback in both forms: the plain one first, then the script's with its table; failures reported.</summary>
    public void Call(string owner, string what, Action<SceneObject, int>? plain, LuaTable? table, Action<LuaTable, SceneObject, int>? lua, SceneObject obj, int id)
    {
        try { plain?.Invoke(obj, id); }
        catch (Exception ex) { Report(owner, what, ex); }
        try { if (table != null) lua?.Invoke(table, obj, id); }
        catch (Exception ex) { Report(owner, what, ex); }
    }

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
