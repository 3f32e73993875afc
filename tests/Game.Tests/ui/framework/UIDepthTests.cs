/*
 * Checks how UIDepth turns an object's place in the scene tree into a canvas sorting order. Chain
 * builds a fixed ancestry and returns its lowest transform, whose children act as panels; Depth
 * adds the component and calculates at once. The nodes share a global tree, so one object's order
 * can change when another is added, and the state is reset around each test.
 */
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UIDepthTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public UIDepthTests()
    {
        GlobalState.ResetAll();
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>Scene root / a / b / c, with c holding <paramref name="children"/> children.</summary>
    private static Transform Chain(int children)
    {
        var root = new SceneObject("Scene");
        var c = new SceneObject("c", new SceneObject("b", new SceneObject("a", root.Transform).Transform).Transform);
        for (int i = 0; i < children; i++) new SceneObject("x" + i, c.Transform);
        return c.Transform;
    }

    private static UIDepth Depth(Transform t)
    {
        var d = t.Object.Add<UIDepth>();
        d.CalculateOrder();
        return d;
    }

    [Fact]
    public void APanelLayerObjectStartsItsRangeFromItsSiblingIndex()
    {
        var c = Chain(3);
        var d = Depth(c.GetChild(2));
        // The path holds the sibling indices of a, b, c and the object itself, leaving out the
        // scene root.
        Assert.Equal([0, 0, 0, 2], d.DepthPath);
        Assert.Equal(-22728, d.NewOrder);
        Assert.Equal(0, d.Group);
    }

    /// <summary>
    /// Siblings stand 5000 apart from -32728: index 7 gives -32728 + 35000 = 2272. Index 14 would
    /// give 37272 and is capped at 32767.
    /// </summary>
    [Theory]
    [InlineData(0, -32728)]
    [InlineData(7, 2272)]
    [InlineData(13, 32272)]
    [InlineData(14, 32767)]
    public void PanelLayerSiblingsAreSpacedAndSaturate(int sibling, int expected)
    {
        var c = Chain(15);
        foreach (var s in new[] { 0, 7, 13, 14 }) Depth(c.GetChild(s));
        var d = c.GetChild(sibling).Object.Get<UIDepth>()!;
        d.CalculateOrder();
        Assert.Equal(expected, d.NewOrder);
    }

    [Fact]
    public void ANewNodeRenumbersTheTreeAndTellsItsGroup()
    {
        var c = Chain(1);
        var panel = c.GetChild(0);
        var a = new SceneObject("inner", panel).Transform;
        var b = new SceneObject("inner2", panel).Transform;
        var first = Depth(b);
        var groups = new List<object>();
        // The listener is added after the first node, so the list holds only what adding the
        // second one sends.
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_UPDATE_CANVAS_DEPTH, args => groups.Add(args[0]));
        var before = first.NewOrder;
        // inner comes before inner2 among the siblings, so inserting it pushes inner2 back by one
        // DepthStep.
        Depth(a);
        first.CalculateOrder();
        Assert.Equal(before + DepthNode.DepthStep, first.NewOrder);
        Assert.Equal([1], groups);
        Assert.Equal(1, first.Group);
    }

    [Fact]
    public void APanelGetsAnOverridingCanvasWithItsOrder()
    {
        var c = Chain(3);
        var d = Depth(c.GetChild(2));
        // The flag is set before SetSortingOrder, the call after which the canvas and hit tester
        // are expected on the object.
        d.IsUIPanel = true;
        d.SetSortingOrder();
        var canvas = c.GetChild(2).Object.Get<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal("UI", canvas.SortingLayerName);
        Assert.Equal(-22728, canvas.SortingOrder);
        Assert.NotNull(c.GetChild(2).Object.Get<UiHitTester>());
    }
}
