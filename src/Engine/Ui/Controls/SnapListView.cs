using System.Numerics;

namespace Engine;

/// <summary>
/// A horizontal list of items (the content's active children) whose items can be snapped to a snap point, the
/// viewport's left edge: it reports the item whose left edge lies nearest to that point, and after a drag its
/// owner picks an item to snap to. The snap glides there at <see cref="SnapSpeed"/> with no speed limit; a new
/// drag cancels it. Its drag hooks run after the scroll view's own handling.
/// </summary>
public class SnapListView : UiScrollView
{
    private readonly Vector3[] m_itemCorners = new Vector3[4];
    private int m_nearest = -1;
    private int m_snapTarget = -1;

    /// <summary>The part of the remaining distance covered per second while snapping (10 lands in about half a second).</summary>
    public float SnapSpeed { get; set; } = 10;

    public Action<PointerEvent>? OnBeginDragAction { get; set; }
    public Action<PointerEvent>? OnDraggingAction { get; set; }
    public Action<PointerEvent>? OnEndDragAction { get; set; }

    /// <summary>Called when the item nearest the snap point changes.</summary>
    public Action<SnapListView>? OnSnapNearestChanged { get; set; }

    /// <summary>The index of the item nearest the snap point; -1 with no items.</summary>
    public int CurSnapNearestItemIndex => m_nearest;

    /// <summary>The item being snapped to; -1 when none.</summary>
    public int SnapTargetItemIndex => m_snapTarget;

    public int ItemCount
    {
        get
        {
            if (!IsAlive(Content)) return 0;
            int n = 0;
            foreach (var c in Content.Children)
                if (c.Object.SelfActive) n++;
            return n;
        }
    }

    /// <summary>The shown item at an index; none when out of range.</summary>
    public UiRect? GetShownItemByItemIndex(int index)
    {
        if (index < 0 || !IsAlive(Content)) return null;
        int i = 0;
        foreach (var c in Content.Children)
        {
            if (!c.Object.SelfActive) continue;
            if (i++ == index) return c as UiRect;
        }
        return null;
    }

    /// <summary>x of an item's top-left corner relative to the snap point, in the viewport's units.</summary>
    public float ItemLeftInViewport(UiRect item)
    {
        var vr = Viewport ?? Transform as UiRect;
        if (vr == null) return 0;
        item.GetWorldCorners(m_itemCorners);
        var a = vr.WorldToLocalPoint(m_itemCorners[1]);
        return a.X - vr.Rect.XMin;
    }

    /// <summary>Starts gliding the item at an index to the snap point; an index outside the items is kept in range.</summary>
    public void SetSnapTargetItemIndex(int index)
    {
        int n = ItemCount;
        if (n == 0) { ClearSnapData(); return; }
        m_snapTarget = Math.Clamp(index, 0, n - 1);
        Halt();
    }

    /// <summary>Forgets any snap under way; the content stays where it is.</summary>
    public void ClearSnapData() => m_snapTarget = -1;

    public override void OnDragStart(PointerEvent e)
    {
        ClearSnapData();
        base.OnDragStart(e);
        OnBeginDragAction?.Invoke(e);
    }

    public override void OnDrag(PointerEvent e)
    {
        base.OnDrag(e);
        UpdateNearest();
        OnDraggingAction?.Invoke(e);
    }

    public override void OnDragEnd(PointerEvent e)
    {
        base.OnDragEnd(e);
        UpdateNearest();
        OnEndDragAction?.Invoke(e);
    }

    protected override void OnLateUpdate()
    {
        if (m_snapTarget >= 0 && !IsDragging && IsAlive(Content))
        {
            Halt();
            var item = GetShownItemByItemIndex(m_snapTarget);
            if (item == null) ClearSnapData();
            else
            {
                float d = -ItemLeftInViewport(item);
                float dt = Math.Max(GameTime.UnscaledDelta, 0);
                float step = d * Math.Min(1, dt * SnapSpeed);
                if (MathF.Abs(d - step) < 0.5f) { step = d; ClearSnapData(); }
                Content.LocalPosition += new Vector3(step, 0, 0);
            }
        }
        base.OnLateUpdate();
        UpdateNearest();
    }

    /// <summary>Recomputes the nearest item, reporting a change.</summary>
    public void UpdateNearest()
    {
        int best = -1;
        float bestDist = float.MaxValue;
        if (IsAlive(Content))
        {
            int i = 0;
            foreach (var c in Content.Children)
            {
                if (!c.Object.SelfActive || c is not UiRect r) continue;
                float dist = MathF.Abs(ItemLeftInViewport(r));
                if (dist < bestDist) { bestDist = dist; best = i; }
                i++;
            }
        }
        if (best == m_nearest) return;
        m_nearest = best;
        OnSnapNearestChanged?.Invoke(this);
    }
}
