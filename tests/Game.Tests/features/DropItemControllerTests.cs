using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Navigation;

namespace Game.Tests.Features;

/// <summary>One dropped item without tables or assets: it lands at once, waits out its delay and is asked for by the player walking in.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DropItemControllerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly ViewAvatar m_player;
    private readonly List<(string name, object?[] args)> m_script;

    public DropItemControllerTests()
    {
        GlobalState.ResetAll();
        ViewEntityManager.Instance = m_views;
        var (lua, calls) = LuaCallRecorder.Create<LuaAvatar>();
        m_script = calls;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.isPlayer = true;
        m_player.m_entity = new Avatar { id = 1, classType = ClassType.Avatar, luaAvatar = lua }.InWorld();
        m_views.Player = m_player;
        m_player.m_characterController = m_player.Object.Add<CharacterMover>();
        m_player.Transform.Position = new Vector3(50, 0, 0);
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    private DropItemController Drop(Vector3 to, uint count = 1)
    {
        var drop = new SceneObject("drop").Add<DropItemController>();
        drop.Init(7, 60, count, 0, to + new Vector3(0, 2, 0), to, m_player);
        return drop;
    }

    [Fact]
    public void ADropWithoutAPathLandsAtOnceAndThePlayerWalkingInAsksForItOnce()
    {
        var drop = Drop(new Vector3(5, 0, 0), 3);
        m_host.Step(2);
        Assert.True(drop.flyFinished);
        Assert.Equal(new Vector3(5, 0, 0), drop.Transform.Position);
        Assert.True(drop.colliderEnable);
        m_player.Transform.Position = new Vector3(5, 0, 0);
        m_host.Step(3);
        var call = Assert.Single(m_script, c => c.name == nameof(LuaAvatar.pickUpItems));
        Assert.Equal(new object?[] { 7, 60u, 3 }, call.args);
        // Hidden while the server decides, not gone.
        Assert.True(drop.PickPending);
        Assert.True(EngineObject.IsAlive(drop));
        DropItemController.OnPickUpAnswer(7, 60, taken: true);
        m_host.Step(1);
        Assert.False(EngineObject.IsAlive(drop));
    }

    /// <summary>
    /// A tap on a heap walks the player to its point until it is nearer than the stop distance on foot (1): a walk
    /// that stopped just inside it, straight or slanting, stands in the heap and asks for it, with the shipped
    /// template's 1 x 1 box as with the one a template without a box gets.
    /// </summary>
    [Theory]
    [InlineData(0.97f, 0f, false)]
    [InlineData(0.68f, 0.68f, false)]
    [InlineData(0.97f, 0f, true)]
    [InlineData(0.68f, 0.68f, true)]
    public void APlayerWhoseWalkStoppedWithinTheStopDistanceOfTheHeapStandsInIt(float dx, float dz, bool shippedBox)
    {
        var drop = new SceneObject("drop");
        if (shippedBox)
        {
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(SampleContent.Root, "Assets", "Res", "others", "dropItem.tmpl")))!;
            var fields = json["root"]!["components"]!.AsArray().Single(c => (string?)c!["type"] == "BoxCollider")!["fields"]!;
            var box = drop.Add<BoxCollider>();
            box.Size = new Vector3([.. fields["m_size"]!.AsArray().Select(v => (float)v!)]);
            box.Center = new Vector3([.. fields["m_center"]!.AsArray().Select(v => (float)v!)]);
        }
        var heap = drop.Add<DropItemController>();
        var at = new Vector3(5, 0, 0);
        heap.Init(7, 60, 1, 0, at + new Vector3(0, 2, 0), at, m_player);
        m_host.Step(2);
        m_player.m_characterController!.Radius = 0.38f;
        Assert.True(new Vector2(dx, dz).Length() < Game.Util.MyUtils.GetStopDisForNavigationByRideState());
        m_player.Transform.Position = at + new Vector3(dx, 0, dz);
        m_host.Step(2);
        Assert.Single(m_script, c => c.name == nameof(LuaAvatar.pickUpItems));
    }

    // The heap may land beside the player, who stands in it before the pick-up delay has run out.
    [Fact]
    public void APlayerStandingInTheHeapWhenItBecomesCollectableAsksForIt()
    {
        m_player.m_characterController!.Radius = 0.38f;
        m_player.Transform.Position = new Vector3(5.6f, 0, 0.3f);
        var drop = Drop(new Vector3(5, 0, 0));
        drop.pickTime = 0.5f;
        m_host.Step(10, 0.02f);
        Assert.False(drop.colliderEnable);
        Assert.DoesNotContain(m_script, c => c.name == nameof(LuaAvatar.pickUpItems));
        m_host.Step(30, 0.02f);
        Assert.True(drop.colliderEnable);
        Assert.Single(m_script, c => c.name == nameof(LuaAvatar.pickUpItems));
    }

    [Fact]
    public void ARefusalShowsTheDropAgainAndTheStandingPlayerDoesNotAskAgain()
    {
        var drop = Drop(new Vector3(5, 0, 0));
        m_host.Step(2);
        m_player.Transform.Position = new Vector3(5, 0, 0);
        m_host.Step(3);
        DropItemController.OnPickUpAnswer(7, 60, taken: false);
        m_host.Step(5);
        Assert.False(drop.PickPending);
        Assert.Single(m_script, c => c.name == nameof(LuaAvatar.pickUpItems));
        // Stepping off and on again asks once more.
        m_player.Transform.Position = new Vector3(50, 0, 0);
        m_host.Step(2);
        m_player.Transform.Position = new Vector3(5, 0, 0);
        m_host.Step(2);
        Assert.Equal(2, m_script.Count(c => c.name == nameof(LuaAvatar.pickUpItems)));
    }

    [Fact]
    public void AnotherViewWalkingInNeitherPicksUpNorRemovesTheDrop()
    {
        var drop = Drop(new Vector3(5, 0, 0));
        var wolf = new SceneObject("wolf").Add<ViewMonster>();
        wolf.m_characterController = wolf.Object.Add<CharacterMover>();
        wolf.Transform.Position = new Vector3(5, 0, 0);
        m_host.Step(5);
        Assert.DoesNotContain(m_script, c => c.name == nameof(LuaAvatar.pickUpItems));
        Assert.True(EngineObject.IsAlive(drop));
        Assert.False(drop.PickPending);
    }

    /// <summary>
    /// Two heaps of the same item from one monster, side by side, are walked into together; the server's two
    /// answers come in the same frame. Each answer takes one heap: the second is not spent on the first heap, which
    /// is still going, so neither is left hidden for good.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoAnswersInOneFrameForTwoHeapsOfTheSameItemTakeBoth(bool taken)
    {
        var a = Drop(new Vector3(5, 0, 0));
        var b = Drop(new Vector3(5.5f, 0, 0));
        m_host.Step(2);
        m_player.Transform.Position = new Vector3(5.25f, 0, 0);
        m_host.Step(2);
        Assert.Equal(2, m_script.Count(c => c.name == nameof(LuaAvatar.pickUpItems)));
        DropItemController.OnPickUpAnswer(7, 60, taken);
        DropItemController.OnPickUpAnswer(7, 60, taken);
        // A third answer that nobody waits for any more changes nothing.
        DropItemController.OnPickUpAnswer(7, 60, taken);
        m_host.Step(1);
        Assert.Equal(!taken, EngineObject.IsAlive(a));
        Assert.Equal(!taken, EngineObject.IsAlive(b));
        if (!taken) Assert.False(a.PickPending || b.PickPending);
        Assert.Equal(2, m_script.Count(c => c.name == nameof(LuaAvatar.pickUpItems)));
    }

    [Fact]
    public void AnAnswerNobodyWaitsForChangesNothing()
    {
        var drop = Drop(new Vector3(5, 0, 0));
        m_host.Step(2);
        DropItemController.OnPickUpAnswer(7, 60, taken: true);
        DropItemController.OnPickUpAnswer(8, 61, taken: false);
        m_host.Step(1);
        Assert.True(EngineObject.IsAlive(drop));
    }

    [Theory]
    [InlineData(3u, false)]
    [InlineData(0u, true)]
    public void ASwitchIntoAnotherSpaceTakesTheDropAwayAndOneInTheSameSpaceKeepsIt(uint toSpace, bool kept)
    {
        var drop = Drop(new Vector3(5, 0, 0));
        m_host.Step(2);
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, [new DataLevelSendInfo { SpaceNo = toSpace, SceneMapName = "world" }]);
        m_host.Step(1);
        Assert.Equal(kept, EngineObject.IsAlive(drop));
        // A kept drop still goes with the next switch into another space.
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, [new DataLevelSendInfo { SpaceNo = 4 }]);
        m_host.Step(1);
        Assert.False(EngineObject.IsAlive(drop));
    }

    /// <summary>
    /// A landed heap says once where it lies on the screen (pixels from the top left, the pair a scripted click reads)
    /// and whether a tap there finds its ground; one behind a monster says the tap meets something first, one the
    /// player stands in says so (its tap would walk nowhere), one behind the camera says nothing.
    /// </summary>
    [Fact]
    public void ALandedHeapLogsOnceWhereItLiesOnTheScreenAndWhetherATapThereReachesIt()
    {
        var ground = new SceneObject("ground") { Layer = 21 };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(200, 1, 200);
        // Behind the heaps, looking along +Z.
        var camera = new SceneObject("camera") { Tag = "MainCamera" }.Add<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -8);
        var hiddenAt = new Vector3(3, 0, 10);
        var monster = new SceneObject("monster") { Layer = 10 };
        monster.Transform.Position = Vector3.Lerp(camera.Transform.Position, hiddenAt, 0.6f);
        monster.Add<BoxCollider>().Size = new Vector3(1, 1, 1);
        Physics.Sync();
        var before = Game.Util.MyUtils.MainCameraSource;
        Game.Util.MyUtils.MainCameraSource = () => camera;
        var lines = new List<string>();
        Action<LogEntry> sink = e =>
        {
            if (e.Message.Contains(" lies at (", StringComparison.Ordinal)) lock (lines) lines.Add(e.Message);
        };
        Log.AddSink(sink);
        try
        {
            var open = Drop(new Vector3(-2, 0, 10));
            var hidden = Drop(hiddenAt);
            Drop(new Vector3(0, 0, -30));
            // One lands by the player, whose body reaches into its box: a tap on it would walk nowhere.
            m_player.m_characterController!.Radius = 0.38f;
            m_player.Transform.Position = new Vector3(1.2f, 0, 4);
            Drop(new Vector3(0, 0, 4.5f));
            m_host.Step(10);
            string[] seen;
            lock (lines) seen = [.. lines];
            Assert.Equal(3, seen.Length);
            Assert.EndsWith("on the screen, under the player, who stands in its pick-up box", seen[2]);
            var s = camera.WorldToScreenPoint(open.Transform.Position);
            var expected = new Vector2(MathF.Round(s.X), MathF.Round(Screen.Height - s.Y));
            Assert.EndsWith("on the screen, where a tap reaches its ground", seen[0]);
            Assert.StartsWith("drop: item 60 of monster 7 lies at (", seen[0]);
            Assert.True(InputScriptPlayer.TryLastScreenPoint(seen[0], out var logged));
            Assert.Equal(expected, logged);
            // The logged point, tapped, finds the heap's own ground.
            var tapped = ViewEntityManager.GetGroundPointOfScreen(new Vector2(logged.X, Screen.Height - logged.Y));
            Assert.True(Vector2.Distance(new Vector2(tapped.X, tapped.Z), new Vector2(-2, 10)) < DropItemController.TapReach, $"the tap found {tapped}");
            Assert.EndsWith("on the screen, behind something a tap meets first", seen[1]);
            Assert.True(InputScriptPlayer.TryLastScreenPoint(seen[1], out var behind));
            Assert.False(hidden.TapReaches(behind));
            Assert.Equal(Vector3.Zero, ViewEntityManager.GetGroundPointOfScreen(new Vector2(behind.X, Screen.Height - behind.Y)));
        }
        finally
        {
            Log.RemoveSink(sink);
            Game.Util.MyUtils.MainCameraSource = before;
        }
    }

    [Theory]
    [InlineData("名", 1u, "名")]
    [InlineData("名", 5u, "名x5")]
    public void ThePlatesLabelCountsOnlyMoreThanOne(string name, uint count, string label) =>
        Assert.Equal(label, DropItemController.Label(name, count));

    [Theory]
    [InlineData(new[] { 0.2f, 1, 2, 0.05f }, 30f, 0.5f)]
    [InlineData(new[] { 0.2f, 1, 2, 0.05f }, 60f, 0.2f)]
    [InlineData(new[] { 0.2f, 1, 2, 0.05f }, 0f, 1f)]
    [InlineData(new[] { 1f, 0, 0, 9 }, 500f, 1f)]
    [InlineData(new[] { 0.2f, 1 }, 500f, 1f)]
    [InlineData(null, 500f, 1f)]
    public void ThePlatesAlphaFadesByDistanceOnlyWithFourParameters(float[]? o, float distance, float alpha) =>
        Assert.Equal(alpha, DropItemController.PlateAlpha(o, distance), 4);

    [Theory]
    [InlineData("Assets/Res/effect/Prefabs/bulletTrace/a.prefab", "Assets/Res/effect/Prefabs/bulletTrace/a.tmpl")]
    [InlineData("Assets/Res/others/x.tmpl", "Assets/Res/others/x.tmpl")]
    [InlineData("Assets/Res/../../etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("C:/x/Assets/Res/a.prefab", null)]
    [InlineData("Assets/Res//a.prefab", null)]
    [InlineData("", null)]
    public void AssetPathsResolveOnlyInsideTheResourceRoot(string path, string? resolved) =>
        Assert.Equal(resolved, DropItemController.ResolveAsset(path));

    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("x", 0)]
    [InlineData(null, 0)]
    public void TheBouncerJumpsOnceInPlaceAndSettles(string? action, int hp)
    {
        var item = new SceneObject("bounce").Add<DropItem>();
        var at = new Vector3(1, 2, 3);
        item.Init(action, at);
        Assert.Equal(hp, item.deltaHp);
        Assert.False(item.valid);
        m_host.Step(12);
        Assert.True(item.Transform.Position.Y > at.Y + 1);
        m_host.Step(20);
        Assert.True(item.valid);
        Assert.Equal(at, item.Transform.Position);
    }
}
