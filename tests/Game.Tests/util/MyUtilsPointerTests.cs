/*
 * Checks which UI elements MyUtils reports under a screen point. The test builds an event system
 * and a canvas with four overlapping images, steps the host, and then probes three points.
 * Elements that are inactive or take no raycasts must be missing from the result, and the rest
 * come topmost first.
 */
using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Tests.Util;

public sealed class MyUtilsPointerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static UiImage Element(Transform parent, string name, Vector2 at)
    {
        var rect = UiRect.CreateObject(name, parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = at;
        return rect.Object.Add<UiImage>();
    }

    [Fact]
    public void EveryTargetUnderThePointIsListedTopmostFirst()
    {
        // Asked before an event system exists, the query must return an empty list and not fail.
        Assert.Empty(MyUtils.IsPointerOverUIObject(new Vector2(1, 1)));
        new SceneObject("EventSystem").Add<UiEventSystem>();
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var below = Element(canvas, "below", Vector2.Zero);
        var above = Element(canvas, "above", new Vector2(30, 0));
        Element(canvas, "glass", Vector2.Zero).RaycastTarget = false;
        Element(canvas, "hidden", Vector2.Zero).Object.Activate(false);
        m_host.Step();
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        // Later siblings lie on top, so "above" comes first. It spans -20 to 80 around the centre
        // and "below" spans -50 to 50, so the next probe, 40 to the left, hits only "below".
        Assert.Equal(new[] { above, below }, MyUtils.IsPointerOverUIObject(centre).Select(r => r.Graphic));
        Assert.Equal(new[] { below }, MyUtils.IsPointerOverUIObject(centre - new Vector2(40, 0)).Select(r => r.Graphic));
        Assert.Empty(MyUtils.IsPointerOverUIObject(new Vector2(1, 1)));

        var data = MyUtils.GetPointerEventData();
        Assert.Equal(-1, data.PointerId);
        Assert.Same(UiEventSystem.Current, data.EventSystem);
    }
}
