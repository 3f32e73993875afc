using System.Numerics;
using System.Reflection;

namespace Game.Tests.Net.World;

/// <summary>
/// The game server's side of the world on loopback: puts the player into the open world, spawns and moves the
/// casts' entities, decodes the player's remote calls and answers them. Its clock moves only by <see cref="Step"/>,
/// so a test drives it with its own fake clock and the windowed peers with the wall clock.
/// </summary>
public sealed class WorldScript
{
    public const float StartX = 3800, StartZ = 3800;

    private readonly Dictionary<string, List<Action<RemoteCall>>> _handlers = new(StringComparer.Ordinal);
    private readonly List<RemoteCall> _calls = new();
    private readonly List<(double at, Action act)> _timers = new();
    private readonly List<IWorldCast> _casts = new();
    private readonly List<(ushort id, byte[] body)> _otherBodies = new();
    private int _nextEid = 10_000;
    private bool _heldBack;

    public WorldScript(LoopbackGameServer server, string contentDir)
    {
        Server = server;
        ContentDir = contentDir;
        Defs = EntityDefs.Load(contentDir);
        Traffic = new WorldTraffic(server.ProxyEid, Defs);
    }

    /// <summary>The client's shipped entity definitions, by which every entity message of the world is written and read.</summary>
    public EntityDefs Defs { get; }

    public LoopbackGameServer Server { get; }
    public string ContentDir { get; }
    public WorldTraffic Traffic { get; }
    public int PlayerId => Server.ProxyEid;
    public string PlayerName { get; set; } = "tester";
    public uint PlayerLevel { get; set; } = 1;

    /// <summary>The player's role, which picks its body: the sample property record does not carry it.</summary>
    public long PlayerSchool { get; set; } = 1;

    /// <summary>The player's run speed in units a second, as the server keeps it.</summary>
    public float PlayerSpeed { get; set; } = 10;
    public long PlayerSex { get; set; } = 1;
    public Vector3 PlayerPosition { get; private set; }

    /// <summary>Where the player last said it stands (its position reports), or where the server last put it.</summary>
    public Vector3 ReportedPosition { get; private set; }
    public bool PlayerInWorld { get; private set; }

    /// <summary>The space the player was last entered into (1, the open world, until it enters another).</summary>
    public uint PlayerSpace { get; private set; } = 1;

    /// <summary>Seconds since the script began, moved only by <see cref="Step"/>.</summary>
    public double Now { get; private set; }

    /// <summary>What the log of the world says; the peers print it, tests may collect it.</summary>
    public Action<string> Log { get; set; } = _ => { };

    public IReadOnlyList<RemoteCall> Calls => _calls;

    /// <summary>The gatherable objects in the world: a skill used on one gathers it, and strikes nothing.</summary>
    public HashSet<int> Gatherables { get; } = new();
    public IReadOnlyList<IWorldCast> Casts => _casts;

    /// <summary>The base-app messages that are not the player's calls to its base or cell, in arrival order.</summary>
    public IReadOnlyList<(ushort id, byte[] body)> OtherBodies => _otherBodies;

    /// <summary>Every cast in this assembly, or those named (unknown names are reported by the caller).</summary>
    public static IReadOnlyList<IWorldCast> FindCasts(IReadOnlyCollection<string>? names = null)
    {
        var all = typeof(WorldScript).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false, IsPublic: true } && typeof(IWorldCast).IsAssignableFrom(t)
                && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IWorldCast)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        return names is null ? all : all.Where(c => names.Contains(c.Name)).ToList();
    }

    public WorldScript With(params IWorldCast[] casts)
    {
        _casts.AddRange(casts);
        return this;
    }

    public WorldScript With(IEnumerable<IWorldCast> casts)
    {
        _casts.AddRange(casts);
        return this;
    }

    /// <summary>
    /// The player's avatar enters space 1, the open world, standing on the generated ground at <paramref name="at"/>
    /// (the start of the walk unless given); then every cast enters.
    /// </summary>
    public void EnterPlayer(Vector3? at = null, uint spaceId = 1, string mapping = "spaces/world8192")
    {
        var pos = at ?? new Vector3(StartX, 0, StartZ);
        if (at is null)
        {
            pos.Y = WorldGround.HeightAt(ContentDir, pos.X, pos.Z, out var error) ?? 0;
            if (error is not null) Log($"game server: the ground at ({pos.X}, {pos.Z}) is not known ({error}); the player stands at height 0");
        }
        var eid = PlayerId;
        // Like the server, the run speed comes with the player's first properties.
        Send(Traffic.Properties(eid, PlayerName, PlayerLevel)
            .Concat(Traffic.Properties(eid, ("speed", PlayerSpeed)))
            .Concat(Traffic.SetSpaceData(spaceId, "_mapping", mapping))
            .Concat(Traffic.SetPosAndDir(eid, pos, Vector3.Zero))
            .Concat(Traffic.EnterWorld(eid, 2)).ToArray());
        // The role comes before the player's view is made, once its scene has loaded.
        SetProps(eid, ("school", PlayerSchool), ("sex", PlayerSex));
        PlayerPosition = ReportedPosition = pos;
        PlayerInWorld = true;
        PlayerSpace = spaceId;
        Log(FormattableString.Invariant($"game server: the player \"{PlayerName}\" (level {PlayerLevel}) enters space {spaceId} at ({pos.X}, {pos.Y:0.##}, {pos.Z})"));
        EnterCasts();
    }

    /// <summary>
    /// Moves the player, staying in the world, into another space standing at <paramref name="at"/>: its space number
    /// first, then the leave of its space, the new space's mapping, its place and the enter of the new space. With
    /// <paramref name="enterCasts"/> every cast enters afterwards, as on entering the world.
    /// </summary>
    public void MovePlayer(uint spaceId, string mapping, Vector3 at, bool enterCasts = false)
    {
        SetProps(PlayerId, ("spaceNo", (long)spaceId));
        Send(Traffic.LeaveSpace(PlayerId)
            .Concat(Traffic.SetSpaceData(spaceId, "_mapping", mapping))
            .Concat(Traffic.SetPosAndDir(PlayerId, at, Vector3.Zero))
            .Concat(Game.Tests.Net.WireFrames.Variable(EnterSpaceMessage, new WireBody().I32(PlayerId).U32(spaceId).I8(1).ToArray())).ToArray());
        PlayerPosition = ReportedPosition = at;
        PlayerSpace = spaceId;
        Log(FormattableString.Invariant($"game server: the player moves into space {spaceId} ({mapping}) at ({at.X}, {at.Y:0.##}, {at.Z})"));
        if (enterCasts) EnterCasts();
    }

    private void EnterCasts()
    {
        foreach (var cast in _casts)
        {
            try { cast.Enter(this); }
            catch (Exception e) { Log($"game server: cast {cast.Name} failed to enter: {e.Message}"); }
        }
    }

    private const ushort EnterSpaceMessage = 509;

    /// <summary>The server sets the player down at <paramref name="at"/> in its space, as a teleport inside the space does.</summary>
    public void PutPlayer(Vector3 at)
    {
        Send(Traffic.SetPosAndDir(PlayerId, at, Vector3.Zero));
        PlayerPosition = ReportedPosition = at;
        Log(FormattableString.Invariant($"game server: the player is put at ({at.X}, {at.Y:0.##}, {at.Z})"));
    }

    /// <summary>The ground height of the generated world at (x, z), or <paramref name="fallback"/> where unknown.</summary>
    public float GroundAt(float x, float z, float fallback = 0) => WorldGround.HeightAt(ContentDir, x, z, out _) ?? fallback;

    /// <summary>A new entity of the given type (the generated EntityClass ids), with its name and level, entering the world.</summary>
    public int Spawn(byte typeId, Vector3 pos, float yawDegrees, string name, uint level)
    {
        var eid = _nextEid++;
        Traffic.Name(eid, typeId);
        // The client keeps the properties until the entity enters; a position only lands on an entity it knows.
        Send(Traffic.Properties(eid, name, level)
            .Concat(Traffic.EnterWorld(eid, typeId))
            .Concat(Traffic.SetPosAndDir(eid, pos, new Vector3(0, 0, ToRadians(yawDegrees)))).ToArray());
        return eid;
    }

    /// <summary>
    /// A move of an entity the client sees; one that has left the client's world (all of them while the player is in
    /// another space) is not sent, as a server sends volatile updates only within the player's view.
    /// </summary>
    public void Move(int eid, Vector3 pos, float yawDegrees)
    {
        if (!Traffic.InWorld(eid)) return;
        Send(Traffic.UpdateXyzYpr(eid, pos, ToRadians(yawDegrees)));
    }

    public void Leave(int eid) => Send(Traffic.LeaveWorld(eid));

    public void Send(byte[] frame)
    {
        // The world is the logged-in player's: a link whose login or relogin was refused, or not yet answered, gets none.
        if (!Server.BaseLoggedIn)
        {
            if (!_heldBack) Log("game server: the base-app link has not logged in; the world is held back");
            _heldBack = true;
            return;
        }
        _heldBack = false;
        try
        {
            Server.SendToBase(frame);
        }
        catch (InvalidOperationException)
        {
            Log("game server: no base-app link to send on");
        }
    }

    /// <summary>A call of the server to the entity's script: the function of that name on its class module.</summary>
    public void Call(int eid, string method, params object?[] args) => Send(Traffic.Call(eid, method, args));

    /// <summary>A property update of the entity: the fields by name, stored in the client's entity and shown by its view.</summary>
    public void SetProps(int eid, params (string name, object? value)[] props) => Send(Traffic.Properties(eid, props));

    /// <summary>The same from (name, value) pairs as arrays.</summary>
    public void SetFields(int eid, IEnumerable<object?[]> fields) =>
        SetProps(eid, [.. fields.Select(f => ((string)f[0]!, f[1]))]);

    /// <summary>Handles the player's remote calls of that name, in the order the handlers were added.</summary>
    public void On(string method, Action<RemoteCall> handler)
    {
        if (!_handlers.TryGetValue(method, out var list)) _handlers[method] = list = new();
        list.Add(handler);
    }

    /// <summary>Runs <paramref name="act"/> once <see cref="Now"/> has moved on by <paramref name="seconds"/>.</summary>
    public void After(double seconds, Action act) => _timers.Add((Now + seconds, act));

    /// <summary>Takes in what the client sent, then moves the clock by <paramref name="dt"/>, runs due timers and steps the casts.</summary>
    public void Step(double dt)
    {
        Drain();
        Now += dt;
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].at > Now) continue;
            var act = _timers[i].act;
            _timers.RemoveAt(i--);
            Run("a timer", act);
        }
        if (!PlayerInWorld) return;
        foreach (var cast in _casts) Run(cast.Name, () => cast.Step(this));
    }

    /// <summary>
    /// Decodes the base-app messages that arrived: the player's calls to its base and cell (in the engine's form,
    /// by the shipped definitions of the calling entity's class) reach their handlers, the rest are kept.
    /// </summary>
    public void Drain()
    {
        while (Server.BaseBodies.TryDequeue(out var m))
        {
            if (m.id is not (BaseCallMessage or CellCallMessage) || m.body.Length < 4)
            {
                // The player's own reports of where it stands: the server follows them.
                if (m.id == PositionReportMessage && m.body.Length >= 12 && PlayerInWorld)
                {
                    var at = new Vector3(BitConverter.ToSingle(m.body, 0), BitConverter.ToSingle(m.body, 4), BitConverter.ToSingle(m.body, 8));
                    if (float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z)) ReportedPosition = at;
                }
                _otherBodies.Add(m);
                continue;
            }
            RemoteCall call;
            var eid = BitConverter.ToInt32(m.body, 0);
            var cell = m.id == CellCallMessage;
            try
            {
                var (method, args) = Defs.ReadServerCall(Traffic.ClassOf(eid), cell, m.body.AsSpan(4));
                call = new RemoteCall(eid, cell, method.Name, args);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException)
            {
                Log($"game server: a remote call that does not decode was dropped ({e.Message})");
                continue;
            }
            _calls.Add(call);
            if (_handlers.TryGetValue(call.Method, out var list))
                foreach (var h in list.ToArray()) Run(call.Method, () => h(call));
        }
    }

    /// <summary>Entity_onRemoteMethodCall and Baseapp_onRemoteCallCellMethodFromClient.</summary>
    public const ushort BaseCallMessage = 302, CellCallMessage = 205;

    /// <summary>Baseapp_onUpdateDataFromClient: the player's position, direction, ground flag and space.</summary>
    public const ushort PositionReportMessage = 29;

    private void Run(string what, Action act)
    {
        try { act(); }
        catch (Exception e) { Log($"game server: {what} failed: {e.GetType().Name}: {e.Message}"); }
    }

    private static float ToRadians(float degrees) => degrees * MathF.PI / 180f;
}
