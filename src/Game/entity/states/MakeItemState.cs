/*
 * Plays the item-making clip for the configured time and then returns the local player to idle.
 * Enter picks the seated or the skill's clip, Execute swaps to the skill's clip if the mount is
 * lost midway, and Exit removes the state flags, restores ground movement and tells the ride
 * controller. Both configured numbers are read through ReadInt, which turns a missing table into
 * 0.
 */
using Engine;
using Game.Config;
using Game.Combat;

namespace Game.Entity;

/// <summary>
/// The avatar making an item by a life skill: the making skill's clip for the making time, off the ground for the
/// local player; a rider keeps sitting while the clip it already plays is the seated one.
/// </summary>
public class MakeItemState : State, IFlyableState
{
    private static readonly int s_sitHash = Animator.StringToHash("sit01");

    /// <summary>
    /// True while the seated clip replaces the skill's clip; Execute clears it after the swap, so
    /// the swap happens once.
    /// </summary>
    public bool m_isAnimOverride;
    public uint m_skillID;
    public RideModelController? m_rideModelController;

    public MakeItemState()
    {
        // A missing or negative setting becomes 0, since the cast to uint would turn a negative
        // number into a huge id.
        m_skillID = (uint)Math.Max(0, ReadInt(() => ConfigDataMP.GetlifeSkill_config()?.GetintVal(lifeSkill_config.int_makeItemSkill)));
    }

    /// <summary>
    /// A controller set here takes precedence over the player AI's own when Exit dismounts.
    /// </summary>
    public void SetRideModelController(RideModelController controller) => m_rideModelController = controller;

    private bool IsLocalPlayer => m_owner is ViewAvatar { isPlayer: true };

    private string DefaultAnimation => ClientSkill.GetSkillAni(m_skillID, 0);

    /// <summary>The making time: whole seconds of the constants, a tenth of a second when under one.</summary>
    public static float MakingTime()
    {
        int seconds = ReadInt(() => ConfigDataMP.Getconst_const()?.GetintVal(const_const.int_lifeSkillMakeItemsTime));
        // A setting of 3 gives 3 s; 0, a negative value or a missing table gives 0.1 s, so the
        // state still has a positive length.
        return seconds < 1 ? 0.1f : seconds;
    }

    /// <summary>
    /// Takes a delegate so that the table access itself runs inside the try block.
    /// </summary>
    private static int ReadInt(Func<int?> read)
    {
        try
        {
            return read() ?? 0;
        }
        catch (ConfigTableUnavailableException)
        {
            return 0;
        }
    }

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_MAKEITEM);
        animationName = DefaultAnimation;
        animationNormalizedTime = 0;
        m_isAnimOverride = false;
        var owner = m_owner;
        // Riding alone is not enough: the seated clip must already be current, otherwise the
        // skill's clip is used.
        if (owner != null && (owner.IsRiding || owner.IsFlying) && owner.Animator?.Current(0).NameHash == s_sitHash)
        {
            animationName = "sit01";
            m_isAnimOverride = true;
        }
        m_timeLength = MakingTime();
        // Must be matched by Exit, which turns ground movement back on.
        if (owner != null && IsLocalPlayer) owner.MoveOnGround = false;
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        var owner = m_owner;
        if (owner == null) return;
        if (m_isAnimOverride && !owner.IsRiding && !owner.IsFlying)
        {
            m_isAnimOverride = false;
            animationName = DefaultAnimation;
            owner.PlayAnimation(m_aniNameHash, 0, 0);
        }
        // Reached when base.Execute has just ended the state, because an inactive state returns at
        // the top.
        if (!isActive && IsLocalPlayer) owner.ChangeToIdleState(ForcePlayType.none);
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        var owner = m_owner;
        if (owner is ViewAvatar avatar)
        {
            avatar.ClientRemoveServerState((int)CHARACTER_STATE.CS_MAKEITEM);
            avatar.ClientRemoveClientState(CharacterFullState.MakeItem);
        }
        if (owner != null && IsLocalPlayer) owner.MoveOnGround = true;
        (m_rideModelController ?? (ai as PlayerAI)?.m_rideModelController)?.DisMountByState(ai.m_machine?.GetCurrentState());
    }
}
