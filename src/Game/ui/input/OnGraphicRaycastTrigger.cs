using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// Reports every press that lands outside its panel and not on a panel drawn above it, so the panel can close
/// itself: the event carries the component's object and the transform pressed (none on the scene).
/// </summary>
public sealed class OnGraphicRaycastTrigger : Behaviour
{
    public Canvas? m_canvas;
    public Transform? m_trans;
    public Transform? m_clickedTrans;

    /// <summary>Whether the primary button went down this frame, and where; tests put their own.</summary>
    public static Func<(bool Down, System.Numerics.Vector2 Position)> PressSource { get; set; } = DefaultPress;

    private static (bool, System.Numerics.Vector2) DefaultPress() => (Input.Mouse.Pressed(MouseButton.Left), Input.Mouse.Position);

    protected override void OnStart()
    {
        m_trans = Transform;
        m_canvas = Object.Get<Canvas>() ?? Object.FindInAncestors<Canvas>();
    }

    protected override void OnUpdate()
    {
        var (down, position) = PressSource();
        if (down) OnPress(position);
    }

    public void OnPress(System.Numerics.Vector2 position)
    {
        m_clickedTrans = null;
        var hits = PointerRouter.Current?.HitTestAll(position) ?? (UiEventSystem.Current is { } system ? system.RaycastAll(position) : []);
        if (hits.Count > 0)
        {
            var hit = hits[0];
            m_clickedTrans = hit.GameObject.Transform;
            if (m_trans != null && (m_clickedTrans == m_trans || m_clickedTrans.IsChildOf(m_trans))) return;
            var canvas = hit.GameObject.Get<Canvas>() ?? hit.GameObject.FindInAncestors<Canvas>();
            if (canvas != null && canvas != m_canvas && canvas.SortingOrder > (m_canvas?.SortingOrder ?? 0)) return;
        }
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_TRIGGER_GRAPHIC_RAYCAST, [Object, m_clickedTrans!]);
    }
}
