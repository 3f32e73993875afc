using Game.Core;
using Game.Net;
using Game.Render;

namespace Game.Entity;

// The effect budget: live skill, hit and area effects are counted as their records start and end, and a new
// effect is refused once the counts reach the performance level's limits.
public sealed partial class ViewEntityManager
{
    /// <summary>The limits when the performance level gives none.</summary>
    public const int DefaultFxMaxNum = 60, DefaultFxHitOtherMaxNum = 20, DefaultFxAttackSelfMaxNum = 20;

    public bool m_showFx = true;
    public int m_fxWholeCount;
    public int m_fxHitOtherCount;
    public int m_fxAttackSelfCount;

    public int FxMaxNum = DefaultFxMaxNum;
    public int FxHitOtherMaxNum = DefaultFxHitOtherMaxNum;
    public int FxAttackSelfMaxNum = DefaultFxAttackSelfMaxNum;

    public void AddFxCount(FxInfo? fx) => SetFxCount(fx, true);

    public void RemoveFxCount(FxInfo? fx) => SetFxCount(fx, false);

    private void SetFxCount(FxInfo? fx, bool isAdd)
    {
        if (fx == null || fx.FxType < GlobalConst.FXType.Attack || fx.FxType > GlobalConst.FXType.Link) return;
        m_fxWholeCount = Step(m_fxWholeCount, isAdd);
        bool targetIsPlayer = Player != null && ReferenceEquals(fx.Target, Player);
        if (fx.FxType == GlobalConst.FXType.Hit && !targetIsPlayer) m_fxHitOtherCount = Step(m_fxHitOtherCount, isAdd);
        if (!ReferenceEquals(fx.Caster, fx.Target) && targetIsPlayer) m_fxAttackSelfCount = Step(m_fxAttackSelfCount, isAdd);
    }

    private static int Step(int count, bool isAdd) => isAdd ? count + 1 : Math.Max(0, count - 1);

    /// <summary>Whether a new effect of this owner on this target must not start.</summary>
    public bool IsFxWholeCountOver(ViewEntity? owner, ViewEntity? target, GlobalConst.FXType fXType)
    {
        if (!m_showFx) return true;
        if (owner is ViewMonster) return false;
        if (fXType == GlobalConst.FXType.Hit && m_fxHitOtherCount >= FxHitOtherMaxNum) return true;
        if (owner != null && ReferenceEquals(owner, Player)) return false;
        if (target != null && ReferenceEquals(target, Player)) return m_fxAttackSelfCount >= FxAttackSelfMaxNum;
        return m_fxWholeCount >= FxMaxNum;
    }

    /// <summary>The same for entities: a monster's effects always start, and an owner is needed.</summary>
    public bool IsFxWholeCountOverOfEnity(EntityCommon? owner, EntityCommon? target, GlobalConst.FXType fXType)
    {
        if (!m_showFx) return true;
        if (owner == null) return true;
        if (owner.classType == ClassType.Monster) return false;
        if (fXType == GlobalConst.FXType.Hit && m_fxHitOtherCount >= FxHitOtherMaxNum) return true;
        if (ReferenceEquals(owner, PlayerEntity)) return false;
        if (target != null && ReferenceEquals(target, PlayerEntity)) return m_fxAttackSelfCount >= FxAttackSelfMaxNum;
        return m_fxWholeCount >= FxMaxNum;
    }
}
