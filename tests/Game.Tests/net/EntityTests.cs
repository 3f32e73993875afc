/*
 * Drives the entity handling of a KBEngineApp without a network connection. Feed puts a message
 * body into a pooled stream and hands it to the handler registered for its id, and WorldTraffic
 * writes the frames whose header Body strips. PlayerInWorld and Monster bring the app to a known
 * state, the player first. The tests then look at entities, the alias table, movement events, log
 * lines and the calls recorded by the Lua modules, which TakeCalls returns and clears.
 */
using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using MemoryStream = Game.Net.MemoryStream;

namespace Game.Tests.Net;

/// <summary>
/// The entity side of the connection object, fed with message bodies in the wire format through the message
/// table, with recording entity modules in a running Lua manager.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EntityTests : IDisposable
{
    private const int PlayerId = 4242;
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly KBEngineApp app;
    private readonly List<(EventDef id, object[] args)> m_moves = new();
    private readonly List<string> m_log = new();

    public EntityTests()
    {
        h.Script("KBEngine/Avatar.lua", EntityModules.Recording("Avatar"));
        h.Script("KBEngine/Monster.lua", EntityModules.Recording("Monster"));
        h.Script("KBEngine/Npc.lua", EntityModules.Recording("Npc"));
        // The module scripts are in place before the app is made. It is never connected: the tests
        // feed it messages or call its handlers directly, and its time comes from the harness
        // clock.
        app = new KBEngineApp(new KBEngineArgs { clock = h.Clock });
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_SET_POSITION, a => m_moves.Add((EventDef.EVENT_NET_ON_SET_POSITION, a)));
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_SET_DIRECTION, a => m_moves.Add((EventDef.EVENT_NET_ON_SET_DIRECTION, a)));
        Log.AddSink(Sink);
    }

    /// <summary>
    /// Entries of every level are kept, and the tests pick out the ones they need by text.
    /// </summary>
    private void Sink(LogEntry e) => m_log.Add(e.Message);

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        h.Dispose();
    }

    /// <summary>
    /// The stream returns to the pool even when the handler throws. A handler that keeps a message
    /// for later therefore cannot rely on this stream still holding it.
    /// </summary>
    private static void Feed(ushort id, byte[] body)
    {
        var s = MemoryStream.createObject();
        s.append(body, 0, body.Length);
        try
        {
            Messages.clientMessages[id].handleMessage(s);
        }
        finally
        {
            s.reclaimObject();
        }
    }

    /// <summary>
    /// A frame starts with a 2-byte id, followed by a 2-byte length unless the message has a fixed
    /// size, as 508, 512 and 524 do. So 4 bytes are cut off in general, and 2 for those three.
    /// </summary>
    private static byte[] Body(byte[] frame) => frame.AsSpan(frame.Length >= 4 && BitConverter.ToUInt16(frame, 0) is not (508 or 512 or 524) ? 4 : 2).ToArray();

    private Avatar PlayerInWorld(WorldTraffic world)
    {
        app.Client_onCreatedProxies(1, PlayerId, "Avatar");
        Feed(507, Body(world.EnterWorld(PlayerId, 2)));
        // Drops the calls made while the player was set up, so a test sees only what it causes
        // itself.
        EntityModules.TakeCalls(h.Lua);
        return (Avatar)app.player()!;
    }

    private EntityCommon Monster(WorldTraffic world, int eid, string name = "wolf")
    {
        // Properties have to come first: an enter-world message for an id with nothing kept
        // creates no entity. Type id 12 stands for Monster in the class table.
        Feed(511, Body(world.Properties(eid, name, 3)));
        Feed(507, Body(world.EnterWorld(eid, 12)));
        return (EntityCommon)app.findEntity(eid)!;
    }

    // ---- classes and the module binding ----

    [Theory]
    [InlineData("Monster", 12)]
    [InlineData("CNpc", 6)]
    [InlineData("npc", 0)]
    [InlineData("Dragon", 0)]
    [InlineData("DeclareWarPoint", 24)]
    public void TheClassTypeFollowsTheClassNameExactly(string name, int type) =>
        Assert.Equal(type, (int)new EntityCommon { className = name }.classType);

    [Theory]
    [InlineData("Avatar", typeof(Avatar))]
    [InlineData("Npc", typeof(Npc))]
    [InlineData("Monster", typeof(EntityCommon))]
    [InlineData("Whale", typeof(EntityCommon))]
    public void TheClassRegistryMakesNativeClassesAndCommonEntities(string name, Type type)
    {
        // Each name is registered first, under id 40. Whale has no native class of its own, so it
        // comes out as a common entity, just like Monster.
        EntityTypes.initEntityType(40, name);
        Assert.Equal(type, EntityTypes.create(name).GetType());
    }

    [Fact]
    public void AFailedModuleLookupIsTriedAgainNextTime()
    {
        // A failure must not be remembered, or the script added next would never be found. A
        // success is remembered: the last two lookups return the same object.
        Assert.Null(LuaEntityDef.getluaInterface("Pet"));
        h.Script("KBEngine/Pet.lua", EntityModules.Recording("Pet"));
        Assert.NotNull(LuaEntityDef.getluaInterface("Pet"));
        Assert.Same(LuaEntityDef.getluaInterface("Pet"), LuaEntityDef.getluaInterface("Pet"));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("Avatar.lua")]
    [InlineData("")]
    public void AClassNameThatIsNoModuleNameGetsNoModule(string name)
    {
        // The file lies where ../x would lead from the KBEngine folder and would leave the mark
        // 'ran' if it were executed. The empty call list shows that it was not.
        h.Script("x.lua", "ENTITY_CALLS = { 'ran' } return {}");
        Assert.Null(LuaEntityDef.getluaInterface(name));
        Assert.Contains(m_log, l => l.Contains("is not a module name"));
        Assert.Empty(EntityModules.TakeCalls(h.Lua));
    }

    [Fact]
    public void ARemoteCallKeepsTheReadPositionAndAPropertyUpdateLeavesItWhereTheScriptStopped()
    {
        var world = new WorldTraffic(PlayerId);
        var player = PlayerInWorld(world);
        var s = MemoryStream.createObject();
        s.append([1, 0, 2, 0, 3, 0, 0, 0, 0], 0, 9);
        player.onRemoteMethodCall(s);
        // The read position is back at the start after the remote call, whatever the script did
        // with the stream.
        Assert.Equal(0, s.rpos);
        s.clear();
        // Two whole entries, a name and a level, followed by a single byte that is too short for a
        // third. The script stops in front of that byte, so the position ends at the length minus
        // one.
        var props = new WireBody().U8(0).U8(1).Str("n").U8(0).U8(2).U32(9).U8(1).ToArray();
        s.append(props, 0, props.Length);
        player.onUpdatePropertys(s);
        Assert.Equal(props.Length - 1, s.rpos);
        s.reclaimObject();
        Assert.Equal([$"Avatar {PlayerId} onRemoteMethodCall 1", $"Avatar {PlayerId} onUpdatePropertys"], EntityModules.TakeCalls(h.Lua));
    }

    [Fact]
    public void TheWorldHooksLogScriptErrorsAndKeepTheFlag()
    {
        // Overrides the hook just before the module returns, leaving its other functions as they
        // were.
        h.Script("KBEngine/Monster.lua", EntityModules.Recording("Monster").Replace("return M", "M.onEnterWorld = function() error('boom') end return M"));
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        var monster = Monster(world, 5001);
        Assert.True(monster.inWorld);
        Assert.Contains(m_log, l => l.StartsWith("Monster::onEnterWorld: error=", StringComparison.Ordinal) && l.Contains("boom"));
    }

    [Fact]
    public void ThePlayersPositionHookOutsideTheWorldOnlyFlagsAndShiftingChangesNothing()
    {
        app.Client_onCreatedProxies(1, PlayerId, "Avatar");
        var player = app.player()!;
        // Outside the world the hook sets the flag but raises no move event. While shifting it
        // does not even set the flag.
        player.onSetPosition();
        Assert.True(player.ServerSetPosition);
        Assert.Empty(m_moves);
        player.ServerSetPosition = false;
        player.isShifting = true;
        player.onSetPosition();
        player.onSetDirection();
        Assert.False(player.ServerSetPosition);
        Assert.Empty(m_moves);
    }

    [Theory]
    [InlineData(0u, true)]
    [InlineData(7u, true)]
    [InlineData(8u, false)]
    public void UpdatePlayerAppliesInTheCurrentSpaceOrWithSpaceZero(uint space, bool applied)
    {
        // Space 7 is current. An update for 0 applies in whatever space is current, and one for 8
        // is ignored.
        app.spaceID = 7;
        var e = new EntityCommon();
        e.updatePlayer(space, 1, 2, 3, 45);
        Assert.Equal(applied ? new Vector3(1, 2, 3) : Vector3.Zero, e.position);
        // The 45 ends up in direction.Z unchanged, so updatePlayer takes its angle in degrees.
        Assert.Equal(applied ? 45f : 0f, e.direction.Z);
    }

    [Fact]
    public void RadiansTurnIntoDegrees()
    {
        var e = new EntityCommon { direction = new Vector3(3.1415927f, 1.5707964f, 0) };
        e.ToAngleOfDirection();
        Assert.Equal(180f, e.direction.X, 3);
        Assert.Equal(90f, e.direction.Y, 3);
        Assert.Equal(0f, e.direction.Z);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(43, true)]
    [InlineData(44, false)]
    [InlineData(64, true)]
    [InlineData(127, true)]
    [InlineData(128, false)]
    public void StateBitsSpanBothWords(int bit, bool set)
    {
        // The first word has bits 0 and 43 set, the second bits 0 and 63, which are numbered 64
        // and 127 for HasState. Numbers outside 0 to 127 need a range check: C# uses only the low
        // six bits of a shift count for a long, so 128 would wrap round to bit 0, which is set in
        // both words.
        var a = new Avatar { state = 1L | 1L << 43, state2 = 1L | long.MinValue };
        Assert.Equal(set, a.HasState(bit));
    }

    [Fact]
    public void ANewCommonEntityHoldsItsInitialValues()
    {
        var e = new EntityCommon();
        Assert.Equal((1, 1L, 1, 2), (e.sex, e.state, e.canGather, e.isWitnessComplete));
        Assert.Equal(("", "", ""), (e.name, e.belongName, e.curEnterGuildName));
        // These objects have to exist on a fresh entity, before any property message has arrived
        // to fill them.
        Assert.NotNull(e.appearance.outfitData);
        Assert.NotNull(e.appearance.faceData);
        Assert.NotNull(e.bigWorldDuelCacheInfo);
        Assert.Empty(e.appearanceList);
        Assert.Empty(e.guideAppearanceList);
        Assert.Empty(e.huanhuaAppearanceList);
        Assert.True(e.isOnGround);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (e.position, e.direction));
    }

    // ---- kept properties and the alias table ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KeptPropertiesReplayBeforeInitInArrivalOrderOrOnlyTheFirstInSingleMode(bool multi)
    {
        app.enableBufferMultiMsgs = multi;
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        Feed(511, Body(world.Properties(5001, "first", 1)));
        Feed(511, Body(world.Properties(5001, "second", 2)));
        // With buffering of several messages off, the second one finds neither an entity nor room
        // to be kept, so it is logged and dropped.
        Assert.Equal(!multi, m_log.Contains("KBEngine::Client_onUpdatePropertys: entity(5001) not found!"));
        Feed(507, Body(world.EnterWorld(5001, 12)));
        var monster = (EntityCommon)app.findEntity(5001)!;
        // Replay runs in order of arrival, so with both kept the later name overwrites the
        // earlier.
        Assert.Equal(multi ? "second" : "first", monster.name);
        var calls = EntityModules.TakeCalls(h.Lua);
        Assert.Equal(multi ? 2 : 1, calls.Count(c => c.EndsWith("onUpdatePropertys")));
        // The last replayed update must precede the inited flag, so the script has its values when
        // it is told the entity is ready.
        Assert.True(calls.LastIndexOf("Monster 5001 onUpdatePropertys") < calls.IndexOf("Monster 5001 setBoolProp inited true"));
        Assert.Equal(0, app.keptPropertyMessages);
    }

    [Fact]
    public void AnOptimizedUpdateKeptUnderItsAliasReplaysWithTheResolvedId()
    {
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        // The enter-world of an id with nothing kept still takes an alias.
        Feed(507, Body(world.EnterWorld(5001, 12)));
        Assert.Null(app.findEntity(5001));
        Assert.Contains("KBEngine::Client_onEntityEnterWorld: entity(5001) not found!", m_log);
        Assert.Equal([5001], app.aliasIDs);
        // Entity 5001 does not exist yet but already holds alias 0. The alias is resolved on
        // arrival and the message kept under 5001, which is why the next enter-world finds it.
        Feed(11, Body(world.PropertiesOptimized(5001, "aliased", 4)));
        world.Aliases.Remove(5001);
        Feed(507, Body(world.EnterWorld(5001, 12)));
        Assert.Equal("aliased", ((EntityCommon)app.findEntity(5001)!).name);
        Assert.True(app.findEntity(5001)!.inited);
    }

    [Fact]
    public void APropertyMessageLargerThanAPooledStreamIsKeptWhole()
    {
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        var name = new string('n', 7000);
        Feed(511, Body(world.Properties(5001, name, 5)));
        Feed(507, Body(world.EnterWorld(5001, 12)));
        var monster = (EntityCommon)app.findEntity(5001)!;
        // A copy cut to the size of a pooled stream would lose part of the name or the level, so
        // both are checked.
        Assert.Equal(name, monster.name);
        Assert.Equal(5u, monster.level);
    }

    [Fact]
    public void TheResetFreesEveryKeptPropertyMessage()
    {
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        Feed(511, Body(world.Properties(5001, "stale", 1)));
        Feed(511, Body(world.Properties(5002, "stale", 1)));
        // This counts messages: two ids with one message each give 2.
        Assert.Equal(2, app.keptPropertyMessages);
        app.reset();
        Assert.Equal(0, app.keptPropertyMessages);
        Assert.Empty(app.entities);
        Assert.Equal(0, app.entity_id);
    }

    [Theory]
    [InlineData(255, true, 1)]
    [InlineData(256, true, 4)]
    [InlineData(3, false, 4)]
    public void AnOptimizedMessageNamesItsEntityByAliasWhileTheTableIsSmall(int entries, bool useAlias, int idBytes)
    {
        var a = new KBEngineArgs { clock = h.Clock, useAliasEntityID = useAlias };
        // The app from the constructor goes first, because the current app is held in a static
        // member and two should not live side by side.
        app.destroy();
        var app2 = new KBEngineApp(a);
        app2.Client_onCreatedProxies(1, PlayerId, "Avatar");
        // With no properties kept, each of these messages adds an alias without making an entity,
        // which fills the table cheaply.
        for (var i = 0; i < entries; i++) Feed(507, new WireBody().I32(9000 + i).U8(12).ToArray());
        var s = MemoryStream.createObject();
        // Names the last entry. With 255 entries alias 254 fits a byte and gives 9254; with 256
        // the id 9255 is sent in full as four bytes. Turning aliases off gives four bytes even for
        // three entries.
        var body = idBytes == 1 ? new byte[] { (byte)(entries - 1) } : BitConverter.GetBytes(9000 + entries - 1);
        s.append(body, 0, body.Length);
        Assert.Equal(9000 + entries - 1, app2.getViewEntityIDFromStream(s));
        Assert.Equal(idBytes, s.rpos);
        s.reclaimObject();
    }

    [Fact]
    public void AnAliasBeyondTheTableNamesNoEntity()
    {
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        Monster(world, 5001);
        // Only alias 0 is taken. Alias 1 resolves to entity 0, which is logged as not found, and
        // the monster must not be removed in its place.
        Feed(9, [1]);
        Assert.Contains("KBEngine::Client_onEntityLeaveWorld: entity(0) not found!", m_log);
        Assert.NotNull(app.findEntity(5001));
    }

    [Fact]
    public void AClassTableOf256TypesWidensTheTypeId()
    {
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        // Adds 300 type ids, more than one byte can tell apart, so type ids in messages grow to
        // two bytes. Id 300 is then given to Monster; read as one byte it would be 300 - 256 = 44.
        for (ushort i = 100; i < 400; i++) EntityTypes.initEntityType(i, "Filler" + i);
        EntityTypes.initEntityType(300, "Monster");
        Feed(511, Body(world.Properties(5001, "wide", 1)));
        Feed(507, new WireBody().I32(5001).U16(300).ToArray());
        Assert.Equal("Monster", app.findEntity(5001)!.className);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOnGroundFlagOfEnterWorldDefaultsToOnTheGround(bool sendFlag)
    {
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        Feed(511, Body(world.Properties(5001, "wolf", 1)));
        // A null leaves the trailing byte out of the message and the entity counts as on the
        // ground; a 0 that is sent takes it off.
        Feed(507, Body(world.EnterWorld(5001, 12, sendFlag ? (sbyte)0 : null)));
        Assert.Equal(!sendFlag, app.findEntity(5001)!.isOnGround);
    }

    [Fact]
    public void LeavingTheWorldShiftsLaterAliasesAndDestroyingKeepsThem()
    {
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        Monster(world, 5001);
        Monster(world, 5002);
        Monster(world, 5003);
        // The aliases 0, 1 and 2 stand for 5001, 5002 and 5003. When 5001 leaves, the others move
        // down one place. Destroying 5002 removes the entity but not its place in the list, so
        // 5003 keeps alias 1.
        Feed(508, BitConverter.GetBytes(5001));
        Assert.Equal([5002, 5003], app.aliasIDs);
        Feed(512, BitConverter.GetBytes(5002));
        Assert.Equal([5002, 5003], app.aliasIDs);
        Assert.Null(app.findEntity(5002));
        Assert.Contains("Monster 5002 onDestroy", EntityModules.TakeCalls(h.Lua));
    }

    [Fact]
    public void ALeavingEntityReleasesItsTableAtOnce()
    {
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        var table = Monster(world, 5001).luaEntity!;
        // Reading the length while the table is alive shows that the later exception comes from
        // the release.
        Assert.Equal(0, table.Length);
        Feed(508, BitConverter.GetBytes(5001));
        // Released now, not left to the finaliser and a later tick.
        Assert.Throws<ObjectDisposedException>(() => table.Length);
    }

    [Fact]
    public void ThePlayerLeavingTheWorldStaysAndItsDestroyRemovesIt()
    {
        var world = new WorldTraffic(PlayerId);
        var player = PlayerInWorld(world);
        Monster(world, 5001);
        // Set to a non-zero value so that the reset to 0 below can be seen.
        app.spaceID = 7;
        // When the player itself leaves, the other entities, the aliases and the space go too,
        // while the player object stays without a cell. Only the destroy message removes it.
        Feed(508, BitConverter.GetBytes(PlayerId));
        Assert.Same(player, app.player());
        Assert.False(player.hasCell);
        Assert.Null(app.findEntity(5001));
        Assert.Empty(app.aliasIDs);
        Assert.Equal(0u, app.spaceID);
        Feed(512, BitConverter.GetBytes(PlayerId));
        Assert.Null(app.player());
    }

    [Fact]
    public void SpaceDataIsSetAndDeletedAndAMissingKeyIsEmpty()
    {
        // The body is the space id followed by key and value pairs up to its end. Message 71 names
        // a single key to delete.
        Feed(69, new WireBody().U32(9).Str("a").Str("1").Str("b").Str("2").ToArray());
        Assert.Equal((9u, "1", "2"), (app.spaceID, app.getSpaceData("a"), app.getSpaceData("b")));
        Feed(71, new WireBody().U32(9).Str("a").ToArray());
        Assert.Equal("", app.getSpaceData("a"));
        Assert.Equal("", app.getSpaceData("never"));
    }

    [Fact]
    public void AReconnectionEndsWithOneSuccessEventOnTheFirstProxy()
    {
        app.isReconnecting = true;
        app.Client_onCreatedProxies(1, PlayerId, "Avatar");
        // The first proxy ends the reconnection, so a second one must raise no further event.
        app.Client_onCreatedProxies(1, PlayerId, "Avatar");
        Assert.Equal(1, h.Count(EventDef.EVENT_NET_RECONNECTED_SUCCESS));
    }

    [Fact]
    public void ControlPutsOtherEntitiesOnTheControlledListAndLeavingTakesThemOff()
    {
        var world = new WorldTraffic(PlayerId);
        var player = PlayerInWorld(world);
        var monster = Monster(world, 5001);
        var lost = new List<object>();
        var recorder = new OutRecorder(lost);
        // The handler is registered by object and method name, not as a delegate; nameof keeps the
        // name right if the method is renamed.
        Event.registerOut("onLoseControlledEntity", recorder, nameof(OutRecorder.onLoseControlledEntity));
        app.Client_onControlEntity(5001, 1);
        app.Client_onControlEntity(PlayerId, 1);
        Assert.True(monster.isControlled);
        Assert.True(player.isControlled);
        Feed(508, BitConverter.GetBytes(5001));
        // Leaving the world ends the control of the monster, and the event carries that entity.
        // The player, also under control, raises none here.
        Assert.Equal([monster], lost);
        app.Client_onControlEntity(7777, 1);
        Assert.Contains("KBEngine::Client_onControlEntity: entity(7777) not found!", m_log);
    }

    public sealed class OutRecorder(List<object> seen)
    {
        public void onLoseControlledEntity(Game.Net.Entity e) => seen.Add(e);
    }

    // ---- movement ----

    [Theory]
    [InlineData(64, 90f)]
    [InlineData(-128, -180f)]
    [InlineData(0, 0f)]
    public void APackedYawIsStepsOfPiBy128(sbyte yaw, float degrees)
    {
        var world = new WorldTraffic(PlayerId);
        PlayerInWorld(world);
        Monster(world, 5001);
        // The body is alias 0 and one signed byte. Each step is 180 / 128 degrees, so 64 gives 90
        // and -128 gives -180, not +180.
        Feed(48, [0, (byte)yaw]);
        Assert.Equal(degrees, app.findEntity(5001)!.direction.Z, 3);
        Assert.Equal([EventDef.EVENT_NET_ON_SET_DIRECTION], m_moves.Select(m => m.id));
    }

    // Message id, body after the alias byte, expected position and on-ground flag; the monster starts at
    // (1, 2, 3) off the ground and the base is (100, 5, 200).
    public static TheoryData<ushort, byte[], Vector3, bool> VolatileCases => new()
    {
        { 28, new WireBody().F32(10).F32(20).ToArray(), new Vector3(10, 2, 20), true },
        { 51, WorldTraffic.PackXZ(-3.5f, 100.25f), new Vector3(96.5f, 5, 300.25f), true },
        { 36, new WireBody().F32(10).F32(11).F32(12).ToArray(), new Vector3(10, 11, 12), false },
        { 25, new WireBody().F32(1).ToArray(), new Vector3(1, 2, 3), false },
    };

    /// <summary>
    /// Message 28 sets x and z and keeps the monster's own height of 2. Message 51 adds its offsets
    /// to the base and takes the base height: 100 - 3.5 = 96.5, 5, and 200 + 100.25 = 300.25. Both
    /// put the monster on the ground. Message 36 carries a height and leaves the flag off, and 25
    /// only turns the monster, so it raises no position event.
    /// </summary>
    [Theory]
    [MemberData(nameof(VolatileCases))]
    public void VolatileUpdatesKeepOrSetTheMissingComponentsAndTheGroundFlag(ushort id, byte[] rest, Vector3 position, bool onGround)
    {
        var world = new WorldTraffic(PlayerId);
        var player = PlayerInWorld(world);
        player.position = new Vector3(100, 5, 200);
        app.entityServerPos(player.position);
        var monster = Monster(world, 5001);
        monster.position = new Vector3(1, 2, 3);
        monster.isOnGround = false;
        // Drops events raised during the setup, so only those of the message under test are
        // counted.
        m_moves.Clear();
        Feed(id, [0, .. rest]);
        Assert.Equal(position, monster.position);
        Assert.Equal(onGround, monster.isOnGround);
        var positionEvents = m_moves.Count(m => m.id == EventDef.EVENT_NET_ON_SET_POSITION);
        Assert.Equal(id == 25 ? 0 : 1, positionEvents);
    }

    [Fact]
    public void ARelativeUpdateWithoutAPlayerMovesTheBase()
    {
        app.entityServerPos(new Vector3(10, 0, 10));
        // Without a player the offsets move the base itself, and they add up: 10 + 1 + 1 = 12 and
        // 10 + 2 + 2 = 14.
        Feed(17, WorldTraffic.PackXZ(1, 2));
        Feed(17, WorldTraffic.PackXZ(1, 2));
        Assert.Equal(new Vector3(12, 0, 14), app.getEntityServerPos());
    }

    [Fact]
    public void TheBasePositionMovesThePlayerOnlyWhileTheServerDrivesIt()
    {
        var world = new WorldTraffic(PlayerId);
        var player = PlayerInWorld(world);
        Feed(13, new WireBody().F32(1).F32(2).F32(3).ToArray());
        Assert.Equal(new Vector3(1, 2, 3), app.getEntityServerPos());
        // A player who is not under server control keeps his own position; only the base for
        // relative updates changes.
        Assert.Equal(Vector3.Zero, player.position);
        player.isControlled = true;
        Feed(13, new WireBody().F32(4).F32(5).F32(6).ToArray());
        Assert.Equal(new Vector3(4, 5, 6), player.position);
        Assert.True(player.ServerSetPosition);
    }

    /// <summary>
    /// Only angles above 180 are folded, by taking off 360 once: 270 becomes -90, or -pi/2. Exactly
    /// 180 stays pi, and -200 is converted as it stands, giving about -3.49.
    /// </summary>
    [Theory]
    [InlineData(180f, 3.1415927f)]
    [InlineData(270f, -1.5707964f)]
    [InlineData(90f, 1.5707964f)]
    [InlineData(-200f, -3.4906585f)]
    public void ReportsFoldAnglesAboveHalfATurnOnce(float degrees, float radians) =>
        Assert.Equal(radians, KBEngineApp.reportAngle(degrees), 5);
}
