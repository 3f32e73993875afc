namespace Engine;

/// <summary>A layout that places its children: padding, spacing, child alignment (0–8 row by row) and its own preferred size.</summary>
public abstract class LayoutGroup : LayoutController
{
    [Serialized] private LayoutPadding m_padding;
    [Serialized] private TextAnchor m_alignment = TextAnchor.UpperLeft;

    public LayoutPadding Padding { get => m_padding; set { m_padding = value; MarkForRebuild(); } }
    public TextAnchor ChildAlignment { get => m_alignment; set { m_alignment = value; MarkForRebuild(); } }

    /// <summary>The group's preferred size along an axis, from its children.</summary>
    public abstract float Preferred(int axis);

    public float PreferredWidth => Preferred(0);
    public float PreferredHeight => Preferred(1);

    /// <summary>0, 0.5 or 1: where spare room puts the children along an axis (0 left/top).</summary>
    protected float AlignmentShare(int axis) => axis == 0 ? (int)m_alignment % 3 * 0.5f : (int)m_alignment / 3 * 0.5f;
}

/// <summary>Lays its children out in a row (<see cref="RowLayout"/>) or a column (<see cref="ColumnLayout"/>).</summary>
public abstract class LinearLayout : LayoutGroup
{
    [Serialized] private float m_spacing;
    [Serialized] private bool m_controlWidth, m_controlHeight, m_expandWidth, m_expandHeight;

    protected abstract int MainAxis { get; }

    public float Spacing { get => m_spacing; set { m_spacing = value; MarkForRebuild(); } }

    /// <summary>Whether the group sets its children's widths (to their preferred size, or expanded).</summary>
    public bool ControlChildWidth { get => m_controlWidth; set { m_controlWidth = value; MarkForRebuild(); } }
    public bool ControlChildHeight { get => m_controlHeight; set { m_controlHeight = value; MarkForRebuild(); } }

    /// <summary>Whether controlled children share the spare width (along the row) or take all of it (across a column).</summary>
    public bool ForceExpandWidth { get => m_expandWidth; set { m_expandWidth = value; MarkForRebuild(); } }
    public bool ForceExpandHeight { get => m_expandHeight; set { m_expandHeight = value; MarkForRebuild(); } }

    private bool Controls(int axis) => axis == 0 ? m_controlWidth : m_controlHeight;
    private bool Expands(int axis) => axis == 0 ? m_expandWidth : m_expandHeight;
    private float Pad(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private float ChildSize(UiRect child, int axis) =>
        Controls(axis) ? Layout.PreferredSize(child, axis) : axis == 0 ? child.Rect.Width : child.Rect.Height;

    public override float Preferred(int axis)
    {
        var children = LaidOutChildren();
        float total = 0;
        if (axis == MainAxis)
        {
            foreach (var c in children) total += ChildSize(c, axis);
            total += Math.Max(0, children.Count - 1) * m_spacing;
        }
        else
        {
            foreach (var c in children) total = Math.Max(total, ChildSize(c, axis));
        }
        return total + Pad(axis);
    }

    public override void ApplyLayout()
    {
        if (Transform is not UiRect self) return;
        var children = LaidOutChildren();
        var r = self.Rect;
        int main = MainAxis, cross = 1 - main;
        float mainAvail = (main == 0 ? r.Width : r.Height) - Pad(main);
        float crossAvail = (cross == 0 ? r.Width : r.Height) - Pad(cross);

        var sizes = new float[children.Count];
        float used = 0, flexTotal = 0;
        for (int i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSize(children[i], main);
            used += sizes[i];
            flexTotal += Layout.FlexibleSize(children[i], main);
        }
        used += Math.Max(0, children.Count - 1) * m_spacing;
        float spare = mainAvail - used;
        if (spare > 0 && Controls(main) && children.Count > 0)
        {
            // Spare room goes to flexible children by weight, or to all when the group expands them.
            for (int i = 0; i < children.Count; i++)
            {
                float flex = Layout.FlexibleSize(children[i], main);
                if (flexTotal > 0) sizes[i] += spare * flex / flexTotal;
                else if (Expands(main)) sizes[i] += spare / children.Count;
            }
            spare = flexTotal > 0 || Expands(main) ? 0 : spare;
        }
        float pos = (main == 0 ? Padding.Left : Padding.Top) + Math.Max(0, spare) * AlignmentShare(main);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float crossSize = Controls(cross) && Expands(cross) ? crossAvail : ChildSize(c, cross);
            float crossPos = (cross == 0 ? Padding.Left : Padding.Top) + (crossAvail - crossSize) * AlignmentShare(cross);
            if (main == 0) Place(c, pos, crossPos, sizes[i], crossSize);
            else Place(c, crossPos, pos, crossSize, sizes[i]);
            pos += sizes[i] + m_spacing;
        }
    }
}

/// <summary>Places its children left to right.</summary>
public sealed class RowLayout : LinearLayout
{
    protected override int MainAxis => 0;
}

/// <summary>Places its children top to bottom.</summary>
public sealed class ColumnLayout : LinearLayout
{
    protected override int MainAxis => 1;
}
