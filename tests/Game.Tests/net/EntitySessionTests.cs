/*
 * Runs the real client driver against a game server on the loopback address and checks what entity
 * traffic does to the client and what the client sends back. Login raises the login event and
 * pumps until the player exists; Step then sends a frame and pumps until its effect shows, while
 * Tick moves the harness clock and runs one update. Uploads collects the position reports from the
 * server's queue. Login has to come first, because Step and Tick use the driver it creates.
 * Movement events and error logs are gathered by listeners set up in the constructor.
 */
using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>A logged-in session on the loopback game server, with world traffic from its table of steps.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EntitySessionTests : IDisposable
{
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly List<(EventDef id, object[] args)> m_moves = new();
    /// <summary>
    /// Read and written only under a lock on the list itself, so an entry logged on another thread
    /// cannot change it during a check.
    /// </summary>
    private readonly List<string> m_errors = new();
    /// <summary>
    /// Null until Login runs. Dispose allows for that, but Step and Tick do not.
    /// </summary>
    private clientapp? m_driver;

    public EntitySessionTests()
    {
        h.Script("KBEngine/Avatar.lua", EntityModules.Recording("Avatar"));
        h.Script("KBEngine/Monster.lua", EntityModules.Recording("Monster"));
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_SET_POSITION, a => m_moves.Add((EventDef.EVENT_NET_ON_SET_POSITION, a)));
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_SET_DIRECTION, a => m_moves.Add((EventDef.EVENT_NET_ON_SET_DIRECTION, a)));
        Log.AddSink(Sink);
    }

    private void Sink(LogEntry e)
    {
        if (e.Level == LogLevel.Error) lock (m_errors) m_errors.Add(e.Message);
    }

    public void Dispose()
    {
        // The log is shared by the whole process, so the sink has to come off or it would go on
        // feeding a finished test. The driver goes before the harness that made it.
        Log.RemoveSink(Sink);
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    private KBEngineApp Login()
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        // Both parts are needed: callers use the server's proxy id and the player entity as soon
        // as this returns.
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.entity_id == h.Server.ProxyEid && KBEngineApp.app.player() != null, "the proxy");
        return KBEngineApp.app!;
    }

    /// <summary>
    /// The condition has to become true through this frame's own effect. One that already holds
    /// could end the wait before the frame is handled.
    /// </summary>
    private void Step(byte[] frame, Func<bool> until, string what)
    {
        h.Server.SendToBase(frame);
        h.Pump(m_driver!.KBEUpdate, until, what);
    }

    /// <summary>
    /// Time comes from the harness clock, so an interval can be hit to the millisecond without
    /// sleeping.
    /// </summary>
    private void Tick(int advanceMs)
    {
        h.Clock.Advance(TimeSpan.FromMilliseconds(advanceMs));
        m_driver!.KBEUpdate();
    }

    private readonly List<(ushort id, byte[] body)> m_uploads = new();

    /// <summary>The position reports the server has seen since the last call: waits for <paramref name="expected"/> of them, then a little longer.</summary>
    private (ushort id, byte[] body)[] Uploads(int expected = 0)
    {
        void drain()
        {
            // Takes every message off the server's queue but keeps only ids 29 (the player's
            // report) and 30 (a controlled entity's report). Messages with other ids are lost to
            // later checks.
            while (h.Server.BaseBodies.TryDequeue(out var m))
                if (m.id is 29 or 30) m_uploads.Add(m);
        }
        if (expected > 0) h.Pump(drain, () => m_uploads.Count >= expected, "the reports");
        // The extra wait gives an unwanted report time to arrive; without it, a check for no
        // reports could pass merely by looking too early.
        h.Idle(drain, 15);
        var got = m_uploads.ToArray();
        m_uploads.Clear();
        return got;
    }

    [Fact]
    public void ASessionMirrorsThePlayerAndAMonsterThroughEnterUpdateAndLeaveAndUploadsThePlayersMoves()
    {
        var app = Login();
        var eid = h.Server.ProxyEid;
        var world = new WorldTraffic(eid);
        var avatar = Assert.IsType<Avatar>(app.player());
        Assert.Equal(ClassType.Avatar, avatar.classType);
        Assert.True(avatar.hasBase);
        Assert.NotNull(avatar.luaAvatar);
        Assert.Equal([$"Avatar {eid} new", $"Avatar {eid} setBoolProp inited true", $"Avatar {eid} callPropertysSetMethods"], EntityModules.TakeCalls(h.Lua));

        Step(world.SetPosAndDir(eid, new Vector3(100, 5, 200), Vector3.Zero), () => avatar.position == new Vector3(100, 5, 200), "the player's position");
        Step(world.Properties(eid, "hero", 30), () => avatar.level == 30, "the player's properties");
        Assert.Equal("hero", avatar.name);
        Step(world.EnterWorld(eid, 2), () => avatar.inWorld, "the player in the world");
        Assert.Equal(new Vector3(100, 5, 200), app.getEntityServerPos());

        // A script table listens to the space data out-events through the bridge.
        h.Lua.DoString("""
            OUT = {}
            local L = {}
            function L.onSetSpaceData(self, id, key, value) OUT[#OUT + 1] = 'onSetSpaceData ' .. key end
            function L.addSpaceGeometryMapping(self, path) OUT[#OUT + 1] = 'addSpaceGeometryMapping ' .. path end
            CS.KBEngine.Event.registerOut('onSetSpaceData', L, 'onSetSpaceData')
            CS.KBEngine.Event.registerOut('addSpaceGeometryMapping', L, 'addSpaceGeometryMapping')
            """);
        Step(world.SetSpaceData(7, "_mapping", "spaces/xinshoucun"), () => app.isLoadedGeometry, "the geometry mapping");
        Assert.Equal(7u, app.spaceID);
        Assert.Equal("spaces/xinshoucun", app.spaceResPath);
        Assert.Equal("spaces/xinshoucun", app.getSpaceData("_mapping"));
        // The geometry event comes out before the general space data event, although one message
        // caused both.
        Assert.Equal("addSpaceGeometryMapping spaces/xinshoucun|onSetSpaceData _mapping", h.Lua.DoString("return table.concat(OUT, '|')")![0]);

        // Throws away the calls recorded so far, so the list checked below holds the monster's
        // alone.
        EntityModules.TakeCalls(h.Lua);
        // No entity 5001 exists yet, so its properties are kept and counted. Entering the world
        // creates the monster and replays them, which is where the name wolf and level 7 come
        // from.
        Step(world.Properties(5001, "wolf", 7), () => app.keptPropertyMessages == 1, "the kept properties");
        Assert.Null(app.findEntity(5001));
        Step(world.EnterWorld(5001, 12), () => app.findEntity(5001)?.inWorld == true, "the monster in the world");
        var monster = Assert.IsType<EntityCommon>(app.findEntity(5001));
        Assert.Equal(12, (int)monster.classType);
        Assert.Equal("wolf", monster.name);
        Assert.Equal(7u, monster.level);
        Assert.True(monster.hasCell);
        Assert.Equal(0, app.keptPropertyMessages);
        Assert.Equal([5001], app.aliasIDs);
        // The order matters: the kept properties reach the script before inited is set, and the
        // property setters run last, after onEnterWorld.
        Assert.Equal(
        [
            "Monster 5001 new", "Monster 5001 onUpdatePropertys", "Monster 5001 setBoolProp inited true",
            "Monster 5001 setBoolProp inWorld true", "Monster 5001 setBoolProp inWorld true", "Monster 5001 onEnterWorld",
            "Monster 5001 callPropertysSetMethods",
        ], EntityModules.TakeCalls(h.Lua));

        // The message carries x and z as offsets from the player's server position (100, 5, 200):
        // 96.5 - 100 = -3.5 and 300.25 - 200 = 100.25. It has no height, so y comes out as 5. The
        // yaw 64 means 64 * pi / 128, or 90 degrees.
        var frame = world.UpdateXzYOptimized(5001, 96.5f, 300.25f, 64);
        Assert.Equal("960599", Convert.ToHexString(frame, 5, 3));
        Step(frame, () => m_moves.Count == 2, "the monster's move");
        Assert.Equal(EventDef.EVENT_NET_ON_SET_DIRECTION, m_moves[0].id);
        Assert.Equal(5001, m_moves[0].args[0]);
        AssertNear(new Vector3(0, 0, 90), (Vector3)m_moves[0].args[1]);
        Assert.Equal(EventDef.EVENT_NET_ON_SET_POSITION, m_moves[1].id);
        Assert.Equal(5001, m_moves[1].args[0]);
        Assert.Equal(new Vector3(96.5f, 5, 300.25f), (Vector3)m_moves[1].args[1]);

        Step(world.LeaveWorld(5001), () => app.findEntity(5001) == null, "the monster's leave");
        Assert.Equal(["Monster 5001 setBoolProp inWorld false", "Monster 5001 onLeaveWorld", "Monster 5001 onDestroy"], EntityModules.TakeCalls(h.Lua));
        Assert.Empty(app.aliasIDs);
        Assert.Null(monster.luaEntity);

        // The upload: one tick fixes the time of the last report, then the player moves and turns.
        Tick(1000);
        Assert.Empty(Uploads());
        avatar.position = new Vector3(101, 5, 200);
        avatar.direction = new Vector3(0, 0, 270);
        // Reports are 100 ms apart: after 99 ms nothing may go out, and the next millisecond
        // completes the interval.
        Tick(99);
        Assert.Empty(Uploads());
        Tick(1);
        var sent = Assert.Single(Uploads(1));
        Assert.Equal(29, sent.id);
        // Six floats (24 bytes), the on-ground byte and the 4-byte space id make 29, which happens
        // to equal the message id.
        Assert.Equal(29, sent.body.Length);
        var r = new WireReader(sent.body);
        // Position comes first, then the three angles in radians. The yaw of 270 degrees is folded
        // to 270 - 360 = -90, hence -pi/2.
        Assert.Equal([101f, 5f, 200f, 0f, 0f, -MathF.PI / 2], new[] { r.F32(), r.F32(), r.F32(), r.F32(), r.F32(), r.F32() });
        Assert.Equal(1, r.U8());
        Assert.Equal(7u, r.U32());
        // Two more intervals pass with nothing changed, and no report is repeated.
        Tick(100);
        Tick(100);
        Assert.Empty(Uploads());

        app._disableUpdatePos = true;
        avatar.position = new Vector3(102, 5, 200);
        Tick(100);
        Assert.Empty(Uploads());
        app.enableUpdatePlayer();

        avatar.ServerSetPosition = true;
        avatar.position = new Vector3(103, 5, 200);
        Tick(100);
        Assert.Empty(Uploads());
        // The player's view arrives where the server set it and lets reports go again.
        var view = new SceneObject("player").Add<ViewEntity>();
        view.m_entity = avatar;
        // The view is 0.5 away in x, which is too far to count as arrived. At 0.2 the flag clears
        // although the height is still 4 off, so height does not count.
        view.CheckServerSetPosition(new Vector3(103.5f, 9, 200));
        Assert.True(avatar.ServerSetPosition);
        view.CheckServerSetPosition(new Vector3(103.2f, 9, 200));
        Assert.False(avatar.ServerSetPosition);
        Tick(100);
        // The move to 103 was held back by the flag and is reported only now.
        Assert.Single(Uploads(1));
        lock (m_errors) Assert.Empty(m_errors);
    }

    // What goes wrong, the bad traffic, and a text of the logged error; the message behind the bad one is handled.
    [Theory]
    [InlineData("proxy class ../x", "not a module name")]
    [InlineData("unknown type id", "unknown entity type id 99")]
    [InlineData("module lacking a function", "no function setBoolProp")]
    [InlineData("bad class-table entry", "is not a type id and a class name")]
    public void BadEntityTrafficIsLoggedAndTheNextMessageIsHandled(string fault, string logged)
    {
        // Faulty scripts go in before Login, so that no sound copy can have been loaded first.
        if (fault == "module lacking a function") h.Script("KBEngine/Monster.lua", EntityModules.Recording("Monster", "setBoolProp"));
        // Three entries are bad: x is no number, 5 is no class name, and 70000 does not fit a
        // 16-bit type id. The two good ones must survive.
        if (fault == "bad class-table entry")
            h.Script("KBEngine/generated/EntityClass.lua", "return { [2] = 'Avatar', x = 'Bad', [3] = 5, [12] = 'Monster', [70000] = 'Big' }");
        var app = Login();
        var world = new WorldTraffic(h.Server.ProxyEid);
        // The class-table fault lies in the script and shows during login, so it needs no bad
        // frame.
        var bad = fault switch
        {
            "proxy class ../x" => WireFrames.Variable(504, new WireBody().U64(1).I32(77).Str("../x").ToArray()),
            "unknown type id" => world.Properties(6001, "ghost", 1).Concat(world.EnterWorld(6001, 99)).ToArray(),
            "module lacking a function" => world.Properties(6001, "wolf", 1).Concat(world.EnterWorld(6001, 12)).ToArray(),
            _ => [],
        };
        // The bad frames and a plain space data message go out in one send. Seeing "handled" shows
        // that the client carried on at the right place in the stream.
        h.Server.SendToBase(bad.Concat(world.SetSpaceData(3, "next", "handled")).ToArray());
        h.Pump(m_driver!.KBEUpdate, () => app.getSpaceData("next") == "handled", "the message behind the bad one");
        lock (m_errors) Assert.Contains(m_errors, e => e.Contains(logged, StringComparison.Ordinal));
        if (fault == "bad class-table entry") Assert.Equal(["Avatar", "Monster"], EntityTypes.entitiesNames.OrderBy(p => p.Key).Select(p => p.Value));
        // A refused module name costs the entity its script, not its existence: it is still made,
        // as a common entity.
        if (fault == "proxy class ../x") Assert.IsType<EntityCommon>(app.findEntity(77));
    }

    // A player in the world of space 7 at (100, 5, 200), its last report fixed by one tick.
    private (KBEngineApp app, Avatar avatar, WorldTraffic world) InWorld()
    {
        var app = Login();
        var eid = h.Server.ProxyEid;
        var world = new WorldTraffic(eid);
        var avatar = (Avatar)app.player()!;
        Step(world.SetPosAndDir(eid, new Vector3(100, 5, 200), Vector3.Zero), () => avatar.position.X == 100, "the player's position");
        Step(world.EnterWorld(eid, 2), () => avatar.inWorld, "the player in the world");
        Step(world.SetSpaceData(7, "_mapping", "spaces/a"), () => app.spaceID == 7, "the space");
        Tick(1000);
        Assert.Empty(Uploads());
        return (app, avatar, world);
    }

    [Theory]
    [InlineData(0.001f, false, false)]
    [InlineData(0.0011f, false, true)]
    [InlineData(0f, true, true)]
    [InlineData(0f, false, false)]
    public void AReportGoesForAMoveOverAThousandthOrAGroundChange(float move, bool leaveGround, bool sent)
    {
        var (_, avatar, _) = InWorld();
        // The height starts at 5, where single precision turns a step of 0.001 into about
        // 0.00099993, just under the limit. A step of 0.0011 lands above it.
        avatar.position.Y += move;
        if (leaveGround) avatar.isOnGround = false;
        Tick(100);
        Assert.Equal(sent ? 1 : 0, Uploads(sent ? 1 : 0).Length);
    }

    [Theory]
    [InlineData("space 0")]
    [InlineData("period 0.01")]
    [InlineData("server control state")]
    [InlineData("controlled by the server")]
    public void NothingIsReportedWhileAGateIsShut(string gate)
    {
        var (app, avatar, _) = InWorld();
        switch (gate)
        {
            case "space 0": app.spaceID = 0; break;
            // The field is private, hence the reflection. A period this short switches reports off
            // instead of making them more frequent.
            case "period 0.01": typeof(KBEngineApp).GetField("_updatePlayerToServerPeroid", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(app, 0.01f); break;
            // The long literal matters: shifting an int wraps at 32, so a high state number would
            // set the wrong bit.
            case "server control state": avatar.state |= 1L << (int)CHARACTER_STATE.CS_SERVER_CONTROL; break;
            default: avatar.isControlled = true; break;
        }
        // The move is far over the threshold and a full interval passes, so only the shut gate can
        // hold the report back.
        avatar.position.X += 5;
        Tick(100);
        Assert.Empty(Uploads());
    }

    [Fact]
    public void WhileReportsAreDisabledTheLastReportedValuesFollowSoOnlyLaterMovesAreSent()
    {
        var (app, avatar, _) = InWorld();
        app.disableUpdatePlayer();
        // This tick stores 150 as the last reported value without sending it. After enabling, 150
        // is therefore no change, while 151 is.
        avatar.position.X = 150;
        Tick(100);
        app.enableUpdatePlayer();
        Tick(100);
        Assert.Empty(Uploads());
        avatar.position.X = 151;
        Tick(100);
        Assert.Single(Uploads(1));
    }

    [Fact]
    public void AControlledEntityIsReportedWithItsIdFirst()
    {
        var (app, avatar, world) = InWorld();
        Step(world.Properties(5001, "cart", 1).Concat(world.EnterWorld(5001, 12)).ToArray(), () => app.findEntity(5001) != null, "the cart");
        // The body of 524 is the entity id followed by one byte, where 1 turns control on.
        Step(WireFrames.Fixed(524, [.. BitConverter.GetBytes(5001), 1]), () => app.findEntity(5001)!.isControlled, "the control");
        app.findEntity(5001)!.position = new Vector3(1, 2, 3);
        Tick(100);
        var sent = Assert.Single(Uploads(1));
        Assert.Equal(30, sent.id);
        // The 29 bytes of a player report with a 4-byte entity id in front; x therefore starts at
        // offset 4.
        Assert.Equal(33, sent.body.Length);
        Assert.Equal(5001, BitConverter.ToInt32(sent.body, 0));
        Assert.Equal(1f, BitConverter.ToSingle(sent.body, 4));
    }

    // Offset and size into the shared 5840-byte buffer; a range past its end is refused.
    [Theory]
    [InlineData(10, 5, true)]
    [InlineData(0, 0, true)]
    [InlineData(5835, 5, true)]
    [InlineData(5836, 5, false)]
    public void ARemoteCallCopiesExactlyItsRangeOfTheArgumentBuffer(int offset, int size, bool sent)
    {
        var (app, avatar, _) = InWorld();
        var args = new Ravel.LuaMemStream();
        // Each byte holds the low part of its own index, so a copy from the wrong offset shows up
        // in the contents. The limit is offset plus size: 5835 + 5 = 5840 fits, 5836 + 5 = 5841
        // does not.
        for (var i = 0; i < args.m_Datas.Length; i++) args.m_Datas[i] = (byte)i;
        avatar.callBaseRemoteMethod(9, args, (ushort)offset, (ushort)size, 3);
        // This range is valid in each case, so the cell call (205) arrives even when the base call
        // (302) is refused, and gives the wait below something to end on.
        avatar.callCellRemoteMethod(9, args, 0, 1, 3);
        h.Pump(() => { }, () => h.Server.BaseBodies.Count(b => b.id is 302 or 205) >= (sent ? 2 : 1), "the remote calls");
        h.Idle(() => { }, 15);
        var calls = h.Server.BaseBodies.Where(b => b.id is 302 or 205).ToArray();
        if (!sent)
        {
            Assert.Equal([205], calls.Select(c => (int)c.id));
            lock (m_errors) Assert.Contains(m_errors, e => e.Contains("outside the 5840-byte argument buffer"));
            lock (m_errors) m_errors.Clear();
            return;
        }
        // The player has a cell once in the world, so both calls go out.
        Assert.Equal([302, 205], calls.Select(c => (int)c.id));
        var body = calls[0].body;
        // The 8 bytes in front are the entity id (4) and two 16-bit numbers. The last argument of
        // the call, 3, is written before the first, 9.
        Assert.Equal(8 + size, body.Length);
        Assert.Equal(h.Server.ProxyEid, BitConverter.ToInt32(body, 0));
        Assert.Equal((3, 9), (BitConverter.ToUInt16(body, 4), BitConverter.ToUInt16(body, 6)));
        Assert.Equal(args.m_Datas.AsSpan(offset, size).ToArray(), body[8..]);
    }

    [Fact]
    public void ACellCallWithoutACellSendsAndLogsNothing()
    {
        var app = Login();
        var avatar = app.player()!;
        // After login alone the player has no cell; it gets one by entering the world.
        Assert.False(avatar.hasCell);
        avatar.callCellRemoteMethod(9, new Ravel.LuaMemStream(), 0, 4, 0);
        h.Idle(() => { }, 15);
        Assert.DoesNotContain(h.Server.BaseBodies, b => b.id == 205);
        lock (m_errors) Assert.Empty(m_errors);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
