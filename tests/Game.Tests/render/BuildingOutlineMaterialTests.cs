/*
 * Checks how the building manager gets its two outline materials through a replaceable loader, and
 * how a highlight adds them to a renderer. The manager is reached through one shared instance, so
 * each test first destroys the materials it holds, then installs its own loader, and only then
 * reads or highlights. Dispose takes down the host and then resets the global state, so a loader
 * set here does not reach the next test.
 */
using Engine;
using Game.Core;
using Game.Features;
using Game.Render;

namespace Game.Tests.Render;

/// <summary>The home building's two outline materials as the highlight outline takes them.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BuildingOutlineMaterialTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_loads = new();

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Reading either property may itself load a material through the loader then in place, so this
    /// must run before a test installs its own loader; otherwise these reads would be counted in
    /// m_loads.
    /// </summary>
    private static void Forget(DoraZaduBuildingManager m)
    {
        EngineObject.DestroyNow(m.outlineMaterial1);
        EngineObject.DestroyNow(m.outlineMaterial2);
    }

    [Fact]
    public void TheMaterialsLoadOnFirstReadAndAgainOnlyOnceTheKeptOneIsGone()
    {
        var m = DoraZaduBuildingManager.Instance;
        Forget(m);
        DoraZaduBuildingManager.LoadMaterial = path =>
        {
            m_loads.Add(path);
            return new Material(null, path);
        };
        var fill = m.outlineMaterial1;
        Assert.Same(fill, m.outlineMaterial1);
        Assert.Equal(DoraZaduBuildingManager.OutlineFillMaterialPath, fill!.Name);
        Assert.Equal(DoraZaduBuildingManager.OutlineMaskMaterialPath, m.outlineMaterial2!.Name);
        EngineObject.DestroyNow(fill);
        Assert.NotSame(fill, m.outlineMaterial1);
        // The three loads are fill, mask, and fill again after DestroyNow; the repeated read of
        // the live fill added none.
        Assert.Equal(3, m_loads.Count);
    }

    [Fact]
    public void AnAssetThatIsNoMaterialGivesNoneAndTheHighlightShowsWithoutTheEdgeMaterials()
    {
        Forget(DoraZaduBuildingManager.Instance);
        DoraZaduBuildingManager.LoadMaterial = path => path.EndsWith("fill.mat") ? new Material(null, "fill") : new Texture2D(1, 1);
        var root = new SceneObject("building");
        var r = new SceneObject("mesh", root.Transform).Add<MeshRenderer>();
        var own = new Material(null, "stone");
        r.SharedMaterials = [own];
        Assert.Null(DoraZaduBuildingManager.Instance.outlineMaterial2);
        root.Add<HighlightOutline>().HighlightState = HighlightOutline.StatesEnum.HighlightPositive;
        // The fill did load here, yet the renderer keeps only its own material: one missing
        // outline material holds back both.
        Assert.Equal([own], r.SharedMaterials);
    }

    [Fact]
    public void TheHighlightOfASingleMaterialBuildingWearsBothLoadedMaterialsAfterItsOwn()
    {
        Forget(DoraZaduBuildingManager.Instance);
        DoraZaduBuildingManager.LoadMaterial = path => new Material(null, path);
        var root = new SceneObject("building");
        var r = new SceneObject("mesh", root.Transform).Add<MeshRenderer>();
        r.SharedMaterials = [new Material(null, "stone")];
        root.Add<HighlightOutline>().HighlightState = HighlightOutline.StatesEnum.HighlightPositive;
        Assert.Equal(["stone", DoraZaduBuildingManager.OutlineFillMaterialPath, DoraZaduBuildingManager.OutlineMaskMaterialPath], r.SharedMaterials.Select(x => x!.Name));
    }
}
