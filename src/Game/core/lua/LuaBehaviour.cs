using Engine;
using Ravel;

namespace Game.Core;

/// <summary>
/// Binds one Lua table to one scene object: runs its script when the component wakes, puts the owning object
/// into the table and forwards the component's lifecycle to the table's functions. The base of every
/// script-driven screen and widget.
/// </summary>
public partial class LuaBehaviour : Behaviour
{
    public static long g_LuaTableID = 1;

    public static string s_luaTemplate = "return class('LuaUI', require('{0}'))";

    /// <summary>The script, relative to the script root, with its extension; UI scripts start with "UI/".</summary>
    public string m_luaScript = "";

    public long m_ID;

    public LuaTable? m_scriptEnv;

    protected Action<LuaTable>? m_luaAwake;
    protected Action<LuaTable>? m_luaStart;
    protected Action<LuaTable>? m_luaUpdate;
    protected Action<LuaTable>? m_luaLateUpdate;
    protected Action<LuaTable>? m_luaOnDestroy;
    protected Action<LuaTable>? m_luaOnEnable;
    protected Action<LuaTable>? m_luaOnDisable;
    protected Action<LuaTable, bool>? m_luaOnApplicationPause;
    protected Action<LuaTable, bool>? m_luaOnApplicationFocus;

    private LuaErrorReporter? m_errors;

    public LuaTable? GetLuaTable() => m_scriptEnv;

    /// <summary>The tween's completion calls <paramref name="callback"/> with the table bound at that moment; replaces any earlier one.</summary>
    public void AddTweenerMoveOnCompleteCallBack(Tween tween, Action<LuaTable?> callback)
    {
        if (tween == null || callback == null) return;
        tween.OnDone = () => callback(m_scriptEnv);
    }

    protected override void OnAwake()
    {
        if (string.IsNullOrEmpty(m_luaScript)) return;
        m_ID = g_LuaTableID++;
        var mgr = RavelManager.Instance;
        var env = mgr?.GetRavelEnv() ?? throw new InvalidOperationException("no Lua environment for " + m_luaScript);

        object?[]? results;
        if (mgr!.BootConfig.IsDevWinPkt() || !m_luaScript.StartsWith("UI/", StringComparison.Ordinal))
        {
            var bytes = mgr.GetLuaFileBytes(m_luaScript);
            if (bytes == null) return;
            results = env.DoString(bytes, m_luaScript);
        }
        else
        {
            var module = m_luaScript.Length > 4 ? m_luaScript[..^4] : m_luaScript;
            // The name lands inside Lua source: quote it, so a name can never become code.
            results = env.DoString(string.Format(s_luaTemplate, EscapeForLuaString(module)), m_luaScript);
        }
        if (results == null) return;
        if (results[0] is not LuaTable table)
            throw new LuaException(m_luaScript + " returned " + (results[0]?.GetType().Name ?? "nil") + ", not a table");
        m_scriptEnv = table;

        AddInjectionsBeforeLuaAwake();
        GetObjectFromLuaBeforeLuaWake();
        m_luaAwake = table.Get<Action<LuaTable>>("Awake");
        m_luaStart = table.Get<Action<LuaTable>>("Start");
        m_luaUpdate = table.Get<Action<LuaTable>>("Update");
        m_luaLateUpdate = table.Get<Action<LuaTable>>("LateUpdate");
        m_luaOnDestroy = table.Get<Action<LuaTable>>("OnDestroy");
        m_luaOnEnable = table.Get<Action<LuaTable>>("OnEnable");
        m_luaOnDisable = table.Get<Action<LuaTable>>("OnDisable");
        m_luaOnApplicationPause = table.Get<Action<LuaTable, bool>>("OnApplicationPause");
        m_luaOnApplicationFocus = table.Get<Action<LuaTable, bool>>("OnApplicationFocus");
        table.Set("m_ID", m_ID);
        m_luaAwake?.Invoke(table);
    }

    /// <summary>Puts the owning object and the hook-up functions into the table before its "Awake" runs.</summary>
    protected virtual void AddInjectionsBeforeLuaAwake()
    {
        m_scriptEnv!.Set("gameObject", Object);
        PutHookups(m_scriptEnv);
    }

    /// <summary>Undoes the hook-ups and clears what <see cref="AddInjectionsBeforeLuaAwake"/> put into the table.</summary>
    protected virtual void RemoveInjections()
    {
        if (m_scriptEnv == null) return;
        RemoveHookups();
    }

    /// <summary>Subclasses read their further functions of the table here.</summary>
    protected virtual void GetObjectFromLuaBeforeLuaWake() { }

    protected override void OnEnabled() => Forward(m_luaOnEnable);
    protected override void OnDisabled() => Forward(m_luaOnDisable);
    protected override void OnStart() => Forward(m_luaStart);
    protected override void OnUpdate()
    {
        if (m_luaUpdate == null) return;
        using var step = FrameTimes.Measure(FrameTimes.LuaUpdate);
        Forward(m_luaUpdate);
    }

    protected override void OnLateUpdate()
    {
        if (m_luaLateUpdate == null) return;
        using var step = FrameTimes.Measure(FrameTimes.LuaUpdate);
        Forward(m_luaLateUpdate);
    }
    protected override void OnAppPause(bool paused) => Forward(m_luaOnApplicationPause, paused);
    protected override void OnAppFocus(bool focused) => Forward(m_luaOnApplicationFocus, focused);

    protected override void OnDestroyed()
    {
        try
        {
            m_luaOnDestroy?.Invoke(m_scriptEnv!);
            m_luaAwake = m_luaStart = m_luaUpdate = m_luaLateUpdate = m_luaOnDestroy = m_luaOnEnable = m_luaOnDisable = null;
            m_luaOnApplicationPause = m_luaOnApplicationFocus = null;
            RemoveInjections();
            if (m_scriptEnv != null)
            {
                m_scriptEnv.Dispose();
                m_scriptEnv = null;
            }
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    private void Forward(Action<LuaTable>? fn)
    {
        if (fn == null) return;
        try
        {
            fn(m_scriptEnv!);
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    private void Forward(Action<LuaTable, bool>? fn, bool value)
    {
        if (fn == null) return;
        try
        {
            fn(m_scriptEnv!, value);
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    private void Report(Exception ex) => (m_errors ??= new LuaErrorReporter(m_luaScript)).Report(ex, GameTime.RealSinceStartup);

    internal static string EscapeForLuaString(string s) =>
        s.Replace("\\", "\\\\").Replace("'", "\\'").Replace("\"", "\\\"").Replace("\n", "\\n").Replace("\r", "\\r").Replace("\0", "\\0");

    /// <summary>For tests: the id counter starts again at 1.</summary>
    internal static void ResetForTests() => g_LuaTableID = 1;
}
