/*
 * Runs a character's rest: it picks the idle clip on entry, keeps the animator in step with fight,
 * NPC and transformation changes, and plays a leisure clip after a random stretch of normal idle.
 * Enter either starts the clip through PlayIdle or leaves the animator to finish the previous
 * state's clip when NeedWait says so. Execute then repeats that check each fixed step and calls
 * PlayIdle itself once the wait runs out. SetForcePlayType must be called before Enter, and Exit
 * clears its choice. The leisure fields outlive a single stay, while m_waited and
 * m_hasSendedEvenet start afresh on each Enter.
 */
using Engine;
using Game.Config;
using Game.Core;

namespace Game.Entity;

/// <summary>The resting state every other state returns to: fight or normal idle, and now and then a leisure clip.</summary>
public class IdleState : State
{
    /// <summary>
    /// When the state left last is the AI's own state object for one of these kinds, NeedWait lets
    /// its closing clip run out instead of cutting it with idle.
    /// </summary>
    private static readonly CHARACTER_STATE[] s_waitAfter =
    [
        CHARACTER_STATE.CS_MOVESKILL, CHARACTER_STATE.CS_MOVECHANNEL, CHARACTER_STATE.CS_CHANNEL,
        CHARACTER_STATE.CS_SKILL, CHARACTER_STATE.CS_NORMALSKILL, CHARACTER_STATE.CS_CASTING,
    ];

    /// <summary>
    /// Holds for one stay only: dont makes Enter leave the animator untouched, none allows the wait
    /// of NeedWait, and other values skip that check in Enter.
    /// </summary>
    public ForcePlayType m_forePlayAni;
    /// <summary>
    /// Null until the first PlayIdle looks for the leisure clip; the answer is then kept for later
    /// stays.
    /// </summary>
    public bool? hasLeisure;
    public int[]? leisureTimeRange;
    public float leisureRandomTime;
    /// <summary>
    /// Counts seconds spent in the normal idle clip, not a point in time; Execute compares it with
    /// leisureRandomTime.
    /// </summary>
    public float leisureStartTime;
    public float m_shanHaiAutoContinueTime;
    /// <summary>
    /// Pairs the two idle events: Exit reports leaving only if Execute reported entering during the
    /// same stay.
    /// </summary>
    public bool m_hasSendedEvenet;

    /// <summary>Our own: how long this stay has waited for the animator to reach an idle clip.</summary>
    private float m_waited;
    /// <summary>
    /// Lower bound in seconds for the wait, so that a clip of very short or zero length still gets
    /// time to move on.
    /// </summary>
    private const float MinWait = 0.5f;

    public IdleState()
    {
        // Without the constants table the delay is 0, so the enter event goes out as soon as
        // timeSinceBegin is above zero.
        m_shanHaiAutoContinueTime = ConfigDataMP.Getconst_const()?.GetfloatVal("shanHaiAutoContinueTime") ?? 0;
    }

    public ForcePlayType ForcePlayAni => m_forePlayAni;

    /// <summary>
    /// Returns the state itself, so the call can be chained into the change of state.
    /// </summary>
    public IdleState SetForcePlayType(ForcePlayType type)
    {
        m_forePlayAni = type;
        return this;
    }

    public override void Enter(CharacterAI ai)
    {
        // These fields are set by hand because the early returns below skip PlayIdle, and with it
        // base.Enter.
        m_hasSendedEvenet = false;
        m_waited = 0;
        timeSinceBegin = 0;
        m_owner!.ShowIdle01Fx(m_owner is ViewNPCBase && m_owner.m_entity?.bornState == BornMove);
        ai.SetCharacterState(CHARACTER_STATE.CS_IDLE);
        m_timeLength = float.MaxValue;
        isActive = true;
        if (m_forePlayAni == ForcePlayType.dont) return;
        var owner = m_owner!;
        var ani = owner.Animator;
        // The avatar's end-of-fishing clip is left to play out; Execute takes over from there.
        if (owner is ViewAvatar && ani != null && ani.Current(0).NameHash == AniName.endFishingHash) return;
        owner.SetLayerWeight(AnimationLayer.MoveLayer, 0);
        owner.CrossFadeAnimation(AniName.idleFightHash, 0, (int)AnimationLayer.MoveLayer);
        owner.SetLayerWeight(AnimationLayer.Actionlayer, 0);
        // Only the value none consults NeedWait. During a lerp no idle clip is started here, and
        // Execute holds back likewise until the lerp ends.
        if (owner.m_lerping || (m_forePlayAni == ForcePlayType.none && ani != null && NeedWait(ai))) return;
        PlayIdle(ai);
    }

    // The idle clip of this stay and the one-time leisure set-up.
    private void PlayIdle(CharacterAI ai)
    {
        var owner = m_owner!;
        var ani = owner.Animator;
        // Fight comes first. Outside a fight, an avatar transformed with mode 1 still uses the
        // fight idle, other non-NPC views use the normal one, and an NPC prefers its configured
        // clip.
        animationName = owner.IsInFight ? AniName.idleFight
            : owner is not ViewNPCBase ? (owner is ViewAvatar { m_isTransformed: true, m_transformIdleAndRunMode: 1 } ? AniName.idleFight : AniName.idleNormal)
            : NewIdle(owner) ?? AniName.idleNormal;
        // Overrides the choice above even in a fight: a monster with a non-zero captureAvatar lies
        // stunned.
        if (owner is ViewMonster && owner.m_entity is { captureAvatar: not 0 }) animationName = AniName.stun;
        base.Enter(ai);

        if (hasLeisure == null)
        {
            hasLeisure = ani != null && (owner is ViewAvatar || IsNpcFamily(owner)) && ani.HasState(0, AniName.leisure01Hash);
            if (hasLeisure == true) leisureRandomTime = NextLeisureTime();
        }
    }

    /// <summary>Whether the animator must be left to reach an idle clip through its own transitions.</summary>
    public bool NeedWait(CharacterAI ai)
    {
        var ani = m_owner?.Animator;
        if (ani == null) return false;
        var current = ani.Current(0);
        // A zero hash means that no clip is playing, so there is nothing to wait for.
        if (current.NameHash == 0) return false;
        var previous = ai.GetPreviousState();
        foreach (var kind in s_waitAfter)
            if (previous != null && ReferenceEquals(previous, ai.GetState(kind))) return true;
        // Having come from the born state is not enough; the born clip must still be the current
        // one.
        if (current.NameHash == AniName.bornHash && previous != null && ReferenceEquals(previous, ai.m_bornState)) return true;
        if (m_owner is ViewAvatar && previous != null && ReferenceEquals(previous, ai.m_moveState))
        {
            // The check has a side effect: it raises RunStop so that the animator can leave the
            // run, and repeats this on each call while the wait lasts.
            m_owner.SetAnimatorParam(AnimParameter.RunStop, true);
            return true;
        }
        return false;
    }

    public override void Execute(CharacterAI ai)
    {
        var owner = m_owner!;
        // Only the player reports idling, once per stay and after the delay, so a brief stop
        // between two actions sends neither event.
        if (owner.isPlayer && !m_hasSendedEvenet && timeSinceBegin > m_shanHaiAutoContinueTime)
        {
            m_hasSendedEvenet = true;
            EventMgr.Instance.SendEvent(EventDef.EVENT_PLAY_STATE_ENTER_IDLE, EventMgr.EmptyArgs);
        }
        if (owner.m_lerping) return;
        var ani = owner.Animator;
        if (ani != null)
        {
            var current = ani.Current(0);
            int h = current.NameHash;
            // Reaching either idle clip or the fishing clip ends the wait, and normal stepping
            // goes on below.
            if (h != AniName.idleNormalHash && h != AniName.idleFightHash && h != AniName.fishingHash && NeedWait(ai))
            {
                // An animator with no way from its clip to idle (the fight run has no stop clip) would hold the
                // avatar in that clip for the whole stay: after one pass of the clip the idle state plays idle itself.
                m_waited += GameTime.FixedDelta;
                // A 1.2 s clip is given 1.2 s and a 0.2 s clip 0.5 s. A running transition extends
                // the wait however much time has been counted.
                if (ani.InTransition(0) || m_waited <= MathF.Max(current.Length, MinWait)) return;
                m_waited = 0;
                PlayIdle(ai);
                return;
            }
        }
        base.Execute(ai);
        if (ani == null) return;
        if (ani.WeightOf((int)AnimationLayer.Actionlayer) > 0.5f) owner.SetLayerWeight(AnimationLayer.Actionlayer, 0);
        int cur = ani.Current(0).NameHash;
        // Clips are switched only outside a transition; otherwise each step would start the same
        // crossfade again.
        if (!ani.InTransition(0))
        {
            if (owner.IsInFight)
            {
                if (cur == AniName.idleNormalHash)
                {
                    // Drawing the weapon goes through prepare01 when the animator has it; the
                    // return also skips the leisure count for this step.
                    if (ani.HasState(0, AniName.prepare01Hash))
                    {
                        owner.CrossFadeAnimation(AniName.prepare01Hash, 0, 0);
                        return;
                    }
                    owner.CrossFadeAnimation(AniName.idleFightHash, 0, 0);
                    owner.ShowIdle01Fx(false);
                }
            }
            else if (owner is ViewNPCBase)
            {
                if (!StepNpcIdle(owner, ani, cur)) return;
            }
            else if (owner is ViewAvatar { m_isTransformed: true, m_transformIdleAndRunMode: 1 })
            {
                if (cur == AniName.idleNormalHash) owner.CrossFadeAnimation(AniName.idleFightHash, 0, 0);
            }
            else if (cur == AniName.idleFightHash)
            {
                // The way back out of a fight mirrors the way in: through prepare02 if present,
                // else straight to the normal idle.
                owner.CrossFadeAnimation(ani.HasState(0, AniName.prepare02Hash) ? AniName.prepare02Hash : AniName.idleNormalHash, 0, 0);
                return;
            }
            else if (cur == AniName.fishingHash)
            {
                owner.CrossFadeAnimation(AniName.idleNormalHash, 0, 0);
            }
        }
        if (hasLeisure != true) return;
        // A step in another clip sets the count back to zero, so only unbroken normal idle leads
        // to leisure. An NPC resting in a different clip of its own does not get there.
        if (ani.Current(0).NameHash == AniName.idleNormalHash) leisureStartTime += GameTime.FixedDelta;
        else leisureStartTime = 0;
        if (leisureStartTime > leisureRandomTime)
        {
            owner.PlayAnimation(AniName.leisure01Hash, 0, 0);
            // The length of the clip now reported as current is added to the new draw: 3 s and a
            // draw of 12 give a threshold of 15 s.
            leisureRandomTime = ani.Current(0).Length + NextLeisureTime();
            leisureStartTime = 0;
        }
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        // Back to the default, so a forced choice does not leak into the next stay.
        m_forePlayAni = ForcePlayType.none;
        m_owner?.ShowIdle01Fx(false);
        if (m_owner?.isPlayer == true && m_hasSendedEvenet)
            EventMgr.Instance.SendEvent(EventDef.EVENT_PLAY_STATE_EXIT_IDLE, EventMgr.EmptyArgs);
    }

    /// <summary>
    /// Values of bornState: 3 shows the idle01 effect on entry, 5 lets an NPC use its configured
    /// idle clip.
    /// </summary>
    private const byte BornMove = 3, BornNormal = 5;

    // Monsters, pets and NPCs share the NPC views' leisure rule.
    private static bool IsNpcFamily(ViewEntity v) => v is ViewNPCBase or ViewMonster or ViewPet;

    // An NPC born normally may rest in its own idle clip; null when it has none.
    private static string? NewIdle(ViewEntity owner)
    {
        // Class, born state, table, row and a non-empty name must all be there; a miss in any of
        // them gives null and the caller falls back to the shared idle clips.
        if (owner.classType is not (ClassType.Npc or ClassType.CNpc) || owner.m_entity is not { bornState: BornNormal } entity) return null;
        if (ConfigDataMP.NPC_NPCs is not { } table) return null;
        var (npc, found) = table.GetNPC_NPC((uint)entity.npcId);
        return found && !string.IsNullOrEmpty(npc.m_newIdle) ? npc.m_newIdle : null;
    }

    // An NPC's idle step; false when this step ends here.
    private static bool StepNpcIdle(ViewEntity owner, Animator ani, int cur)
    {
        if (NewIdle(owner) is { } own)
        {
            int h = Animator.StringToHash(own);
            if (cur != h) owner.CrossFadeAnimation(h, 0, 0);
        }
        else if (cur == AniName.idleFightHash)
        {
            if (ani.HasState(0, AniName.prepare02Hash))
            {
                owner.CrossFadeAnimation(AniName.prepare02Hash, 0, 0);
                // Tells Execute to stop, which leaves out the leisure count while the preparing
                // clip starts.
                return false;
            }
            owner.CrossFadeAnimation(AniName.idleNormalHash, 0, 0);
            owner.ShowIdle01Fx(true);
        }
        if (ani.Current(0).NameHash != AniName.idleNormalHash) owner.ShowIdle01Fx(false);
        return true;
    }

    // A whole number of seconds from [minimum, maximum) of "leisureTime".
    private float NextLeisureTime()
    {
        leisureTimeRange ??= ConfigDataMP.Getconst_const()?.GetintarrayVal("leisureTime") ?? [];
        if (leisureTimeRange.Length < 2)
        {
            Log.Warning("idle state: const_const \"leisureTime\" needs a minimum and a maximum; leisure clips wait 10 s");
            // Storing the fallback keeps the warning from repeating at each draw. The maximum is
            // excluded, so [10, 11] yields 10.
            leisureTimeRange = [10, 11];
        }
        return EngineRandom.Range(leisureTimeRange[0], leisureTimeRange[1]);
    }
}
