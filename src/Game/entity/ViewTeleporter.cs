using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Navigation;
using Game.Net;

namespace Game.Entity;

/// <summary>
/// The view of an open-world teleporter: its idle animation follows whether the teleporter is valid, it plays
/// the activation when the server activates it, and it tells the registry and the UI when the local player
/// steps into its trigger and when the player leaves again.
/// </summary>
public sealed class ViewTeleporter : ViewEntity
{
    public const float TriggerRadius = 3.0f;
    private const float LeavePeriod = 1f;
    private static readonly int s_idle01 = Animator.StringToHash("idle01");
    private static readonly int s_idle02 = Animator.StringToHash("idle02");
    private static readonly int s_beCatched = Animator.StringToHash("beCatched");

    /// <summary>The teleporter's config id, the registry's key.</summary>
    public int templetID;
    public bool m_isCombatUnit = true;
    public CapsuleCollider? m_trigger;
    private Routine? m_leaveCheck;
    public float triggerDistance;
    // The one-second pause between the leave check's distance tests, made once.
    public readonly WaitInstruction timeTickObj_inCheck = Wait.Seconds(LeavePeriod);
    private bool m_playerInside;
    private EventDelegate? m_onActive, m_onValidChange;

    public void Init(EntityCommon? entity)
    {
        if (entity != null)
        {
            m_entity = entity;
            templetID = entity.teleporterId;
        }
        m_isCombatUnit = false;
        var capsule = Object.Get<CapsuleCollider>();
        if (capsule != null)
        {
            capsule.IsTrigger = true;
            capsule.Radius = TriggerRadius;
        }
        else
        {
            capsule = Object.Add<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Center = new Vector3(0, 1.5f, 0);
            capsule.Radius = TriggerRadius;
            capsule.Height = 5;
        }
        m_trigger = capsule;
        CheckActiveState();
    }

    public void CheckActiveState()
    {
        var animator = Object.Get<Animator>();
        if (animator == null) return;
        animator.Play(TeleporterManager.Instance.IsTelValid(templetID) ? s_idle02 : s_idle01);
    }

    public void DoTeleport(int targetTeleportID, int lineNo)
    {
        if (m_entity is Teleporter { luaTeleporter: { } lua }) lua.DoTeleport(targetTeleportID, lineNo);
    }

    public void OnHandleActiveTelPort(object[] args)
    {
        if (args is not [long id, ..] || (int)id != templetID) return;
        Object.Get<Animator>()?.Play(s_beCatched);
    }

    public void OnHandleValidStateChange(object[] args) => CheckActiveState();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        m_onActive ??= OnHandleActiveTelPort;
        m_onValidChange ??= OnHandleValidStateChange;
        EventMgr.Instance.RegistListener(EventDef.EVENT_KBE_ONACTIVETELEPORTER, m_onActive);
        EventMgr.Instance.RegistListener(EventDef.EVENT_TELEPORTER_VALID_STATE_CHANGE, m_onValidChange);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (m_onActive != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_KBE_ONACTIVETELEPORTER, m_onActive);
        if (m_onValidChange != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_TELEPORTER_VALID_STATE_CHANGE, m_onValidChange);
    }

    protected override void OnDestroyed()
    {
        LeaveOperate();
        base.OnDestroyed();
    }

    // The engine raises no trigger events, so the view tests the centre of the local player's capsule against
    // its own capsule once a fixed step and treats a change as entering or leaving.
    protected override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        var player = ViewEntityManager.Instance?.Player;
        bool inside = EngineObject.IsAlive(player) && IsInsideTrigger(player.Transform.Position + player.m_characterControlerCenter);
        if (inside == m_playerInside) return;
        m_playerInside = inside;
        if (inside) OnPlayerEnter(player!);
        else LeaveOperate();
    }

    private bool IsInsideTrigger(Vector3 point)
    {
        if (!EngineObject.IsAlive(m_trigger) || !m_trigger.Enabled) return false;
        var c = Transform.Position + m_trigger.Center;
        float half = MathF.Max(0, m_trigger.Height / 2 - m_trigger.Radius);
        float y = Math.Clamp(point.Y, c.Y - half, c.Y + half);
        return Vector3.DistanceSquared(point, new Vector3(c.X, y, c.Z)) <= m_trigger.Radius * m_trigger.Radius;
    }

    /// <summary>The local player stepped into the trigger.</summary>
    public void OnPlayerEnter(ViewAvatar player)
    {
        if (!ReferenceEquals(player, ViewEntityManager.Instance?.Player)) return;
        m_playerInside = true;
        var registry = TeleporterManager.Instance;
        registry.inTelCfgID = registry.CurTeleporterID = templetID;
        StopLeaveCheck();
        triggerDistance = Vector3.Distance(player.Transform.Position, Transform.Position);
        m_leaveCheck = StartRoutine(LeaveCheck(triggerDistance));
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_TELEPORTER_ENTEROREXIST, [true, templetID]);
    }

    // The player counts as gone once it is farther away than when it came in, tested once a second.
    private IEnumerator LeaveCheck(float distance)
    {
        while (true)
        {
            var player = ViewEntityManager.Instance?.Player;
            if (EngineObject.IsAlive(player)) distance = Vector3.Distance(player.Transform.Position, Transform.Position);
            if (!(distance <= triggerDistance))
            {
                m_leaveCheck = null;
                LeaveOperate();
                yield break;
            }
            yield return timeTickObj_inCheck;
        }
    }

    private void StopLeaveCheck()
    {
        if (m_leaveCheck is { IsRunning: true }) StopRoutine(m_leaveCheck);
        m_leaveCheck = null;
    }

    public void LeaveOperate()
    {
        StopLeaveCheck();
        var registry = TeleporterManager.Instance;
        if (registry.CurTeleporterID != templetID) return;
        registry.inTelCfgID = -1;
        registry.CurTeleporterID = -1;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_TELEPORTER_ENTEROREXIST, [false]);
    }
}
