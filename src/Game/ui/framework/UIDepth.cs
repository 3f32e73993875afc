/*
 * Turns an object's place in the hierarchy into a number: the sibling indexes from just below the
 * root down to the object form a path into the shared RootNode tree, and the node reached gives
 * the depth and the group. CalculateOrder stores that depth in NewOrder and SetSortingOrder writes
 * it out, so they run in that order. Group 0 is written once at start, a group above 0 is
 * recalculated and written every frame. When a path adds nodes, the tree is renumbered and an
 * event makes objects of that group recalculate.
 */
using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// Gives a UI object a sorting order from its place in the hierarchy, through one shared tree of depth
/// nodes. Objects at the panel layer or above are ordered once when they start; those below follow their
/// place every frame. On a panel the order goes to an overriding canvas, on anything else to its renderers.
/// </summary>
public sealed class UIDepth : Behaviour
{
    /// <summary>
    /// Made at the first path lookup. A node stands for a place in the hierarchy, so two objects
    /// that hold the same place in turn reach the same node.
    /// </summary>
    public static DepthNode? RootNode;

    private List<int>? m_paths;
    public int Order;
    public int NewOrder;
    public bool IsUIPanel;
    public string SortingLayerName = "UI";
    /// <summary>
    /// Frame of the last SetSortingOrder in play, even one that wrote nothing; OnDepthChanged
    /// compares it with the current frame.
    /// </summary>
    public int frame;
    private int m_group;
    private Canvas? m_curCanvas;
    private UiHitTester? m_rayCaster;
    private SceneObject? m_go;
    private Transform? m_trans;
    private Renderer[]? m_curRenders;
    private EventDelegate? m_onDepth;

    /// <summary>Whether orders apply as in play; outside play they are always written.</summary>
    public static bool InPlay { get; set; } = true;

    internal static void ResetForTests() => RootNode = null;

    /// <summary>Renumbers a node and everything below it from its parent's numbers, depth first.</summary>
    public static void RefreshDepthNode(DepthNode node) => node.Refresh();

    public IReadOnlyList<int> DepthPath => m_paths ?? (IReadOnlyList<int>)Array.Empty<int>();
    public int Group => m_group;

    protected override void OnStart()
    {
        m_go = Object;
        m_trans = Transform;
        // Must come first because it sets m_group, which the next line tests. Listening starts
        // afterwards, so the event raised by this first calculation does not come back here.
        CalculateOrder();
        if (m_group == 0) SetSortingOrder();
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_UPDATE_CANVAS_DEPTH, m_onDepth ??= OnDepthChanged);
    }

    protected override void OnUpdate()
    {
        if (m_group > 0) CalculateOrder();
    }

    protected override void OnLateUpdate()
    {
        if (m_group > 0) SetSortingOrder();
    }

    protected override void OnDestroyed()
    {
        if (m_onDepth != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_UPDATE_CANVAS_DEPTH, m_onDepth);
    }

    private void OnDepthChanged(object[] args)
    {
        // Convert accepts any boxed number; null becomes 0, which matches nothing since group 0
        // has already returned.
        if (m_group == 0 || args is not { Length: > 0 } || Convert.ToInt32(args[0], System.Globalization.CultureInfo.InvariantCulture) != m_group) return;
        CalculateOrder();
        // An object that already had its turn this frame writes again with the new number; the
        // others leave it to their late update.
        if (NewOrder != Order && frame == FrameCount) SetSortingOrder();
    }

    private static int FrameCount => GameTime.FrameCount;

    public void CalculateOrder()
    {
        CalculateMyPath();
        NewOrder = GetMyDepth();
    }

    /// <summary>
    /// Walks from the object upwards, comparing with the cached path from its end, and rebuilds at
    /// the first difference. The root adds no entry: the third child of the root's second child has
    /// the path [1, 2].
    /// </summary>
    private void CalculateMyPath()
    {
        var t = Transform;
        if (m_paths != null)
        {
            int k = m_paths.Count - 1;
            bool keep = true;
            for (var cur = t; cur.Parent != null; cur = cur.Parent, k--)
            {
                if (k < 0 || m_paths[k] != cur.SiblingIndex) { keep = false; break; }
            }
            if (keep) return;
        }
        var path = new List<int>();
        for (var cur = t; cur.Parent != null; cur = cur.Parent) path.Insert(0, cur.SiblingIndex);
        m_paths = path;
    }

    private int GetMyDepth()
    {
        RootNode ??= new DepthNode(0, null);
        var node = RootNode;
        bool grew = false;
        foreach (var entry in m_paths!)
        {
            int i = node.IndexOf(entry);
            if (i < 0)
            {
                var child = new DepthNode(entry, node);
                node.AddNode(child);
                node = child;
                grew = true;
            }
            else
            {
                node = node.childs[i];
            }
        }
        // Set before the event goes out, because this object may be listening too. Its nested
        // calculation then finds the nodes present, adds none and so ends the recursion.
        m_group = node.Group;
        if (grew)
        {
            RefreshDepthNode(RootNode);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_UPDATE_CANVAS_DEPTH, [node.Group]);
        }
        return node.Depth;
    }

    public void SetSortingOrder()
    {
        if (InPlay)
        {
            frame = FrameCount;
            if (Order == NewOrder && m_applied) return;
        }
        m_applied = true;
        Order = NewOrder;
        if (IsUIPanel)
        {
            if (!IsAlive(m_curCanvas)) m_curCanvas = Object.Get<Canvas>() ?? Object.Add<Canvas>();
            // A canvas that was off is switched on only for the writes below and then put back.
            bool wasOff = !m_curCanvas.Enabled;
            if (wasOff) SwitchCanvas(m_curCanvas, true);
            m_curCanvas.OverrideSorting = true;
            m_curCanvas.SortingLayerName = SortingLayerName;
            m_curCanvas.SortingOrder = Order;
            if (wasOff) SwitchCanvas(m_curCanvas, false);
            if (!IsAlive(m_rayCaster)) m_rayCaster = Object.Get<UiHitTester>() ?? Object.Add<UiHitTester>();
            return;
        }
        if (!IsAlive(m_curCanvas)) m_curCanvas = Object.Get<Canvas>();
        if (IsAlive(m_curCanvas))
        {
            var hit = Object.Get<UiHitTester>();
            if (IsAlive(hit)) Destroy(hit);
            Destroy(m_curCanvas);
            m_curCanvas = null;
        }
        m_curRenders ??= Object.FindAllInTree<Renderer>(includeInactive: true).ToArray();
        // Outside play only a panel's canvas receives an order; renderers are gathered but left as
        // they are.
        if (!InPlay) return;
        foreach (var r in m_curRenders)
        {
            if (!IsAlive(r)) continue;
            r.SortingLayerName = SortingLayerName;
            r.SortingOrder = Order;
        }
    }

    // The first application always writes, even when the computed order happens to equal the initial 0.
    private bool m_applied;

    private static void SwitchCanvas(Canvas c, bool on)
    {
        c.Enabled = on;
        if (c.Object.Name.Contains("MainMenu", StringComparison.Ordinal)) DataUserInfoManager.Instance.OnSetMainCityCanvasEnable("ud", on);
    }
}
