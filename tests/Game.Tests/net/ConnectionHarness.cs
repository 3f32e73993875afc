using System.Net;
using Engine;
using Game.Core;
using Game.Net;
using Game.Tests.Core.Lua;
using Ravel;

namespace Game.Tests.Net;

/// <summary>
/// A loopback game server, the connection's process-wide state reset, and a record of the bus events the
/// connection raises. Waits are bounded; nothing here sleeps for the heartbeat's real intervals.
/// </summary>
public sealed class ConnectionHarness : IDisposable
{
    public static readonly EventDef[] Watched =
    [
        EventDef.EVENT_NET_LOST_CONNECTION, EventDef.EVENT_NET_CONNECTION, EventDef.EVENT_NET_ON_KICKED,
        EventDef.EVENT_NET_ON_CONNECTION_STATE, EventDef.EVENT_NET_CONNECTED_SUCCESS, EventDef.EVENT_NET_RECONNECTED_SUCCESS,
        EventDef.EVENT_NET_RECONNECTED_FAILED, EventDef.EVENT_NET_DELAY, EventDef.EVENT_KBE_ONLOGIN_FAILED,
        EventDef.EVENT_KBE_VERSION_NOT_MATCH, EventDef.EVENT_KBE_SCRIPT_VERSION_NOT_MATCH, EventDef.EVENT_KBE_LOGIN_BASEAPP_FAILED,
        EventDef.EVENT_KBE_ON_LOGIN_BASEAPP, EventDef.EVENT_KBE_CREATEACCOUNT_RESULT,
    ];

    /// <summary>The class table of the tests: type id to class name.</summary>
    public const string EntityClass = "return { [1] = 'Account', [2] = 'Avatar', [12] = 'Monster', [14] = 'Npc' }";

    public readonly HeadlessHost Host = new();
    public readonly LoopbackGameServer Server;
    public readonly ManualNetClock Clock = new();
    public readonly List<(EventDef id, object[] args)> Events = new();
    public readonly List<string> OutEvents = new();
    private readonly LuaManagerFixture m_lua;

    /// <summary>A script table with the given fields, made in the running Lua environment.</summary>
    public static LuaTable Table(Dictionary<string, object?>? fields = null)
    {
        var env = RavelManager.Instance!.GetRavelEnv()!;
        var table = (LuaTable)env.DoString("return {}")![0]!;
        foreach (var (k, v) in fields ?? new()) table.Set(k, v);
        return table;
    }

    public ConnectionHarness(IPAddress bind)
    {
        KBEngineApp.app?.destroy();
        KBEngineApp.app = null;
        Event.clear();
        EventMgr.ResetForTests();
        LuaEntityDef.ResetForTests();
        EntityTypes.ResetForTests();
        // A running Lua manager whose script folder holds the digest and class-table modules the connection reads.
        m_lua = new LuaManagerFixture(Host);
        m_lua.Write("GameMain.lua", "return {}");
        m_lua.Write("KBEngine/generated/KBEngineLua.lua",
            "return { serverEntitydefMD5 = 'entitydef-digest', serverProtocolMD5 = 'protocol-digest' }");
        m_lua.Write("KBEngine/generated/EntityClass.lua", EntityClass);
        // The shipped entity definitions and their value reader, which the shipped entity modules decode by.
        foreach (var shipped in new[] { "KBEngine/DefValue.lua", "KBEngine/generated/EntityDef.lua" })
            m_lua.Write(shipped, File.ReadAllText(Path.Combine(ShippedLua(), shipped)));
        m_lua.Start();
        foreach (var id in Watched)
        {
            var captured = id;
            EventMgr.Instance.RegistListener(id, args => Events.Add((captured, args)));
        }
        Server = new LoopbackGameServer(bind);
    }

    /// <summary>Writes a script into the Lua manager's folder; modules are read when first used.</summary>
    public void Script(string name, string source) => m_lua.Write(name, source);

    private static string ShippedLua()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Lua", "KBEngine", "DefValue.lua"))) return Path.Combine(dir.FullName, "content", "Lua");
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }

    public LuaEnv Lua => RavelManager.Instance!.GetRavelEnv()!;

    /// <summary>A driver component on a scene object, woken and started by one frame.</summary>
    public T Driver<T>() where T : KBEMain, new()
    {
        var driver = new SceneObject("client").Add<T>();
        driver.clock = Clock;
        Host.Step();
        return driver;
    }

    public void Destroy(KBEMain driver)
    {
        EngineObject.Destroy(driver.Object);
        Host.Step();
    }

    public int Count(EventDef id) => Events.Count(e => e.id == id);
    public object[] Last(EventDef id) => Events.Last(e => e.id == id).args;

    /// <summary>Runs the step until the condition holds; fails after the time-out.</summary>
    public void Pump(Action step, Func<bool> until, string what, int timeoutMs = 30000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!until())
        {
            if (Environment.TickCount64 > deadline) Assert.Fail("timed out waiting for " + what + "; server saw: " + string.Join(" | ", Server.Received));
            step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs the step for a short while, for checks that something does not happen.</summary>
    public void Idle(Action step, int ms = 150)
    {
        var until = Environment.TickCount64 + ms;
        while (Environment.TickCount64 < until)
        {
            step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        KBEngineApp.app?.destroy();
        KBEngineApp.app = null;
        Event.clear();
        Server.Dispose();
        Host.Dispose();
        EventMgr.ResetForTests();
        LuaEntityDef.ResetForTests();
        EntityTypes.ResetForTests();
        m_lua.Dispose();
    }
}
