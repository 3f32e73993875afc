using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Preview;

[Collection(GlobalStateCollection.Name)]
public sealed class UIRenderTextureToolTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Func<float> m_savedScale = UIRenderTextureTool.ScreenScale;

    public void Dispose()
    {
        UIRenderTextureTool.ScreenScale = m_savedScale;
        m_host.Dispose();
    }

    private (UIRenderTextureTool Tool, Camera Camera, TextureImage Image) Tool(bool useAlpha = true, bool highQuality = true, bool camera = true, bool ownImage = false)
    {
        var cam = new SceneObject("PreviewCamera").Add<Camera>();
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var rect = UiRect.CreateObject("Preview", canvas);
        rect.SizeDelta = new Vector2(400, 400);
        var image = rect.Object.Add<TextureImage>();
        rect.Object.Activate(false);
        var tool = rect.Object.Add<UIRenderTextureTool>();
        tool.sourceCamera = camera ? cam : null;
        tool.targetRawImage = ownImage ? null : image;
        tool.useAlpha = useAlpha;
        tool.needHighQuality = highQuality;
        rect.Object.Activate(true);
        return (tool, cam, image);
    }

    // screen scale, alpha, high quality, 16-bit targets on the device → size and format
    [Theory]
    [InlineData(0.75f, true, true, true, 600, RenderTextureFormat.RGBA8)]
    [InlineData(1f, false, true, true, 800, RenderTextureFormat.RGBA8)]
    [InlineData(1f, false, false, true, 800, RenderTextureFormat.RGB565)]
    [InlineData(1f, false, false, false, 800, RenderTextureFormat.RGBA8)]
    [InlineData(0.3337f, true, false, true, 266, RenderTextureFormat.RGBA8)]
    public void ThePreviewTextureFollowsTheScreenScaleAndTheCheapFormat(float scale, bool alpha, bool quality, bool rgb565, int size, RenderTextureFormat format)
    {
        UIRenderTextureTool.ScreenScale = () => scale;
        DeviceProfile.SupportsRgb565Targets = rgb565;
        // The start-up render defaults: no HDR formats until a performance level turns HDR on.
        Game.Render.UpdateQualitySettings.SetupRenderConfigForProject();
        var (tool, cam, image) = Tool(alpha, quality);
        var t = tool.Texture!;
        Assert.Equal((size, size, 16, format), (t.Width, t.Height, t.Depth, t.Format));
        Assert.Equal(UIRenderTextureTool.TextureName, t.Name);
        Assert.True(t.IsRented);
        Assert.Same(t, cam.TargetTexture);
        Assert.Same(t, image.RenderTexture);
    }

    [Fact]
    public void TheImageDrawsTheTextureAndAPanelOpenedAgainReusesIt()
    {
        UIRenderTextureTool.ScreenScale = () => 1;
        var (tool, cam, image) = Tool();
        m_host.Step();
        var first = tool.Texture!;
        Assert.Contains(UiSystem.Current.Batches, b => b.Graphic == image && b.Target == first);
        EngineObject.Destroy(tool.Object);
        m_host.Step();
        Assert.False(first.IsRented);
        Assert.Null(cam.TargetTexture);
        var (again, _, _) = Tool();
        Assert.Same(first, again.Texture);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void WithoutACameraNoTextureIsMadeAndAMissingImageFallsBackToTheOwnOne(bool camera, bool ownImage, bool shown)
    {
        var (_, _, image) = Tool(camera: camera, ownImage: ownImage);
        Assert.Equal(shown, image.RenderTexture != null);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class UIRotModelTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Gestures m_savedGestures = Gestures.Current;

    public void Dispose()
    {
        Gestures.Current = m_savedGestures;
        m_host.Dispose();
    }

    // where the finger goes down, its move right → the model's turn in degrees over one 0.1 s frame
    [Theory]
    [InlineData(200, 30, -16.8)]
    [InlineData(200, -10, 5.6)]
    [InlineData(700, 30, 0)]
    public void AFingerDownOnTheAreaTurnsTheModelAgainstItsDrag(float downX, float moveX, double degrees)
    {
        Gestures.Current = new Gestures();
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        var router = system.Add<PointerRouter>();
        // Only the presses below reach it, not the idle mouse of each frame.
        router.Enabled = false;
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var area = UiRect.CreateObject("TouchArea", canvas);
        area.SizeDelta = new Vector2(200, 200);
        area.Position = new Vector3(200, 200, 0);
        var image = area.Object.Add<UiImage>();
        var model = new SceneObject("Model");
        var rot = new SceneObject("Rotator").Add<UIRotModel>();
        rot.SetRotPara(model.Transform, image);
        m_host.Step();

        var down = new Vector2(downX, 200);
        router.Process(down, true, 0);
        Gestures.Current.BeginTouch(0, down);
        m_host.Step();
        Gestures.Current.MoveTouch(0, down + new Vector2(moveX, 0));
        m_host.Step(1, 0.1f);
        var q = model.Transform.LocalRotation;
        Assert.Equal(degrees, 2 * Math.Atan2(q.Y, q.W) * 180 / Math.PI, 3);

        router.Process(down, false, 0);
        Assert.False(rot.permitRot);
        Gestures.Current.MoveTouch(0, down + new Vector2(moveX * 3, 0));
        m_host.Step(1, 0.1f);
        Assert.Equal(q, model.Transform.LocalRotation);
    }
}

public sealed class ResPreviewTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("role/no_such_model")]
    public void AnAssetThatCannotBeLoadedLeavesThePreviewEmpty(string name)
    {
        var holder = new SceneObject("Holder");
        holder.Activate(false);
        var preview = holder.Add<ResPreview>();
        preview.m_ResName = name;
        holder.Activate(true);
        Assert.Null(preview.m_Instance);
        Assert.Equal(0, holder.Transform.ChildCount);
    }
}

/// <summary>An art asset of the shipped bundles goes into the preview, and the preview camera draws it into the texture.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ResPreviewContentTests : IDisposable
{
    private readonly HeadlessHost m_host;
    private readonly Func<float> m_savedScale = UIRenderTextureTool.ScreenScale;

    public ResPreviewContentTests()
    {
        string content = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");
        Game.Tests.Resources.BundleFixture.Reset();
        m_host = new HeadlessHost(new HostConfig { ContentRoot = content, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly });
        string bundles = Path.Combine(content, "AssetBundles") + "/";
        AssetBundles.AssetBundleManager.Instance.InitByCustomDataSync(new(StringComparer.Ordinal), Game.Resources.AssetBundleInitializer.GetABMapByPath(bundles + "innerabmap.txt"), bundles, bundles);
    }

    public void Dispose()
    {
        UIRenderTextureTool.ScreenScale = m_savedScale;
        foreach (var p in Pack.AllOpen.ToArray()) p.Unload(true);
        m_host.Dispose();
        Game.Tests.Resources.BundleFixture.Reset();
    }

    [Fact]
    public void TheModelIsPutUnderThePreviewAtItsOriginAndTheCameraDrawsItIntoTheTexture()
    {
        UIRenderTextureTool.ScreenScale = () => 0.5f;
        var stage = new SceneObject("Stage");
        stage.Transform.Position = new Vector3(0, -500, 0);
        var holder = new SceneObject("Model", stage.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 0, 4);
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3.14159f);
        holder.Activate(false);
        var preview = holder.Add<ResPreview>();
        preview.m_ResName = "characters/monster/monster";
        holder.Activate(true);
        var model = preview.m_Instance!;
        Assert.Same(holder.Transform, model.Transform.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity), (model.Transform.LocalPosition, model.Transform.LocalScale, model.Transform.LocalRotation));

        var cam = new SceneObject("PreviewCamera", stage.Transform).Add<Camera>();
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var rect = UiRect.CreateObject("Preview", canvas);
        var image = rect.Object.Add<TextureImage>();
        rect.Object.Activate(false);
        var tool = rect.Object.Add<UIRenderTextureTool>();
        tool.sourceCamera = cam;
        rect.Object.Activate(true);
        m_host.Step(2);
        var texture = tool.Texture!;
        Assert.Equal((400, 400), (texture.Width, texture.Height));
        Assert.True(texture.RenderCount > 0);
        Assert.Contains(texture.Draws, r => r.Object.Transform.IsChildOf(model.Transform));
    }
}
