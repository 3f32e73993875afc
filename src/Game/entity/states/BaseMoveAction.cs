/*
 * Base for the ways an avatar can move, holding the choice between the normal and the fight run
 * animation. Enter picks the look once, UpdateAnim corrects it on later steps when fight, mount or
 * lock state changes, and Exit clears the run parameters. The standard run hashes are driven
 * through the RunNormal and RunFight animator parameters, which are kept opposite to each other,
 * while other hashes are cross-faded directly or replaced by RideRun on a mount. Subclasses supply
 * SetParams and Update, and may override the two hashes to change the animation.
 */
using Engine;
using Game.Navigation;

namespace Game.Entity;

/// <summary>One way an avatar moves while its move state runs; the action also keeps the move animation going.</summary>
public abstract class BaseMoveAction
{
    /// <summary>
    /// OnNavigateStop calls this with false when the goal cannot be reached.
    /// </summary>
    public Action<bool>? m_reachCallback;
    public float m_distanceSpan = 1;
    /// <summary>
    /// Refreshed by UpdateAnim from the base layer, and only when no target is locked.
    /// </summary>
    public StateStatus m_stateInfo;
    public StateStatus m_nextStateInfo;
    public readonly MoveActionSharedData m_moveActionSharedData;
    public bool m_running;

    protected BaseMoveAction(MoveActionSharedData data) => m_moveActionSharedData = data;

    protected ViewAvatar? Owner => m_moveActionSharedData.Owner;

    public abstract void SetParams(List<object?> param);

    public abstract void Update();

    public virtual int NormalAniNameHash => m_moveActionSharedData.NormalAnimNameHash;
    public virtual int FightAniNameHash => m_moveActionSharedData.FightAnimNameHash;

    // Fight look for the entry: the fight bit or a fake fight even while mounted, or a fight-idle shape-shift.
    private static bool InFightLook(ViewAvatar o) => o.IsInFight || o is { m_isTransformed: true, m_transformIdleAndRunMode: 1 };

    public virtual void Enter()
    {
        m_running = true;
        var owner = Owner;
        // With a locked target nothing is played here; UpdateAnim brings in the move layer
        // instead.
        if (owner == null || owner.HasLockTarget() || owner.Animator == null) return;
        bool fight = InFightLook(owner);
        int anim = fight ? FightAniNameHash : NormalAniNameHash;
        // Only the standard run has a parameter to switch it; a subclass or shared data with
        // another hash falls through to the cross-fade below.
        if (fight && anim == AniName.runFightHash)
        {
            owner.SetAnimatorParam(AnimParameter.RunFight, true);
            owner.SetAnimatorParam(AnimParameter.RunNormal, false);
            return;
        }
        if (!fight && anim == AniName.runNormalHash)
        {
            owner.SetAnimatorParam(AnimParameter.RunNormal, true);
            owner.SetAnimatorParam(AnimParameter.RunFight, false);
            return;
        }
        // On a mount or in flight the particular hash is not played; the RideRun parameter stands
        // in for it.
        if (!owner.IsRiding && !owner.IsFlying) owner.CrossFadeAnimation(anim, 0, (int)AnimationLayer.BaseLayer);
        else owner.SetAnimatorParam(AnimParameter.RideRun, true);
    }

    public virtual void Exit()
    {
        // Set before the owner test, so UpdateAnim stops even when the owner is gone.
        m_running = false;
        var owner = Owner;
        if (owner == null) return;
        owner.SetAnimatorParam(AnimParameter.RunNormal, false);
        owner.SetAnimatorParam(AnimParameter.RunFight, false);
    }

    /// <summary>Keeps the move animation playing; once a step while the action runs.</summary>
    public virtual void UpdateAnim()
    {
        var owner = Owner;
        if (!m_running || owner?.Animator is not { } ani) return;
        if (owner.HasLockTarget())
        {
            // A weight of 0.5 or more means the blend is already showing; restarting it each step
            // would hold it at its first frame.
            if (ani.WeightOf((int)AnimationLayer.MoveLayer) >= 0.5f) return;
            owner.CrossFadeAnimation(AniName.moveBlendHash, 0, (int)AnimationLayer.MoveLayer);
            owner.SetLayerWeight(AnimationLayer.MoveLayer, 1);
            owner.SetAnimatorParam(AnimParameter.RunFight, true);
            owner.SetAnimatorParam(AnimParameter.RunNormal, false);
            return;
        }
        m_stateInfo = ani.Current(0);
        bool mounted = owner.IsRiding || owner.IsFlying;
        // Unlike in Enter, a mount suppresses the fight bit here: a mounted avatar in a fight may
        // enter with the fight run, and the next update asks for the normal one. The shape-shift
        // case holds on a mount too.
        bool fight = owner.IsInFight && !mounted || owner is { m_isTransformed: true, m_transformIdleAndRunMode: 1 };
        if (fight)
        {
            int anim = FightAniNameHash;
            // Already in the wanted state, so nothing is sent again.
            if (m_stateInfo.NameHash == anim) return;
            if (anim != AniName.runFightHash)
            {
                owner.CrossFadeAnimation(anim, 0, (int)AnimationLayer.BaseLayer);
                return;
            }
            owner.SetAnimatorParam(AnimParameter.RunFight, true);
            owner.SetAnimatorParam(AnimParameter.RunNormal, false);
            return;
        }
        int normal = NormalAniNameHash;
        if (m_stateInfo.NameHash == normal) return;
        // A special hash is cross-faded on foot, but a mounted avatar only gets RideRun.
        if (normal != AniName.runNormalHash)
        {
            if (mounted) owner.SetAnimatorParam(AnimParameter.RideRun, true);
            else owner.CrossFadeAnimation(normal, 0, (int)AnimationLayer.BaseLayer);
            return;
        }
        owner.SetAnimatorParam(AnimParameter.RunNormal, true);
        owner.SetAnimatorParam(AnimParameter.RunFight, false);
    }

    /// <summary>The goal cannot be reached: the tip, the nav walk stopped, and the callback told.</summary>
    public virtual void OnNavigateStop()
    {
        NavigationManager.ShowUnreachableTip();
        // The walk is stopped before the callback, so a callback that starts a new move is not
        // undone by this stop.
        Owner?.StopNaviAgentMove(true);
        m_reachCallback?.Invoke(false);
    }
}
