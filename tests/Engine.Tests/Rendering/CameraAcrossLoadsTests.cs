/*
 * Checks that a camera kept across a scene load goes on working beside the next scene's main
 * camera. Two scenes are registered, the first is loaded at once, a kept rig with a child camera
 * is added, and the second is loaded through the host's frames. Both cameras must then see the box
 * that only the second scene builds.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraAcrossLoadsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AnExtraCameraKeptAcrossLoadsSeesTheNextScenesModelsBesideTheMainOne()
    {
        SceneSystem.Register("A", _ => MainCamera());
        SceneSystem.Register("B", _ =>
        {
            MainCamera();
            var box = new SceneObject("box");
            box.Transform.Position = new Vector3(0, 0, 10);
            box.Add<MeshRenderer>().SharedMesh = Mesh.Box(Vector3.One);
        });
        SceneSystem.LoadNow("A");
        var rig = new SceneObject("GodSceneCamera");
        // The mark is set on the root only; the camera hangs below it and survives with it.
        rig.KeepAcrossLoads();
        var eye = new SceneObject("camera");
        eye.Transform.SetParent(rig.Transform, false);
        var extra = eye.Add<Camera>();
        extra.Depth = 5;

        SceneSystem.LoadAsync("B");
        m_host.Step(2);
        Assert.True(EngineObject.IsAlive(extra));
        // Two, not three: the first scene's main camera went with its scene.
        Assert.Equal(2, Camera.All.Count);
        Assert.Same(extra, Camera.All[^1]);        // drawn last, over the main camera
        var box = SceneObject.FindByName("box")!.Get<MeshRenderer>()!;
        Assert.True(box.IsVisibleTo(extra));
        Assert.True(box.IsVisibleTo(Camera.Main!));
    }

    private static void MainCamera()
    {
        var o = new SceneObject("main") { Tag = "MainCamera" };
        o.Add<Camera>();
    }
}
