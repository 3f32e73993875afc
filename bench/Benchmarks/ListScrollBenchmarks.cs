using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Ui;

namespace Benchmarks;

/// <summary>
/// One scroll frame of each recycling list of the kit over <see cref="Count"/> items: the content moves 37 px
/// (back and forth over its whole range, or round the ring for the infinite view), the list recycles its cells,
/// a C# fill gives each newly shown cell its label from rows prepared up front, and the headless frame runs
/// (updates and the UI layout pass). Each list stands alone on its own canvas in its own host.
/// Goals: at most 0.5 ms a frame at 10,000 items, no bytes allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class ListScrollBenchmarks
{
    private const float Step = 37;
    private HeadlessHost? m_host;
    private string[] m_rows = [];
    private List<object?> m_items = [];
    private float m_y, m_span, m_dir = 1;

    private UiScrollView? m_scroll;
    private LoopScrollRect? m_loop;
    private List<SceneObject>? m_loopShown;
    private List<object?>? m_loopShowed;
    private UIInfiniteLoopScrollView? m_ring;
    private UIGridLayout? m_grid;
    private UiRect? m_gridContent;

    [Params(100, 10000)]
    public int Count;

    /// <summary>A prepared row: what a cell shows; the grids compare rows by reference.</summary>
    private sealed class Row(string text)
    {
        public readonly string Text = text;
    }

    private void Open()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        config.WindowWidth = 1920;
        config.WindowHeight = 1080;
        m_host = new HeadlessHost(config);
        m_rows = new string[Count];
        m_items = new List<object?>(Count);
        for (int i = 0; i < Count; i++)
        {
            m_rows[i] = "Row " + i.ToString("D5") + " 物品";
            m_items.Add(new Row(m_rows[i]));
        }
        m_y = 0;
        m_dir = 1;
    }

    private static UiRect Canvas()
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        return canvas;
    }

    /// <summary>A cell template outside the canvas: a rect of the given size carrying its label.</summary>
    private static SceneObject Template(float w, float h)
    {
        var t = UiRect.CreateObject("Cell");
        t.SizeDelta = new Vector2(w, h);
        var label = t.Object.Add<UiText>();
        label.FontSize = 18;
        label.Text = "";
        return t.Object;
    }

    private static void Label(SceneObject cell, string text)
    {
        var label = cell.Get<UiText>();
        if (label != null) label.Text = text;
    }

    /// <summary>Moves the scroll offset one step, turning at either end of the range.</summary>
    private float Advance()
    {
        m_y += m_dir * Step;
        if (m_y > m_span) { m_y = m_span; m_dir = -1; }
        else if (m_y < 0) { m_y = 0; m_dir = 1; }
        return m_y;
    }

    /// <summary>A vertical scroll view over the whole root: a viewport, and a column content the script moves itself.</summary>
    internal static UiScrollView Column(UiRect root)
    {
        var viewport = UiRect.CreateObject("Viewport", root);
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = Vector2.Zero;
        var content = UiRect.CreateObject("Content", viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(0, root.SizeDelta.Y);
        content.Object.Add<ColumnLayout>();
        var scroll = root.Object.Add<UiScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Inertia = false;
        return scroll;
    }

    private void Warm(Action frame)
    {
        // Twice over the whole range, so every pool and buffer has reached its size.
        int frames = (int)(m_span / Step) * 4 + 60;
        for (int f = 0; f < Math.Min(frames, 40000); f++) frame();
    }

    [GlobalSetup(Target = nameof(ScrollView2))]
    public void SetupScrollView2()
    {
        Open();
        var root = UiRect.CreateObject("List", Canvas());
        root.SizeDelta = new Vector2(300, 500);
        m_scroll = Column(root);
        UiRect viewport = m_scroll.Viewport!, content = m_scroll.Content!;
        var list = root.Object.Add<UILoopScrollView2>();
        list.Init(Template(300, 50), (uint)Count, -1, 1, (o, id) => Label(o, m_rows[id]), null, null, false);
        m_host!.Step(2);
        m_span = content.Rect.Height - viewport.Rect.Height;
        Warm(() => ScrollView2());
    }

    [GlobalSetup(Target = nameof(LoopRect))]
    public void SetupLoopScrollRect()
    {
        Open();
        var root = UiRect.CreateObject("Grid", Canvas());
        root.SizeDelta = new Vector2(200, 500);
        var content = UiRect.CreateObject("Content", root);
        m_loop = root.Object.Add<LoopScrollRect>();
        m_loop.m_content = content;
        m_loop.m_cellTemplate = Template(100, 100);
        m_loop.m_constraint = LoopScrollRect.Constraint.FixedColumnCount;
        m_loop.m_horizontal = false;
        m_loop.m_vertical = true;
        // The view keeps the shown items only; the fill needs their cells too, which the ring lists on request.
        var ring = typeof(LoopScrollRect).GetField("m_ring", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(m_loop)!;
        var shown = new List<SceneObject>();
        ring.GetType().GetField("ShowObjects")!.SetValue(ring, shown);
        m_loopShown = shown;
        m_loopShowed = (List<object?>)ring.GetType().GetField("Showed")!.GetValue(ring)!;
        m_loop.SetScrollInfo(m_items, null);
        m_host!.Step(2);
        m_span = content.SizeDelta.Y - 500;
        Warm(() => LoopRect());
    }

    [GlobalSetup(Target = nameof(InfiniteLoop))]
    public void SetupInfiniteLoop()
    {
        Open();
        var view = UiRect.CreateObject("Wheel", Canvas());
        view.SizeDelta = new Vector2(300, 500);
        var content = UiRect.CreateObject("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(300, 500);
        content.Object.Add<ColumnLayout>();
        var template = Template(300, 50);
        ((UiRect)template.Transform).Pivot = new Vector2(0, 1);
        m_ring = view.Object.Add<UIInfiniteLoopScrollView>();
        m_ring.m_viewport = view;
        m_ring.m_content = content;
        m_ring.SetAddCellCallBack((o, id) => Label(o, m_rows[(id - 1 + Count) % Count]));
        m_ring.Init(template, Count);
        m_host!.Step(2);
        // The ring has no ends: one full turn stands for the range.
        m_span = m_ring.RingPeriod;
        Warm(() => InfiniteLoop());
    }

    [GlobalSetup(Target = nameof(Grid))]
    public void SetupGridLayout()
    {
        Open();
        var view = UiRect.CreateObject("Viewport", Canvas());
        view.SizeDelta = new Vector2(200, 500);
        var content = UiRect.CreateObject("Content", view);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        int rows = (Count + 1) / 2;
        content.SizeDelta = new Vector2(200, rows * 100);
        var rect = UiRect.CreateObject("Grid", content);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(200, 100);
        m_grid = rect.Object.Add<UIGridLayout>();
        m_grid.m_verticalPerferredSize = true;
        m_grid.SetInfo(m_items, Template(100, 100), -1);
        m_gridContent = content;
        m_host!.Step(2);
        m_span = Math.Max(0, rows * 100 - 500);
        Warm(() => Grid());
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark]
    public void ScrollView2()
    {
        float y = Advance();
        m_scroll!.VerticalNormalizedPosition = m_span <= 0 ? 1 : 1 - y / m_span;
        m_host!.Step(1);
    }

    [Benchmark]
    public void LoopRect()
    {
        float y = Advance();
        m_loop!.SetContentPosition(new Vector2(0, m_span <= 0 ? 0 : y / (m_span + 500)));
        // The C# fill: every shown cell gets its item's prepared row (an unchanged label stays clean).
        for (int i = 0; i < m_loopShown!.Count; i++) Label(m_loopShown[i], ((Row)m_loopShowed![i]!).Text);
        m_host!.Step(1);
    }

    [Benchmark]
    public void InfiniteLoop()
    {
        m_ring!.DragBy(new Vector2(0, Step));
        m_host!.Step(1);
    }

    [Benchmark]
    public void Grid()
    {
        float y = Advance();
        m_gridContent!.AnchoredPosition = new Vector2(0, y);
        m_host!.Step(1);
        var shown = m_grid!.ShowObjects;
        var items = m_grid.GetShowList();
        for (int i = 0; i < shown.Count; i++) Label(shown[i], ((Row)items[i]!).Text);
    }
}
