/*
 * Exercises the material, shader, bounds and fog helpers of MyUtils on small object trees in a
 * headless host. Each renderer test sets up SharedMaterials or bounds, calls one helper on the
 * root object, and reads the renderers back, often through Names. The main distinctions are
 * between skinned and plain mesh renderers, and between shared materials and the instance copies
 * made from them.
 */
using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Tests.Util;

// MyUtils keeps static scratch lists and buffers, so these tests do not run beside other users of them.
[Collection(GlobalStateCollection.Name)]
public class MyUtilsRenderersTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static Material M(string name) => new(Shaders.ByName("Test"), name);

    /// <summary>
    /// Joins the slot names in order and shows an empty slot as "-", so gaps and order are visible
    /// in one string.
    /// </summary>
    private static string Names(Renderer r) => string.Join(",", r.SharedMaterials.Select(m => m == null ? "-" : m.Name));

    [Fact]
    public void AddFillsEmptySlotsOrAppends()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform).Add<SkinnedMeshRenderer>();
        a.SharedMaterials = new Material?[] { M("a"), null, M("b") };
        var b = new SceneObject("b", root.Transform).Add<SkinnedMeshRenderer>();
        b.SharedMaterials = new Material?[] { M("a"), M("b") };
        var c = new SceneObject("c", root.Transform).Add<SkinnedMeshRenderer>();
        c.SharedMaterials = new Material?[] { null, null };
        var plain = new SceneObject("d", root.Transform).Add<MeshRenderer>();
        MyUtils.AddSkinnedMeshRendermat(root, M("mat"));
        // Every empty slot is filled, so c gets the material twice; b has no gap and gets it
        // appended. The plain MeshRenderer is passed over and keeps no materials.
        Assert.Equal(("a,mat,b", "a,b,mat", "mat,mat", ""), (Names(a), Names(b), Names(c), Names(plain)));
    }

    [Fact]
    public void RemoveByNameDropsEmptiesToo()
    {
        var r = new SceneObject("r").Add<MeshRenderer>();
        // Both slots named x and the empty one go, which shortens the array to the single y.
        r.SharedMaterials = new Material?[] { M("x"), null, M("y"), M("x") };
        MyUtils.RemoveSkinnedAndMeshRenderMat(r.Object, "x");
        Assert.Equal("y", Names(r));
        MyUtils.ReplaceRendererMaterials(r.Object, M("z"));
        Assert.Equal("z", Names(r));
    }

    [Fact]
    public void DestroyInstanceMaterialLeavesSharedAssets()
    {
        var shared = M("body");
        var r = new SceneObject("r").Add<MeshRenderer>();
        r.SharedMaterials = new Material?[] { shared };
        // Changing the shader works on copies, recognisable by the " (Instance)" suffix, so the
        // shared asset keeps its own shader.
        var copies = MyUtils.ChangeSkinnedAndMeshRendererShader(r.Object, "Other")!;
        Assert.Equal("body (Instance)", copies.Single().Name);
        Assert.Equal("Other", copies[0].Shader!.Name);
        MyUtils.DestroyInstanceMatInGo(r.Object);
        m_host.Step();
        // Checked after a step, when the destruction has been carried out: the copy counts as null
        // while the shared material is still alive.
        Assert.True(MyUtils.EngineObjectIsNull(copies[0]));
        Assert.False(MyUtils.EngineObjectIsNull(shared));
    }

    [Fact]
    public void RenderSizeCountsSkinnedMeshesOnly()
    {
        var root = new SceneObject("root");
        root.Add<MeshRenderer>().SharedMesh = Mesh.Box(Vector3.One);
        Assert.Equal(0f, MyUtils.GetRenderSize(root));
        Assert.False(MyUtils.GetRenderMinMax(root, out var min, out var max));
        // When no skinned mesh is found, min keeps its starting value of float.MaxValue, so
        // callers have to look at the returned bool before using the bounds.
        Assert.Equal(new Vector3(float.MaxValue), min);
        var skin = new SceneObject("skin", root.Transform).Add<SkinnedMeshRenderer>();
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(2, 4, 2));
        Assert.Equal(new Vector3(2, 4, 2), MyUtils.GetRenderSizeV3(root));
    }

    [Fact]
    public void FogKeywords()
    {
        // Turned on first, so that turning it off has something to undo: both fog keywords must go
        // and the no-fog keyword must be set.
        MyUtils.EnableSceneFog(true);
        MyUtils.EnableSceneFog(false);
        Assert.True(Shaders.IsKeywordEnabled("_NO_CUSTOM_FOG"));
        Assert.False(Shaders.IsKeywordEnabled("_USE_CUSTOM_DISTANCE_FOG"));
        Assert.False(Shaders.IsKeywordEnabled("_USE_CUSTOM_HEIGHT_FOG"));
    }
}
