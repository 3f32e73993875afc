/*
 * Answers nearest-point queries in the plane. Insert only collects points; Build then arranges
 * them into linked nodes, and points added later stay invisible to Find until Build runs again.
 * Find descends to a node close to the query, searches below it, then climbs to the root, entering
 * sibling subtrees that could hold something nearer. The query and the best match so far live in
 * fields, so one instance cannot run two searches at the same time. ForceFindNode visits a whole
 * subtree without using the splits.
 */
namespace Game.Util;

/// <summary>
/// Two-dimensional k-d tree over a fixed point set, built once by median splits with alternating axes
/// (x at odd depths, the root at depth 1). <see cref="Find"/> returns the nearest stored point.
/// </summary>
public class SimpleKDTree<T>
{
    private const int maxLoopCount = 1000;

    /// <summary>
    /// Link addresses subtrees as index ranges of this list, so its order must not change while
    /// Build runs.
    /// </summary>
    private readonly List<TreeNode<T>> m_nodes = new();
    public TreeNode<T>? m_root;
    private int m_loopCount;
    private readonly Queue<TreeNode<T>> m_forceFindQueue = new();

    private TreeNode<T>? m_best;
    /// <summary>
    /// Squared distance, so it may be compared only with other squared values.
    /// </summary>
    private float m_bestDist;
    private float m_qx, m_qy;

    public int Count => m_nodes.Count;

    public void Insert(T node, float x, float y) => m_nodes.Add(new TreeNode<T>(node, x, y));

    /// <summary>
    /// Sorts descending: for x values 5 and 2 the node with 5 comes first. Link relies on this when
    /// it takes the smaller side from behind the median.
    /// </summary>
    public static int XComparer(TreeNode<T> a, TreeNode<T> b) => a.PosX == b.PosX ? 0 : a.PosX > b.PosX ? -1 : 1;
    public static int YComparer(TreeNode<T> a, TreeNode<T> b) => a.PosY == b.PosY ? 0 : a.PosY > b.PosY ? -1 : 1;

    public static bool IsCompareX(int depth) => depth % 2 == 1;

    public void Build()
    {
        m_root = null;
        if (m_nodes.Count == 0) return;
        m_root = KDTreeUtility.FindMid(m_nodes, 0, m_nodes.Count, XComparer);
        m_root.Parent = null;
        m_root.Depth = 1;
        m_root.LChild = m_root.RChild = null;
        Link(m_root, 0, m_nodes.Count, (0 + m_nodes.Count) / 2);
    }

    /// <summary>
    /// Links the children of c, which sits at index mid of the range from start up to but excluding
    /// end. FindMid must leave its pick at the middle index, since the recursion recomputes that
    /// index. With 7 nodes the root is at 3, LChild comes from 4 to 6 with its middle at 5, and
    /// RChild from 0 to 2 with its middle at 1.
    /// </summary>
    private void Link(TreeNode<T> c, int start, int end, int mid)
    {
        int d = c.Depth + 1;
        Comparison<TreeNode<T>> cmp = IsCompareX(d) ? XComparer : YComparer;
        c.LChild = c.RChild = null;
        if (mid + 1 < end)
        {
            var l = KDTreeUtility.FindMid(m_nodes, mid + 1, end, cmp);
            l.Depth = d;
            l.Parent = c;
            c.LChild = l;
        }
        if (start < mid)
        {
            var r = KDTreeUtility.FindMid(m_nodes, start, mid, cmp);
            r.Depth = d;
            r.Parent = c;
            c.RChild = r;
        }
        if (c.LChild != null) Link(c.LChild, mid + 1, end, (mid + 1 + end) / 2);
        if (c.RChild != null) Link(c.RChild, start, mid, (start + mid) / 2);
    }

    public TreeNode<T>? Find(float x, float y)
    {
        m_loopCount = 0;
        if (m_root == null) return null;
        m_qx = x;
        m_qy = y;
        m_best = null;
        m_bestDist = float.PositiveInfinity;

        var start = Descend(m_root, x, y);
        SearchDown(start);
        // The subtree below start is already searched, so each step up adds just the parent and
        // its other side.
        for (var n = start; n.Parent != null; n = n.Parent)
        {
            // Median splits keep the depth near the base-2 logarithm of the count, about 20 for a
            // million points, so the cap lies far above a normal climb. Reaching it ends the
            // search with the best node so far.
            if (m_loopCount++ > maxLoopCount) break;
            var p = n.Parent;
            var other = ReferenceEquals(n, p.LChild) ? p.RChild : p.LChild;
            if (other != null && MustVisit(p, other)) SearchDown(other);
            Offer(p);
        }
        return m_best;
    }

    private static TreeNode<T> Descend(TreeNode<T> node, float x, float y)
    {
        while (true)
        {
            bool atX = IsCompareX(node.Depth);
            bool goR = atX ? x >= node.PosX : y >= node.PosY;
            var next = goR ? node.RChild : node.LChild;
            if (next == null)
            {
                // The preferred side is empty, so the search starts from the other child if there
                // is one; the climb in Find still offers this node.
                if (atX) return (goR ? node.LChild : node.RChild) ?? node;
                return node;
            }
            node = next;
        }
    }

    // Whether the subtree `other` of `p` may hold a point nearer than the best one: always when the query
    // lies on its side of p's splitting line, else when the squared distance to that line is below the best
    // squared distance. (Comparing the plain coordinate difference with the squared distance pruned true
    // nearest points whenever the best distance was below one.)
    private bool MustVisit(TreeNode<T> p, TreeNode<T> other)
    {
        bool atX = IsCompareX(p.Depth);
        float diff = atX ? m_qx - p.PosX : m_qy - p.PosY;
        bool otherIsGreater = ReferenceEquals(other, p.RChild);
        if (otherIsGreater ? diff >= 0 : diff <= 0) return true;
        // For example, a query 0.5 away from the line with a best squared distance of 0.3 gives
        // 0.25, so the other side is searched; with a best of 0.2 it is skipped.
        return diff * diff < m_bestDist;
    }

    private void SearchDown(TreeNode<T>? n)
    {
        if (n == null) return;
        Offer(n);
        bool atX = IsCompareX(n.Depth);
        float diff = atX ? m_qx - n.PosX : m_qy - n.PosY;
        var near = diff >= 0 ? n.RChild : n.LChild;
        var far = diff >= 0 ? n.LChild : n.RChild;
        // The near side goes first because a closer match found there lowers m_bestDist and may
        // spare the far side.
        SearchDown(near);
        if (far != null && (diff == 0 || diff * diff < m_bestDist)) SearchDown(far);
    }

    private void Offer(TreeNode<T> n)
    {
        float dx = n.PosX - m_qx, dy = n.PosY - m_qy;
        float d = dx * dx + dy * dy;
        // The null test accepts the first node even if its distance overflows to infinity. On
        // equal distances the node offered first stays.
        if (m_best == null || d < m_bestDist)
        {
            m_best = n;
            m_bestDist = d;
        }
    }

    /// <summary>
    /// Breadth-first scan of each node under root, in time linear in their number. It leaves Find's
    /// fields alone but shares one queue between calls, so calls must not overlap.
    /// </summary>
    public TreeNode<T>? ForceFindNode(TreeNode<T>? root, float x, float y)
    {
        if (root == null) return null;
        TreeNode<T>? best = null;
        float bestDist = 0;
        m_forceFindQueue.Clear();
        m_forceFindQueue.Enqueue(root);
        while (m_forceFindQueue.Count > 0)
        {
            var n = m_forceFindQueue.Dequeue();
            float dx = n.PosX - x, dy = n.PosY - y;
            float d = dx * dx + dy * dy;
            if (best == null || d < bestDist)
            {
                best = n;
                bestDist = d;
            }
            if (n.LChild != null) m_forceFindQueue.Enqueue(n.LChild);
            if (n.RChild != null) m_forceFindQueue.Enqueue(n.RChild);
        }
        return best;
    }

    /// <summary>
    /// Calls are dropped by the compiler, along with the evaluation of their arguments, unless the
    /// calling code defines KDTREE_DEBUG.
    /// </summary>
    [System.Diagnostics.Conditional("KDTREE_DEBUG")]
    public static void DebugLog(string text, params object[] arguments) { }
}
