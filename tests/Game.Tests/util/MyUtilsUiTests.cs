using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsUiTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HostConfig { WindowWidth = 1280, WindowHeight = 720, InlineWorkers = true });
    private readonly Func<Vector2> m_mouse = MyUtils.MousePosition;

    public void Dispose()
    {
        MyUtils.MousePosition = m_mouse;
        m_host.Dispose();
    }

    private static Canvas MakeCanvas()
    {
        var rect = UiRect.CreateObject("Canvas");
        return rect.Object.Add<Canvas>();
    }

    [Theory]
    [InlineData(1280f, 10f, true)]
    [InlineData(1281f, 10f, false)]
    [InlineData(-1f, 10f, false)]
    public void MouseOnTheEdgeIsInside(float x, float y, bool inside)
    {
        var canvas = MakeCanvas();
        MyUtils.MousePosition = () => new Vector2(x, y);
        var p = MyUtils.GetMouseRectPosition(canvas);
        if (inside) Assert.Equal(new Vector3(x - 640, y - 360, 0), p);
        else Assert.Equal(Vector3.Zero, p);
    }

    [Fact]
    public void RectEdits()
    {
        var canvas = MakeCanvas();
        var child = UiRect.CreateObject("c", canvas.Transform);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = new Vector2(-20, -40);
        MyUtils.ResetRectTrans(child);
        Assert.Equal(new Vector2(1280, 720), child.Rect.Size);
        MyUtils.SetUIRectSize(child, 2, 5);
        Assert.Equal(new Vector2(1280, 720), child.Rect.Size);
        MyUtils.SetUIRectSize(child, 1, 100);
        Assert.Equal(100f, child.Rect.Height);
    }

    [Fact]
    public void ReferenceSizesAndRatios()
    {
        Assert.Equal(new Vector2(1920, 1080), MyUtils.GetUICameraScreenReferenceSize(null!));
        var camObj = new SceneObject("UICamera");
        var canvas = UiRect.CreateObject("Canvas", camObj.Transform);
        canvas.Object.Add<UiScaler>().ReferenceResolution = new Vector2(1334, 750);
        Assert.Equal(new Vector2(1334, 750), MyUtils.GetUICameraScreenReferenceSize(camObj.Transform));
        Assert.Equal(1.5f, MyUtils.GetScreenRatioTo1920());
    }

    [Fact]
    public void CanvasGroupShownOrHidden()
    {
        var root = new SceneObject("root");
        var off = new SceneObject("off", root.Transform);
        var group = off.Add<UiGroup>();
        off.Activate(false);
        MyUtils.ShowCanvasGroupInChildren(root, false, false);
        Assert.Equal(1f, group.Alpha);
        MyUtils.ShowCanvasGroupInChildren(root, false, true);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void WorldToUiHasNoDepth()
    {
        var main = new SceneObject("main") { Tag = "MainCamera" }.Add<Camera>();
        main.Transform.Position = new Vector3(0, 0, -10);
        var ui = new SceneObject("ui").Add<Camera>();
        ui.Orthographic = true;
        var p = MyUtils.WorldToUI(ui, new Vector3(1, 2, 3));
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void ModelClipRectGoesIntoInstanceMaterials()
    {
        var cam = new SceneObject("cam").Add<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 360;
        cam.Transform.Position = new Vector3(640, 360, -10);
        var model = new SceneObject("model");
        var skin = new SceneObject("skin", model.Transform).Add<SkinnedMeshRenderer>();
        skin.SharedMaterials = new Material?[] { new(Shaders.ByName("Toon"), "body") };
        var show = UiRect.CreateObject("show");
        show.Position = new Vector3(640, 360, 0);
        show.SizeDelta = new Vector2(200, 100);
        MyUtils.SetModelShowRect(model.Transform, show);
        var m = skin.SharedMaterials[0]!;
        Assert.True(m.IsKeywordEnabled("_SCREENCLIPSWITCH_ON"));
        Assert.Equal(540f, m.GetFloat("_ScreenMinX"), 2);
        Assert.Equal(310f, m.GetFloat("_ScreenMinY"), 2);
        Assert.Equal(740f, m.GetFloat("_ScreenMaxX"), 2);
        Assert.Equal(410f, m.GetFloat("_ScreenMaxY"), 2);
    }
}
