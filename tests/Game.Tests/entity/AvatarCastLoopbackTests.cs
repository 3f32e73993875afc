/*
 * Runs the client against a loopback server and checks the arguments of the bus events it raises.
 * The constructor loads the entity scripts and subscribes a recorder to the watched events. Each
 * test then calls InWorld to log in and enter the world, sends a request through the player's
 * script object, and pumps until the recorder holds the expected events. Both the client and the
 * world script advance on each pass of Pump, so a reply needs further passes to arrive. Dispose
 * undoes the subscriptions, since the event bus is shared global state.
 */
using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Combat;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.Net.World;

namespace Game.Tests.Entity;

/// <summary>
/// The server's reports of the player's hits, loot, fishing, gathering and shape-shift, through the sample entity
/// scripts and the activities script, arriving as the bus events the views' handlers read.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AvatarCastLoopbackTests : IDisposable
{
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    /// <summary>
    /// Guarded by a lock on the list itself, both where the listeners append and where Seen reads.
    /// </summary>
    private readonly List<(EventDef id, object[] args)> m_events = new();
    /// <summary>
    /// Keeps each delegate with its event, because unregistering needs the same delegate that was
    /// registered.
    /// </summary>
    private readonly List<(EventDef, EventDelegate)> m_listeners = new();
    private clientapp? m_driver;

    /// <summary>
    /// Only events listed here are recorded; waiting on another one through Seen would time out, so
    /// a new test must add its event first.
    /// </summary>
    private static readonly EventDef[] s_watched =
    [
        EventDef.EVENT_NET_ON_SKILL_ADD_STATE, EventDef.EVENT_REWARD_DROP_ITEM, EventDef.EVENT_FISHING_ONAPPLYFISHING,
        EventDef.EVENT_KBE_ONAPPLYCOLLECT, EventDef.EVENT_KBE_ONCOLLECTSUCCESS, EventDef.EVENT_ON_SET_TRANSFORMATION_STATE,
    ];

    public AvatarCastLoopbackTests()
    {
        foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua", "KBEngine/Combat.lua",
                     "KBEngine/Avatar.lua", "KBEngine/Monster.lua", "KBEngine/Collection.lua" })
            h.Script(module, File.ReadAllText(Path.Combine(ContentLua(), module)));
        foreach (var id in s_watched)
        {
            // The loop variable is fresh on each pass, so each delegate captures its own event id
            // and tags its records with it.
            EventDelegate d = a => { lock (m_events) m_events.Add((id, a)); };
            m_listeners.Add((id, d));
            EventMgr.Instance.RegistListener(id, d);
        }
    }

    public void Dispose()
    {
        // Listeners go before the driver and the harness, so events raised during their teardown
        // are not recorded. The driver is null when a test failed before InWorld created it.
        foreach (var (id, d) in m_listeners) EventMgr.Instance.UnRegistListener(id, d);
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    private static string ContentLua() => Path.Combine(SampleContent.Root, "Lua");

    /// <summary>
    /// Logs in, waits for the player entity, and only then builds the world script and enters the
    /// player. The second wait matters: on return the player is in the world, so tests can send
    /// requests at once.
    /// </summary>
    private WorldScript InWorld(params IWorldCast[] casts)
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        // Taking the directory name of the Lua folder's path gives back the content root, which
        // the world script is built on.
        var world = new WorldScript(h.Server, Path.GetDirectoryName(ContentLua())!).With(casts);
        world.EnterPlayer(new Vector3(100, 5, 200), 7, "spaces/a");
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app!.player()!.inWorld, "the player in the world");
        return world;
    }

    /// <summary>
    /// Needs InWorld to have run, since it uses the driver created there. Each pass updates the
    /// client, then moves the world on by 0.02.
    /// </summary>
    private void Pump(WorldScript world, Func<bool> until, string what) =>
        h.Pump(() => { m_driver!.KBEUpdate(); world.Step(0.02); }, until, what);

    /// <summary>
    /// Copies the matches into a new list under the lock, so callers can index and count them while
    /// recording goes on. The order is that of arrival.
    /// </summary>
    private List<object[]> Seen(EventDef id)
    {
        lock (m_events) return m_events.Where(e => e.id == id).Select(e => e.args).ToList();
    }

    // A hit on the monster adds its state word and, being the first, drops the reward: the drop event carries the
    // reward, the monster and the items as the records the loot split reads.
    [Fact]
    public void AHitOnTheMonsterAddsItsStateAndDropsItsReward()
    {
        var combat = new CombatCast { StreamsAfter = -1, SpawnAfter = 0 };
        var avatar = new AvatarCast { OutfitAfter = 1000 };
        var world = InWorld(combat, avatar);
        Pump(world, () => KBEngineApp.app!.findEntity(combat.MonsterId) is { inWorld: true }, "the monster");
        var lua = ((Avatar)KBEngineApp.app!.player()!).luaAvatar!;
        lua.useTargetSkill_CS(1001, combat.MonsterId, [0, 0, 1, 1]);
        // Waits for exactly one event of each kind. If two arrived in the same pass, the count
        // would go from 0 to 2 and the wait would never be met.
        Pump(world, () => Seen(EventDef.EVENT_REWARD_DROP_ITEM).Count == 1 && Seen(EventDef.EVENT_NET_ON_SKILL_ADD_STATE).Count == 1, "the drop and the state");

        var state = Seen(EventDef.EVENT_NET_ON_SKILL_ADD_STATE)[0];
        Assert.True(BattleArgs.TryInt(state[0], out int caster) && caster == world.PlayerId);
        Assert.True(BattleArgs.TryInt(state[1], out int struck) && struck == combat.MonsterId);
        Assert.True(BattleArgs.TryInt(state[3], out int type) && type == AvatarCast.HitState);
        var drop = Seen(EventDef.EVENT_REWARD_DROP_ITEM)[0];
        Assert.True(BattleArgs.TryInt(drop[0], out int reward) && reward == AvatarCast.RewardId);
        Assert.True(BattleArgs.TryInt(drop[1], out int monster) && monster == combat.MonsterId);
        var items = Assert.IsType<Ravel.LuaTable>(drop[2]);
        var read = new List<(long, long)>();
        // Values are fetched as plain objects and converted, so the check does not depend on which
        // numeric type the script side hands over.
        items.ForEach<object, Ravel.LuaTable>((_, r) => read.Add((Convert.ToInt64(r.Get<object>("itemId")), Convert.ToInt64(r.Get<object>("itemNum")))));
        // Compares order as well as content: the coins must come before the single piece of gear.
        Assert.Equal([(AvatarCast.Coin, AvatarCast.CoinAmount), (AvatarCast.Gear, 1L)], read);
        Assert.Equal(1, avatar.Hits[combat.MonsterId]);
    }

    // The fishing request reaches the server and its fish point comes back as a vector; the gathering and the
    // shape-shift come as their events.
    [Fact]
    public void FishingGatheringAndTheShapeShiftComeBackAsTheirEvents()
    {
        var avatar = new AvatarCast { OutfitAfter = 1000, GatherAfter = 0, TransformAfter = 0, TransformId = 5 };
        var world = InWorld(avatar);
        ((Avatar)KBEngineApp.app!.player()!).luaAvatar!.reqFishing(1, 2);
        // The gathering's apply event is not part of this wait, so reading its first record below
        // relies on it having come no later than the success.
        Pump(world, () => Seen(EventDef.EVENT_FISHING_ONAPPLYFISHING).Count == 1 && Seen(EventDef.EVENT_KBE_ONCOLLECTSUCCESS).Count == 1
            && Seen(EventDef.EVENT_ON_SET_TRANSFORMATION_STATE).Count == 1, "the fishing, the gathering and the shift");

        var req = Assert.Single(world.Calls, c => c.Method == "reqFishing");
        Assert.Equal((1L, 2L), (req.Long(0), req.Long(1)));
        var fish = Seen(EventDef.EVENT_FISHING_ONAPPLYFISHING)[0];
        Assert.True(BattleArgs.TryUInt(fish[1], out uint time) && time == AvatarCast.FishTime);
        Assert.True(BattleArgs.TryVector(fish[2], out var point));
        // The fish point is expected 4 units beyond the player along Z, to three decimals: a
        // player still at the entry point's Z of 200 gives 204.
        Assert.Equal(world.PlayerPosition.Z + 4, point.Z, 3);
        var apply = Seen(EventDef.EVENT_KBE_ONAPPLYCOLLECT)[0];
        Assert.True(BattleArgs.TryInt(apply[1], out int gatherable) && gatherable == avatar.GatherableId);
        Assert.Equal(5, ((Avatar)KBEngineApp.app!.player()!).transformId);
        var shift = Seen(EventDef.EVENT_ON_SET_TRANSFORMATION_STATE)[0];
        // The event's first argument is the previous shape, 0 before any shift, while the entity
        // already holds the new id 5.
        Assert.True(BattleArgs.TryInt(shift[0], out int old) && old == 0);
    }

    // A solved gathering puzzle's finish goes through the avatar script to the server, whose success comes back.
    [Fact]
    public void ASolvedPuzzlesFinishReachesTheServerAndItsSuccessComesBack()
    {
        var world = InWorld(new AvatarCast { OutfitAfter = 1000 });
        ((Avatar)KBEngineApp.app!.player()!).luaAvatar!.applyFinishGather(990001);
        Pump(world, () => Seen(EventDef.EVENT_KBE_ONCOLLECTSUCCESS).Count == 1, "the gathering's success");
        Assert.Equal(990001L, Assert.Single(world.Calls, c => c.Method == "applyFinishGather").Long(0));
    }
}
