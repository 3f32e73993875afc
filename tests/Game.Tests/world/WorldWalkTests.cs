using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Resources;
using AssetBundles;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// The scripted walk through the generated world: enter at (3800, 3800), walk east at 10 units a second across the
/// region border at x = 4096 and back, three times. Per-frame rules live in <see cref="m_frameChecks"/> and the
/// state compared after each return in <see cref="Snapshot"/>, so that the other streamed parts add theirs there.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WorldWalkTests : IDisposable
{
    private const float Speed = 10, Dt = 1f / 30;
    private const float StartX = 3800, FarX = 4400, Z = 3800;

    private readonly HeadlessHost m_host;
    private readonly LogCapture m_log = new();
    private readonly List<string> m_faults = new();
    private readonly List<Action<Vector3>> m_frameChecks = new();
    private int m_inFlight, m_loadsStarted, m_frames;
    private string m_lastPath = "";
    private readonly ViewAvatar m_player;
    private readonly Camera m_camera;
    private readonly ContentGen.World.WorldFamily m_world = new();

    public WorldWalkTests()
    {
        string content = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");
        Game.Tests.Resources.BundleFixture.Reset();
        m_host = new HeadlessHost(new HostConfig { ContentRoot = content, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly });
        // Items, grass and vegetation come through the resource facade, from the committed bundles as in the client.
        string bundles = Path.Combine(content, "AssetBundles") + "/";
        AssetBundleManager.Instance.InitByCustomDataSync(new(StringComparer.Ordinal), AssetBundleInitializer.GetABMapByPath(bundles + "innerabmap.txt"), bundles, bundles);
        BigMapLoader.ResetForTests();
        // The templates come straight from the content folder; the streamer sees a load as the facade gives it.
        LoadReq.StartLoad = (path, done) =>
        {
            m_inFlight++;
            m_lastPath = path;
            m_loadsStarted++;
            if (m_inFlight > 1) m_faults.Add($"{m_inFlight} block templates in flight at {path}");
            var request = Assets.LoadAsync<ObjectTemplate>(path);
            request.Completed += _ =>
            {
                m_inFlight--;
                done(new AsyncLoadResult { m_strAssetName = path, m_oAssetObject = request.Asset, m_bIsDone = true }, path);
            };
        };
        WorldAssets.ResetForTests();
        BigworldBlock.m_Config = BigworldConfig.Parse(File.ReadAllBytes(Path.Combine(content, BigworldBlock.ConfigPath)), BigworldBlock.ConfigPath);
        SmoothLoadDataManager.Instance.InitData(File.ReadAllBytes(Path.Combine(content, SmoothLoadDataManager.ChunkDataPath)));
        CommonSmoothLoadManager.m_forceShow = false;
        TerrainDetailData.ResetForTests();
        SceneObjLoader.Assets = new ResLoadInstancingAssets();
        GPUInstancingLevels.Current = () => new GPUInstancingLevels();
        EnterOpenWorld();
        // The player view the streamed parts measure from, and the main camera the vegetation bands look through.
        m_player = new SceneObject("player").Add<ViewAvatar>();
        ViewEntityManager.Instance = new ViewEntityManager { Player = m_player };
        m_camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        m_camera.Far = 1200;
        // The world scene's own managers, as its scene file brings them.
        if (GPUInstancingMgr.Instance == null) new SceneObject("GPUInstancingMgr").Add<GPUInstancingMgr>();
        if (BigObjectManager.Instance == null) new SceneObject("BigObjectManager").Add<BigObjectManager>();
        m_frameChecks.Add(_ => { if (m_inFlight > 1) m_faults.Add($"{m_inFlight} block templates in flight"); });
        m_frameChecks.Add(_ =>
        {
            foreach (var m in ItemManagers())
                if (m.LoadsInFlight > 1) m_faults.Add($"{m.LoadsInFlight} item loads in flight in {m.Object.Name}");
            foreach (var g in GrassTiles())
                if (g.CellsVisitedLastStep > 512) m_faults.Add($"{g.CellsVisitedLastStep} grass cells in one sweep step of {g.Object.Name}");
            foreach (var l in VegetationLoaders())
            {
                if (l.MostTypesInAStep > SceneObjLoader.FRAME_LOAD_COUNT) m_faults.Add($"{l.MostTypesInAStep} instancing types in one step of {l.m_configPath}");
                if (l.MostItemsInAFrame > SceneObjLoader.FRAME_SET_ITEM_COUNT) m_faults.Add($"{l.MostItemsInAFrame} instancing items in one frame of {l.m_configPath}");
            }
        });
    }

    public void Dispose()
    {
        LoadReq.StartLoad = LoadReq.DefaultStartLoad;
        WorldAssets.ResetForTests();
        BigMapLoader.ResetForTests();
        ViewEntityManager.Instance = null;
        SceneObjLoader.Assets = new ResLoadInstancingAssets();
        TerrainDetailData.ResetForTests();
        m_log.Dispose();
        foreach (var p in Pack.AllOpen.ToArray()) p.Unload(true);
        m_host.Dispose();
        Game.Tests.Resources.BundleFixture.Reset();
    }

    // Until the scene switch brings the player in, the test puts the scene manager into the open world itself.
    private static void EnterOpenWorld()
    {
        new SceneObject("scenes").Add<GameSceneManager>().m_curDataLevelSendInfo = new DataLevelSendInfo { SceneMapName = GameSceneManager.BigWorldSceneName };
        BigMapLoader.Instance.InitMapProp();
    }

    private static BigMapLoader Loader => BigMapLoader.Instance;

    private void Frame(Vector3 pos)
    {
        pos.Y = m_world.Ground(pos.X, pos.Z);
        m_player.Transform.Position = pos;
        // A follow camera behind and above the player, looking east along the walk.
        m_camera.Transform.Position = pos + new Vector3(-16, 9, 0);
        m_camera.Transform.Rotation = Rotations.LookRotation(new Vector3(56, -11, 0));
        Loader.LoadMap(pos);
        foreach (var check in m_frameChecks) check(pos);
        m_host.Step(1, Dt);
        m_frames++;
    }

    /// <summary>Stands still until nothing is queued or in flight and the destroy queue has emptied.</summary>
    private void Settle(Vector3 pos)
    {
        Frame(pos);
        for (int i = 0; i < 3000 && (m_inFlight > 0 || BigworldBlock.m_loadQueue.Count > 0 || !Loader.IsBigMapLoadFinish); i++) Frame(pos);
        for (int i = 0; i < 90; i++) Frame(pos);
        Assert.True(m_inFlight == 0 && BigworldBlock.m_loadQueue.Count == 0, $"the streamer did not settle at x = {pos.X}: {m_inFlight} in flight, {BigworldBlock.m_loadQueue.Count} queued, {m_loadsStarted} started, {m_frames} frames, last {m_lastPath}; " + string.Join(" | ", m_log.Errors.Take(3)));
    }

    /// <summary>Walks along z = 3800 to <paramref name="toX"/>, checking that the near blocks are in before the player is half-way into each new block.</summary>
    private Vector3 Walk(Vector3 from, float toX)
    {
        var pos = from;
        float step = Speed * Dt * MathF.Sign(toX - from.X);
        int block = BigMapLoader.IndexOf(pos.X);
        bool halfWayChecked = true;
        while (MathF.Abs(toX - pos.X) > 1e-3f)
        {
            pos.X = MathF.Abs(toX - pos.X) <= MathF.Abs(step) ? toX : pos.X + step;
            int now = BigMapLoader.IndexOf(pos.X);
            if (now != block) { block = now; halfWayChecked = false; }
            float centre = (block - 0.5f) * BigMapLoader.nodeWidth;
            if (!halfWayChecked && (step > 0 ? pos.X >= centre : pos.X <= centre))
            {
                halfWayChecked = true;
                if (!Loader.IsBigMapLoadFinish) m_faults.Add($"the near blocks of block {block} were not finished half-way into it (x = {pos.X})");
            }
            Frame(pos);
        }
        return pos;
    }

    /// <summary>The levels each block of the walk's row holds: "0" LOD0, "1" LOD1, "2" baimo02, "3" baimo03.</summary>
    private static string Levels(int x, int y = 30)
    {
        if (!Loader.m_Blocks.TryGetValue(BigworldBlock.GetID(x, y), out var b) || !EngineObject.IsAlive(b)) return "-";
        var held = new[] { b.m_LOD0, b.m_LOD1, b.m_Baimo02, b.m_Baimo03 };
        var s = string.Concat(Enumerable.Range(0, 4).Where(i => EngineObject.IsAlive(held[i])).Select(i => i.ToString()));
        return s.Length == 0 ? "-" : s;
    }

    private static string Row(int from, int to) => string.Join(" ", Enumerable.Range(from, to - from + 1).Select(x => $"{x}:{Levels(x)}"));

    private static int CountObjects(Transform t) => 1 + t.Children.Sum(CountObjects);

    /// <summary>What must come back the same after every return to the start.</summary>
    private static string Snapshot()
    {
        var blocks = Loader.m_Blocks.OrderBy(p => p.Key).Select(p => $"{p.Key}:{Levels(p.Key / 100, p.Key % 100)}");
        var root = Loader.m_mapRoot!;
        int live = SceneSystem.Active.GetRoots().Sum(r => CountObjects(r.Transform));
        int held = Loader.m_Blocks.Values.Sum(b => new[] { b.m_LOD0, b.m_LOD1, b.m_Baimo02, b.m_Baimo03 }.Count(EngineObject.IsAlive));
        var items = ItemManagers().OrderBy(m => m.Object.Name)
            .Select(m => $"{m.Object.Name}:{Enumerable.Range(0, m.NodeCount).Count(i => m.GetNode(i) is { IsVisible: true } n && EngineObject.IsAlive(n.Instance as EngineObject))}/{m.NodeCount}");
        var batches = VegetationLoaders().OrderBy(l => l.m_configPath).Select(l =>
            $"{Path.GetFileNameWithoutExtension(l.m_configPath)}:{string.Join("+", l.m_gpuInstancingGroups.Select(g => $"{g.ShownCount}/{g.m_matrixs?.GroupCount ?? 0}"))}"
            + $"|{string.Join("+", l.m_loader.Select(d => $"{d.ObjCount}/{d.CanShowCount}"))}");
        return $"blocks {string.Join(",", blocks)}; objects under the map root {CountObjects(root.Transform)}; live objects {live}; level assets held {held}; light-map slots {LightmapTable.Count}"
            + $"; items {string.Join(",", items)}; instancing {string.Join(",", batches)}; big objects {BigObjects()}";
    }

    // Found through the blocks' levels: a search of the whole scene would also meet objects destroyed this frame.
    private static IEnumerable<SceneObjLoader> VegetationLoaders() => Loader.m_Blocks.Values
        .Where(b => EngineObject.IsAlive(b) && EngineObject.IsAlive(b.m_Baimo02)).Select(b => b.m_Baimo02!.Get<SceneObjLoader>()).OfType<SceneObjLoader>();

    // The managers' own list is process-wide and would also hold those of an earlier test's world.
    private static IEnumerable<SmoothLoadManager> ItemManagers() => Loader.m_Blocks.Values
        .Where(b => EngineObject.IsAlive(b) && EngineObject.IsAlive(b.m_LOD0)).Select(b => b.m_LOD0!.FindInTree<SmoothLoadManager>()).OfType<SmoothLoadManager>();

    private static IEnumerable<TerrainDetailData> GrassTiles() => Loader.m_Blocks.Values
        .Where(b => EngineObject.IsAlive(b) && EngineObject.IsAlive(b.m_LOD0)).Select(b => b.m_LOD0!.FindInTree<TerrainDetailData>()).OfType<TerrainDetailData>();

    private static string BigObjects() => string.Join(",", BigObjectManager.Instance!.m_bigObjects.OrderBy(p => p.Key)
        .Select(p => $"{Path.GetFileNameWithoutExtension(p.Key)}:{p.Value.m_refCount}:{EngineObject.IsAlive(p.Value.m_sceneObject)}"));

    private static int ShownItems() => ItemManagers().Sum(m =>
        Enumerable.Range(0, m.NodeCount).Count(i => m.GetNode(i) is { IsVisible: true } n && n.Instance is SceneObject { ActiveInTree: true }));

    private static int ShownInstances() => VegetationLoaders().Sum(l => l.m_gpuInstancingGroups.Sum(g => g.ShownCount));

    private static int ShownGrass() => GrassTiles().Sum(g =>
        g.Transform.Children.Count(c => c.Object.ActiveInTree));

    // Expected levels of blocks 27..34 on the walk's row. Stepping from 3850 to 3860 crosses all three margins at
    // once: 3855 is 207 from block 29's centre, 335 from block 28's and 463 from block 27's; past the region border
    // 4113 does the same for blocks 31, 30 and 29.
    [Theory]
    [InlineData(new[] { 3800f }, "27:13 28:123 29:023 30:023 31:023 32:123 33:13 34:-")]
    [InlineData(new[] { 3850f }, "27:13 28:123 29:023 30:023 31:023 32:023 33:123 34:13")]
    [InlineData(new[] { 3850f, 3860f }, "27:- 28:13 29:123 30:023 31:023 32:023 33:123 34:13")]
    [InlineData(new[] { 4110f }, "27:- 28:- 29:13 30:123 31:023 32:023 33:023 34:023")]
    [InlineData(new[] { 4120f }, "27:- 28:- 29:- 30:13 31:123 32:023 33:023 34:023")]
    [InlineData(new[] { 4110f, 3800f }, "27:13 28:123 29:023 30:023 31:023 32:123 33:13 34:-")]
    public void TheLevelsOfTheRowFollowTheLoadRangesAndTheirMargins(float[] stops, string expected)
    {
        var pos = new Vector3(StartX, 0, Z);
        Settle(pos);
        foreach (var x in stops)
        {
            pos = Walk(pos, x);
            Settle(pos);
        }
        Assert.Equal(expected, Row(27, 34));
        Assert.Empty(m_faults);
    }

    [Fact]
    public void AWalkAcrossTheRegionBorderAndBackStreamsAndReturnsToTheSameState()
    {
        var pos = new Vector3(StartX, 0, Z);
        Settle(pos);
        Assert.True(Loader.IsBigMapLoadFinish);
        Assert.Equal(49, Loader.m_Blocks.Count);
        var centre = Loader.m_Blocks[3030];
        Assert.True(Loader.IsChunkRealLoaded(pos));
        Assert.NotNull(centre.m_LOD0Terrain);
        // The player stands on the streamed terrain.
        var ground = centre.m_LOD0Terrain!.Object.Get<HeightfieldCollider>()!.SampleHeight(pos.X, pos.Z);
        Assert.InRange(ground, 1, ContentGen.World.WorldLayout.MaxHeight);
        // The streamed parts are in around the player: items, instanced vegetation, grass.
        Assert.True(ShownItems() > 0, "no scene items shown");
        Assert.True(ShownInstances() > 0, "no vegetation instances shown");
        Assert.True(ShownGrass() > 0, "no grass shown");
        // The bridge over blocks 32–33 × 30–31: one instance, held by all four, which lie in the 7 × 7 window.
        Assert.Equal("bridge01:4:True", BigObjects());
        Assert.All(ItemManagers(), m => Assert.True(m.IsNearbyDetailLoaded()));
        // The ground samples its own light map and the items the region's, each in a slot of its own, shared by the blocks.
        int groundSlot = centre.m_LOD0Terrain.Object.Get<Renderer>()!.LightmapIndex;
        Assert.Equal(ContentGen.World.WorldLayout.BlockLightMap(30, 30), LightMapLoaderForAB.g_globalLightMapShareInfos[groundSlot].TexResName);
        var itemSlots = ItemManagers().SelectMany(m => Enumerable.Range(0, m.NodeCount).Select(m.GetNode))
            .Select(n => (n?.Instance as SceneObject)?.FindInTree<Renderer>()?.LightmapIndex).OfType<int>().Distinct().ToList();
        Assert.NotEmpty(itemSlots);
        Assert.All(itemSlots, k => Assert.Contains("Lightmap-0_comp_light", LightMapLoaderForAB.g_globalLightMapShareInfos[k].TexResName));

        string? first = null;
        for (int trip = 0; trip < 3; trip++)
        {
            pos = Walk(pos, FarX);
            Assert.Equal("5_4", $"{(BigMapLoader.IndexOf(pos.X) - 1) / 8 + 1}_{(BigMapLoader.IndexOf(pos.Z) - 1) / 8 + 1}");
            pos = Walk(pos, StartX);
            Settle(pos);
            var now = Snapshot();
            first ??= now;
            Assert.Equal(first, now);
        }
        Assert.Empty(m_faults);
        Assert.Empty(m_log.Errors);
        Assert.Empty(m_log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
        Assert.True(m_loadsStarted > 100, $"{m_loadsStarted} loads");
    }
}
