using System.Numerics;

namespace Engine;

/// <summary>Visits the items whose boxes a ray reaches; may shorten the ray when it finds a nearer hit.</summary>
internal interface IBvhRayVisitor
{
    void Visit(int item, ref float maxDist);
}

/// <summary>
/// A bounding-volume tree over item boxes, built top-down by median splits on the longest axis. Ray
/// queries walk it with a stack on the caller's stack, so a query allocates nothing.
/// </summary>
internal sealed class BoundingVolumeTree
{
    private struct Node
    {
        public Vector3 Min, Max;
        public int Left, Right; // children, or -1 and the item index in Left for a leaf
        public bool IsLeaf => Right < 0;
    }

    private Node[] m_nodes = Array.Empty<Node>();
    private int m_count;
    private int[] m_items = Array.Empty<int>();
    private Vector3[] m_min = Array.Empty<Vector3>(), m_max = Array.Empty<Vector3>(), m_centre = Array.Empty<Vector3>();
    // Sort keys beside the items: a comparer over the centres would cost a closure and a comparer per split, and
    // the tree is rebuilt every frame that a mover moves.
    private float[] m_keys = Array.Empty<float>();

    public int Count { get; private set; }

    public void Build(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        int n = mins.Length;
        Count = n;
        m_count = 0;
        if (m_nodes.Length < 2 * n) m_nodes = new Node[Math.Max(2 * n, 1)];
        if (m_items.Length < n)
        {
            m_items = new int[n];
            m_min = new Vector3[n];
            m_max = new Vector3[n];
            m_centre = new Vector3[n];
            m_keys = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            m_items[i] = i;
            m_min[i] = mins[i];
            m_max[i] = maxs[i];
            m_centre[i] = (mins[i] + maxs[i]) * 0.5f;
        }
        if (n > 0) BuildRange(0, n);
    }

    private int BuildRange(int start, int end)
    {
        int index = m_count++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = start; i < end; i++)
        {
            min = Vector3.Min(min, m_min[m_items[i]]);
            max = Vector3.Max(max, m_max[m_items[i]]);
        }
        if (end - start == 1)
        {
            m_nodes[index] = new Node { Min = min, Max = max, Left = m_items[start], Right = -1 };
            return index;
        }
        var size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        int mid = (start + end) / 2;
        for (int i = start; i < end; i++) m_keys[i] = m_centre[m_items[i]][axis];
        Array.Sort(m_keys, m_items, start, end - start);
        int left = BuildRange(start, mid);
        int right = BuildRange(mid, end);
        m_nodes[index] = new Node { Min = min, Max = max, Left = left, Right = right };
        return index;
    }

    public void CastRay<TVisitor>(Vector3 origin, Vector3 dir, float maxDist, ref TVisitor visitor, float inflate = 0) where TVisitor : struct, IBvhRayVisitor, allows ref struct
    {
        if (Count == 0) return;
        var inv = new Vector3(Inv(dir.X), Inv(dir.Y), Inv(dir.Z));
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref m_nodes[stack[--sp]];
            var grow = new Vector3(inflate);
            if (!ShapeMath.RayHitsBox(origin, inv, node.Min - grow, node.Max + grow, maxDist, out _)) continue;
            if (node.IsLeaf)
            {
                visitor.Visit(node.Left, ref maxDist);
                continue;
            }
            if (sp + 2 > stack.Length)
            {
                // Degenerate depth: fall back to visiting this subtree's leaves without culling.
                VisitAll(node.Left, ref visitor, ref maxDist);
                VisitAll(node.Right, ref visitor, ref maxDist);
                continue;
            }
            stack[sp++] = node.Right;
            stack[sp++] = node.Left;
        }
    }

    private void VisitAll<TVisitor>(int index, ref TVisitor visitor, ref float maxDist) where TVisitor : struct, IBvhRayVisitor, allows ref struct
    {
        ref var node = ref m_nodes[index];
        if (node.IsLeaf) { visitor.Visit(node.Left, ref maxDist); return; }
        VisitAll(node.Left, ref visitor, ref maxDist);
        VisitAll(node.Right, ref visitor, ref maxDist);
    }

    private static float Inv(float v) => 1f / (v == 0 ? 1e-30f : v);
}
