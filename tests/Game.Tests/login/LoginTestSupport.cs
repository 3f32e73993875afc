using Engine;
using Game.Core;
using Game.Login;

namespace Game.Tests.Login;

/// <summary>Bounded pumping of a frame step and a recorder of bus events and log lines.</summary>
internal static class LoginTestSupport
{
    /// <summary>Runs <paramref name="frame"/> until <paramref name="until"/> holds or the bound runs out.</summary>
    public static bool Pump(Action frame, Func<bool> until, int timeoutMs = 30000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < deadline)
        {
            frame();
            if (until()) return true;
            Thread.Sleep(1);
        }
        return until();
    }

    /// <summary>Pumps for a fixed short while, for checks that something does not happen.</summary>
    public static void PumpFor(Action frame, int milliseconds)
    {
        var deadline = Environment.TickCount64 + milliseconds;
        while (Environment.TickCount64 < deadline)
        {
            frame();
            Thread.Sleep(1);
        }
    }
}

/// <summary>
/// A headless engine host for login tests: frames that move no time unless told, the components made in it,
/// and their channels closed on Dispose.
/// </summary>
internal sealed class LoginTestHost : IDisposable
{
    public readonly HeadlessHost Host = new();
    private readonly List<LoginClient> m_clients = new();

    /// <summary>One frame; the clock stands still so that only <see cref="Advance"/> moves the keep-alive time.</summary>
    public void Step() => Host.Step(1, 0f);

    public bool Pump(Func<bool> until, int timeoutMs = 30000) => LoginTestSupport.Pump(Step, until, timeoutMs);

    public void PumpFor(int milliseconds) => LoginTestSupport.PumpFor(Step, milliseconds);

    /// <summary>Moves real time since start-up by <paramref name="seconds"/> and runs one frame.</summary>
    public void Advance(float seconds) => Host.Step(1, seconds);

    public T Add<T>(string name = "object") where T : Component, new() => new SceneObject(name).Add<T>();

    public LoginClient NewClient(EventMgr bus, string[] centres)
    {
        var client = Add<LoginClient>("login");
        client.m_events = bus;
        client.m_connectTimeoutMs = 3000;
        client.centerServerList.AddRange(centres);
        m_clients.Add(client);
        return client;
    }

    public void Dispose()
    {
        foreach (var client in m_clients) client.Reset();
        Host.Dispose();
    }
}

/// <summary>Records the login events of one private bus.</summary>
internal sealed class EventRecorder
{
    public static readonly EventDef[] LoginEvents =
    [
        EventDef.EVENT_KBE_ONLOGIN_FAILED, EventDef.EVENT_SORREL_ON_GET_SERVERLISTDIR, EventDef.EVENT_LOGIN_GET_SERVERLIST,
        EventDef.EVENT_LOGIN_LOGIN_SUCESS, EventDef.EVENT_LOGIN_LOGIN_FAIL, EventDef.EVENT_LOGIN_SERVER_STATE_CALLBACK,
        EventDef.EVENT_LOGIN_CHARACTER_INFO_CALLBACK, EventDef.EVENT_LOGIN_IN_GAME_FRIEND_INFO_CALLBACK,
        EventDef.EVENT_GET_QRCODE_SUCCESS, EventDef.EVENT_SCAN_QRCODE_REPLY_PC, EventDef.EVENT_SCAN_QRCODE_REPLY_PHONE,
    ];

    private readonly LoginTestHost m_host;
    public readonly EventMgr Bus = new();
    public readonly List<(EventDef Id, object[] Args)> Events = new();

    public EventRecorder(LoginTestHost host)
    {
        m_host = host;
        foreach (var id in LoginEvents)
        {
            var captured = id;
            Bus.RegistListener(id, args => Events.Add((captured, args)));
        }
    }

    public bool Has(EventDef id) => Events.Any(e => e.Id == id);

    public int Count(EventDef id) => Events.Count(e => e.Id == id);

    public object[] Args(EventDef id) => Events.First(e => e.Id == id).Args;

    /// <summary>A client on this bus with the given centre servers and a short connect wait.</summary>
    public LoginClient NewClient(params string[] centres) => m_host.NewClient(Bus, centres);
}

/// <summary>Collects the engine log lines written while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<Engine.LogEntry> m_sink;
    private readonly List<Engine.LogEntry> m_lines = new();

    public LogCapture()
    {
        m_sink = e => { lock (m_lines) m_lines.Add(e); };
        Engine.Log.AddSink(m_sink);
    }

    public List<string> Lines
    {
        get { lock (m_lines) return m_lines.Select(l => l.Message).ToList(); }
    }

    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Engine.Log.RemoveSink(m_sink);
}

/// <summary>An endpoint that records what its channel tells it.</summary>
internal sealed class RecordingService : ServiceBase
{
    public readonly List<(int Index, byte[] Data)> Frames = new();
    public int Connected;
    public int Disconnected;
    public Action<int, byte[]>? OnFrame;

    public override void handleRpcRequest(int methodIndex, byte[] data)
    {
        Frames.Add((methodIndex, data));
        OnFrame?.Invoke(methodIndex, data);
    }

    public override void onConnected() => Connected++;

    public override void onDisconnected() => Disconnected++;
}
