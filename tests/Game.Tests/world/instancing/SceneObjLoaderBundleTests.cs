/*
 * Runs the whole path from bundle to queued draw, with the real asset facade in place of the fake
 * source. The test packs the instancing data, a mesh, a material and a lightmap each into a bundle
 * of its own, initialises the resources with them, and loads one chunk through a SceneObjLoader.
 * It then follows the result through the group, its materials and the queued batches, and disables
 * the loader to see the group leave the manager.
 */
using System.Numerics;
using Engine;
using BundleTool;
using Game.Config;
using Game.Tests.Resources;
using Game.Util;
using Game.World;

namespace Game.Tests.World.Instancing;

/// <summary>A chunk's vegetation read through the asset facade out of bundles our tool wrote.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneObjLoaderBundleTests : IDisposable
{
    private const string MaterialPath = "Assets/Res/art/scenes/veg/leaves.mat";
    private const string MeshPath = "Assets/Res/art/scenes/veg/bush.glb";
    private const string LightmapPath = "Assets/Res/art/scenes/veg/Lightmap-0_comp_light.exr";
    private readonly BundleFixture m_f = new();

    public void Dispose()
    {
        // Managers are destroyed first, inactive ones included, because their instance is
        // process-wide and would otherwise reach the next test.
        foreach (var mgr in SceneObject.FindAllOfType<GPUInstancingMgr>(includeInactive: true)) EngineObject.DestroyNow(mgr.Object);
        m_f.Dispose();
    }

    /// <summary>
    /// The bundle's name is computed from the path by the game's own rule, so the test depends on
    /// no fixed bundle name.
    /// </summary>
    private static BundleContents Own(string path, byte[] bytes) => BundleFixture.Bundle(CommonUtility.GetBundleName(path), (path, bytes));

    [Fact]
    public void TheDataMeshMaterialAndLightMapComeThroughTheFacadeAndTheBakedTypeDraws()
    {
        var type = InstancingFixture.Type(3, kind: 2, baked: true);
        (type.m_meshPath, type.m_materialPath, type.m_lightmapPath) = (MeshPath, MaterialPath, LightmapPath);
        var data = new GPUInstancingDataMP { m_datas = [type], m_counts = [3, 3] };
        // The smallest usable mesh: one triangle, whose three vertices are counted again after
        // loading.
        var quad = new MeshData
        {
            Name = "bush",
            Positions = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            UV = [new(0, 0), new(1, 0), new(0, 1)],
            UV2 = [new(0, 0), new(1, 0), new(0, 1)],
            Triangles = [0, 2, 1],
        };
        var bundles = m_f.Standard();
        bundles.Add(Own(InstancingFixture.DataPath, GPUInstancingDataReader.Write(data)));
        bundles.Add(Own(MeshPath, MeshFileWriter.Write(quad)));
        // The vegetation shader is what makes the group build a pre-pass material; with the plain
        // Lit shader m_preMat is null.
        bundles.Add(Own(MaterialPath, BundleFixture.Text("""{"format":"mat/1","shader":"Rovask/Scene/VegetationShader","colors":{"_Color":"#FFFFFFFF"}}""")));
        // The entry keeps its .exr path although its bytes are the fixture's Png; the group must
        // still end up with a Texture2D.
        bundles.Add(Own(LightmapPath, BundleFixture.Png));
        // Every bundle has to be in the list before Init hands it over.
        m_f.Init(bundles);

        // The manager comes before the loader, as groups register with it when they are built.
        var mgr = new SceneObject("instancing").Add<GPUInstancingMgr>();
        var loader = new SceneObject("baimo02").Add<SceneObjLoader>();
        loader.m_configPath = InstancingFixture.DataPath;
        Assert.True(m_f.Host.StepUntil(() => loader.IsLoaded, 30));
        // Loading only files the objects; one more frame is needed for culling to vote them
        // visible.
        m_f.Host.Step(1);

        var group = Assert.Single(loader.m_gpuInstancingGroups);
        Assert.Equal(3, group.m_mesh.Vertices.Length);
        Assert.NotNull(group.m_preMat);
        Assert.True(group.m_mat.IsKeywordEnabled(GPUInstancingGroup.LightmapKeyword));
        Assert.IsType<Texture2D>(group.m_matPropBlock!.GetTexture(GPUInstancingGroup.LightmapTextureProperty));
        Assert.Equal(3, group.ShownCount);
        mgr.DrawAll();
        // Three objects fit into one batch, which is drawn twice: the depth pre-pass and the main
        // pass.
        Assert.Equal(2, Draw.QueuedBatches.Count);

        loader.Enabled = false;
        Assert.Empty(mgr.m_groups);
    }
}
