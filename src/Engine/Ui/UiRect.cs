using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle. The rectangle's
/// size is the parent's size times (anchor max − anchor min) plus <see cref="SizeDelta"/>; the pivot point
/// sits at the anchor reference point plus <see cref="AnchoredPosition"/>. A parent that is no UI rect
/// counts as a rectangle of size zero at its origin.
/// </summary>
public sealed class UiRect : Transform
{
    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_sizeDelta = new(100, 100);

    internal UiRect() { }

    /// <summary>Makes a scene object whose transform is a UI rect.</summary>
    public static UiRect CreateObject(string name, Transform? parent = null) =>
        (UiRect)new SceneObject(name, parent, new UiRect()).Transform;

    internal override Transform NewOfSameKind() => new UiRect();

    internal override void CopyKindFrom(Transform source)
    {
        if (source is not UiRect r) return;
        m_anchorMin = r.m_anchorMin;
        m_anchorMax = r.m_anchorMax;
        m_pivot = r.m_pivot;
        m_sizeDelta = r.m_sizeDelta;
    }

    /// <summary>Raised when the rectangle's size changes through this rect's own setters.</summary>
    public event Action<UiRect>? OnRectSizeChanged;

    public Vector2 AnchorMin { get => m_anchorMin; set => KeepAnchored(ref m_anchorMin, value); }
    public Vector2 AnchorMax { get => m_anchorMax; set => KeepAnchored(ref m_anchorMax, value); }
    public Vector2 Pivot { get => m_pivot; set => KeepAnchored(ref m_pivot, value); }

    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set
        {
            var anchored = AnchoredPosition;
            m_sizeDelta = value;
            AnchoredPosition = anchored;
            OnRectSizeChanged?.Invoke(this);
        }
    }

    // Canvases set their anchors every frame, so the change is a plain field write rather than a closure.
    private void KeepAnchored(ref Vector2 field, Vector2 value)
    {
        var anchored = AnchoredPosition;
        field = value;
        AnchoredPosition = anchored;
    }

    /// <summary>The parent's rectangle in the parent's local space (zero size when the parent is no UI rect).</summary>
    private Rect ParentRect => Parent is UiRect p ? p.Rect : new Rect(0, 0, 0, 0);

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var a = Vector2.Lerp(m_anchorMin, m_anchorMax, m_pivot);
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference() + value;
            LocalPosition = new Vector3(r.X, r.Y, LocalPosition.Z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a.X, a.Y, LocalPosition.Z); }
        set { AnchoredPosition = new Vector2(value.X, value.Y); var lp = LocalPosition; LocalPosition = new Vector3(lp.X, lp.Y, value.Z); }
    }

    /// <summary>The rectangle in this transform's own space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var pr = ParentRect;
            var size = new Vector2(pr.Width, pr.Height) * (m_anchorMax - m_anchorMin) + m_sizeDelta;
            return new Rect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            var delta = value - OffsetMin;
            var anchored = AnchoredPosition + delta * (Vector2.One - m_pivot);
            m_sizeDelta -= delta;
            AnchoredPosition = anchored;
            OnRectSizeChanged?.Invoke(this);
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var delta = value - OffsetMax;
            var anchored = AnchoredPosition + delta * m_pivot;
            m_sizeDelta += delta;
            AnchoredPosition = anchored;
            OnRectSizeChanged?.Invoke(this);
        }
    }

    /// <summary>Sets the size along an axis (0 horizontal, 1 vertical) keeping the anchors and the pivot's place.</summary>
    public void SetSizeKeepingAnchors(int axis, float size)
    {
        if (axis is not (0 or 1)) return;
        var pr = ParentRect;
        float parentSize = axis == 0 ? pr.Width : pr.Height;
        var anchored = AnchoredPosition;
        var sd = m_sizeDelta;
        float span = axis == 0 ? m_anchorMax.X - m_anchorMin.X : m_anchorMax.Y - m_anchorMin.Y;
        if (axis == 0) sd.X = size - parentSize * span;
        else sd.Y = size - parentSize * span;
        m_sizeDelta = sd;
        AnchoredPosition = anchored;
        OnRectSizeChanged?.Invoke(this);
    }

    /// <summary>World corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            Log.Error("GetWorldCorners needs an array of four.", this);
            return;
        }
        var r = Rect;
        corners[0] = LocalToWorldPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = LocalToWorldPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = LocalToWorldPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = LocalToWorldPoint(new Vector3(r.XMax, r.YMin, 0));
    }
}
