using Game.Entity;
using Game.Net;

namespace Game.Core;

// Queries of the player's state: auto combat, AI control and whether a view's skill effects are shown.
public sealed partial class DataUserInfoManager
{
    private static Avatar? PlayerEntity => ViewEntityManager.Instance?.PlayerEntity;

    public bool IsAutoCombat => PlayerEntity is { } p && p.autoCombat != 0;

    public bool IsManageredByAI => PlayerEntity is { } p && (p.autoCombat == 1 || p.followCaptain == 1);

    /// <summary>Whether a skill effect of this view is shown: others' effects may be switched off, but never the player's own, its pets' and summons', or monsters'.</summary>
    public bool SkillFxVisiable(ViewEntity? view)
    {
        if (view == null || IsFxVisiable_Other || view.classType == ClassType.Monster) return true;
        var player = ViewEntityManager.Instance?.Player;
        if (player != null && ReferenceEquals(view, player)) return true;
        var entity = PlayerEntity;
        return entity != null && view.HostId == entity.id;
    }

    public bool SkillFxVisiableOfEnity(EntityCommon? entity)
    {
        if (entity == null || IsFxVisiable_Other || entity.classType == ClassType.Monster || entity.isPlayer()) return true;
        var player = PlayerEntity;
        return player != null && entity.hostId == player.id;
    }
}
