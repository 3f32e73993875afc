using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Entity;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// What the plates and damage numbers read of an entity view that the views do not carry themselves yet: the head
/// point, the damage panel, the last number offset, the fight window and the forced hide. Kept beside
/// the view so it goes with it.
/// </summary>
public static class HudOwner
{
    /// <summary>Seconds after a hit during which a view counts as fighting.</summary>
    public const double FightWindow = 8;

    private const float AboveHead = 0.3f;

    public sealed class State
    {
        public Transform? m_headPoint;
        public bool m_headIsMade;
        public Transform? m_madeHitPoint;
        public Transform? m_damPanel;
        public Vector3 m_lastDamgHudPos;
        public double m_lastHitTime = double.NegativeInfinity;
        public bool m_IsForceHideHud;
    }

    private static readonly ConditionalWeakTable<ViewEntity, State> s_states = new();

    /// <summary>The clock the fight window is measured on.</summary>
    public static Func<double> Now { get; set; } = () => GameTime.Elapsed;

    public static State Of(ViewEntity view) => s_states.GetValue(view, _ => new State());

    /// <summary>
    /// The view's head point: the view's own attach point "head" (wherever the attach-node table finds it in the
    /// body), else a "head" node anywhere under the view, else a node made once above the controller. The made node
    /// is given up as soon as the body's head exists (a body loaded after the plate was made).
    /// </summary>
    public static Transform HeadPoint(ViewEntity view)
    {
        var s = Of(view);
        if (s.m_headPoint != null && EngineObject.IsAlive(s.m_headPoint) && !s.m_headIsMade) return s.m_headPoint;
        var head = BodyHead(view);
        if (head == null)
        {
            if (s.m_headPoint != null && EngineObject.IsAlive(s.m_headPoint)) return s.m_headPoint;
            float height = view.m_characterController?.Height ?? 2f;
            head = new SceneObject("HeadPoint", view.Transform).Transform;
            head.LocalPosition = new Vector3(0, height + AboveHead, 0);
            s.m_headIsMade = true;
            return s.m_headPoint = head;
        }
        s.m_headIsMade = false;
        return s.m_headPoint = head;
    }

    /// <summary>True while the plate hangs from the made node and the body now has a head: the plate moves over.</summary>
    public static bool HeadArrived(ViewEntity view) => Of(view).m_headIsMade && BodyHead(view) != null;

    /// <summary>
    /// The view's hit point: its own, else the body's "hit" node (the view may have woken before its body loaded),
    /// else a node made once at the middle of the controller, given up as soon as the body has one.
    /// </summary>
    public static Transform HitPoint(ViewEntity view)
    {
        if (view.m_hitPoint is { } hit && EngineObject.IsAlive(hit)) return hit;
        if (view.m_trans != null) ViewEntity.InitNodeDic(view.m_trans, view.m_nodeDic);
        if ((view.GetNodeByName("hit", null) ?? MyUtils.FindTransform(view.Transform, "hit")) is { } found) return view.m_hitPoint = found;
        var s = Of(view);
        if (s.m_madeHitPoint != null && EngineObject.IsAlive(s.m_madeHitPoint)) return s.m_madeHitPoint;
        float height = view.m_characterController?.Height ?? 2f;
        var made = new SceneObject("HitPoint", view.Transform).Transform;
        made.LocalPosition = new System.Numerics.Vector3(0, height * 0.6f, 0);
        return s.m_madeHitPoint = made;
    }

    private static Transform? BodyHead(ViewEntity view)
    {
        if (view.m_headPoint is { } own && EngineObject.IsAlive(own)) return own;
        if (view.m_trans != null && view.GetNodeByName("head", null) == null) ViewEntity.InitNodeDic(view.m_trans, view.m_nodeDic);
        if (view.GetNodeByName("head", null) is { } listed) return view.m_headPoint = listed;
        return MyUtils.FindTransform(view.Transform, "head");
    }

    // The view's own mark, which the player's targeting sets and clears.
    public static bool IsSelected(ViewEntity view) => view.m_beSelected || view is ViewNPCBase { m_isSelected: true };

    public static void SetSelected(ViewEntity view, bool selected) => view.m_beSelected = selected;

    /// <summary>Notes a hit now; the view counts as fighting for <see cref="FightWindow"/> seconds.</summary>
    public static void MarkHit(ViewEntity view) => Of(view).m_lastHitTime = Now();

    /// <summary>
    /// Fighting: a number shown over it, or a skill's damage or state on the view itself (its own real-time stamp),
    /// within <see cref="FightWindow"/> seconds; a hit whose number never showed still counts.
    /// </summary>
    public static bool IsFightState(ViewEntity view) =>
        Now() - Of(view).m_lastHitTime <= FightWindow
        || (view.markSkillDamageTime != 0 && GameTime.RealSinceStartup - view.markSkillDamageTime <= FightWindow);
}
