using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Login;
using Game.Tests.Net;
using Game.Tests.Net.World;
using Game.Tests.Session;

namespace Game.Tests.Features;

/// <summary>
/// A headless client logged in over loopback in the open world with the shipped scripts, tables and bundles: the
/// wolf struck by key 1 drops its reward, the heaps fly along their paths onto the ground with their plates, and
/// the player walking over each one asks the server for it; the server's answer takes it away. A rune group
/// dropped ahead opens the choice of three when the player walks into it, and a tap takes a rune.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LootSessionTests : IDisposable
{
    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(2));
    private readonly StartupRun m_run;
    private readonly LoopbackGameServer m_server;
    private WorldScript? m_world;
    private readonly List<string> m_worldLog = new();

    public LootSessionTests()
    {
        (m_run, m_server) = (m_open.Run, m_open.Server);
        m_run.Host.MouseGestures = new MouseGestures();
    }

    public void Dispose() => m_open.Dispose();

    private void Frame()
    {
        m_run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    // The bound is the support's own 30 s: on a loaded machine the loot's flight and walks take many slow frames.
    private bool Pump(Func<bool> until, int timeoutMs = 30000) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(20)) + "; the server: " + string.Join(" | ", m_worldLog.TakeLast(10));

    private ViewAvatar EnterWorld(params IWorldCast[] casts)
    {
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_server, OpenWorldRun.Content).With(casts);
        m_world.Log = m_worldLog.Add;
        m_world.EnterPlayer();
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player is { } p && p.m_characterController != null && !scenes.IsLoadingScene()),
            "the player never stood in the loaded world; " + LastLog());
        m_run.Host.Step(30);
        return ViewEntityManager.Instance!.Player!;
    }

    // Walks the player by its character controller towards a point until it stands within a fifth of a unit.
    private void WalkTo(ViewAvatar player, Vector3 to)
    {
        for (int i = 0; i < 600; i++)
        {
            var at = player.Transform.Position;
            var d = new Vector3(to.X - at.X, 0, to.Z - at.Z);
            if (d.Length() < 0.2f) break;
            player.Move(d, MathF.Min(5, d.Length() / GameTime.FixedDelta), false);
            Frame();
        }
    }

    [Fact]
    public void TheWolfsLootFliesOntoTheGroundAndIsPickedUpByWalkingOverIt()
    {
        var combat = new CombatCast { Ahead = 10, SpawnAfter = 1, StreamsAfter = -1 };
        var avatar = new AvatarCast { OutfitAfter = 0.2 };
        var player = EnterWorld(combat, avatar);
        Assert.True(Pump(() => combat.MonsterId != 0 && ViewEntityManager.Instance!.GetViewEntityByID(combat.MonsterId) is { IsDestroyed: false }),
            "the wolf never came; " + LastLog());
        var wolf = ViewEntityManager.Instance!.GetViewEntityByID(combat.MonsterId)!;

        // The wolf dies; the server's reward of it: 100 coins over the reward's four heaps and one gear.
        m_world!.Call(combat.MonsterId, "onDead");
        m_world.Call(m_world.PlayerId, "onDropItems", AvatarCast.RewardId, (long)combat.MonsterId, new object?[]
        {
            new object?[] { AvatarCast.Coin, AvatarCast.CoinAmount, 0L },
            new object?[] { AvatarCast.Gear, 1L, 0L },
        });
        Assert.True(Pump(() => player.m_droppedHeaps.Count > 0), "no loot came of the reward; " + LastLog());
        var heaps = player.m_droppedHeaps.ToList();
        Assert.Contains(heaps, h => h.itemId == AvatarCast.Gear);
        Assert.Equal(AvatarCast.CoinAmount, heaps.Where(h => h.itemId == AvatarCast.Coin).Sum(h => h.itemNum));
        // The shipped rows: the gear's quality gives its purple glow, the coins' theirs.
        var gear = heaps.Single(h => h.itemId == AvatarCast.Gear);
        Assert.Equal(("青锋剑", 3, 31800003u), gear.Described);

        // In flight the heaps leave the wolf along their path, then lie at their places with their plates.
        Assert.True(Pump(() => heaps.All(h => h.aniPathTransform != null)), "a flight path never loaded; " + LastLog());
        var start = gear.Transform.Position;
        Assert.True(Pump(() => Vector3.Distance(gear.Transform.Position, start) > 0.2f && !gear.flyFinished), "the gear never left the wolf");
        Assert.True(Pump(() => heaps.All(h => h.flyFinished)), "the loot never landed; " + LastLog());
        Assert.All(heaps, h => Assert.Equal(h.targetPosition, h.Transform.Position));
        Assert.All(heaps, h => Assert.NotNull(h.fxTrans));
        Assert.True(Pump(() => heaps.All(h => h.dropUI != null)), "a plate never came");
        Assert.Contains("青锋剑", gear.dropUI!.Transform.FindPath("name")!.Object.Get<UiText>()!.Text);
        // Each shown plate lies over its heap: the name layer is laid out in screen units, and a plate sits where
        // the main camera sees its heap (a little above it), not at the layer's centre.
        m_run.Host.Step(2);
        var main = Camera.Main!;
        foreach (var heap in heaps.Where(h => h.dropUI!.ActiveInTree))
        {
            var want = main.WorldToScreenPoint(heap.Transform.Position + new Vector3(0, 0.8f, 0));
            var got = heap.dropUI!.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(want.X, want.Y), new Vector2(got.X, got.Y)) < 2, $"the plate of {heap.itemId} shows at {got}, its heap at {want}");
        }
        Assert.Contains(heaps, h => h.dropUI!.ActiveInTree);
        Assert.True(Pump(() => heaps.All(h => h.colliderEnable)), "the loot never became collectable");

        // Walking over each heap asks the server for it once; the server's answer takes it away.
        foreach (var heap in heaps)
        {
            // Walking to one heap may pass over another.
            if (!EngineObject.IsAlive(heap)) continue;
            WalkTo(player, heap.Transform.Position);
            Assert.True(Pump(() => !EngineObject.IsAlive(heap)), $"the heap of {heap.itemId} stayed; " + LastLog());
        }
        Assert.True(heaps.Count == avatar.PickUps.Count, $"{heaps.Count} heaps, {avatar.PickUps.Count} pick-ups; " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("drop") || m.Contains("pickUp") || m.Contains("ravel") || m.Contains("rror"))) + "; the server: " + string.Join(" | ", m_worldLog));
        Assert.All(avatar.PickUps, c => Assert.Equal(combat.MonsterId, c.Long(0)));
        Assert.Equal(heaps.Select(h => (long)h.itemId).Order(), avatar.PickUps.Select(c => c.Long(1)).Order());
        Assert.Contains(m_run.Log.Entries, e => e.Message.Contains("pickUpItems(", StringComparison.Ordinal));
        Assert.True(EngineObject.IsAlive(wolf));
    }

    [Fact]
    public void ARefusedPickUpLeavesTheHeapOnTheGround()
    {
        var combat = new CombatCast { Ahead = 10, SpawnAfter = 1, StreamsAfter = -1 };
        var avatar = new AvatarCast { OutfitAfter = 0.2, RefusePickUps = true };
        var player = EnterWorld(combat, avatar);
        Assert.True(Pump(() => combat.MonsterId != 0 && ViewEntityManager.Instance!.GetViewEntityByID(combat.MonsterId) is { IsDestroyed: false }),
            "the wolf never came; " + LastLog());
        m_world!.Call(m_world.PlayerId, "onDropItems", AvatarCast.RewardId, (long)combat.MonsterId, new object?[]
        {
            new object?[] { AvatarCast.Gear, 1L, 0L },
        });
        Assert.True(Pump(() => player.m_droppedHeaps.Count == 1 && player.m_droppedHeaps[0].colliderEnable), "the gear never became collectable; " + LastLog());
        var heap = player.m_droppedHeaps[0];
        WalkTo(player, heap.Transform.Position);
        Assert.True(Pump(() => avatar.PickUps.Count == 1 && m_run.Log.Contains("refused item")), "no refusal came; " + LastLog());
        Assert.True(EngineObject.IsAlive(heap));
        Assert.False(heap.PickPending);
        Assert.True(heap.Object.Get<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void ARuneGroupAheadOpensTheChoiceOfThreeAndATapTakesARune()
    {
        var avatar = new AvatarCast { OutfitAfter = 0.2, RuneAfter = 0.5 };
        var player = EnterWorld(avatar);
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => scenes.RuneList.Any(r => EngineObject.IsAlive(r) && r.m_groupId == AvatarCast.RuneGroup)), "the rune group never lay in the world; " + LastLog());
        var rune = scenes.RuneList.Single(r => r.m_groupId == AvatarCast.RuneGroup);
        Assert.Equal([501, 502, 503], rune.m_runeList!);

        // Walking into the group opens the panel with the three runes by name.
        WalkTo(player, rune.Transform.Position);
        UIDropRunePanel? panel = null;
        Assert.True(Pump(() => (panel = SceneObject.FindAllOfType<UIDropRunePanel>().FirstOrDefault(p => p.Object.ActiveInTree && p.m_runeInfo.Count > 0)) != null),
            "the rune panel never opened; " + LastLog());
        Assert.Equal(new DropRuneInfo(AvatarCast.RuneGroup, rune.m_runeList), panel!.m_runeInfo[0]);
        Assert.Equal(["501", "502", "503"], new[] { panel.m_Item_1!, panel.m_Item_2!, panel.m_Item_3! }.Select(t => t.Object.Name));
        Assert.Equal("坚石符文", panel.m_Item_2!.FindPath("NameText")!.Object.Get<UiText>()!.Text);

        // A tap on the second rune asks the server for it; the group leaves the world and the panel closes.
        panel.OnItemPress(panel.m_Item_2.Object);
        Frame();
        panel.OnItemRelease(panel.m_Item_2.Object);
        Assert.True(Pump(() => avatar.RuneTakes.Count == 1), "GetRune never reached the server; " + LastLog());
        Assert.Equal((AvatarCast.RuneGroup, 502L), (avatar.RuneTakes[0].Long(0), avatar.RuneTakes[0].Long(1)));
        Assert.Equal(-1, rune.m_groupId);
        Assert.False(rune.Object.ActiveInTree);
        Assert.Empty(panel.m_runeInfo);
        Assert.Contains(m_run.Log.Entries, e => e.Message.Contains("GetRune(7, 502); 69 [1, 7]", StringComparison.Ordinal));
    }

    [Fact]
    public void ARuneGroupDroppedWhereThePlayerStandsOpensTheChoiceWithoutAStep()
    {
        // The default session's drop: at the player's feet, so standing still at the entry point meets it.
        var avatar = new AvatarCast { OutfitAfter = 0.2, RuneAfter = 0.5, RuneAhead = 0 };
        var player = EnterWorld(avatar);
        var at = player.Transform.Position;
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => scenes.RuneList.Any(r => EngineObject.IsAlive(r) && r.m_groupId == AvatarCast.RuneGroup)), "the rune group never lay in the world; " + LastLog());
        var rune = scenes.RuneList.Single(r => r.m_groupId == AvatarCast.RuneGroup);
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(rune.Transform.Position.X, rune.Transform.Position.Z)) < 0.5f,
            $"the group lies at {rune.Transform.Position}, the player stands at {at}");

        UIDropRunePanel? panel = null;
        Assert.True(Pump(() => (panel = SceneObject.FindAllOfType<UIDropRunePanel>().FirstOrDefault(p => p.Object.ActiveInTree && p.m_runeInfo.Count > 0)) != null),
            "the rune panel never opened for the player standing in the group; " + LastLog());
        Assert.Equal(new DropRuneInfo(AvatarCast.RuneGroup, rune.m_runeList), panel!.m_runeInfo[0]);

        // Taking the first rune clears the group; standing on in its place opens nothing again.
        panel.OnItemPress(panel.m_Item_1!.Object);
        Frame();
        panel.OnItemRelease(panel.m_Item_1.Object);
        Assert.True(Pump(() => avatar.RuneTakes.Count == 1), "GetRune never reached the server; " + LastLog());
        Assert.Equal((AvatarCast.RuneGroup, 501L), (avatar.RuneTakes[0].Long(0), avatar.RuneTakes[0].Long(1)));
        for (int i = 0; i < 30; i++) Frame();
        Assert.Empty(panel.m_runeInfo);
        Assert.False(rune.Object.ActiveInTree);
        Assert.Single(avatar.RuneTakes);
    }

    [Fact]
    public void ThePlayerEntersItsHomeBuildsAFloorAndAClampedTableAndAnotherPlayersBuildAppears()
    {
        var home = new HomeCast { EnterAfter = 0.5, OtherAfter = -1 };
        var player = EnterWorld(new AvatarCast { OutfitAfter = 0.2 }, home);
        var manager = DoraZaduBuildingManager.Instance;
        var scenes = Game.World.GameSceneManager.Singleton()!;

        // The server moves the player into its own home; the home data (type 1) builds the base field and the wall
        // on it once the scene is ready, announced once.
        Assert.True(Pump(() => home.Space == HomeCast.HomeSpace && !scenes.IsLoadingScene() && manager.AllBuilding.Count == 2, 20000),
            "the own home never stood; " + LastLog());
        Assert.True(scenes.IsInMyHome());
        Assert.True(manager.InOwnHome());
        Assert.Equal([HomeCast.BaseField], manager.MyBuildingData[HomeCast.Wall].relyList);
        Assert.Equal([HomeCast.Wall], manager.MyBuildingData[HomeCast.BaseField].beRelyList);
        var root = manager.GetBuildingRoot()!;
        Assert.NotNull(root);
        // The home's field lies on the open world's ground where the home stands.
        float ground = WorldGround.HeightAt(OpenWorldRun.Content, root.Position.X, root.Position.Z, out _) ?? float.NaN;
        Assert.True(MathF.Abs(ground - root.Position.Y) < 0.5f, $"the field's root stands at {root.Position}, the ground there at {ground}");
        var wall = manager.AllBuilding[HomeCast.Wall];
        Assert.Equal(new Vector3(-4, 0, 6), wall.Transform.LocalPosition);
        Assert.Equal((int)Game.Util.LayerName.Obstacle, wall.Layer);
        Assert.Single(m_run.Log.Entries, e => e.Message.Contains("event 381", StringComparison.Ordinal));

        // A floor where the field allows it stays where it was asked for; a table past the east edge is clamped.
        var lua = ((Avatar)KBEngineApp.app!.player()!).luaAvatar!;
        var floorAt = manager.GetLegalPos(new Vector3(4, 0, 4), 0, Floor);
        Assert.Equal(new Vector3(4, 0, 4), floorAt);
        lua.homeCompConstruct_CS((int)Floor, Stored(floorAt), 0, [HomeCast.BaseField], []);
        var tableAt = manager.GetLegalPos(new Vector3(30, 0, 4), 90, Table);
        Assert.Equal(new Vector3(15.5f, 0, 4), tableAt);
        Assert.True(manager.CanBuildingRely(Table, manager.GetItemId(HomeCast.BaseField)));
        lua.homeCompConstruct_CS((int)Table, Stored(tableAt), 90, [HomeCast.BaseField], []);
        Assert.True(Pump(() => manager.AllBuilding.ContainsKey(Floor) && manager.AllBuilding.ContainsKey(Table)), "the builds never stood; " + LastLog());
        Assert.Equal(2, home.Builds.Count);
        Assert.Equal(new Vector3(15.5f, 0, 4), manager.AllBuilding[Table].Transform.LocalPosition);
        Assert.Equal(90, manager.AllBuilding[Table].Transform.LocalEulerAngles.Y, 1);
        Assert.Equal([HomeCast.BaseField], manager.MyBuildingData[Table].relyList);
        Assert.Contains(Table, manager.MyBuildingData[HomeCast.BaseField].beRelyList);
        // The base field carries the table now: its removal is refused.
        Assert.False(manager.IsAbleRemove(manager.AllBuilding[HomeCast.BaseField]));

        // Another player's roof appears at once, moves and goes; the player's records stay as they are.
        HomeCast.SendOther(m_world!);
        Assert.True(Pump(() => manager.AllBuilding.ContainsKey(HomeCast.Roof)), "the other player's build never appeared; " + LastLog());
        var roof = manager.AllBuilding[HomeCast.Roof];
        Assert.Equal(new Vector3(-4, 3, 6), roof.Transform.LocalPosition);
        Assert.True(Pump(() => roof.Transform.LocalPosition == new Vector3(-4, 3, 4)), "the other player's move never showed; " + LastLog());
        Assert.Equal(90, roof.Transform.LocalEulerAngles.Y, 1);
        Assert.True(Pump(() => !manager.AllBuilding.ContainsKey(HomeCast.Roof) && !EngineObject.IsAlive(roof)), "the other player's roof stayed; " + LastLog());
        Assert.False(manager.MyBuildingData.ContainsKey(HomeCast.Roof));
        Assert.Single(m_run.Log.Entries, e => e.Message.Contains("event 381", StringComparison.Ordinal));
        Assert.True(EngineObject.IsAlive(player));

        // A visit to the neighbour's home: the own home's objects go with the space, the visited home's data
        // (type 2) stands with its turned wall, and the player is not at home there.
        lua.applyVisitHome((ulong)HomeCast.NeighbourGbId);
        Assert.True(Pump(() => home.Space == HomeCast.VisitSpace && !scenes.IsLoadingScene() && manager.VisitBuildingData.Count == 2
            && manager.AllBuilding.Count == 2 && manager.AllBuilding.Values.All(EngineObject.IsAlive), 20000), "the visited home never stood; " + LastLog());
        Assert.False(manager.InOwnHome());
        Assert.Empty(manager.MyBuildingData);
        var visitedWall = manager.AllBuilding[HomeCast.Wall];
        Assert.Equal(new Vector3(4, 0, -6), visitedWall.Transform.LocalPosition);
        Assert.Equal(90, visitedWall.Transform.LocalEulerAngles.Y, 1);
        Assert.Contains(m_run.Log.Entries, e => e.Message.Contains("(own home False); event 381", StringComparison.Ordinal));
    }

    private const uint Floor = 101, Table = 201;

    private static List<int> Stored(Vector3 at) => [(int)MathF.Round(at.X * 8), (int)MathF.Round(at.Y * 8), (int)MathF.Round(at.Z * 8)];
}
