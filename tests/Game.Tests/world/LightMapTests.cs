/*
 * Checks how light maps get slots in the global LightmapTable and how renderers are pointed at
 * them. Three components are covered: LightMapLoaderForAB loads by path and counts the users of a
 * slot, LightmapLoader places textures it already holds, and TemplateLightmapData appends a run of
 * slots and closes the gap when destroyed. Loads stay pending in the assets fixture until a test
 * completes them, so a typical test wakes a holder, steps, completes the loads and steps again.
 * The table and the loader's share records are static, and slot 0 is the default light map that
 * renderers fall back to.
 */
using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public sealed class LightMapTests : IDisposable
{
    private const string PathA = "Assets/Res/art/scenes/lm/lightmap_a";
    private readonly HeadlessHost m_host = new();
    private readonly WorldAssetsFixture m_assets = new();
    private readonly Texture2D m_default = new(1, 1), m_a = new(1, 1), m_b = new(1, 1);

    /// <summary>
    /// The default map is served synchronously and must be registered before a holder wakes,
    /// because waking is when the loader fills slot 0.
    /// </summary>
    public LightMapTests() => m_assets.Sync[LightMapLoaderForAB.DefaultLightMapPath] = m_default;

    public void Dispose()
    {
        m_assets.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// Returning null stands for an asset that cannot be found; the missing-map test relies on it.
    /// </summary>
    private object? TextureOf(string path) => path.StartsWith(PathA, StringComparison.Ordinal) ? m_a : path.EndsWith("_b.png", StringComparison.Ordinal) ? m_b : null;

    // A holder with one light-mapped renderer (local light map 0) and a loader of the given paths.
    private (SceneObject root, MeshRenderer renderer, LightMapLoaderForAB loader) Holder(params string[] paths)
    {
        // The holder is inactive while it is built, so the paths and the renderer info are in
        // place when its components wake. Index 7 is no valid slot in these tests, so an index of
        // 0 or 1 afterwards proves that it was written.
        var root = new SceneObject("holder");
        root.Activate(false);
        root.Add<LightmapIndexSorter>();
        var child = new SceneObject("mesh", root.Transform);
        var renderer = child.Add<MeshRenderer>();
        renderer.LightmapIndex = 7;
        var info = child.Add<RendererLightMapInfo>();
        info.m_lightMapScaleOffsfet = new Vector4(0.5f, 0.5f, 0.25f, 0);
        var loader = root.Add<LightMapLoaderForAB>();
        loader.m_lightMapPaths = paths;
        root.Activate(true);
        return (root, renderer, loader);
    }

    /// <summary>
    /// The first step lets the loader issue its requests, and the second lets it place the textures
    /// that have arrived. Without the first there would be nothing pending to complete.
    /// </summary>
    private void LoadAll()
    {
        m_host.Step();
        m_assets.CompleteAll(TextureOf);
        m_host.Step();
    }

    /// <summary>
    /// Destroy takes effect when a frame is stepped, so the release can be checked only after the
    /// step.
    /// </summary>
    private void DestroyNow(EngineObject o)
    {
        EngineObject.Destroy(o);
        m_host.Step();
    }

    [Fact]
    public void TwoLoadersOfOneTextureShareASlotThatTheLastReleaseFreesAndTheNextPlacementReuses()
    {
        var (first, r1, _) = Holder(PathA + ".exr");
        var (second, r2, _) = Holder(PathA + ".exr");
        m_host.Step();
        // The authored .exr path is requested as .png, and each loader makes its own request;
        // sharing starts when the textures are placed.
        Assert.Equal([PathA + ".png", PathA + ".png"], m_assets.Pending.Select(p => p.path));
        m_assets.CompleteAll(TextureOf);
        m_host.Step();

        Assert.Equal(2, LightmapTable.Count);
        Assert.Same(m_default, LightmapTable.At(0)!.Color);
        Assert.Same(m_a, LightmapTable.At(1)!.Color);
        Assert.Equal(2, LightMapLoaderForAB.g_globalLightMapShareInfos[1].SharedCount);
        Assert.Equal((1, 1), (r1.LightmapIndex, r2.LightmapIndex));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0), r1.LightmapScaleOffset);

        // The share count drops from 2 to 1, so the texture and its slot must stay for the second
        // holder.
        DestroyNow(first);
        Assert.Equal(1, LightMapLoaderForAB.g_globalLightMapShareInfos[1].SharedCount);
        Assert.Empty(m_assets.Unloaded);
        Assert.Same(m_a, LightmapTable.At(1)!.Color);

        DestroyNow(second);
        Assert.Equal([PathA + ".png"], m_assets.Unloaded);
        // The freed slot stays in the table, which keeps its length of 2. Removing it would shift
        // later slots and break the indices renderers already hold.
        Assert.True(LightmapTable.At(1)!.IsFree);
        Assert.Equal(2, LightmapTable.Count);
        Assert.False(LightMapLoaderForAB.g_globalLightMapShareInfos.ContainsKey(1));

        // A different texture goes into the free slot 1 rather than a new slot 2.
        var (_, r3, _) = Holder("Assets/Res/art/scenes/lm/lightmap_b.png");
        LoadAll();
        Assert.Equal(2, LightmapTable.Count);
        Assert.Same(m_b, LightmapTable.At(1)!.Color);
        Assert.Equal(1, r3.LightmapIndex);
    }

    [Fact]
    public void ReleasingTheSlotsPointsTheHoldersRenderersAtTheDefault()
    {
        var (_, renderer, loader) = Holder(PathA + ".png");
        LoadAll();
        Assert.Equal(1, renderer.LightmapIndex);
        loader.TryUnloadLightMap();
        Assert.Equal(0, renderer.LightmapIndex);
        Assert.False(loader.m_loaded);
        Assert.True(LightmapTable.At(1)!.IsFree);
    }

    [Fact]
    public void ALoaderDestroyedWhileItsLoadsAreInFlightLeavesTheTableUntouched()
    {
        var (root, _, _) = Holder(PathA + ".png");
        m_host.Step();
        Assert.Single(m_assets.Pending);
        // Destroys the holder while its request is still pending; the texture then arrives with no
        // loader left to place it.
        DestroyNow(root);
        m_assets.CompleteAll(TextureOf);
        m_host.Step(3);
        Assert.Equal(1, LightmapTable.Count);
        Assert.Empty(LightMapLoaderForAB.g_globalLightMapShareInfos);
        // the texture that arrived after its loader went is given back, not kept for good
        Assert.Equal([PathA + ".png"], m_assets.Unloaded);
    }

    [Fact]
    public void AMissingLightMapIsLoggedAndItsRenderersUseTheDefault()
    {
        using var log = new LogCapture();
        var (_, renderer, loader) = Holder("Assets/Res/art/scenes/lm/none.png");
        LoadAll();
        Assert.Single(log.Errors, e => e.Contains("none.png", StringComparison.Ordinal));
        Assert.Equal(0, renderer.LightmapIndex);
        // The missing map still gets an entry, so local light map 0 resolves to global slot 0 and
        // no table slot is used up.
        Assert.Equal([0], loader.m_indexMap!);
        Assert.Equal(1, LightmapTable.Count);
        Assert.Empty(LightMapLoaderForAB.g_globalLightMapShareInfos);
    }

    [Fact]
    public void WithoutADefaultLightMapSlotZeroStaysEmptyAndIsLoggedOnce()
    {
        // Removes the default registered by the constructor, before the holder wakes and asks for
        // it.
        m_assets.Sync.Clear();
        using var log = new LogCapture();
        Holder(PathA + ".png");
        Assert.Single(log.Errors, e => e.Contains("defaultLightMap", StringComparison.Ordinal));
        Assert.True(LightmapTable.At(0)!.IsFree);
    }

    [Fact]
    public void AfterASceneUnloadTheNextLoaderToWakeResetsTheTable()
    {
        Holder(PathA + ".png");
        LoadAll();
        Assert.Equal(2, LightmapTable.Count);
        Holder(PathA + ".png");
        Assert.Equal(2, LightmapTable.Count);      // no reset while the scene lives

        // Unloading any scene, even this empty one, clears the initialised flag; the table itself
        // is rebuilt when the next loader wakes.
        var scene = SceneSystem.CreateEmpty("other");
        SceneSystem.UnloadAsync(scene);
        m_host.Step(2);
        Assert.False(LightMapLoaderForAB.g_initialzed);
        Holder(PathA + ".png");
        // Only the default is left, since the new holder's own load has not been completed yet.
        Assert.Equal(1, LightmapTable.Count);
        Assert.Same(m_default, LightmapTable.At(0)!.Color);
    }

    [Fact]
    public void AnAuthoredIndexMapPointsTheRenderersBelowWhenTheHolderStarts()
    {
        // The authored map [2, 1] sends local number 1 to global slot 1, and local 0 would go to
        // slot 2. All three slots are filled, so the fallback to slot 0 cannot be what gives the
        // result.
        LightmapTable.Reset(new LightmapData { Color = m_default }, new LightmapData { Color = m_a }, new LightmapData { Color = m_b });
        var root = new TemplateNode { Name = "item" };
        // Clone detaches the element from its JsonDocument, so it stays valid without the document
        // being kept.
        root.Components.Add(new TemplateComponent("LightmapIndexSorter", System.Text.Json.JsonDocument.Parse("{\"m_LightMapIndex\":[2,1]}").RootElement.Clone()));
        var child = new TemplateNode { Name = "mesh" };
        child.Components.Add(new TemplateComponent("MeshRenderer", default));
        child.Components.Add(new TemplateComponent("RendererLightMapInfo", System.Text.Json.JsonDocument.Parse("{\"m_lightMapIndex\":1,\"m_lightMapScaleOffsfet\":[1,1,0.5,0]}").RootElement.Clone()));
        root.Children.Add(child);
        var item = SceneObject.Instantiate(new ObjectTemplate("item.tmpl", root));
        m_host.Step();
        var renderer = item.Transform.FindPath("mesh")!.Object.Get<MeshRenderer>()!;
        Assert.Equal((1, new Vector4(1, 1, 0.5f, 0)), (renderer.LightmapIndex, renderer.LightmapScaleOffset));
    }

    /// <summary>
    /// Two kinds of bad input are told apart. A local number outside the map leaves the renderer at
    /// 5, while a missing map, or a mapped slot that is free or past the table, sends it to slot 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]        // no map: the default
    [InlineData(new[] { 1 }, 3, 5)] // local number past the map: unchanged
    [InlineData(new[] { 1 }, -1, 5)]
    [InlineData(new[] { 2 }, 0, 0)] // a free slot
    [InlineData(new[] { 9 }, 0, 0)] // past the table
    [InlineData(new[] { 1 }, 0, 1)]
    public void RefreshIndexFollowsTheMapAndFallsBackToSlotZero(int[]? map, int local, int expected)
    {
        LightmapTable.Reset(new LightmapData { Color = m_default }, new LightmapData { Color = m_a }, new LightmapData());
        var o = new SceneObject("mesh");
        var renderer = o.Add<MeshRenderer>();
        var info = o.Add<RendererLightMapInfo>();
        // Lets the component start first, so that nothing done at startup can overwrite the index
        // 5 set next.
        m_host.Step();
        renderer.LightmapIndex = 5;
        info.m_lightMapIndex = local;
        info.RefreshIndex(map);
        Assert.Equal(expected, renderer.LightmapIndex);
    }

    [Fact]
    public void ALightmapLoaderResetsTheTableOnlyOnceAndKeepsASlotASiblingStillUses()
    {
        var parent = new SceneObject("template");
        // Builds a sibling under the shared parent, with its fields set before it wakes. Local
        // index 0 refers to the single texture given.
        LightmapLoader Make(Texture2D tex)
        {
            var o = new SceneObject("part", parent.Transform);
            o.Activate(false);
            var renderer = o.Add<MeshRenderer>();
            var l = o.Add<LightmapLoader>();
            l.m_Lightmaps = [tex];
            l.m_RendererInfo = [new LightmapLoader.RendererInfo { renderer = renderer, lightmapIndex = 0, lightmapOffsetScale = Vector4.One }];
            o.Activate(true);
            return l;
        }
        var first = Make(m_a);
        Assert.Equal(2, LightmapTable.Count);
        Assert.Same(m_default, LightmapTable.At(0)!.ShadowMask);
        var second = Make(m_a);
        var third = Make(m_b);
        Assert.Equal(3, LightmapTable.Count);   // not reset again
        // The first two share slot 1 because they hold the same texture, and the third gets slot
        // 2.
        Assert.Equal([1, 1, 2], new[] { first, second, third }.Select(l => Assert.Single(l.RealIndex!)));

        // The second loader still uses slot 1, so the slot is freed only when that one goes too;
        // slot 2 keeps its place throughout.
        DestroyNow(first.Object);
        Assert.Same(m_a, LightmapTable.At(1)!.Color);
        DestroyNow(second.Object);
        Assert.True(LightmapTable.At(1)!.IsFree);
        Assert.Same(m_b, LightmapTable.At(2)!.Color);
    }

    /// <summary>
    /// Needs at least one map, as the renderer uses the last of them: with two maps its local index
    /// is 1, which becomes global 2 at offset 1.
    /// </summary>
    private TemplateLightmapData Applied(int maps, bool firstHasRenderer = true)
    {
        var o = new SceneObject("tmpl");
        o.Activate(false);
        var renderer = o.Add<MeshRenderer>();
        var data = o.Add<TemplateLightmapData>();
        data.m_Lightmaps = Enumerable.Range(0, maps).Select(_ => new Texture2D(1, 1)).ToArray();
        data.m_RendererInfo = [new TemplateLightmapData.RendererInfo { renderer = firstHasRenderer ? renderer : null, lightmapIndex = maps - 1 }];
        o.Activate(true);
        return data;
    }

    [Fact]
    public void DestroyingATemplateLightmapMovesOnlyTheInstancesAppliedAfterItDown()
    {
        LightmapTable.Reset(new LightmapData { Color = m_default });
        var a = Applied(2);
        var b = Applied(1);
        var c = Applied(1);
        int IndexOf(TemplateLightmapData d) => d.Object.Get<MeshRenderer>()!.LightmapIndex;
        // The default fills slot 0, so a takes slots 1 and 2, b takes 3 and c takes 4. Each offset
        // is the table's length at the time the instance woke.
        Assert.Equal((1, 3, 4), (a.m_globalLightmapsOffset, b.m_globalLightmapsOffset, c.m_globalLightmapsOffset));
        Assert.Equal((2, 3, 4), (IndexOf(a), IndexOf(b), IndexOf(c)));
        Assert.Equal(5, LightmapTable.Count);

        // Slot 3 is removed rather than marked free, so c moves from 4 to 3 in both offset and
        // renderer index, while a, applied earlier, stays put.
        DestroyNow(b.Object);
        Assert.Equal(4, LightmapTable.Count);
        Assert.Equal((2, 3), (IndexOf(a), IndexOf(c)));
        Assert.Equal((1, 3), (a.m_globalLightmapsOffset, c.m_globalLightmapsOffset));
        Assert.Same(c.m_Lightmaps[0], LightmapTable.At(3)!.Color);
        DestroyNow(a.Object);
        DestroyNow(c.Object);
        Assert.Equal(1, LightmapTable.Count);
    }

    [Fact]
    public void ATemplateLightmapWhoseFirstInfoHasNoRendererAppliesNoIndex()
    {
        LightmapTable.Reset(new LightmapData { Color = m_default });
        var d = Applied(1, firstHasRenderer: false);
        // The renderer keeps -1, the index it had before, although the map itself was still added
        // to the table.
        Assert.Equal(-1, d.Object.Get<MeshRenderer>()!.LightmapIndex);
        Assert.Equal(2, LightmapTable.Count);
        DestroyNow(d.Object);
    }

    [Fact]
    public void ABigTerrainGetsItsSplatTiling()
    {
        var o = new SceneObject("tile");
        o.Activate(false);
        var terrain = o.Add<TerrainRenderer>();
        var d = o.Add<TemplateLightmapData>();
        d.m_Lightmaps = [m_a];
        d.m_BigTerrain = true;
        (d.gridNum, d.offsetX, d.offsetZ) = (4, 1, 2);
        d.m_RendererInfo = [new TemplateLightmapData.RendererInfo { rendererType = TemplateLightmapData.RendererType.TypeTerrain, renderer = terrain, terrain = terrain }];
        o.Activate(true);
        var block = new PropertyBlock();
        terrain.GetPropertyBlock(block);
        // With 4 tiles per side the scale is 1/4 on both axes, and the offset is the tile position
        // over 4: x is 1/4 = 0.25 and z is 2/4 = 0.5.
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.25f, 0.5f), block.GetVector(TerrainRenderer.ControlTileOffset));
        // The component brings a single map, appended at the end, so the terrain must point at the
        // last slot.
        Assert.Equal(LightmapTable.Count - 1, terrain.LightmapIndex);
        DestroyNow(o);
    }
}
