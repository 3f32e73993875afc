/*
 * Checks a chunk's life from its data file to drawing and teardown, and the manager that draws the
 * groups. A SceneObjLoader reads the data, turns types into groups a few at a time, files items
 * into at most two band loaders over several frames, and then reacts to events for god view,
 * quality, visibility class and camera. Most tests load through the fixture, step one frame so
 * that culling votes, and read the groups' ShownCount. The manager's tests further down build
 * their own manager and fill groups by hand, without culling.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.World;
using Game.World.Bigworld;

namespace Game.Tests.World.Instancing;

[Collection(GlobalStateCollection.Name)]
public class SceneObjLoaderTests : IDisposable
{
    private readonly InstancingFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// m_counts holds one capacity per band loader; both get the total number of items, so nothing
    /// is refused unless a test lowers them.
    /// </summary>
    private static GPUInstancingDataMP Data(params GPUInstancingType[] types) => new() { m_datas = types.ToList(), m_counts = [types.Sum(t => t.m_items.Count), types.Sum(t => t.m_items.Count)] };

    [Fact]
    public void FiveThousandItemsArePlacedAThousandAFrameAndDrawnInFiveBatches()
    {
        // The loader is added before its data is registered; the file isn't asked for until the
        // first step.
        var loader = m_f.AddLoader(InstancingFixture.DataPath);
        m_f.Assets.Assets[InstancingFixture.DataPath] = new TextAsset("d", GPUInstancingDataReader.Write(Data(InstancingFixture.Type(5000))));
        var placedPerFrame = new List<int>();
        int before = 0;
        // Frames are stepped one by one, not through Load, to see the growth in each. The limit of
        // 12 ends a load that stalls.
        for (int frame = 0; frame < 12 && !loader.IsLoaded; frame++)
        {
            m_f.Host.Step(1);
            // The list of band loaders is empty until the data has been read.
            int now = loader.m_loader.Count > 0 ? loader.m_loader[0].ObjCount : 0;
            // Frames in which nothing was placed are left out, so waiting for the file doesn't
            // disturb the expected list.
            if (now > before) placedPerFrame.Add(now - before);
            before = now;
        }
        Assert.True(loader.IsLoaded);
        Assert.Equal([1000, 1000, 1000, 1000, 1000], placedPerFrame);
        Assert.Equal(1000, loader.MostItemsInAFrame);
        m_f.Host.Step(1);

        var group = Assert.Single(loader.m_gpuInstancingGroups);
        Assert.Equal(5000, group.ShownCount);
        Assert.Equal(1023, group.m_splitCount);
        m_f.Manager.DrawAll();
        // 5000 is 4 * 1023 + 908, and the incomplete batch is queued first.
        Assert.Equal([908, 1023, 1023, 1023, 1023], Draw.QueuedBatches.Select(b => b.Count));
    }

    [Fact]
    public void TypesBecomeGroupsFiveAStepAndUnusableTypesAreSkipped()
    {
        var types = Enumerable.Range(0, 12).Select(_ => InstancingFixture.Type(2)).ToList();
        // Three of the twelve types are unusable: no material, no items, and baked without a
        // lightmap. Nine groups remain; the kind 0 type set below is valid.
        types[1].m_materialPath = "Assets/missing.mat";
        types[2].m_items.Clear();
        types[3] = InstancingFixture.Type(2, baked: true);
        types[3].m_lightmapPath = null;
        types[4] = InstancingFixture.Type(2, kind: 0);
        var loader = m_f.Load(new GPUInstancingDataMP { m_datas = types, m_counts = [24, 24] });
        // Twelve types take three steps of 5, 5 and 2, so the largest step is 5.
        Assert.Equal(5, loader.MostTypesInAStep);
        Assert.Equal(9, loader.m_gpuInstancingGroups.Count);
        Assert.All(loader.m_gpuInstancingGroups, g => Assert.Equal(g.m_type.m_type == 0, g.m_type.m_receiveShadows));   // grass always receives shadows
        Assert.Single(loader.m_gpuInstancingGroups, g => g.m_type.m_type == 0);
        // The fixture's chunk id of 31, 30 comes out one lower in each coordinate.
        Assert.Equal((30, 29, 1), (loader.Chunkx, loader.Chunky, loader.TypeIndex));
    }

    [Theory]
    [InlineData(0, new[] { 1, 0 })]
    [InlineData(6, new[] { 1, 0 })]
    [InlineData(7, new[] { 1, 1 })]
    [InlineData(12, new[] { 1, 1 })]
    public void AnItemIsFiledIntoTheLoadersItsFarthestBandReaches(byte maxDis, int[] perLoader)
    {
        // Loader 1 begins at band 6, but an item has to reach band 7 to be filed there; band 6 is
        // still covered by loader 0.
        var loader = m_f.Load(Data(InstancingFixture.Type(1, maxDis: maxDis)));
        Assert.Equal(perLoader, loader.m_loader.Select(l => l.ObjCount));
        Assert.Equal([0, 6], loader.m_loader.Select(l => l.BeginIndex));
    }

    [Fact]
    public void MoreThanTwoLoaderCountsAreClampedToTwoAndLogged()
    {
        using var log = new LogCapture();
        var data = Data(InstancingFixture.Type(3));
        // Only the first two counts are used. The surplus is logged and the objects still show.
        data.m_counts = [3, 3, 3, 3];
        var loader = m_f.Load(data);
        Assert.Equal(2, loader.m_loader.Count);
        Assert.Contains(log.Errors, e => e.Contains("4 band loaders", StringComparison.Ordinal));
        Assert.Equal(3, loader.m_gpuInstancingGroups[0].ShownCount);
    }

    [Fact]
    public void ItemsPastALoadersAnnouncedCapacityAreLeftOutAndLoggedOnce()
    {
        using var log = new LogCapture();
        var data = Data(InstancingFixture.Type(10));
        // Each of the ten items reaches both loaders, so capacities 4 and 5 refuse 6 and 5
        // filings, the 11 in the message.
        data.m_counts = [4, 5];
        var loader = m_f.Load(data);
        Assert.Equal((4, 6), (loader.m_loader[0].ObjCount, loader.m_loader[0].RefusedCount));
        Assert.Equal((5, 5), (loader.m_loader[1].ObjCount, loader.m_loader[1].RefusedCount));
        // The text before the path is cut off, and comparing the whole list proves that nothing
        // else was logged.
        Assert.Equal([InstancingFixture.DataPath + " holds more items than its loaders' counts (4, 5); 11 filings were left out"],
            log.Errors.Select(e => e[(e.IndexOf("Assets", StringComparison.Ordinal))..]));
    }

    [Fact]
    public void NoLoaderTakesMoreRoomThanTheFileHasItems()
    {
        var data = Data(InstancingFixture.Type(10));
        // A count from the file is limited to the 10 items present and a negative one becomes 0,
        // so a bad number can't cause a huge allocation.
        data.m_counts = [int.MaxValue, -3];
        var loader = m_f.Load(data);
        Assert.Equal([10, 0], loader.m_loader.Select(l => l.Capacity));
        Assert.Equal(10, loader.m_loader[0].ObjCount);
    }

    [Fact]
    public void WithoutLoaderCountsObjectsAreMadeButNothingShows()
    {
        var data = Data(InstancingFixture.Type(3));
        // With no counts there are no band loaders, hence nobody to vote the objects visible.
        data.m_counts = [];
        var loader = m_f.Load(data);
        m_f.Host.Step(2);
        Assert.Empty(loader.m_loader);
        Assert.Equal(0, Assert.Single(loader.m_gpuInstancingGroups).ShownCount);
    }

    [Fact]
    public void TheGodViewShowsOnlyFirstLevelTypesAndLeavingItRestoresTheQualityWindows()
    {
        var first = InstancingFixture.Type(2, lod: (byte)GPULodType.First);
        var plain = InstancingFixture.Type(3);
        var loader = m_f.Load(Data(first, plain));
        m_f.Host.Step(1);
        var (g1, g2) = (loader.m_gpuInstancingGroups[0], loader.m_gpuInstancingGroups[1]);
        Assert.Equal((2, 3), (g1.ShownCount, g2.ShownCount));

        // Entering god view gives first-level types the full window 0 to 12 and closes the others'
        // windows; the step afterwards lets culling vote again.
        EventMgr.Instance.SendEvent(EventDef.EVENT_GODVIEW_ENTER, []);
        m_f.Host.Step(1);
        Assert.Equal((2, 0), (g1.ShownCount, g2.ShownCount));
        // Objs can be longer than the number of filed objects, so only its first ObjCount entries
        // are checked.
        Assert.All(loader.m_loader[0].Objs.Take(loader.m_loader[0].ObjCount).Cast<GPUInstancingObj>().Where(o => o.m_group == g1), o => Assert.Equal((0, 12), (o.m_min, o.m_max)));

        EventMgr.Instance.SendEvent(EventDef.EVENT_GODVIEW_EXIT, []);
        m_f.Host.Step(1);
        Assert.Equal((2, 3), (g1.ShownCount, g2.ShownCount));
    }

    [Fact]
    public void AQualityChangeRecomputesTheWindowsFromTheNewLimits()
    {
        var loader = m_f.Load(Data(InstancingFixture.Type(3, x: 10)));   // band 2 from the origin
        m_f.Host.Step(1);
        var group = loader.m_gpuInstancingGroups[0];
        Assert.Equal(3, group.ShownCount);
        var levels = new GPUInstancingLevels();
        // Type defaults to kind 1, so this limit narrows the window to 0 to 1 and leaves the
        // objects in band 2 outside.
        levels.GpuMax[1] = 1;
        // Current is called anew when the event arrives, so it has to be replaced before the event
        // is sent.
        GPUInstancingLevels.Current = () => levels;
        EventMgr.Instance.SendEvent(EventDef.EVENT_REFRESH_QUALITY_SETTING, []);
        m_f.Host.Step(1);
        Assert.Equal(0, group.ShownCount);
    }

    [Fact]
    public void ADisabledLoaderDisposesItsLoadersAndGroupsAndReleasesTheData()
    {
        var loader = m_f.Load(Data(InstancingFixture.Type(3)));
        m_f.Host.Step(1);
        Assert.Single(m_f.Manager.m_groups);
        // Disabling tears everything down within the assignment; no frame is stepped before the
        // checks.
        loader.Enabled = false;
        Assert.Empty(loader.m_loader);
        Assert.Empty(loader.m_gpuInstancingGroups);
        Assert.Empty(m_f.Manager.m_groups);
        Assert.Contains(InstancingFixture.DataPath, m_f.Assets.Unloaded);
        Assert.Equal([InstancingFixture.DataPath], m_f.Assets.Unloaded);   // the shared mesh stays for the other chunks
        EventMgr.Instance.SendEvent(EventDef.EVENT_GODVIEW_ENTER, []);   // no listener left
    }

    [Fact]
    public void AVisibilityClassChangeReFilesTheObjectsThatMayShowNow()
    {
        var type = InstancingFixture.Type(4);
        foreach (var item in type.m_items) item.m_visibleType = 3;     // shown on the air land only
        var scenes = new SceneObject("scenes").Add<GameSceneManager>();
        try
        {
            // Set before loading, because the visibility class already counts when the objects are
            // filed: all four are in the loader, but none can show.
            GameSceneManager.IsOnAirLand = 0;
            var loader = m_f.Load(Data(type));
            m_f.Host.Step(1);
            var group = loader.m_gpuInstancingGroups[0];
            Assert.Equal((0, 0), (group.ShownCount, loader.m_loader[0].CanShowCount));

            GameSceneManager.IsOnAirLand = 1;
            EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, []);
            // Showing needs a frame for culling to vote on the objects that were filed again.
            m_f.Host.Step(1);
            Assert.Equal((4, 4), (group.ShownCount, loader.m_loader[0].CanShowCount));

            GameSceneManager.IsOnAirLand = 0;
            EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, []);
            // Hiding takes effect inside the event, so there is no step before this check.
            Assert.Equal(0, group.ShownCount);
        }
        finally
        {
            EngineObject.DestroyNow(scenes.Object);
        }
    }

    [Theory]
    [InlineData(true, true, "given", "given")]
    [InlineData(false, true, "main", "player")]
    [InlineData(false, false, "main", "main")]
    public void ACameraSwitchPointsTheLoadersAtTheCameraAndMeasuresFromThePlayerUnderTheMainCamera(bool passCamera, bool withPlayer, string camera, string reference)
    {
        var main = new SceneObject("main") { Tag = "MainCamera" }.Add<Camera>();
        var given = new SceneObject("given").Add<Camera>();
        var player = new SceneObject("player").Add<Game.Entity.ViewAvatar>();
        Game.Entity.ViewEntityManager.Instance = withPlayer ? new Game.Entity.ViewEntityManager { Player = player } : null;
        try
        {
            var loader = m_f.Load(Data(InstancingFixture.Type(1)));
            // A camera passed with the event serves as both target and reference. Without one the
            // main camera becomes the target, and distances are measured from the player if there
            // is one, otherwise from that camera.
            EventMgr.Instance.SendEvent(EventDef.EVNET_CAMERA_SWITCHING, passCamera ? [given] : []);
            var bands = loader.m_loader[0].CullingGroup!;
            Assert.Equal(camera, bands.TargetCamera!.Object.Name);
            Assert.Equal(reference, bands.Reference!.Object.Name);
        }
        finally
        {
            // The entity manager is static, so it is cleared even when an assertion fails.
            Game.Entity.ViewEntityManager.Instance = null;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Assets/Res/art/scenes/veg/none.bytes")]
    public void NoPathOrNoFileLoadsNothing(string path)
    {
        var loader = m_f.AddLoader(path);
        // Several frames are stepped so that a load starting late would be caught as well.
        m_f.Host.Step(5);
        Assert.False(loader.IsLoaded);
        Assert.Empty(loader.m_gpuInstancingGroups);
        Assert.Empty(loader.m_loader);
    }

    [Fact]
    public void ACorruptFileIsOneLoggedErrorAndNoObjects()
    {
        using var log = new LogCapture();
        m_f.Assets.Assets[InstancingFixture.DataPath] = new TextAsset("d", [0x92, 0xdc, 0xff, 0xff]);
        var loader = m_f.AddLoader(InstancingFixture.DataPath);
        // Five frames still give a single error, so the loader doesn't try the broken file again.
        m_f.Host.Step(5);
        Assert.Empty(loader.m_gpuInstancingGroups);
        Assert.Single(log.Errors);
    }
}

/// <summary>
/// Uses a bare host instead of the fixture, which would create a manager before the test could set
/// the conditions for it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class GPUInstancingMgrTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        SceneObjLoader.Assets = new ResLoadInstancingAssets();
        foreach (var mgr in SceneObject.FindAllOfType<GPUInstancingMgr>(includeInactive: true)) EngineObject.DestroyNow(mgr.Object);
        m_host.Dispose();
    }

    [Fact]
    public void WithoutInstancingTheManagerSwitchesOffAndNoChunkLoadsItsObjects()
    {
        // Has to be set before the manager is added, since the manager is already disabled right
        // after Add.
        DeviceProfile.SupportsInstancing = false;
        var assets = new FakeInstancingAssets();
        SceneObjLoader.Assets = assets;
        var mgr = new SceneObject("instancing").Add<GPUInstancingMgr>();
        Assert.False(mgr.Enabled);
        Assert.NotSame(mgr, GPUInstancingMgr.Instance);
        var loader = new SceneObject("chunk").Add<SceneObjLoader>();
        loader.m_configPath = InstancingFixture.DataPath;
        m_host.Step(3);
        // Zero loads means the chunk didn't even request its data file, not merely that it dropped
        // the result.
        Assert.Equal(0, assets.Loads);
    }

    [Fact]
    public void TheVegetationShaderDrawsADepthPrePassFirstAndBakedCopiesCarryTheLightMapKeyword()
    {
        var mgr = new SceneObject("instancing").Add<GPUInstancingMgr>();
        var material = new Material(Shader.Find(GPUInstancingMgr.VegetationShaderName), "leaves");
        // 1100 objects fill one batch of 1023 and leave 77 for a second.
        var type = InstancingFixture.Type(1100, baked: true);
        var group = new GPUInstancingGroup(type, new Mesh("tree"), material, new Texture2D(2, 2));
        Assert.NotSame(material, group.m_mat);
        Assert.Equal(GPUInstancingMgr.VegetationPreZAfterShaderName, group.m_mat.Shader!.Name);
        Assert.Equal(GPUInstancingMgr.VegetationPreZShaderName, group.m_preMat!.Shader!.Name);
        // The keyword is also set on the material passed in, not just on the group's two copies.
        Assert.True(group.m_mat.IsKeywordEnabled("LIGHTMAP_ON") && group.m_preMat.IsKeywordEnabled("LIGHTMAP_ON") && material.IsKeywordEnabled("LIGHTMAP_ON"));

        foreach (var item in type.m_items) group.ShowObj(new GPUInstancingObj(item, group));
        mgr.DrawAll();
        // Each batch queues its pre-pass directly before its main pass, and the incomplete batch
        // of 77 comes first.
        Assert.Equal([(group.m_preMat, 77), (group.m_mat, 77), (group.m_preMat, 1023), (group.m_mat, 1023)],
            Draw.QueuedBatches.Select(b => (b.Material, b.Count)));
        Assert.All(Draw.QueuedBatches, b => Assert.False(b.CastShadows));
        // The lightmap array is cut to the batch's own 77 entries instead of carrying all 1100.
        Assert.Equal(77, Draw.QueuedBatches[0].Properties.GetVectorArray(GPUInstancingGroup.LightmapSTProperty).Length);
        Assert.Same(group.m_matPropBlock!.GetTexture(GPUInstancingGroup.LightmapTextureProperty), Draw.QueuedBatches[0].Properties.GetTexture(GPUInstancingGroup.LightmapTextureProperty));

        // Both copies are held in locals so they can still be checked after the group is disposed;
        // the step lets the engine finish destroying them.
        var (pre, main) = (group.m_preMat, group.m_mat);
        group.Dispose();
        m_host.Step(1);
        Assert.False(EngineObject.IsAlive(pre) || EngineObject.IsAlive(main));
        Assert.Empty(mgr.m_groups);
    }

    [Fact]
    public void APlainTypeHasNoLightMapArrayAndAnEmptiedGroupStaysRegisteredWithoutDrawing()
    {
        var mgr = new SceneObject("instancing").Add<GPUInstancingMgr>();
        var type = InstancingFixture.Type(1);
        // A Lit material and no lightmap argument: the plain case, with one pass and no per-object
        // lightmap data.
        var group = new GPUInstancingGroup(type, new Mesh("rock"), new Material(Shader.Find("Rovask/Scene/Lit"), "rock"));
        Assert.Null(group.m_preMat);
        var obj = new GPUInstancingObj(type.m_items[0], group);
        group.ShowObj(obj);
        Assert.Null(group.m_lightmapSTs);
        group.HideObj(obj);
        // Hiding the last object doesn't unregister the group; DrawAll has to pass over it without
        // queuing an empty batch.
        Assert.Single(mgr.m_groups);
        mgr.DrawAll();
        Assert.Empty(Draw.QueuedBatches);
    }
}
