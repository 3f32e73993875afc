namespace Game.Ui;

/// <summary>
/// A node of the shared sorting-depth tree that mirrors hierarchy paths: numbered depth first in steps of
/// <see cref="DepthStep"/>, panel-layer nodes spaced <see cref="DepthRange"/> apart by sibling index, saturating at <see cref="DepthMax"/>.
/// </summary>
public sealed class DepthNode
{
    public const int DepthMax = 32767;
    public const int DepthMin = -32768;
    public const int DepthStep = 10;
    public const int DepthRange = 5000;

    private readonly int m_sibling;
    private int m_maxDepth = DepthMin;
    private int m_depth = DepthMin;
    private readonly int m_layer;
    private readonly int m_group;
    private readonly List<DepthNode> m_childs = new();
    private readonly DepthNode? m_parent;

    public DepthNode(int idx, DepthNode? pa)
    {
        m_sibling = idx;
        m_parent = pa;
        m_layer = pa == null ? 0 : pa.m_layer + 1;
        m_group = m_layer < 5 ? 0 : m_layer == 5 ? pa!.m_sibling + 1 : pa!.m_group;
    }

    public int Sibling => m_sibling;
    public int MaxDepth => m_maxDepth;
    public int Depth => m_depth;
    public int Layer => m_layer;
    public int Group => m_group;
    public IReadOnlyList<DepthNode> childs => m_childs;
    public DepthNode? parent => m_parent;

    public int IndexOf(int index)
    {
        for (int i = 0; i < m_childs.Count; i++)
        {
            if (m_childs[i].m_sibling == index) return i;
            if (m_childs[i].m_sibling > index) return -1;
        }
        return -1;
    }

    public void AddNode(DepthNode? node)
    {
        if (node == null) return;
        for (int i = 0; i < m_childs.Count; i++)
        {
            if (m_childs[i].m_sibling == node.m_sibling) return;
            if (m_childs[i].m_sibling > node.m_sibling)
            {
                m_childs.Insert(i, node);
                return;
            }
        }
        m_childs.Add(node);
    }

    public void SetDepth(int depth)
    {
        m_depth = Math.Min(depth, DepthMax);
        UpdateMaxDepth(m_depth);
    }

    public void UpdateMaxDepth(int depth)
    {
        depth = Math.Min(depth, DepthMax);
        for (var n = this; n != null && n.m_maxDepth < depth; n = n.m_parent) n.m_maxDepth = depth;
    }

    public void ResetDepth() => m_depth = m_maxDepth = DepthMin;

    /// <summary>Renumbers this node's subtree from its parent's numbers.</summary>
    internal void Refresh()
    {
        ResetDepth();
        if (m_parent != null)
        {
            // Saturating sums: a wide or deep tree stops at the top instead of wrapping.
            long d = m_layer == 4
                ? (long)m_parent.Depth + (long)DepthRange * m_sibling + DepthStep
                : (long)m_parent.MaxDepth + DepthStep;
            SetDepth((int)Math.Clamp(d, DepthMin, DepthMax));
        }
        foreach (var c in m_childs) c.Refresh();
    }
}
