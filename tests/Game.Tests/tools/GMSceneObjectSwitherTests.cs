/*
 * Checks the GM scene switches, the walk command and the effect showcase against a headless engine
 * host. The keyed hide switches follow one contract: the first call disables the matching enabled
 * renderers, stores them under the key in hidedRenderers and answers true, and the next call with
 * that key enables them again and answers false. The grass and post-processing switches answer
 * their new state instead, so true there means on. Tests build scene objects by hand, run a switch
 * and read the result; the walk and the showcase also step the host. A second class reaches the
 * shared switcher from a script. Both classes reset global state in Dispose.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Navigation;
using Game.Tools;
using Game.World;

namespace Game.Tests.Tools;

/// <summary>A script class the switcher finds by its name.</summary>
public sealed class GmProbeScript : Behaviour { }

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which these need because the engine, the
/// managers and the event bus are reached through static members.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GMSceneObjectSwitherTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the map of hidden groups starts
    /// empty and no toggle carries over.
    /// </summary>
    private readonly GMSceneObjectSwither m_gm = new();

    /// <summary>
    /// The view manager is dropped while the host is still alive, then the host goes, and the
    /// global reset comes last.
    /// </summary>
    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Makes an object with one renderer. The name matters to the caller, since the terrain switch
    /// picks its targets by it, and enabled: false gives a renderer that was off before any hide.
    /// </summary>
    private static MeshRenderer Renderer(string name, Transform? parent = null, bool enabled = true)
    {
        var r = new SceneObject(name, parent).Add<MeshRenderer>();
        r.Enabled = enabled;
        return r;
    }

    [Fact]
    public void AKeyHidesOnItsFirstUseRestoresOnTheNextAndHidesAgainOnTheThird()
    {
        var terrain = Renderer("blk_terrain_1_1");
        var other = Renderer("house");
        Assert.True(m_gm.SetTerrainVisible());
        Assert.False(terrain.Enabled);
        Assert.True(other.Enabled);
        Assert.False(m_gm.SetTerrainVisible());
        Assert.True(terrain.Enabled);
        Assert.True(m_gm.SetTerrainVisible());
        Assert.False(terrain.Enabled);
    }

    [Fact]
    public void ARendererDisabledBeforeAHideStaysDisabledAfterTheRestore()
    {
        var on = Renderer("a_terrain_on");
        var off = Renderer("a_terrain_off", enabled: false);
        Assert.True(m_gm.SetTerrainVisible());
        // The stored group is what the restore works from. Leaving out the renderer that was
        // already off keeps the second call from turning it on.
        Assert.Equal([on], m_gm.hidedRenderers["terrain"]);
        Assert.False(m_gm.SetTerrainVisible());
        Assert.True(on.Enabled);
        Assert.False(off.Enabled);
    }

    [Fact]
    public void AHideThatFindsNothingStoresTheKeyAndTheNextUseRestoresNothing()
    {
        // The answer true means the call took the hiding turn, not that something was hidden: the
        // empty list under the key is what makes the next call a restore.
        Assert.True(m_gm.SetMaterialVisible("Transparent"));
        Assert.Empty(m_gm.hidedRenderers["Transparent"]);
        // A matching renderer made between the two calls must not turn the second call into a new
        // hide, because the stored key decides the turn.
        Renderer("late").SharedMaterial = new Material(Shader.Find("x")) { RenderQueue = 3000 };
        Assert.False(m_gm.SetMaterialVisible("Transparent"));
        Assert.False(m_gm.hidedRenderers.ContainsKey("Transparent"));
    }

    [Fact]
    public void TheKeyedSwitchesShareOneMapSoTheSameTextRestoresTheOtherSwitchesGroup()
    {
        var glass = Renderer("glass");
        // The empty first slot and the match in the second one make the switch step over a null
        // material and look past the first. Queue 3100 counts as transparent here, while the
        // wall's default queue does not.
        glass.SharedMaterials = [null, new Material(Shader.Find("x")) { RenderQueue = 3100 }];
        var wall = Renderer("wall");
        wall.SharedMaterial = new Material(Shader.Find("x"));
        Assert.True(m_gm.SetMaterialVisible("Transparent"));
        Assert.False(glass.Enabled);
        Assert.True(wall.Enabled);
        // The key "Transparent" is already stored by the material switch, so this call restores
        // that group instead of searching for objects by that text.
        Assert.False(m_gm.SetSceneObjectVisible("Transparent"));
        Assert.True(glass.Enabled);
    }

    [Fact]
    public void AScriptClassHidesTheRenderersOnItsObjectsAndTheirActiveChildrenOnly()
    {
        var root = new SceneObject("probe");
        root.Add<GmProbeScript>();
        var own = root.Add<MeshRenderer>();
        var child = Renderer("child", root.Transform);
        var hiddenChild = Renderer("inactive", root.Transform);
        // Deactivating the object leaves the renderer's own Enabled flag true, so the check below
        // can tell whether the switch touched it.
        hiddenChild.Object.Activate(false);
        var bystander = Renderer("bystander");

        Assert.True(m_gm.SetScriptObjectVisible(nameof(GmProbeScript)));
        Assert.False(own.Enabled);
        Assert.False(child.Enabled);
        Assert.True(hiddenChild.Enabled);
        Assert.True(bystander.Enabled);
        Assert.False(m_gm.SetScriptObjectVisible(nameof(GmProbeScript)));
        Assert.True(own.Enabled);
        Assert.True(child.Enabled);
    }

    [Fact]
    public void ABuiltInClassHidesNothingAndAnUnknownNameChangesNothing()
    {
        var r = Renderer("plain");
        // An engine class still answers true like a hide, but the renderer carrying it stays on.
        Assert.True(m_gm.SetScriptObjectVisible("MeshRenderer"));
        Assert.True(r.Enabled);

        Assert.True(m_gm.SetTerrainVisible());
        // The planted key tells the two meanings of false apart: a restore would remove it, while
        // an unknown class name returns before the map is changed.
        m_gm.hidedRenderers["NoSuchClassAnywhere"] = [];
        Assert.False(m_gm.SetScriptObjectVisible("NoSuchClassAnywhere"));
        Assert.True(m_gm.hidedRenderers.ContainsKey("NoSuchClassAnywhere"));
    }

    [Fact]
    public void StreamedItemsAreHiddenByTheirAssetPathAndDestroyedOnesAreSkippedOnRestore()
    {
        var manager = new SceneObject("blocks").Add<SmoothLoadManager>();
        var grass = Renderer("grass01");
        var tree = Renderer("tree01");
        manager.AddNode(grass.Object, "art/grass/grass01.prefab", default, 100);
        manager.AddNode(tree.Object, "art/tree/tree01.prefab", default, 100);
        // Ties each streamed item to its renderer's object by hand. The switch matches "/grass/"
        // against the item's path, and the object's own name, grass01, does not contain that text.
        foreach (var item in manager.GetAllItems()) item.Instance = item.Path!.Contains("grass") ? grass.Object : tree.Object;

        Assert.True(m_gm.SetSceneObjectVisible("/grass/"));
        Assert.False(grass.Enabled);
        Assert.True(tree.Enabled);
        // The stored group still refers to the destroyed object's renderer, so the restore has to
        // pass over it and still answer false.
        EngineObject.DestroyNow(grass.Object);
        Assert.False(m_gm.SetSceneObjectVisible("/grass/"));
    }

    [Fact]
    public void ParticleSwitchHidesEmittersAndRestoresThem()
    {
        var fx = Renderer("fx");
        fx.Object.Add<ParticleSystem>();
        var plain = Renderer("plain");
        Assert.True(m_gm.SetParticleVisible());
        Assert.False(fx.Enabled);
        Assert.True(plain.Enabled);
        Assert.False(m_gm.SetParticleVisible());
        Assert.True(fx.Enabled);
        // Particles have a list of their own beside the keyed map, and the restore must empty it.
        Assert.Empty(m_gm.hideParticles);
    }

    [Fact]
    public void TheGrassSwitchFlipsTheVegetationManager()
    {
        var mgr = new SceneObject("GPUInstancingMgr").Add<GPUInstancingMgr>();
        // The answer is the manager's new state, so the first call on an enabled manager gives
        // false.
        Assert.False(m_gm.SetGrassVisible());
        Assert.False(mgr.Enabled);
        Assert.True(m_gm.SetGrassVisible());
        Assert.True(mgr.Enabled);
    }

    [Fact]
    public void PostProcessingSwitchSendsItsNewStateOnTheBus()
    {
        var seen = new List<object[]>();
        // Keeps the argument array of each event; its first element is the new state. The listener
        // is removed in the finally block because the bus is shared and would go on calling it
        // after a failed check.
        EventDelegate d = a => seen.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_POSTPROCESS_ENABLE, d);
        try
        {
            Assert.False(m_gm.SetPostProcessingActive());
            Assert.True(m_gm.SetPostProcessingActive());
        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_POSTPROCESS_ENABLE, d);
        }
        Assert.Equal([false, true], seen.Select(a => (bool)a[0]));
    }

    [Fact]
    public void RenderScaleCyclesFromAQuarter()
    {
        // Five calls walk through the four scales and wrap round, so the last one leaves the
        // quality setting at 0.25 again.
        Assert.Equal(["0.25", "0.5", "0.75", "1", "0.25"], Enumerable.Range(0, 5).Select(_ => m_gm.SetResolution()));
        Assert.Equal(0.25f, Engine.QualitySettings.RenderScale);
    }

    /// <summary>
    /// The third word names the chunks and the fourth is the distance. A chunkCount of -1 stands
    /// for a command that is accepted with a null chunk list, as for mohuang. In the last row the
    /// doubled space adds an empty word, which pushes 3_4 into the fourth place, where it is no
    /// number.
    /// </summary>
    [Theory]
    [InlineData("a b 3_4", false, 0)]
    [InlineData("a b 3_4 far", false, 0)]
    [InlineData("a b 3_4 4", true, 1)]
    [InlineData("a b shengzhou 2", true, 12)]
    [InlineData("a b mohuang 2", true, -1)]
    [InlineData("a  b 3_4 4", false, 0)]
    public void TheWalkCommandNeedsFourWordsAndANumber(string args, bool ok, int chunkCount)
    {
        Assert.Equal(ok, GMSceneObjectSwither.TryParseAutoMove(args, out var chunks, out _));
        Assert.Equal(chunkCount, chunks?.Length ?? (ok ? -1 : 0));
    }

    /// <summary>
    /// A distance of n gives n rows of n stops, so 4 gives 16, and 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(4f, 16)]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    [InlineData(2f, 4)]
    public void AWholeNumberDistanceGivesASquareOfStops(float distance, int stops) =>
        Assert.Equal(stops, GMSceneObjectSwither.StopsOf(distance).Count());

    // A walk's distance is a positive finite number of stops (or 0, the walk of none): a negative one or -0
    // made steps that ran out of the chunk, up to z = +infinity, and such a command starts nothing.
    [Theory]
    [InlineData("a b 3_4 -4")]
    [InlineData("a b 3_4 -0")]
    [InlineData("a b 3_4 -0.0")]
    [InlineData("a b 3_4 -1e-30")]
    [InlineData("a b 3_4 NaN")]
    [InlineData("a b 3_4 Infinity")]
    [InlineData("a b 3_4 -Infinity")]
    [InlineData("a b shengzhou -2 hideUI")]
    public void AWalkDistanceThatIsNotAPositiveNumberStartsNothing(string args) =>
        Assert.False(GMSceneObjectSwither.TryParseAutoMove(args, out _, out _));

    /// <summary>
    /// Distances that yield no stop pass too, since Assert.All accepts an empty sequence. Take
    /// bounds the work for 1e9, whose sequence is far longer than is worth checking.
    /// </summary>
    [Theory]
    [InlineData(-4f)]
    [InlineData(-0f)]
    [InlineData(-1e-30f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(3f)]
    [InlineData(1e9f)]
    public void EveryStopLiesInsideTheChunk(float distance) =>
        Assert.All(GMSceneObjectSwither.StopsOf(distance).Take(100_000), s =>
            Assert.True(s.x is >= 0f and < GMSceneObjectSwither.ChunkSize && s.z is >= 0f and < GMSceneObjectSwither.ChunkSize, $"a stop at {s}"));

    [Fact]
    public void ADistanceTooFineForFloatStepsEndsInsteadOfStandingStill()
    {
        // The row's offset stalls once the step falls below half its float spacing, and the rows cannot move at all.
        int count = GMSceneObjectSwither.StopsOf(1e9f).Count();
        // A full square for 1e9 would be 1e18 stops, more than Count can hold in an int, so
        // reaching a number in this range shows that the sequence ends early.
        Assert.InRange(count, 1, 30_000_000);
    }

    [Fact]
    public void TheWalkTeleportsOverEveryStopOfTheChunkAndEndsWithTheCheckMessage()
    {
        var views = new ViewEntityManager();
        ViewEntityManager.Instance = views;
        var (lua, calls) = LuaCallRecorder.Create<LuaAvatar>();
        var entity = new Avatar { id = 1, classType = ClassType.Avatar, luaAvatar = lua }.InWorld();
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.m_entity = entity;
        player.isPlayer = true;
        views.Player = player;

        m_gm.GMAutoMove("a b 3_4 4");
        var info = SceneObject.FindByName("GMAutoMoveInfo")!.FindInTree<Engine.UiText>(includeInactive: true)!;
        // Reads the recorder afresh at each call, so it shows the commands sent up to that moment.
        List<string> Sent() => calls.Where(c => c.name == nameof(LuaAvatar.RunGmCommand)).Select(c => (string)c.args[0]!).ToList();

        // Chunk 3_4 spans x from 2048 and z from 3072, 1024 units each way. Distance 4 makes steps
        // of 256, and the walk starts in the row at 3072 + 768 = 3840.
        Assert.Equal(["$setpos 0 2048 0 3840"], Sent());
        Assert.Equal("坐标：2048,3840， 地块:3_4，17_31", info.Text);
        // The first stop of a row waits 5 s and then turns through five views of 3 s each.
        m_host.Step(30 * 19, 1f / 30f);
        Assert.Single(Sent());
        m_host.Step(30 * 2, 1f / 30f);
        Assert.Equal(2, Sent().Count);
        Assert.Equal("$setpos 0 2304 0 3840", Sent()[1]);

        // Four row waits of 5 s and sixteen stops of 15 s make 260 s; with the 21 s already
        // stepped this runs past the end. The last stop is x = 2048 + 3 * 256 = 2816 in the lowest
        // row, z = 3072.
        m_host.Step(30 * 260, 1f / 30f);
        var sent = Sent();
        Assert.Equal(16, sent.Count);
        Assert.Equal("$setpos 0 2816 0 3072", sent[^1]);
        Assert.Equal("检查完毕", info.Text);
    }

    [Fact]
    public void AShowcaseWithAnEmptyListHidesTheSceneAndShowsTheEnd()
    {
        var views = new ViewEntityManager();
        ViewEntityManager.Instance = views;
        var player = new SceneObject("player").Add<ViewAvatar>();
        views.Player = player;
        var r = Renderer("house");
        // With nothing to play, the showcase still hides the scene and goes straight to its
        // closing text.
        EffectProfiler.PlayAllEffect([], 0f);
        m_host.Step(3);
        Assert.False(r.Enabled);
        Assert.Equal("The End", EffectProfiler.Instance!.InfoText);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class GMFromLuaTests : IDisposable
{
    private readonly Ravel.LuaEnv m_env = new();

    public void Dispose()
    {
        m_env.Dispose();
        GlobalState.ResetAll();
    }

    [Fact]
    public void TheScriptsReachTheSwitcherByItsName()
    {
        // The script names the class without its C# namespace, and the colon call passes the
        // instance as self.
        m_env.DoString("scale = CS.GMSceneObjectSwither.Instance:SetResolution()");
        m_env.Global.Get("scale", out string scale);
        Assert.Equal("0.25", scale);
        // Reading the step from C# shows that the script changed the same shared instance and not
        // one of its own.
        Assert.Equal(4, GMSceneObjectSwither.Instance.curResolutionStep);
    }
}
