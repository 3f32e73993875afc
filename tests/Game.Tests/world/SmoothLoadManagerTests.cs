/*
 * Checks how a SmoothLoadManager shows, loads, hides and releases the items of its block as the
 * player moves. A test usually writes templates, decodes a chunk file, places the player, creates
 * the manager and then steps the host. The decode comes before the manager, because one enabled
 * earlier has no items. Tests watch IsVisible, LoadState and Instance on the decoded items, which
 * are the same objects the manager works on. Much of the state is static, so the fixture's Dispose
 * must run after each test.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Util;
using Game.World;
using static Game.Tests.World.SmoothLoadFixture;
using ItemLoadState = Game.Config.LoadState;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public sealed class SmoothLoadManagerTests : IDisposable
{
    private readonly SmoothLoadFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// Items and player are placed as offsets from this point, so the offsets alone decide what is
    /// in range.
    /// </summary>
    private const float X0 = 3800, Z0 = 3800;

    /// <summary>
    /// ShowDistance is compared with the squared distance. 9.9² = 98.01 is below 100 and shows;
    /// 10.95² ≈ 119.9 is still below 1.2 × 100 = 120 and changes nothing; 11² = 121 is above it and
    /// hides.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false, true)]
    [InlineData(10f, false, false)]     // exactly at the show distance: unchanged
    [InlineData(10f, true, true)]
    [InlineData(10.95f, false, false)]  // inside the band up to 1.2 × the squared distance: unchanged
    [InlineData(10.95f, true, true)]
    [InlineData(11f, true, false)]
    [InlineData(11f, false, false)]
    public void ShowDistance100ShowsBelow10HidesBeyond1095AndKeepsTheStateBetween(float distance, bool shownBefore, bool shownAfter)
    {
        m_f.WriteTemplates("house");
        var item = m_f.Decode(Group(SceneVisibleType.Normal, Item("house", X0, Z0)))[0][0];
        // Starting at distance 0 or 50 puts the item firmly in the shown or hidden state first,
        // since inside the band the result depends on the state before.
        m_f.PlaceAt(X0 + (shownBefore ? 0 : 50), Z0);
        var manager = m_f.ManagerUnderBlock();
        m_f.Host.Step(3);
        Assert.Equal(shownBefore, item.IsVisible);
        m_f.PlaceAt(X0 + distance, Z0);
        m_f.Host.Step();
        Assert.Equal(shownAfter, item.IsVisible);
        Assert.Same(item, manager.GetNode(0));
    }

    [Fact]
    public void HeightNeverCountsAndForcedShowingNeedsNoPlayer()
    {
        m_f.WriteTemplates("house");
        // The first item is 1000 above the player but at horizontal distance 0; the second is at
        // 500, whose square of 250000 is far beyond 100.
        var items = m_f.Decode(Group(SceneVisibleType.Normal, Item("house", X0, Z0, y: 1000), Item("house", X0 + 500, Z0)))[0];
        var (above, far) = (items[0], items[1]);
        m_f.PlaceAt(X0, Z0);
        m_f.ManagerUnderBlock();
        m_f.Host.Step(3);
        Assert.True(above.IsVisible);
        Assert.False(far.IsVisible);

        Game.Entity.ViewEntityManager.Instance = null;
        // With the player gone there is no distance to measure, so only the static flag can bring
        // the far item in.
        CommonSmoothLoadManager.m_forceShow = true;
        m_f.Host.Step();
        Assert.True(far.IsVisible);
    }

    [Fact]
    public void ALoadedItemIsPlacedUnderItsManagerWithLightMapsOnItsActiveRenderers()
    {
        m_f.WriteTemplates("lamp");
        var source = Item("lamp", X0 + 2, Z0 + 3);
        source.Scale = new Vector3(2, 2, 2);
        source.EulerAngle = new Vector3(0, 90, 0);
        // An empty path addresses the whole item and a name addresses one child. Index 1 therefore
        // reaches "lamp" and "glass", then index 2 replaces it on "glass". The "missing" entry
        // matches no child and is passed over.
        source.LightMapItems = [
            new LightMapItem { Path = "", LightMapIndex = 1, LightMapScaleOffset = new Vector4(0.5f, 0.5f, 0, 0.5f) },
            new LightMapItem { Path = "glass", LightMapIndex = 2, LightMapScaleOffset = Vector4.One },
            new LightMapItem { Path = "missing", LightMapIndex = 3 },
        ];
        var item = m_f.Decode(Group(SceneVisibleType.Normal, source))[0][0];
        m_f.PlaceAt(X0, Z0);
        var manager = m_f.ManagerUnderBlock();
        m_f.Host.Step(2);
        // Loading spans several frames, so after two steps the item is still pending and holds
        // back the nearby-detail check.
        Assert.Equal(ItemLoadState.Loading, item.LoadState);
        Assert.False(CommonSmoothLoadManager.IsAllNearbyDetailLoaded());
        Assert.True(m_f.Host.StepUntil(() => item.LoadState == ItemLoadState.Loaded, 60));
        Assert.True(CommonSmoothLoadManager.IsAllNearbyDetailLoaded());

        // The path is resolved into the block's region folder once, and the bundle named after it.
        Assert.Equal(Region + "lamp.tmpl", item.Path);
        Assert.Equal(CommonUtility.GetBundleName(Region + "lamp.tmpl"), item.BunldeName);
        var go = Assert.IsType<SceneObject>(item.Instance);
        Assert.Same(manager.Transform, go.Transform.Parent);
        Assert.Equal(new Vector3(X0 + 2, 0, Z0 + 3), go.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Assert.Equal(90, go.Transform.EulerAngles.Y, 3);
        Assert.True(go.ActiveInTree);
        // Each renderer keeps one light-map info; a later entry naming a child overrides what the whole item gave it.
        var infos = go.FindAllInTree<RendererLightMapInfo>(includeInactive: true)
            .Select(i => (i.Object.Name, i.m_lightMapIndex, i.m_lightMapScaleOffsfet)).OrderBy(i => i.Name).ToList();
        // The search includes inactive objects, so a list of just two entries proves that the
        // hidden child "off" got no light-map info.
        Assert.Equal([("glass", 2, Vector4.One), ("lamp", 1, new Vector4(0.5f, 0.5f, 0, 0.5f))], infos);

        // Going out of range only switches the instance off. It stays loaded, so coming back needs
        // no new load.
        m_f.PlaceAt(X0 + 100, Z0);
        m_f.Host.Step();
        Assert.False(go.SelfActive);
        Assert.Equal(ItemLoadState.Loaded, item.LoadState);
    }

    [Fact]
    public void EachManagerHasAtMostOneLoadInFlightAndFillsItsBlockOverFrames()
    {
        m_f.WriteTemplates("a", "b", "c", "d", "e");
        // The offsets run from 0 to 4, at most 16 when squared, so all five items are in range at
        // once and compete for the single load slot.
        var items = m_f.Decode(Group(SceneVisibleType.Normal, new[] { "a", "b", "c", "d", "e" }.Select((n, i) => Item(n, X0 + i, Z0)).ToArray()))[0];
        m_f.PlaceAt(X0, Z0);
        var manager = m_f.ManagerUnderBlock();
        int most = 0;
        Assert.True(m_f.Host.StepUntil(() =>
        {
            // The condition is evaluated repeatedly while the host steps, which lets it record the
            // highest number of loads seen along the way.
            most = Math.Max(most, manager.LoadsInFlight);
            return items.All(i => i.LoadState == ItemLoadState.Loaded);
        }, 200));
        Assert.Equal(1, most);
        Assert.Equal(5, manager.Object.Transform.ChildCount);
    }

    [Fact]
    public void HidingCancelsAQueuedLoadButDropsTheAssetOfOneAlreadyRunning()
    {
        m_f.WriteTemplates("a", "b");
        var pair = m_f.Decode(Group(SceneVisibleType.Normal, Item("a", X0, Z0), Item("b", X0 + 1, Z0)))[0];
        var (running, queued) = (pair[0], pair[1]);
        m_f.PlaceAt(X0, Z0);
        var manager = m_f.ManagerUnderBlock();
        Assert.True(m_f.Host.StepUntil(() => manager.LoadsInFlight == 1, 10));
        // Loading covers both waiting and running: the second item has this state although only
        // one load is in flight.
        Assert.Equal(ItemLoadState.Loading, queued.LoadState);

        // A queued item can be dropped on the spot and returns to None. The running one can't be
        // recalled, so it stays Loading until its load ends, and the asset is then discarded
        // because the item is no longer wanted.
        manager.ShowItem(queued, false);
        Assert.Equal(ItemLoadState.None, queued.LoadState);
        manager.ShowItem(running, false);
        Assert.Equal(ItemLoadState.Loading, running.LoadState);
        // The player stands on the items, so another distance pass would show them again and undo
        // the hiding.
        Game.Entity.ViewEntityManager.Instance = null;    // no distance passes from here on
        Assert.True(m_f.Host.StepUntil(() => running.LoadState != ItemLoadState.Loading, 60));
        Assert.Equal(ItemLoadState.None, running.LoadState);
        Assert.Null(running.Instance);
        Assert.Equal(0, manager.Object.Transform.ChildCount);
        // The extra steps prove that the cancelled item does not come up from the queue later.
        m_f.Host.Step(5);
        Assert.Equal(ItemLoadState.None, queued.LoadState);
    }

    [Fact]
    public void ATemplateThatDoesNotLoadLeavesTheItemUnloadedWhileItStaysShown()
    {
        // Without names only the fixture's standard bundles are written, so the template "absent"
        // can't be found.
        m_f.WriteTemplates();
        var item = m_f.Decode(Group(SceneVisibleType.Normal, Item("absent", X0, Z0)))[0][0];
        m_f.PlaceAt(X0, Z0);
        m_f.ManagerUnderBlock();
        // None is also the state before anything was tried, so IsVisible is needed to tell that
        // the item was wanted and its load gave nothing.
        Assert.True(m_f.Host.StepUntil(() => item.LoadState == ItemLoadState.None && item.IsVisible, 60));
        m_f.Host.Step(5);
        Assert.Equal(ItemLoadState.None, item.LoadState);
        // A failed item does not count as pending; otherwise a single missing template would hold
        // up the loading screen.
        Assert.True(CommonSmoothLoadManager.IsAllNearbyDetailLoaded());
    }

    [Fact]
    public void ADisabledManagerPutsItsLoadingItemsBackSoTheLoadingScreenNeedNotWait()
    {
        m_f.WriteTemplates("a", "b");
        var pair = m_f.Decode(Group(SceneVisibleType.Normal, Item("a", X0, Z0), Item("b", X0 + 1, Z0)))[0];
        var (a, b) = (pair[0], pair[1]);
        m_f.PlaceAt(X0, Z0);
        var manager = m_f.ManagerUnderBlock();
        Assert.True(m_f.Host.StepUntil(() => manager.LoadsInFlight == 1, 10));
        Assert.False(CommonSmoothLoadManager.IsAllNearbyDetailLoaded());

        // Disabling resets the running item as well as the queued one, at once and without a step.
        manager.Enabled = false;
        Assert.Equal([ItemLoadState.None, ItemLoadState.None], new[] { a.LoadState, b.LoadState });
        Assert.True(CommonSmoothLoadManager.IsAllNearbyDetailLoaded());
        // Gives the load that was in flight time to finish: its result must not create an instance
        // for a disabled manager.
        m_f.Host.Step(10);
        Assert.Null(a.Instance);

        // Enabled again, both come back into range and load.
        manager.Enabled = true;
        Assert.True(m_f.Host.StepUntil(() => a.LoadState == ItemLoadState.Loaded && b.LoadState == ItemLoadState.Loaded, 120));
    }

    [Fact]
    public void AVisibilityChangeRelistsTheGroupsRenumbersAndKeepsHiddenGroupsInstancesOff()
    {
        m_f.WriteTemplates("ground", "air");
        var groups = m_f.Decode(Group(SceneVisibleType.UpHideDownShow, Item("ground", X0, Z0)), Group(SceneVisibleType.UpShowDownHide, Item("air", X0 + 1, Z0)));
        var (ground, air) = (groups[0][0], groups[1][0]);
        m_f.PlaceAt(X0, Z0);
        // Must be set before the manager is created, because the manager picks its visible groups
        // then; no step runs before the list is checked.
        GameSceneManager.IsOnAirLand = 0;
        var manager = m_f.ManagerUnderBlock();
        Assert.Equal([ground], manager.GetAllItems());
        Assert.True(m_f.Host.StepUntil(() => ground.LoadState == ItemLoadState.Loaded, 60));
        var groundObject = (SceneObject)ground.Instance!;

        GameSceneManager.IsOnAirLand = 1;
        // The flag is changed first and the event sent after it. The list is already new when
        // SendEvent returns.
        EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, []);
        Assert.Equal([air], manager.GetAllItems());
        // Indexes count within the listed items, so the item of the second group becomes number 0
        // once the first group is gone.
        Assert.Equal(0, air.Index);
        Assert.False(groundObject.SelfActive);
        Assert.True(m_f.Host.StepUntil(() => air.LoadState == ItemLoadState.Loaded, 60));
        // Checked again after the other item has loaded, since later passes must not switch the
        // unlisted group's instance back on.
        Assert.False(groundObject.SelfActive);
        Assert.Equal(1, manager.ObjCount);
    }

    [Fact]
    public void DestroyingAManagerHandsEveryInstanceOfItsBlockToTheDestroyQueue()
    {
        m_f.WriteTemplates("ground", "air");
        var groups = m_f.Decode(Group(SceneVisibleType.Normal, Item("ground", X0, Z0)), Group(SceneVisibleType.UpShowDownHide, Item("air", X0 + 1, Z0)));
        var (ground, air) = (groups[0][0], groups[1][0]);
        m_f.PlaceAt(X0, Z0);
        var manager = m_f.ManagerUnderBlock();
        Assert.True(m_f.Host.StepUntil(() => ground.LoadState == ItemLoadState.Loaded, 60));
        var go = (SceneObject)ground.Instance!;
        // Sets a half-loaded state by hand, so that destroying the manager is also checked on an
        // item without an instance.
        air.IsVisible = true;
        air.LoadState = ItemLoadState.Loading;

        EngineObject.DestroyNow(manager.Object);
        Assert.All(new[] { ground, air }, i => Assert.Equal((false, ItemLoadState.None), (i.IsVisible, i.LoadState)));
        Assert.Null(ground.Instance);
        Assert.False(go.SelfActive);
        Assert.DoesNotContain(manager, CommonSmoothLoadManager.SmoothLoaders);
        // The instance is switched off and let go of at once, but its destruction is left to the
        // following steps.
        Assert.True(m_f.Host.StepUntil(() => !EngineObject.IsAlive(go), 5));
    }

    /// <summary>
    /// Numbers in the name count from 1 and chunk indexes from 0, so 30 and 27 become 29 and 26. A
    /// "(Clone)" suffix does no harm, and a part that is absent or not a number gives -1.
    /// </summary>
    [Theory]
    [InlineData("_smooth_30_27", 29, 26)]
    [InlineData("_smooth_30_27(Clone)", 29, 26)]
    [InlineData("_smooth_x_27", -1, 26)]
    [InlineData("smooth", -1, -1)]
    public void AManagerStandingAloneTakesItsBlockFromItsName(string name, int x, int y)
    {
        m_f.Decode();
        var manager = new SceneObject(name).Add<SmoothLoadManager>();
        Assert.Equal((x, y), (manager.Chunkx, manager.Chunky));
        Assert.Equal(0, manager.TypeIndex);
    }

    [Fact]
    public void TheLodEventsForceLoadedItemsAndStoreTheSetting()
    {
        m_f.WriteTemplates("tree");
        var item = m_f.Decode(Group(SceneVisibleType.Normal, Item("tree", X0, Z0)))[0][0];
        m_f.PlaceAt(X0, Z0);
        m_f.ManagerUnderBlock();
        Assert.True(m_f.Host.StepUntil(() => item.LoadState == ItemLoadState.Loaded, 60));
        // Added only after the load, so the event handler has to find the group on the instance
        // when the event arrives.
        var group = ((SceneObject)item.Instance!).Add<LodGroup>();

        EventMgr.Instance.SendEvent(EventDef.EVENT_DISABLE_LOD, []);
        // The default -5 differs from both expected values, so reading 0 or -1 proves that the
        // setting was really stored.
        Assert.Equal((0, 0), (group.ForcedLevel, SettingsStore.GetInt(MyUtils.LodKey, -5)));
        EventMgr.Instance.SendEvent(EventDef.EVENT_ENABLE_LOD, []);
        Assert.Equal((-1, -1), (group.ForcedLevel, SettingsStore.GetInt(MyUtils.LodKey, -5)));
    }

    [Fact]
    public void AddedNodesJoinOnlyTheirOwnManager()
    {
        m_f.Decode();
        var a = new SceneObject("_smooth_1_1").Add<SmoothLoadManager>();
        var b = new SceneObject("_smooth_2_2").Add<SmoothLoadManager>();
        a.AddNode(new SceneObject("prop"), "prop.tmpl", Vector3.Zero, 25);
        Assert.Equal(1, a.ObjCount);
        Assert.Equal(0, b.ObjCount);
        // The data manager's Empty list is shared, so a node written into it could turn up in
        // other managers that have no items.
        Assert.Empty(SmoothLoadDataManager.Instance.Empty);
    }

    [Fact]
    public void AQualityChangeScalesTheLodHeightsRecordedAtLoadNotTheLastScaling()
    {
        m_f.WriteTemplates("tree");
        var item = m_f.Decode(Group(SceneVisibleType.Normal, Item("tree", X0, Z0)))[0][0];
        m_f.PlaceAt(X0, Z0);
        var manager = m_f.ManagerUnderBlock();
        Assert.True(m_f.Host.StepUntil(() => item.LoadState == ItemLoadState.Loaded, 60));
        var group = ((SceneObject)item.Instance!).Add<LodGroup>();
        group.SetLods([new LodLevel(0.6f, null), new LodLevel(0.2f, null)]);
        // The group was added by hand after the load, so its unscaled heights have to be recorded
        // by hand too.
        item.lods = [0.6f, 0.2f];
        try
        {
            CommonSmoothLoadManager.GetSceneModelLod = () => 2f;
            CommonSmoothLoadManager.GetSmoothLoadSqrFactor = () => 0.05f;
            // Sent twice on purpose. Scaling from the recorded heights gives 0.6 / 2 = 0.3 and 0.2
            // / 2 = 0.1 both times; scaling the current ones would end at 0.15 and 0.05.
            EventMgr.Instance.SendEvent(EventDef.EVENT_REFRESH_QUALITY_SETTING, []);
            EventMgr.Instance.SendEvent(EventDef.EVENT_REFRESH_QUALITY_SETTING, []);
            Assert.Equal([0.3f, 0.1f], group.GetLods().Select(l => l.ScreenRelativeTransitionHeight));
            Assert.Equal(0.05f, manager.m_loadSqrFactor);    // unfloored on a refresh, floored at 0.1 when enabled
            manager.Enabled = false;
            manager.Enabled = true;
            Assert.Equal(0.1f, manager.m_loadSqrFactor);
        }
        finally
        {
            // These delegates are static and the fixture does not reset them, so without this the
            // factors would carry over into later tests.
            CommonSmoothLoadManager.GetSceneModelLod = () => 1f;
            CommonSmoothLoadManager.GetSmoothLoadSqrFactor = () => 1f;
        }
    }

    [Fact]
    public void AManagerEnabledBeforeTheDecodeHasNoItems()
    {
        SmoothLoadDataManager.Instance.InitData([0x93, 0xc1]);
        var manager = m_f.ManagerUnderBlock();
        Assert.Equal(0, manager.ObjCount);
        Assert.True(m_f.Host.StepUntil(() => SmoothLoadDataManager.Instance.Inited, 10));
        // The bytes do not decode, so the end of the wait brings no items either, and a manager
        // without items holds nothing up.
        Assert.Equal(0, manager.ObjCount);
        Assert.True(CommonSmoothLoadManager.IsAllNearbyDetailLoaded());
    }

    /// <summary>
    /// A region spans eight blocks each way, counted from 1: (n - 1) / 8 + 1 in whole numbers.
    /// Block 8 gives 1, 9 gives 2, 17 gives 3, 30 gives 4 and 64 gives 8.
    /// </summary>
    [Theory]
    [InlineData(30, 30, "4_4")]
    [InlineData(8, 8, "1_1")]
    [InlineData(9, 17, "2_3")]
    [InlineData(64, 1, "8_1")]
    public void RelativeItemPathsResolveOnceIntoTheBlocksRegionFolder(int x, int y, string region)
    {
        var data = new Game.Config.SimpleChunkDataMP();
        // The grid is just large enough for block (x, y) to be its last cell.
        for (int i = 0; i < x; i++) data.Groups.Add(Enumerable.Range(0, y).Select(_ => new List<SimpleChunkDataVisibleGroup>()).ToList());
        data.Groups[x - 1][y - 1].Add(Group(SceneVisibleType.Normal, Item("rock", X0, Z0)));
        data.Groups[x - 1][y - 1].Add(Group(SceneVisibleType.Normal, new CommonResItem { Path = "Assets/Res/full/rock.tmpl", BunldeName = "kept", Positon = new Vector3(X0, 0, Z0), ShowDistance = 100 }));
        // No wait follows, unlike after InitData: the decoded data has to be ready when this call
        // returns.
        SmoothLoadDataManager.Instance.InitDecoded(MessagePack.MessagePackSerializer.Serialize(data, ConfigSerializer.Options));
        m_f.WriteTemplates();
        m_f.PlaceAt(X0, Z0);
        var manager = m_f.ManagerUnderBlock(x, y);
        m_f.Host.Step(3);
        var items = manager.GetAllItems();
        // Groups are listed in another order than written, so the item is found by its bundle
        // name. An item that already has a full path and a bundle must keep both.
        var full = items.Single(i => i.BunldeName == "kept");
        var relative = items.Single(i => i != full);
        Assert.Equal($"Assets/Res/art/scenes/terrain_bigworld/BigworldData/{region}/ABObject/rock.tmpl", relative.Path);
        Assert.Equal(CommonUtility.GetBundleName(relative.Path!), relative.BunldeName);
        Assert.Equal("Assets/Res/full/rock.tmpl", full.Path);
    }
}
