/*
 * Checks how the open world streams its terrain blocks around the player: index arithmetic, load
 * order, level changes, light maps and the cases where a load fails or outlives its window. The
 * constructor replaces LoadReq.StartLoad with a recorder, so a load stays in m_inFlight until a
 * test completes it by hand. A test calls InitMapProp, then LoadMap with a position, and
 * alternates completions with further LoadMap calls. Loader, queue and block settings are static,
 * so they are reset before and after each test, and the open world must be the current scene for
 * blocks to stream.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Resources;
using Game.World;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public class BigMapLoaderTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<(string path, AsyncLoadCallback done)> m_inFlight = new();
    private readonly ObjectTemplate m_template;

    public BigMapLoaderTests()
    {
        BigMapLoader.ResetForTests();
        // Nothing loads by itself after this: the callback is only stored, which lets a test stop
        // between the start of a load and its completion.
        LoadReq.StartLoad = (path, done) => m_inFlight.Add((path, done));
        BigworldBlock.m_Config = AllBlocks();
        var root = new TemplateNode { Name = "block" };
        // One template serves for all blocks, so its terrain child carries the name that block
        // 30_30 looks for, and the tests examine that block.
        root.Children.Add(new TemplateNode { Name = "_terrain_30_30" });
        var lit = new TemplateNode { Name = "house" };
        lit.Components.Add(new TemplateComponent("MeshRenderer", default));
        // The index is a position in the block's light map list, not a slot of the global table; a
        // list of [1, 2] turns it into slot 2.
        lit.Components.Add(new TemplateComponent("RendererLightMapInfo", Json("{\"m_lightMapIndex\":1}")));
        root.Children.Add(lit);
        var far = new TemplateNode { Name = "silhouette" };
        far.Components.Add(new TemplateComponent("LodGroup", default));
        // AuthoredLods looks up the LodGroup on its own object when it wakes, so the node has to
        // carry both components. The three heights are the starting point for the rescaling test.
        far.Components.Add(new TemplateComponent(typeof(AuthoredLods).FullName!, Json("{\"heights\":[0.6,0.3,0.1]}")));
        root.Children.Add(far);
        m_template = new ObjectTemplate("block.tmpl", root);
        // The loader consults the current scene's map name. With another name than the open
        // world's, LoadMap creates no blocks.
        new SceneObject("scenes").Add<GameSceneManager>().m_curDataLevelSendInfo = new DataLevelSendInfo { SceneMapName = GameSceneManager.BigWorldSceneName };
    }

    private static System.Text.Json.JsonElement Json(string text) => System.Text.Json.JsonDocument.Parse(text).RootElement.Clone();

    public void Dispose()
    {
        // These statics outlive the test, so the air land flag and the real load function are put
        // back before the host goes.
        GameSceneManager.IsOnAirLand = -1;
        LoadReq.StartLoad = LoadReq.DefaultStartLoad;
        BigMapLoader.ResetForTests();
        m_host.Dispose();
    }

    private static BigworldConfig AllBlocks()
    {
        var c = new BigworldConfig { baimo02Exist = new bool[64 * 64], baimo03Exist = new bool[64 * 64] };
        for (int i = 0; i < 64 * 64; i++) c.blockExist.Add(true);
        Array.Fill(c.baimo02Exist, true);
        Array.Fill(c.baimo03Exist, true);
        return c;
    }

    // Completes the load in flight (it is always the only one) with the template or a missing asset.
    private string CompleteOne(bool found = true)
    {
        var (path, done) = Assert.Single(m_inFlight);
        // The list is emptied before the callback runs, because completing one load can start the
        // next at once through StartLoad. Clearing afterwards would throw that new entry away.
        m_inFlight.Clear();
        done(new AsyncLoadResult { m_strAssetName = path, m_oAssetObject = found ? m_template : null, m_bIsDone = true }, path);
        Assert.True(m_inFlight.Count <= 1);
        return path;
    }

    [Theory]
    [InlineData(128.0f, 1)]
    [InlineData(128.01f, 2)]
    [InlineData(0.5f, 1)]
    [InlineData(3800f, 30)]
    [InlineData(8192f, 64)]
    public void ACoordinateBelongsToTheBlockWhoseRangeEndsAtOrAfterIt(float c, int index) => Assert.Equal(index, BigMapLoader.IndexOf(c));

    [Fact]
    public void IdsRegionsAndPathsFollowTheBlockIndices()
    {
        // The id is x * 100 + z, which stays unambiguous because indices have at most two digits.
        // The folder groups blocks by eight: 8 is still in region 1 and 9 is in region 2.
        Assert.Equal(3027, BigworldBlock.GetID(30, 27));
        Assert.Equal((30, 27), BigMapLoader.IdToIndex(3027));
        Assert.Equal("4_4/prefabs/_bigworld_30_27_lod1", BigworldBlock.GetLod1Name(30, 27));
        Assert.Equal("2_1/prefabs/_bigworld_9_8", BigworldBlock.GetLod0Name(9, 8));
        Assert.Equal("Assets/Res/art/scenes/terrain_bigworld/BigworldData/x.tmpl", BigworldBlock.GetTemplatePath("x"));
    }

    [Fact]
    public void TheSpiralTableNumbersRingsClockwiseFromTheCentre()
    {
        int[][] expected =
        [
            [48, 25, 26, 27, 28, 29, 30],
            [47, 24, 9, 10, 11, 12, 31],
            [46, 23, 8, 1, 2, 13, 32],
            [45, 22, 7, 0, 3, 14, 33],
            [44, 21, 6, 5, 4, 15, 34],
            [43, 20, 19, 18, 17, 16, 35],
            [42, 41, 40, 39, 38, 37, 36],
        ];
        // Rank 0 is the centre; the rings around it hold ranks 1 to 8, 9 to 24 and 25 to 48, so a
        // lower rank is never in a ring further out.
        Assert.Equal(expected, LoadReqQueue.InitPriority(7));
    }

    [Fact]
    public void RequestsOutsideTheWindowSortLast()
    {
        var q = new LoadReqQueue(3);
        q.Enqueue(new LoadReq { xIndex = 20, zIndex = 20 });
        q.Enqueue(new LoadReq { xIndex = 11, zIndex = 10 });
        q.Enqueue(new LoadReq { xIndex = 10, zIndex = 10 });
        // Rows of the table follow x: the block one step up in x takes the rank just below the
        // centre, 5. The block ten steps away is off the table and gets int.MaxValue, which puts
        // it last.
        q.Sort(10, 10);
        Assert.Equal([0, 5, int.MaxValue], q.m_List.Select(r => r.priority));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(64, 64, true)]
    [InlineData(0, 5, false)]    // would read row 4's last flag without the range check
    [InlineData(65, 5, false)]
    [InlineData(5, 0, false)]
    [InlineData(5, 65, false)]
    public void BlockFlagsOutsideTheGridAreFalse(int x, int z, bool has)
    {
        var c = AllBlocks();
        Assert.Equal(has, c.HasBlock(x, z));
        Assert.Equal(has, c.HasBaimo02(x, z));
        Assert.Equal(has, c.HasBaimo03(x, z));
        // A table without any flags answers false even for a block inside the grid.
        Assert.False(new BigworldConfig().HasBaimo03(1, 1));
    }

    [Fact]
    public void TheBlockTableReadsBackAndABrokenOneIsRefused()
    {
        var back = BigworldConfig.Parse(AllBlocks().Write(), "cfg")!;
        Assert.True(back.HasBlock(64, 64) && back.HasBaimo03(3, 3));
        using var log = new LogCapture();
        // One input holds a number where a flag belongs, the other is cut short. Both give null
        // and one logged error each.
        Assert.Null(BigworldConfig.Parse("{\"blockExist\":[1]}"u8, "cfg"));
        Assert.Null(BigworldConfig.Parse("[true"u8, "cfg"));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void EnteringTheWorldMakesTheWindowAndLoadsOneLevelAtATimeNearestFirst()
    {
        var loader = BigMapLoader.Instance;
        loader.InitMapProp();
        var pos = new Vector3(3800, 0, 3800);
        loader.LoadMap(pos);
        // Position 3800 is in block 30 on both axes, and the window reaches three blocks each way,
        // 27 to 33, so it holds 7 * 7 = 49 blocks.
        Assert.Equal(49, loader.m_Blocks.Count);
        Assert.False(loader.IsBigMapLoadFinish);
        // the first request made starts at once (the window's corner block); after it the spiral leads
        Assert.EndsWith("_bigworld_27_27_lod1.tmpl", Assert.Single(m_inFlight).path);
        CompleteOne();
        Assert.Contains("_bigworld_30_30", Assert.Single(m_inFlight).path);

        int loads = 0;
        // LoadMap is repeated with the same position after every completion, and at no point may a
        // second load be in flight.
        while (m_inFlight.Count > 0 && !loader.IsBigMapLoadFinish)
        {
            Assert.Equal(1, BigworldBlock.LoadsInFlight);
            CompleteOne();
            loader.LoadMap(pos);
            Assert.InRange(BigworldBlock.LoadsInFlight, 0, 1);
            loads++;
        }
        Assert.True(loader.IsBigMapLoadFinish);
        // 9 near blocks, each LOD0 + both silhouettes, come before anything of the outer rings finishes
        Assert.InRange(loads, 26, 26 + 16);
        var centre = loader.m_Blocks[3030];
        Assert.NotNull(centre.m_LOD0);
        Assert.Equal("_terrain_30_30", centre.m_LOD0Terrain!.Object.Name);
        Assert.True(loader.IsChunkRealLoaded(pos));
        Assert.False(loader.IsChunkLoaded(new Vector3(5000, 0, 5000)));
    }

    [Fact]
    public void ClearingMidLoadKeepsOnlyTheLoadInFlightAndItsCompletionMakesNothing()
    {
        var loader = BigMapLoader.Instance;
        loader.InitMapProp();
        loader.LoadMap(new Vector3(3800, 0, 3800));
        Assert.True(BigworldBlock.m_loadQueue.Count > 1);
        // The head of the queue is the request whose load has already started. That load cannot be
        // taken back, so clearing has to keep this one request while it drops the others.
        var head = BigworldBlock.m_loadQueue.Peek()!;

        loader.ClearMapInfo();
        Assert.Same(head, Assert.Single(BigworldBlock.m_loadQueue.m_List));
        // The mark tells the completion to discard its result. The request must stay queued until
        // then, since it is what holds back the start of another load.
        Assert.Equal(LoadStateEnum.DestroyWhenLoaded, head.loadSt.value);
        Assert.Empty(loader.m_Blocks);
        Assert.True(loader.IsBigMapLoadFinish);
        Assert.Equal(1, loader.TotalTrunkCount);

        // the same block again: the window is rebuilt although the player did not move
        loader.LoadMap(new Vector3(3800, 0, 3800));
        Assert.Equal(49, loader.m_Blocks.Count);
        Assert.Single(m_inFlight);      // nothing new started before the old load completes
        CompleteOne();
        Assert.Single(m_inFlight);      // now the new window's first load
    }

    [Fact]
    public void AMissingLod0TemplateMarksTheBlockOnceAndLogsOnce()
    {
        using var log = new LogCapture();
        var loader = BigMapLoader.Instance;
        loader.InitMapProp();
        var pos = new Vector3(3800, 0, 3800);
        loader.LoadMap(pos);
        while (!m_inFlight[0].path.EndsWith("_bigworld_30_30.tmpl", StringComparison.Ordinal)) CompleteOne();
        // A null asset still counts as a finished load: the state becomes Loaded with no object.
        // The block's id is remembered, so even a forced update does not ask for the same template
        // again.
        CompleteOne(found: false);
        Assert.Contains(3030, BigworldBlock.m_InexistBlockIDs);
        Assert.Single(log.Errors, e => e.Contains("block 3030", StringComparison.Ordinal));
        var block = loader.m_Blocks[3030];
        Assert.Equal(LoadStateEnum.Loaded, block.m_Lod0St.value);
        Assert.Null(block.m_LOD0);
        loader.LoadMap(pos, forceUpdate: true);
        Assert.DoesNotContain(BigworldBlock.m_loadQueue.m_List, r => r.assetName.EndsWith("_bigworld_30_30.tmpl", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutABlockTableNothingIsRequestedAndOneErrorIsLoggedPerEntry()
    {
        using var assets = new WorldAssetsFixture();
        // The visibility table is supplied so that the single error expected below can only come
        // from the missing block table.
        assets.Sync[TerrainVisibleTypeConfig.ConfigPath] = new TextAsset("TerrainVisibleTag.asset", new TerrainVisibleTypeConfig().Write());
        BigworldBlock.m_Config = null;
        using var log = new LogCapture();
        var loader = BigMapLoader.Instance;
        loader.InitMapProp();
        loader.LoadMap(new Vector3(3800, 0, 3800));
        // Moving 128 units enters block 31 and shifts the window, which gives the loader a reason
        // to look for the table again. The error count must still be one.
        loader.LoadMap(new Vector3(3800 + 128, 0, 3800));
        Assert.Empty(m_inFlight);
        Assert.Single(log.Errors);
        Assert.Equal(49, loader.m_Blocks.Count);    // blocks holding nothing go at the next update
        Assert.True(loader.IsBigMapLoadFinish);
        Assert.True(loader.IsChunkLoaded(new Vector3(3800, 0, 3800)));

        // the next entry into the open world looks again, and finds it
        loader.ClearMapInfo();
        assets.Sync[BigworldBlock.ConfigPath] = new TextAsset("BigworldConfig.asset", AllBlocks().Write());
        loader.LoadMap(new Vector3(3800, 0, 3800));
        Assert.Single(m_inFlight);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void OutsideTheOpenWorldNothingStreamsAndEveryChunkCountsAsLoaded()
    {
        GameSceneManager.Instance!.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneMapName = "field_baishidao" };
        var loader = BigMapLoader.Instance;
        loader.LoadMap(new Vector3(3800, 0, 3800));
        Assert.Empty(loader.m_Blocks);
        // Code that waits for the ground under a position would never proceed in other scenes if
        // these answered false, as no blocks exist there.
        Assert.True(loader.IsChunkLoaded(Vector3.Zero) && loader.IsChunkRealLoaded(Vector3.Zero));
    }

    // Loads every level of the centre block and its neighbours for a player at (3800, 3800).
    private BigworldBlock LoadCentre()
    {
        var loader = BigMapLoader.Instance;
        loader.InitMapProp();
        var pos = new Vector3(3800, 0, 3800);
        loader.LoadMap(pos);
        while (m_inFlight.Count > 0 && !loader.IsBigMapLoadFinish)
        {
            CompleteOne();
            loader.LoadMap(pos);
        }
        return loader.m_Blocks[3030];
    }

    [Theory]
    [InlineData(0, false)]  // off the air land, "up show, down hide" hides
    [InlineData(1, true)]
    public void TheTerrainFollowsTheBlocksVisibilityClassAndItsFirstEntry(int onAirLand, bool shownAfter)
    {
        var table = new TerrainVisibleTypeConfig();
        // Both entries name block 30_30 with different classes. The terrain being hidden while
        // IsOnAirLand is 0 shows that the first entry is the one in force.
        table.m_list.Add(new SceneVisibleTypeItem { m_id128 = [30, 30], m_visibleType = Game.Config.SceneVisibleType.UpShowDownHide });
        table.m_list.Add(new SceneVisibleTypeItem { m_id128 = [30, 30], m_visibleType = Game.Config.SceneVisibleType.Normal });
        BigworldBlock.m_terrainVisibleConfig = TerrainVisibleTypeConfig.Parse(table.Write(), "TerrainVisibleTag.asset");
        BigworldBlock.m_terrainVisibleConfig!.Init();
        GameSceneManager.IsOnAirLand = 0;

        var centre = LoadCentre();
        Assert.False(centre.m_LOD0Terrain!.Object.SelfActive);
        GameSceneManager.IsOnAirLand = onAirLand;
        // Changing IsOnAirLand alone does nothing to terrain that is already loaded; the event
        // makes the blocks apply it again.
        EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, []);
        Assert.Equal(shownAfter, centre.m_LOD0Terrain!.Object.SelfActive);
    }

    [Fact]
    public void FarModelsRescaleFromTheHeightsTheyLoadedWithOnEveryQualityChange()
    {
        // This is set before loading because the heights are scaled as soon as the level arrives.
        BigworldBlock.SceneModelLod = () => 2f;
        var centre = LoadCentre();
        LodGroup Group() => centre.m_Baimo02!.Transform.FindPath("silhouette")!.Object.Get<LodGroup>()!;
        float[] Heights() => Group().GetLods().Select(l => l.ScreenRelativeTransitionHeight).ToArray();
        Assert.Equal([0.6f, 0.3f, 0.1f], centre.m_baimo02Lods![Group()]);
        // The first heights are divided by the factor: 0.6 / 2 = 0.3 and 0.3 / 2 = 0.15. The last
        // one is set to 0.001 whatever the factor.
        Assert.Equal([0.3f, 0.15f, 0.001f], Heights());

        EventMgr.Instance.SendEvent(EventDef.EVENT_REFRESH_QUALITY_SETTING, []);
        Assert.Equal([0.3f, 0.15f, 0.001f], Heights());      // not 0.15, 0.075: the loaded heights are scaled again
        BigworldBlock.SceneModelLod = () => 0.5f;
        EventMgr.Instance.SendEvent(EventDef.EVENT_REFRESH_QUALITY_SETTING, []);
        // With 0.5 the division gives 1.2 and 0.6; the first is capped at 1. The results start
        // from the stored 0.6 and 0.3, not from the halved values.
        Assert.Equal([1f, 0.6f, 0.001f], Heights());
    }

    [Fact]
    public void TheBlockPointsItsRenderersThroughItsIndexMapAndAtTheDefaultWhenLod0Leaves()
    {
        LightmapTable.Reset(new LightmapData { Color = new Texture2D(1, 1) }, new LightmapData(), new LightmapData { Color = new Texture2D(1, 1) });
        var centre = LoadCentre();
        m_host.Step();     // the renderer bindings start
        var house = centre.m_LOD0!.Transform.FindPath("house")!.Object.Get<MeshRenderer>()!;
        Assert.Equal(0, house.LightmapIndex);
        // The renderer's own index is 1, and entry 1 of this map is 2, so it moves from the
        // default slot 0 to slot 2.
        centre.RefreshLightmap([1, 2]);
        Assert.Equal(2, house.LightmapIndex);
        Assert.Equal([1, 2], centre.m_LightMapIndex!);

        // far enough that LOD0 goes: the map is dropped first, so the renderers point at the default
        BigMapLoader.Instance.LoadMap(new Vector3(3800 + 5 * 128, 0, 3800));
        Assert.Null(centre.m_LightMapIndex);
        Assert.Equal(0, house.LightmapIndex);
    }

    [Fact]
    public void ALoadCompletingAfterItsSceneWasUnloadedLetsTheNextWindowLoad()
    {
        var loader = BigMapLoader.Instance;
        loader.InitMapProp();
        loader.LoadMap(new Vector3(3800, 0, 3800));
        Assert.Single(m_inFlight);
        loader.ClearMapInfo();
        // With the map root destroyed, the late completion has nowhere to put an instance. It must
        // still release the in-flight count, or the next window could never start a load.
        EngineObject.Destroy(loader.m_mapRoot);   // the scene goes with its blocks
        m_host.Step();
        CompleteOne();
        Assert.Empty(m_inFlight);
        Assert.Equal(0, BigworldBlock.LoadsInFlight);

        loader.InitMapProp();
        loader.LoadMap(new Vector3(3800, 0, 3800));
        Assert.Single(m_inFlight);
        Assert.Equal(49, loader.m_Blocks.Count);
    }

    /// <summary>
    /// Builds a level that brings its own light map: the root lists one path, and the house refers
    /// to it by position 0 in that list.
    /// </summary>
    private static ObjectTemplate LitLevel(string name, string lightMap)
    {
        var root = new TemplateNode { Name = name };
        root.Components.Add(new TemplateComponent("LightMapLoaderForAB", Json("{\"m_lightMapPaths\":[\"" + lightMap + "\"]}")));
        var house = new TemplateNode { Name = "house" };
        house.Components.Add(new TemplateComponent("MeshRenderer", default));
        house.Components.Add(new TemplateComponent("RendererLightMapInfo", Json("{\"m_lightMapIndex\":0}")));
        root.Children.Add(house);
        return new ObjectTemplate(name + ".tmpl", root);
    }

    [Fact]
    public void TheLevelThatLeavesDoesNotTakeTheLightMapsOfTheLevelThatReplacedIt()
    {
        using var assets = new WorldAssetsFixture();
        Texture2D def = new(1, 1), near = new(1, 1), far = new(1, 1);
        assets.Sync[LightMapLoaderForAB.DefaultLightMapPath] = def;
        var lod0 = LitLevel("lod0", "Assets/Res/art/lm/lod0_30_30.exr");
        var lod1 = LitLevel("lod1", "Assets/Res/art/lm/lod1_30_30.png");
        var loader = BigMapLoader.Instance;
        loader.InitMapProp();
        void Settle(Vector3 pos)
        {
            loader.LoadMap(pos);
            while (m_inFlight.Count > 0)
            {
                // Works like CompleteOne, but picks the template by path so that both levels of
                // block 30_30 carry different light maps. The entry is again removed before its
                // callback can add another.
                var (path, done) = m_inFlight[0];
                m_inFlight.RemoveAt(0);
                object asset = path.EndsWith("_bigworld_30_30.tmpl", StringComparison.Ordinal) ? lod0 : path.EndsWith("_bigworld_30_30_lod1.tmpl", StringComparison.Ordinal) ? lod1 : m_template;
                done(new AsyncLoadResult { m_strAssetName = path, m_oAssetObject = asset, m_bIsDone = true }, path);
                loader.LoadMap(pos);
            }
            // The first step starts the new components so that they request their light maps; the
            // second, after those arrive, lets the renderers take up their slots.
            m_host.Step();
            assets.CompleteAll(p => p.Contains("lod0_", StringComparison.Ordinal) ? near : p.Contains("lod1_", StringComparison.Ordinal) ? far : null);
            m_host.Step();
        }

        // 4032 / 128 is 31.5, so the player is in block 32 and block 30 shows its LOD1. At 3776,
        // which is 29.5, the player is in block 30 itself.
        Settle(new Vector3(4032, 0, 3776));         // two blocks east of 30_30: its LOD1
        var block = loader.m_Blocks[3030];
        var farHouse = block.m_LOD1!.Transform.FindPath("house")!.Object.Get<MeshRenderer>()!;
        int farSlot = farHouse.LightmapIndex;
        Assert.Same(far, LightmapTable.At(farSlot)!.Color);

        Settle(new Vector3(3776, 0, 3776));         // into 30_30: LOD0 comes, LOD1 goes through the destroy queue
        Assert.Null(block.m_LOD1);
        var nearHouse = block.m_LOD0!.Transform.FindPath("house")!.Object.Get<MeshRenderer>()!;
        int slot = nearHouse.LightmapIndex;
        Assert.Same(near, LightmapTable.At(slot)!.Color);
        // The old level is destroyed only here, after the new one has bound its light map. Its
        // cleanup may free its own slot and texture but must leave the slot of the near house
        // alone.
        GODestroyQueue.Instance.Flush();
        m_host.Step(2);
        Assert.Equal(slot, nearHouse.LightmapIndex);
        Assert.Contains("Assets/Res/art/lm/lod1_30_30.png", assets.Unloaded);
        Assert.True(LightmapTable.At(farSlot)!.IsFree);
    }

    [Fact]
    public void TwoIntIdsCompareByValueAndAnAbsentIdEqualsOnlyAnother()
    {
        V2Id? none = null, alsoNone = null;
        var a = new V2Id(3, 5);
        Assert.True(a == new V2Id(3, 5) && a != new V2Id(5, 3));
        Assert.True(none == alsoNone && none != a && a != none);
        // The hash is 3 ^ 20 = 23. Converting to bool tests for presence, so a null id is false.
        Assert.Equal((3 ^ (5 << 2), "3_5", true, false), (a.GetHashCode(), a.ToString(), (bool)a, (bool)none));
        Assert.Same(a, Assert.Single(a.GetValue()));
    }

    [Fact]
    public void ALevelHandlerThatThrowsStillLetsTheQueueRunOn()
    {
        var loader = BigMapLoader.Instance;
        loader.InitMapProp();
        loader.LoadMap(new Vector3(3800, 0, 3800));
        var head = BigworldBlock.m_loadQueue.Peek()!;
        // The replacement sets the state before it throws, as a real handler that fails late would
        // leave it.
        head.callback = (_, _) => { head.loadSt.value = LoadStateEnum.Loaded; throw new InvalidOperationException("handler"); };
        Assert.Throws<InvalidOperationException>(() => CompleteOne());
        // CompleteOne emptied the list before the callback, so this entry is the next load,
        // started despite the exception.
        Assert.Single(m_inFlight);
    }
}

/// <summary>Gives its object's LOD group authored heights when it wakes, as a template's group would have them.</summary>
public sealed class AuthoredLods : Behaviour
{
    public float[] heights = [];

    protected override void OnAwake() => Object.Get<LodGroup>()!.SetLods(heights.Select(h => new LodLevel(h, null)).ToArray());
}
