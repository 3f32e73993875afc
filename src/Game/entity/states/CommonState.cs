/*
 * Steps the owner's movement and turns changes of its full state into animations, idle changes and
 * events. Execute does the moving, and stops doing so once the owner is dead. FullStateChange
 * works apart from the stepping: it compares FullState with PreviousState, so PreviousState must
 * still hold the old value at the call. Enter does not call SetCharacterState, so m_curState goes
 * on naming the ordinary state that runs beside this one.
 */
using Game.Core;

namespace Game.Entity;

/// <summary>
/// The global state of every machine, stepped before the current one: it moves the view along its buffered
/// server positions and reacts to control states coming and going.
/// </summary>
public class CommonState : State
{
    /// <summary>
    /// The position in this list is also the index into m_isInState, and it sets the order of
    /// reactions when several states change at once.
    /// </summary>
    public static readonly CharacterFullState[] g_allStates =
    [
        CharacterFullState.Stunned, CharacterFullState.Immortal, CharacterFullState.Frozen, CharacterFullState.Shifting,
        CharacterFullState.BePushed, CharacterFullState.Fighting, CharacterFullState.Rooted, CharacterFullState.IceBound,
        CharacterFullState.Invisible, CharacterFullState.Transformation,
    ];

    public readonly bool[] m_isInState = new bool[g_allStates.Length];

    public override void Enter(CharacterAI ai)
    {
        animationName = "";
        m_timeLength = float.MaxValue;
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        base.Execute(ai);
        var owner = m_owner;
        if (owner != null && !owner.FullState.HasState((int)CHARACTER_STATE.CS_DIE)) owner.Move2();
    }

    /// <summary>Called after every change of the owner's full state.</summary>
    public void FullStateChange()
    {
        var owner = m_owner;
        if (owner == null) return;
        var now = owner.FullState;
        // The exclusive or leaves the states that differ: going from Fighting to Fighting and
        // Stunned leaves Stunned, so Fighting is passed over below.
        var changed = now ^ owner.PreviousState;
        if (changed.IsEmpty) return;
        bool dead = now.HasState((int)CHARACTER_STATE.CS_DIE);
        var ai = owner.m_characterAI;
        for (int i = 0; i < g_allStates.Length; i++)
        {
            var s = g_allStates[i];
            if (!changed.HasState((int)s)) continue;
            if (!now.HasState((int)s))
            {
                switch (s)
                {
                    case CharacterFullState.Fighting when owner.isPlayer:
                        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ONEXITFIGHTING, EventMgr.EmptyArgs);
                        break;
                    // Skipped for a dead owner, so the end of a stun does not take the view out of
                    // its death.
                    case CharacterFullState.Stunned when !dead:
                        owner.ChangeToIdleState(ForcePlayType.none);
                        break;
                    case CharacterFullState.Frozen:
                        owner.SetAnimationSpeed(1);
                        break;
                    case CharacterFullState.BePushed when !dead:
                        owner.ChangeToIdleState(ForcePlayType.none);
                        // Comes after the change to idle, so the pushed clip is the last one asked
                        // for.
                        owner.CrossFadeAnimation(AniName.pushedHash, 0, 0);
                        break;
                    case CharacterFullState.Invisible:
                        owner.SetVisibility();
                        break;
                }
                m_isInState[i] = false;
            }
            else if (!m_isInState[i])
            {
                // Read anew for each state, so an idle change made for an earlier entry in the
                // list is taken into account.
                bool moving = ai?.m_curState == CHARACTER_STATE.CS_MOVE;
                switch (s)
                {
                    case CharacterFullState.Fighting when owner.isPlayer:
                        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ONENTERFIGHTING, EventMgr.EmptyArgs);
                        break;
                    case CharacterFullState.Stunned:
                        if (ai?.m_curState != CHARACTER_STATE.CS_IDLE) owner.ChangeToIdleState(ForcePlayType.none);
                        ai?.GetCurrentState()?.StopPlayAnimationCrIfExist();
                        owner.CrossFadeAnimation(AniName.stunHash, 0, 0);
                        break;
                    // The guard covers both states: a player standing still, or another view, gets
                    // no idle change, yet the flag below is still set.
                    case CharacterFullState.Rooted or CharacterFullState.IceBound when owner.isPlayer && moving:
                        owner.ChangeToIdleState(ForcePlayType.none);
                        break;
                    case CharacterFullState.Frozen:
                        if (owner.isPlayer && moving) owner.ChangeToIdleState(ForcePlayType.none);
                        // The speed stays at 0 until the Frozen branch for leaving sets it to 1.
                        owner.SetAnimationSpeed(0);
                        break;
                    case CharacterFullState.BePushed:
                        if (ai?.m_curState != CHARACTER_STATE.CS_IDLE) owner.ChangeToIdleState(ForcePlayType.none);
                        ai?.GetCurrentState()?.StopPlayAnimationCrIfExist();
                        // An animator without the start-pushed clip, or no animator at all, falls
                        // back to the hit clip.
                        owner.CrossFadeAnimation(owner.Animator?.HasState(0, AniName.startPushedHash) == true ? AniName.startPushedHash : AniName.hitHash, 0, 0);
                        break;
                    case CharacterFullState.Invisible:
                        owner.SetVisibility();
                        break;
                }
                // Set even when no case ran, as for Immortal, so a further call with the same
                // states does not start the clips again.
                m_isInState[i] = true;
            }
        }
    }
}
