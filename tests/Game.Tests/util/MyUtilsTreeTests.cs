using Engine;
using Game.Util;

namespace Game.Tests.Util;

// MyUtils keeps static scratch lists and buffers, so these tests do not run beside other users of them.
[Collection(GlobalStateCollection.Name)]
public class MyUtilsTreeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);

    [Fact]
    public void SetLayerRecursiveSkipsPlayerSubtreesAndFilter()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var player = Child(root, "player");
        player.Tag = "Player";
        var underPlayer = Child(player, "weapon");
        var filtered = Child(root, "hud");
        var deep = Child(a, "deep");
        MyUtils.SetLayerRecursive(root.Transform, 31, new HashSet<SceneObject> { filtered });
        Assert.Equal((0, 31, 31, 0, 0, 0), (root.Layer, a.Layer, deep.Layer, player.Layer, underPlayer.Layer, filtered.Layer));
        MyUtils.SetLayerRecursive(root.Transform, 32, null);
        MyUtils.SetLayerRecursive(root.Transform, -1, null);
        Assert.Equal(31, a.Layer);
    }

    [Fact]
    public void SetLayerReachesInactiveDescendantsAndTheRoot()
    {
        var root = new SceneObject("root");
        var off = Child(root, "off");
        off.Activate(false);
        var under = Child(off, "under");
        MyUtils.SetLayer(root, 14);
        Assert.Equal((14, 14, 14), (root.Layer, off.Layer, under.Layer));
    }

    [Fact]
    public void ExceptionSetKeepsTheRootLayer()
    {
        var root = new SceneObject("root");
        var c = Child(root, "c");
        MyUtils.SetLayerAndRestoreHUDLayer(root, 9, new HashSet<SceneObject> { root });
        Assert.Equal((0, 9), (root.Layer, c.Layer));
    }

    [Fact]
    public void FindTransformSearchesActiveDepthFirst()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var hidden = Child(a, "x");
        hidden.Activate(false);
        var second = Child(a, "y");
        var x2 = Child(second, "x");
        var x3 = Child(root, "x");
        Assert.Same(x2.Transform, MyUtils.FindTransform(root.Transform, "x"));
        Assert.Same(root.Transform, MyUtils.GetParentTransByHier(x2.Transform, 3));
        Assert.Same(x2.Transform, MyUtils.GetParentTransByHier(x2.Transform, 0));
        Assert.Null(MyUtils.GetParentTransByHier(x2.Transform, 4));
        Assert.Equal("root/a/y/x", MyUtils.GetFullPath(x2.Transform));
        Assert.Same(x2.Transform, MyUtils.FindTrans(root.Transform, "a/y/x"));
    }

    [Fact]
    public void CanvasAndRenderersOfASubtree()
    {
        var root = new SceneObject("root");
        var canvas = root.Add<Canvas>();
        var leaf = Child(Child(root, "a"), "leaf");
        Assert.Same(canvas, MyUtils.GetTargetCanvas(leaf.Transform));
        var off = Child(root, "off");
        off.Add<MeshRenderer>();
        off.Activate(false);
        var on = leaf.Add<MeshRenderer>();
        Assert.Same(on, MyUtils.GetRendererInChildren(root));
        Assert.Single(MyUtils.GetTargetAllRenders(root));
    }

    [Fact]
    public void CullingMaskBitsWrap()
    {
        var cam = new SceneObject("cam").Add<Camera>();
        cam.CullingMask = 0;
        MyUtils.ProcessCameraCullingMaskLayer(cam, 33, true);
        Assert.Equal(2, cam.CullingMask);
        MyUtils.ProcessCameraCullingMaskLayer(cam, 1, false);
        Assert.Equal(0, cam.CullingMask);
        MyUtils.ProcessCameraCullingMaskLayer(null!, 1, true);
    }

    [Fact]
    public void DestroyedObjectsCountAsNull()
    {
        var go = new SceneObject("g");
        Assert.False(MyUtils.EngineObjectIsNull(go));
        EngineObject.Destroy(go);
        m_host.Step();
        Assert.True(MyUtils.EngineObjectIsNull(go));
        Assert.True(MyUtils.EngineObjectIsNull(null));
    }

    private sealed class Marker : Behaviour { }

    [Fact]
    public void AddComRecursiveOnlyTouchesLeaves()
    {
        var root = new SceneObject("root");
        var leaf = Child(root, "leaf");
        var off = Child(root, "off");
        off.Activate(false);
        MyUtils.AddComRecursive<Marker>(root.Transform, null, false);
        Assert.Null(root.Get<Marker>());
        Assert.NotNull(leaf.Get<Marker>());
        Assert.Null(off.Get<Marker>());
        MyUtils.AddComRecursive<Marker>(root.Transform, null, true);
        Assert.NotNull(off.Get<Marker>());
    }

    [Fact]
    public void RemoveSceneObjectColliderDisablesMeshAndBoxOnly()
    {
        var root = new SceneObject("root");
        var box = root.Add<BoxCollider>();
        var off = Child(root, "off");
        off.Activate(false);
        var mesh = off.Add<MeshCollider>();
        var sphere = root.Add<SphereCollider>();
        MyUtils.RemoveSceneObjectCollider(root);
        Assert.False(box.Enabled);
        Assert.False(mesh.Enabled);
        Assert.True(sphere.Enabled);
    }

    [Fact]
    public void RandomSortKeepsTheElements()
    {
        var src = Enumerable.Range(0, 50).ToList();
        var sorted = MyUtils.RandomSortList(src);
        Assert.Equal(Enumerable.Range(0, 50), src);
        Assert.Equal(src, sorted.OrderBy(x => x));
    }
}
