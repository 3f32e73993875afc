/*
 * Builds a scroll view with an UILoopScrollView2 on it and records what the list does with its
 * cells. A test constructs the rig, calls Init, optionally adds WithRecycle, and then reads Calls,
 * Made or the query methods. Fill and recycle callbacks write to the same Calls list, so their
 * relative order is kept.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

/// <summary>
/// A scroll view of a given size with its viewport and a top-anchored content, as the designers build them,
/// and a cell template kept outside the canvas.
/// </summary>
internal sealed class ListRig
{
    public readonly UiRect Root;
    public readonly UiScrollView Scroll;
    public readonly UiRect Viewport;
    public readonly UiRect Content;
    public readonly SceneObject Template;
    public readonly UILoopScrollView2 List;
    public readonly List<(string What, int Id, SceneObject Obj)> Calls = [];
    /// <summary>
    /// A set, so an object filled several times counts once; its size against the number of fills
    /// shows how far cells are reused.
    /// </summary>
    public readonly HashSet<SceneObject> Made = [];

    public ListRig(float viewW = 300, float viewH = 500, float cellW = 300, float cellH = 50, string layout = "column")
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        Root = UiRect.CreateObject("List", canvas);
        Root.SizeDelta = new Vector2(viewW, viewH);
        Viewport = UiRect.CreateObject("Viewport", Root);
        // Stretched anchors with a zero SizeDelta make the viewport exactly as large as the root.
        Viewport.AnchorMin = Vector2.Zero;
        Viewport.AnchorMax = Vector2.One;
        Viewport.SizeDelta = Vector2.Zero;
        Content = UiRect.CreateObject("Content", Viewport);
        // The anchors span the top edge and the pivot is the top-left corner, so the width follows
        // the viewport and a change of height extends the content downwards.
        Content.AnchorMin = new Vector2(0, 1);
        Content.AnchorMax = new Vector2(1, 1);
        Content.Pivot = new Vector2(0, 1);
        Content.SizeDelta = new Vector2(0, viewH);
        Content.AnchoredPosition = Vector2.Zero;
        // Another layout name adds no layout component, and the view then scrolls vertically.
        switch (layout)
        {
            case "column": Content.Object.Add<ColumnLayout>(); break;
            case "row": Content.Object.Add<RowLayout>(); break;
        }
        Scroll = Root.Object.Add<UiScrollView>();
        Scroll.Content = Content;
        Scroll.Viewport = Viewport;
        Scroll.Horizontal = layout == "row";
        Scroll.Vertical = layout != "row";
        // Without inertia the content does not drift on after a scroll, so positions depend on the
        // test's own moves.
        Scroll.Inertia = false;
        var t = UiRect.CreateObject("Cell");
        t.SizeDelta = new Vector2(cellW, cellH);
        Template = t.Object;
        List = Root.Object.Add<UILoopScrollView2>();
    }

    public void Init(int count, int max = -1, int margin = 1) =>
        List.Init(Template, (uint)count, max, margin, (o, id) => { Calls.Add(("fill", id, o)); Made.Add(o); }, null, null, false);

    public void WithRecycle() => List.SetRemoveCallback((o, id) => Calls.Add(("recycle", id, o)), null, null);

    /// <summary>
    /// Ids come in call order, and an id filled twice appears twice.
    /// </summary>
    public int[] Filled() => Calls.Where(c => c.What == "fill").Select(c => c.Id).ToArray();

    /// <summary>Shown cells' objects, ordered by their place among the content's children.</summary>
    public int[] ShownBySibling() => List.ShownIds.OrderBy(id => List.Cells[id].obj!.Transform.SiblingIndex).ToArray();
}
