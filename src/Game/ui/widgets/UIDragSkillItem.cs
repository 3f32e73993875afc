using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// A skill icon dragged onto a slot of the skill equipping panel: a copy follows the finger, the icon stays in its
/// list, and a drop on a slot is reported as (icon, slot).
/// </summary>
public sealed class UIDragSkillItem : Behaviour, IDragStartHandler, IDragHandler, IDragEndHandler
{
    public const string EquipPanelName = "EquipSkillPanel";

    public UiRect? rectTransform;
    public Vector3 m_StartPos;
    public UiGroup? canvasGroup;
    public SceneObject? temp;
    private Action<SceneObject, SceneObject>? m_DragEndCallBack;

    public void Init(Action<SceneObject, SceneObject>? callBack) => m_DragEndCallBack = callBack;

    protected override void OnStart()
    {
        rectTransform = Transform as UiRect;
        canvasGroup = Object.Get<UiGroup>();
    }

    public void OnDragStart(PointerEvent e)
    {
        m_StartPos = Transform.Position;
        DestroyCopy();
        var holder = Transform.Parent?.Parent?.Parent;
        temp = holder == null ? MyUtils.Instantiate(Object) : MyUtils.Instantiate(Object, holder);
        temp.Name = Object.Name;
        temp.Transform.Position = m_StartPos;
        temp.Transform.LocalScale = Vector3.One;
        // The copy must never catch the ray that finds the slot under it; nor may it start drags of its own.
        (temp.Get<UiGroup>() ?? temp.Add<UiGroup>()).BlocksHits = false;
        if (temp.Get<UIDragSkillItem>() is { } copied) copied.Enabled = false;
        Follow(e);
    }

    public void OnDrag(PointerEvent e) => Follow(e);

    public void OnDragEnd(PointerEvent e)
    {
        Follow(e);
        if (canvasGroup != null) canvasGroup.BlocksHits = true;
        var hit = e.Hits.Count > 0 ? e.Hits[0].GameObject : null;
        var slot = hit?.Transform.Parent?.Parent;
        if (slot?.Parent is { } panel && panel.Object.Name == EquipPanelName) m_DragEndCallBack?.Invoke(Object, slot.Object);
        DestroyCopy();
    }

    private void Follow(PointerEvent e)
    {
        if (rectTransform == null) return;
        // Rays must pass the icon itself to reach the element under the finger.
        if (canvasGroup != null) canvasGroup.BlocksHits = false;
        if (temp == null) return;
        if (!IsAlive(e.PressCamera))
        {
            temp.Transform.Position = new Vector3(e.Position, temp.Transform.Position.Z);
            return;
        }
        if (UiGeometry.ScreenPointToWorldPointInRectangle(rectTransform, e.Position, e.EnterCamera, out var world))
            temp.Transform.Position = world;
    }

    private void DestroyCopy()
    {
        if (temp != null && IsAlive(temp)) Destroy(temp);
        temp = null;
    }
}
