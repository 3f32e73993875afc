using Engine;

namespace Game.Entity;

/// <summary>
/// A skill played on the upper body while walking (or a channelled one): the animator's move, action and no-mask
/// layers are switched between standing and moving. The skill's own entry, step and exit come with the skill
/// playback; this class holds the layer switches the normal-skill state shares.
/// </summary>
public class MoveSkillState : State
{
    private const int MoveLayer = 1, ActionLayer = 2, NoMaskLayer = 3;
    private static readonly int s_moveBlendHash = Animator.StringToHash("moveBlend");

    public readonly CHARACTER_STATE m_kind;
    public uint m_skillID;
    public ViewAvatar? m_avatarOwner;
    public Animator? m_ani;
    public bool m_onlyUseBaseLayer, m_hasNoMaskLayer, m_hasSkillAniInBaseLayer;
    public bool m_isChannelSkill, m_isNotMove;

    public MoveSkillState(CHARACTER_STATE kind) => m_kind = kind;

    public virtual bool IsNoMask() => true;

    public override void Enter(CharacterAI ai)
    {
        m_ani = m_owner?.Animator;
        m_avatarOwner = m_owner as ViewAvatar;
        m_isChannelSkill = Game.Combat.ClientSkill.HasTag(m_skillID, Game.Combat.SkillTag.Channel);
        m_isNotMove = Game.Combat.ClientSkill.HasTag(m_skillID, Game.Combat.SkillTag.NotMove);
        m_avatarOwner?.StartFakeInFightState();
        EnterAs(ai, m_kind);
    }

    /// <summary>Walking: the move layer blends the legs in ("moveBlend"); standing: it rests on "idle02".</summary>
    public virtual void EnableMoveLayer(bool enabled)
    {
        if (m_ani is not { } ani || m_owner is not { } owner) return;
        float w = ani.WeightOf(MoveLayer);
        if (enabled && w < 0.5f)
        {
            ani.SetWeight(MoveLayer, 1);
            owner.CrossFadeAnimation(s_moveBlendHash, 0, MoveLayer);
        }
        else if (!enabled && w > 0.5f)
        {
            ani.SetWeight(MoveLayer, 0);
            owner.PlayAnimation(AniName.idleFightHash, 0, MoveLayer);
        }
    }

    /// <summary>The action layer carries the skill over the legs, only when the base layer has the skill's clip too.</summary>
    public virtual void EnableActionLayer(bool enabled)
    {
        if (m_hasSkillAniInBaseLayer) m_ani?.SetWeight(ActionLayer, enabled ? 1 : 0);
    }

    public virtual void EnableNoMaskLayer(bool enabled)
    {
        if (m_ani is not { } ani) return;
        float w = ani.WeightOf(NoMaskLayer);
        if (enabled)
        {
            if (w < 0.5f) ani.SetWeight(NoMaskLayer, 1);
            EnableMoveAndActionLayer(false);
        }
        else if (w > 0.5f) ani.SetWeight(NoMaskLayer, 0);
    }

    public virtual void EnableMoveAndActionLayer(bool enabled)
    {
        EnableMoveLayer(enabled);
        EnableActionLayer(enabled);
        if (enabled) EnableNoMaskLayer(false);
    }
}
