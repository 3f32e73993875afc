/*
 * Builds the UI root straight from its template file and inspects how the HUD canvas, its manager
 * and its camera are wired together. The root is instantiated inactive, and the test reads the
 * values as the template set them, without stepping a frame. The host must exist first, which the
 * field initializer sees to.
 */
using Engine;
using Game.Tests.Config;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>The shipped UI root puts the HUD canvas on a HUD camera of its own that draws over the scene.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HudCameraContentTests : IDisposable
{
    private const string RootPath = "Assets/Res/ui/UI.tmpl";
    private readonly HeadlessHost m_host = new(new HostConfig { ContentRoot = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content") });

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheHudCanvasAndItsManagerShareTheHudCameraWhichKeepsTheSceneAndDrawsOnlyTheUiLayer()
    {
        var file = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content", RootPath);
        // The callback resolves nothing, so the parse rests on this one file; on failure the node
        // is null and the error text becomes the assertion's message.
        var node = TemplateReader.Parse(RootPath, File.ReadAllBytes(file), _ => null, out var error);
        Assert.True(node != null, error);
        node.Active = false;
        var root = SceneObject.Instantiate(new ObjectTemplate(RootPath, node))!;
        var hud = root.Transform.FindPath("HUD")!.Object;
        var camera = root.Transform.FindPath("HUDCamera")!.Object.Get<Camera>()!;

        var canvas = hud.Get<Canvas>()!;
        Assert.Equal(CanvasRenderMode.ScreenCamera, canvas.RenderMode);
        Assert.Same(camera, canvas.WorldCamera);
        Assert.Same(camera, hud.Get<UIHudManager>()!.m_HUDCamera);
        Assert.Equal(CameraClear.Depth, camera.Clear);
        // Layer 5 alone: 1 << 5 is 32, so a single extra layer in the mask fails the test.
        Assert.Equal(1 << 5, camera.CullingMask);
        Assert.True(camera.Depth > 0);
        Assert.Null(camera.Object.Tag == "MainCamera" ? camera : null);
    }
}
