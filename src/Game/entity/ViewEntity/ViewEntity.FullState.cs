using Game.Core;

namespace Game.Entity;

// The reaction to the server's state set: the main state first, then the control states, capture, mounts and
// the states whose end returns the view to rest. These changes go straight to the machine, past the player's
// conflict check.
public partial class ViewEntity
{
    /// <summary>The main activities; a set naming none of them reads as idle.</summary>
    public const long clientState = 6043787;

    public static readonly int[] g_allMutexState = [0, 1, 3, 19, 13, 12, 18, 41, 22, 20, 23, 11];

    private static readonly int[] s_busyStates = [19, 13, 12, 18, 41, 22, 32, 49, 20, 23, 25, 28, 14];

    private static readonly CHARACTER_STATE[] s_playerIdleFrom =
    [
        CHARACTER_STATE.CS_DIE, CHARACTER_STATE.CS_IDOLUMTRANS, CHARACTER_STATE.CS_FISHING, CHARACTER_STATE.CS_INTERACT,
        CHARACTER_STATE.CS_CHANNEL, CHARACTER_STATE.CS_MOVECHANNEL,
    ];

    private static readonly CHARACTER_STATE[] s_keepIdle =
        [CHARACTER_STATE.CS_IDLE, CHARACTER_STATE.CS_SUMMONMOUNT, CHARACTER_STATE.CS_NORMALSKILL, CHARACTER_STATE.CS_DROP];

    private static readonly CHARACTER_STATE[] s_keepWhileBreaking =
    [
        CHARACTER_STATE.CS_CHANNEL, CHARACTER_STATE.CS_SKILL, CHARACTER_STATE.CS_NORMALSKILL, CHARACTER_STATE.CS_MOVESKILL,
        CHARACTER_STATE.CS_MOVECHANNEL,
    ];

    /// <summary>The move request list the view reuses for every request it sends itself.</summary>
    public readonly List<object?> m_param = new();

    public bool isAutoCombatBreaking;

    /// <summary>While set, the view counts as controlled (or not) whatever its entity says.</summary>
    public bool? m_isControlledTemp;

    public float CharacterControllerStepOffset { get; set; }

    /// <summary>The entity's two state words; idle added when the low word names no main activity.</summary>
    public StateData GetCurrentState()
    {
        long low = m_entity?.state ?? 0, high = m_entity?.state2 ?? 0;
        if ((low & clientState) == 0) low |= 1;
        return new StateData(low, high);
    }

    private bool InState(CHARACTER_STATE s) => m_characterAI?.m_curState == s;

    private bool InAny(CHARACTER_STATE[] states) => m_characterAI is { } ai && Array.IndexOf(states, ai.m_curState) >= 0;

    // A loop, not a predicate: the state read runs for every state event, and a delegate over the locals would
    // put them on the heap each time.
    private static bool HasAnyState(StateData set, int[] bits)
    {
        foreach (int bit in bits)
            if (set.HasState(bit)) return true;
        return false;
    }

    public virtual void OnSetFullState()
    {
        var ai = m_characterAI;
        if (ai?.m_machine == null) return;
        var now = FullState;
        var changed = now ^ PreviousState;
        bool Has(int bit) => now.HasState(bit);
        bool Added(int bit) => changed.HasState(bit) && now.HasState(bit);
        bool Removed(int bit) => changed.HasState(bit) && !now.HasState(bit);
        bool controlled = m_isControlledTemp ?? m_entity?.isControlled == true;

        if (Has(3))
        {
            if (!InState(CHARACTER_STATE.CS_DIE) && ai.m_dieState != null) ai.m_machine.ChangeState(ai.m_dieState);
        }
        else if (Has(44))
        {
            if (ai.m_thiefState != null)
            {
                ai.m_thiefState.SetParam(m_param);
                ai.m_machine.ChangeState(ai.m_thiefState);
            }
        }
        else if (HasAnyState(now, s_busyStates))
        {
        }
        else if (Has(1))
        {
            if ((!isPlayer || controlled) && !InState(CHARACTER_STATE.CS_MOVE) && ai.m_moveState != null)
            {
                m_param.Clear();
                m_param.Add(MoveType.MT_Anim);
                ai.m_moveState.SetParam(m_param);
                State? next = Has(33) ? ai.m_rideMoveState : Has(34) ? ai.m_flyMoveState : ai.m_moveState;
                ai.m_machine.ChangeState(next ?? ai.m_moveState);
            }
        }
        else if (Has(39))
        {
            if (ai.m_idolumTransState != null) ai.m_machine.ChangeState(ai.m_idolumTransState);
        }
        else if (Has(0))
        {
            if ((!isPlayer || controlled || InAny(s_playerIdleFrom)) && !InAny(s_keepIdle)
                && !(isPlayer && isAutoCombatBreaking && InAny(s_keepWhileBreaking)))
                ChangeToIdleState(ForcePlayType.none);
        }
        else if (InState(CHARACTER_STATE.CS_MOVE) && ConflictTable.IsStatusConflict(now, CHARACTER_STATE.CS_MOVE, false, 0))
        {
            ChangeToIdleState(ForcePlayType.none);
        }

        ai.m_commonState?.FullStateChange();

        if (Removed(20)) ChangeToIdleState(ForcePlayType.none);
        else if (Added(20) && ai.m_catchState != null) ai.m_machine.ChangeState(ai.m_catchState);

        if (Added(33) || Added(34))
        {
            if (isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_RIDE_BUTTON, EventMgr.EmptyArgs);
            if (Has(1) || InState(CHARACTER_STATE.CS_MOVE)) ChangeToMoveState(null);
            else ChangeToIdleState(ForcePlayType.none);
        }
        if (Removed(33) || Removed(34))
        {
            if (isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_RIDE_BUTTON, EventMgr.EmptyArgs);
            if (!Has(39))
            {
                if (Has(0)) ChangeToIdleState(ForcePlayType.none);
                else if (Has(1)) ChangeToMoveState(null);
            }
            if (Removed(34) && !Has(33) && !ConflictTable.HasHigherPriorityState(now, CHARACTER_STATE.CS_DROP, []))
                ChangeToDropState();
        }
        if (Removed(36) && !Has(39) && Has(0)) ChangeToIdleState(ForcePlayType.none);
        if ((Removed(11) || Removed(25) || Removed(44)) && Has(0)) ChangeToIdleState(ForcePlayType.none);
    }

    /// <summary>Shapes the view's controller: height at least the diameter, step no higher than the scaled height.</summary>
    public void SetCharacterController(float radius, float height, float stepOffset)
    {
        var mover = m_characterController;
        if (mover == null) return;
        float s = MathF.Min(1, Transform.LocalScale.Y);
        height = MathF.Max(height, 2 * radius);
        if (stepOffset > height * s) stepOffset = height * s;
        mover.SkinWidth = 0.1f * radius;
        mover.Radius = radius;
        mover.Height = height;
        mover.Center = new System.Numerics.Vector3(0, mover.SkinWidth + mover.Height / 2, 0);
        mover.StepOffset = stepOffset;
        CharacterControllerStepOffset = stepOffset;
        if (this is ViewAvatar avatar)
        {
            avatar.m_characterControllerRadius = radius;
            avatar.m_characterControlerCenter = mover.Center;
        }
    }
}
