using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// The curve carousel: every item carries a value, and curves of that value give its x, alpha and scale. A drag
/// adds the same amount to every value; items leaving the range at one end come back at the other. After a drag,
/// a click or a button, the values glide at constant speed until an item sits on a step; the item at 0.5 is
/// <see cref="Current"/>, announced by <see cref="MoveEnd"/>.
/// </summary>
public sealed class UIScrollFlow : Behaviour, IDragStartHandler, IDragHandler, IDragEndHandler, IClickHandler
{
    public UiButton? LeftButton, RightButton;
    public UiRect? Rect;
    public List<UIScrollFlowItem> Items = [];
    public float Width = 500;
    public float MaxScale = 1;
    public float StartValue = 0.1f;
    public float AddValue = 0.2f;
    public float VMin = 0.1f;
    public float VMax = 0.9f;

    /// <summary>The designer's curves; by default the centre item stands at x 0, full size and opaque.</summary>
    public Func<float, float> PositionCurve = v => v - 0.5f;
    public Func<float, float> ScaleCurve = v => 1 - MathF.Min(1, MathF.Abs(v - 0.5f));
    public Func<float, float> ApaCurve = v => Math.Clamp(1.25f - 2 * MathF.Abs(v - 0.5f), 0, 1);

    public Vector2 start_point;
    public Vector2 add_vect;
    public bool _anim;
    public float _anim_speed = 1;
    public float v;
    public float AddV, Vk, CurrentV, Vtotal, VT;
    public UIScrollFlowItem? Current;
    /// <summary>Kept for the panels' scripts that read them; the carousel itself does not use them.</summary>
    public List<UIScrollFlowItem> SortValues = [];
    public float _v1, _v2, start_time, running_time;

    private readonly List<UIScrollFlowItem> GotoFirstItems = [], GotoLaserItems = [];
    private Vector2 m_lastPointer;

    public UiEvent<UIScrollFlowItem?> MoveEnd { get; } = new();

    public float GetApa(float value) => ApaCurve(value);
    public float GetPosition(float value) => PositionCurve(value) * Width;
    public float GetScale(float value) => ScaleCurve(value) * MaxScale;

    public void Refresh()
    {
        Rect ??= Transform as UiRect;
        if (LeftButton?.Clicked is { } left) { left.RemoveAllListeners(); left.AddListener(OnClickLeftBtn); }
        if (RightButton?.Clicked is { } right) { right.RemoveAllListeners(); right.AddListener(OnClickRightBtn); }
        Items.Clear();
        var children = (Rect ?? Transform).Children;
        int i = 0;
        foreach (var child in children)
        {
            if (child.Object.Get<UIScrollFlowItem>() is { } item)
            {
                Items.Add(item);
                item.Init(this);
                item.Drag(StartValue + AddValue * i);
                if (item.v - 0.5f < 0.05f) Current = item;
            }
            i++;
        }
        VMax = Math.Max(StartValue + AddValue * (children.Count - 1), StartValue + 4 * AddValue);
        MoveEnd.Invoke(Current);
    }

    /// <summary>The wrap-around after the values changed by <paramref name="change"/>.</summary>
    public void Check(float change)
    {
        if (Items.Count == 0) return;
        if (change < 0)
        {
            foreach (var item in Items) if (item.v < VMin - AddValue / 2) GotoLaserItems.Add(item);
            foreach (var item in GotoLaserItems) ToLaster(item);
            GotoLaserItems.Clear();
        }
        else if (change > 0)
        {
            for (int k = Items.Count - 1; k > 0; k--) if (Items[k].v >= VMax) GotoFirstItems.Add(Items[k]);
            foreach (var item in GotoFirstItems)
            {
                item.v = Items[0].v - AddValue;
                Items.Remove(item);
                Items.Insert(0, item);
            }
            GotoFirstItems.Clear();
        }
    }

    public void ToLaster(UIScrollFlowItem item)
    {
        item.v = Items[^1].v + AddValue;
        Items.Remove(item);
        Items.Add(item);
    }

    public void AnimToEnd(float k)
    {
        AddV = k;
        if (AddV == 0) return;
        Vk = AddV > 0 ? 1 : -1;
        Vtotal = 0;
        _anim = true;
    }

    public void OnClickLeftBtn() => StepTo(-1);

    public void OnClickRightBtn() => StepTo(1);

    private void StepTo(int direction)
    {
        if (Current == null) return;
        int index = Current.Index + direction;
        if (index < 0) index = Items.Count - 1;
        else if (index >= Items.Count) index = 0;
        var target = Items.Find(x => x.Index == index);
        if (target != null) AnimToEnd(0.5f - target.v);
    }

    public void OnDragStart(PointerEvent e)
    {
        start_point = m_lastPointer = e.Position;
        add_vect = Vector2.Zero;
        _anim = false;
    }

    public void OnDrag(PointerEvent e) => DragTo(e.Position);

    /// <summary>One drag step to a pointer position.</summary>
    public void DragTo(Vector2 pointer)
    {
        add_vect = pointer - start_point;
        v = Width != 0 ? (pointer.X - m_lastPointer.X) / Width : 0;
        m_lastPointer = pointer;
        foreach (var item in Items) item.Drag(v);
        Check(v);
    }

    public void OnDragEnd(PointerEvent e) => EndDrag();

    public void EndDrag()
    {
        var first = Items.Find(x => x.v >= VMin);
        float add = 0;
        if (first != null && AddValue != 0)
        {
            float a = (first.v - VMin) % AddValue;
            add = add_vect.X >= 0 ? AddValue - a : -a;
        }
        add_vect = Vector2.Zero;
        AnimToEnd(add);
    }

    public void OnClick(PointerEvent e) => ClickOn(e.PressedObject?.FindInAncestors<UIScrollFlowItem>());

    public void ClickOn(UIScrollFlowItem? item)
    {
        if (add_vect.LengthSquared() > 1 || item == null) return;
        AnimToEnd(0.5f - item.v);
    }

    protected override void OnUpdate()
    {
        if (_anim) Step(GameTime.Delta);
    }

    public void Step(float dt)
    {
        CurrentV = dt * _anim_speed * Vk;
        VT = Vtotal + CurrentV;
        bool ended = (Vk > 0 && VT >= AddV) || (Vk < 0 && VT <= AddV);
        if (ended)
        {
            _anim = false;
            CurrentV = AddV - Vtotal;
        }
        foreach (var item in Items)
        {
            item.Drag(CurrentV);
            if (item.v - 0.5f < 0.05f) Current = item;
        }
        Check(CurrentV);
        Vtotal = VT;
        if (ended) MoveEnd.Invoke(Current);
    }
}
