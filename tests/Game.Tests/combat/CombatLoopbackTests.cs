/*
 * Connects a client driver to a loopback server, enters the world and follows combat calls in both
 * directions. Calls made on the player's Lua avatar are read from WorldScript.Calls, and the
 * answers are read from the bus events and log entries that the constructor's listeners and sink
 * collect. InWorld has to run first in each test, since it creates the driver that Pump updates.
 * Nothing moves between waits: the client and the world advance only while a test pumps them.
 */
using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.Net.World;

namespace Game.Tests.Combat;

/// <summary>The player's combat calls through the sample scripts to the loopback world and its answers back as bus events.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CombatLoopbackTests : IDisposable
{
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    /// <summary>
    /// Written by the sink and read by the tests, under a lock on the list itself; m_events follows
    /// the same rule.
    /// </summary>
    private readonly List<LogEntry> m_log = new();
    private readonly List<(EventDef id, object[] args)> m_events = new();
    /// <summary>
    /// Keeps each delegate, because unregistering needs the same instance that was registered and
    /// every lambda is a new one.
    /// </summary>
    private readonly List<(EventDef, EventDelegate)> m_listeners = new();
    private clientapp? m_driver;

    public CombatLoopbackTests()
    {
        foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua", "KBEngine/Combat.lua", "KBEngine/Avatar.lua", "KBEngine/Monster.lua" })
            h.Script(module, File.ReadAllText(Path.Combine(ContentLua(), module)));
        Log.AddSink(Sink);
        foreach (var id in new[] { EventDef.EVENT_NET_ON_USE_SKILL, EventDef.EVENT_NET_ON_SET_HP, EventDef.EVENT_NET_ON_DEAD, EventDef.EVENT_NET_ON_USE_CASTING,
                     EventDef.EVENT_NET_ON_ADD_AUREOLE, EventDef.EVENT_NET_ON_BREAK_CASTING_SKILL, EventDef.EVENT_DECORATE_GETDECORATEDATAEND })
        {
            // The loop variable is fresh in each pass, so each delegate records its own event id.
            EventDelegate d = a => { lock (m_events) m_events.Add((id, a)); };
            m_listeners.Add((id, d));
            EventMgr.Instance.RegistListener(id, d);
        }
    }

    private void Sink(LogEntry e)
    {
        lock (m_log) m_log.Add(e);
    }

    public void Dispose()
    {
        foreach (var (id, d) in m_listeners) EventMgr.Instance.UnRegistListener(id, d);
        Log.RemoveSink(Sink);
        // The driver exists only if InWorld got as far as creating it, and it is destroyed while
        // the harness is still there to do so.
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    private static string ContentLua()
    {
        // Climbs from the test binaries until a parent holds content/Lua/KBEngine/Remote.lua; dir
        // becomes null above the root, which leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Lua", "KBEngine", "Remote.lua"))) return Path.Combine(dir.FullName, "content", "Lua");
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The order matters: the login must produce the proxy before the world script can enter it as
    /// a player, and the player must be in the world before the monster is awaited. The last wait
    /// also steps the world, and it reads cast.MonsterId anew on each pass.
    /// </summary>
    private WorldScript InWorld(CombatCast cast)
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var world = new WorldScript(h.Server, Path.GetDirectoryName(ContentLua())!).With(cast);
        world.EnterPlayer(new Vector3(100, 5, 200), 7, "spaces/a");
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app!.player()!.inWorld, "the player in the world");
        Pump(world, () => KBEngineApp.app!.findEntity(cast.MonsterId) is { inWorld: true }, "the monster");
        return world;
    }

    /// <summary>
    /// Each pass is one client update followed by 0.02 seconds of world time, so timers in the
    /// world script run on passes, not on the wall clock.
    /// </summary>
    private void Pump(WorldScript world, Func<bool> until, string what) =>
        h.Pump(() => { m_driver!.KBEUpdate(); world.Step(0.02); }, until, what);

    private bool Logged(string part)
    {
        lock (m_log) return m_log.Any(e => e.Message.Contains(part, StringComparison.Ordinal));
    }

    private List<object[]> Seen(EventDef id)
    {
        // The copy is made under the lock, so callers can assert on it while further events are
        // recorded.
        lock (m_events) return m_events.Where(e => e.id == id).Select(e => e.args).ToList();
    }

    [Fact]
    public void ASkillUseReachesTheServerAndItsAnswerComesBackToTheWitnessesWithTheDamage()
    {
        var cast = new CombatCast { StreamsAfter = -1, SpawnAfter = 0 };
        var world = InWorld(cast);
        var lua = ((Avatar)KBEngineApp.app!.player()!).luaAvatar!;
        lua.setSelectedTarget(cast.MonsterId);
        lua.getBuffInfo(cast.MonsterId);
        lua.useTargetSkill_CS(1001, cast.MonsterId, [0.5f, 0, 4.5f, 1]);
        // Waits for at least three calls, and the next check then demands exactly these three in
        // the order they were made.
        Pump(world, () => world.Calls.Count >= 3, "the three calls");
        Assert.Equal(["setSelectedTarget", "getBuffInfo", "useTargetSkill_CS"], world.Calls.Select(c => c.Method));
        Assert.All(world.Calls, c => Assert.True(c.Cell));
        var use = world.Calls[2];
        Assert.Equal((1001L, (long)cast.MonsterId), (use.Long(0), use.Long(1)));
        // The floats sent come back as boxed doubles. The values 0.5 and 4.5 are exact in binary,
        // so plain equality holds.
        Assert.Equal(new object?[] { 0.5, 0.0, 4.5, 1.0 }, Assert.IsType<object?[]>(use.Arg(2)));

        // Other HP events may come first, so this looks for the one that carries 85 rather than
        // taking the first or last.
        Pump(world, () => Seen(EventDef.EVENT_NET_ON_SET_HP).Any(a => BattleArgs.TryInt(a[1], out int hp) && hp == 85), "the damage");
        var a0 = Assert.Single(Seen(EventDef.EVENT_NET_ON_USE_SKILL));
        // The arguments are read through BattleArgs, which leaves the boxed number type open: 0 is
        // the caster, 1 the skill, 3 the four floats sent with the use, and 4 the target ids.
        Assert.True(BattleArgs.TryInt(a0[0], out int caster) && caster == world.PlayerId);
        Assert.Equal(8, a0.Length);
        Assert.True(BattleArgs.TryUInt(a0[1], out uint skill) && skill == 1001);
        Assert.True(BattleArgs.TryFloatList(a0[3], out var ps));
        Assert.Equal([0.5f, 0, 4.5f, 1], ps);
        Assert.True(BattleArgs.TryIntList(a0[4], out var ids));
        Assert.Equal([cast.MonsterId], ids);
        Assert.Equal(true, a0[6]);
    }

    [Fact]
    public void TheMonsterDiesWhenItsHpRunsOutAndCastsComeBack()
    {
        var cast = new CombatCast { StreamsAfter = -1, SpawnAfter = 0 };
        var world = InWorld(cast);
        var lua = ((Avatar)KBEngineApp.app!.player()!).luaAvatar!;
        // One hit leaves 85 HP in the test above, so the six further uses must take at least that
        // much for the count to end at 0.
        for (int i = 0; i < 7; i++) lua.useTargetSkill_CS(1001, cast.MonsterId, [0, 0, 1, 1]);
        lua.castingSkill_CS(1008, cast.MonsterId, [0, 0, 1, 1]);
        lua.cancelCastingSkill(1008);
        // Waits for both the death and the broken cast, as they answer different calls; the
        // casting and aureole events are then expected exactly once each.
        Pump(world, () => Seen(EventDef.EVENT_NET_ON_DEAD).Count == 1 && Seen(EventDef.EVENT_NET_ON_BREAK_CASTING_SKILL).Count == 1, "the death and the cancel");
        Assert.Single(Seen(EventDef.EVENT_NET_ON_USE_CASTING));
        Assert.Single(Seen(EventDef.EVENT_NET_ON_ADD_AUREOLE));
        Assert.Equal(0, cast.MonsterHpNow);
    }

    [Fact]
    public void StreamsArriveThroughTheDispatcherAndTheBadOnesAreRefused()
    {
        // The cap is static, so it is lowered to 128 KiB (131072 bytes) for this test only, which
        // lets a fairly small stream run over it. The finally block sets it to 64 MiB.
        BattleManager.StreamSizeCap = 128 << 10;
        var battle = new BattleManager();
        try
        {
            var cast = new CombatCast { StreamsAfter = 0.1, SpawnAfter = 0 };
            var world = InWorld(cast);
            // Set only after InWorld, because the player entity does not exist before the login.
            ViewEntityManager.Instance = new ViewEntityManager { PlayerEntity = (Avatar)KBEngineApp.app!.player()! };
            Pump(world, () => Seen(EventDef.EVENT_DECORATE_GETDECORATEDATAEND).Count == 1 && Logged("inflates beyond")
                && Logged("streamed data of type 60") && Logged("runs past the announced"), "the streams");
            // Fifty more passes give one further second of world time (50 × 0.02), so a late or
            // repeated delivery would break the single-entry checks below.
            for (int i = 0; i < 50; i++) { m_driver!.KBEUpdate(); world.Step(0.02); }
            var deco = Seen(EventDef.EVENT_DECORATE_GETDECORATEDATAEND).Single();
            var tree = Assert.IsType<Dictionary<string, object?>>(deco[1]);
            Assert.Equal(2000, Assert.IsType<List<object?>>(tree["items"]).Count);
            lock (m_log)
            {
                // Only the good type-60 stream reaches the avatar's script; the 4 GiB start and the bomb deliver nothing.
                Assert.Single(m_log, e => e.Message.StartsWith("streamed data of type", StringComparison.Ordinal));
                Assert.Contains(m_log, e => e.Message == "streamed data of type 60: 9 bytes");
                // 4294967295 is the largest unsigned 32-bit value, so this is the biggest size
                // such a field can announce.
                Assert.Contains(m_log, e => e.Message.Contains("announces 4294967295 bytes", StringComparison.Ordinal));
                Assert.Contains(m_log, e => e.Message.Contains("runs past the announced", StringComparison.Ordinal));
            }
        }
        finally
        {
            battle.Dispose();
            ViewEntityManager.Instance = null;
            BattleManager.StreamSizeCap = 64L << 20;
        }
    }
}
