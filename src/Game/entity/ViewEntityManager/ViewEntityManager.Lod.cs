using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Render;
using Game.Util;

namespace Game.Entity;

// Social relations the player data answers, and the level of detail each view takes from its relation to the
// player: the player and the people near them keep their detail longest.
public sealed partial class ViewEntityManager
{
    /// <summary>The factor that keeps the most detailed model at almost any distance.</summary>
    public const float FullDetailLod = 100;

    /// <summary>The scripts' player data; null before the scripts run.</summary>
    public static Func<LuaDataUserInfoManager?> PlayerData { get; set; } = static () => DataUserInfoManager.Instance.luaDataUserInfoManager;

    /// <summary>Whether the player's friend list holds that player.</summary>
    public static Func<ulong, bool> IsMyFriend { get; set; } = static gbId => DataUserInfoManager.Instance.IsMyFriend(gbId);

    public bool PlayerIsTeamCaptain() => PlayerData()?.PlayerIsTeamCaptain() ?? false;
    public bool PlayerIsRaidLeader() => PlayerData()?.PlayerIsRaidLeader() ?? false;
    public bool IsGuildMember(ulong gbId) => PlayerData()?.IsGuildMember(gbId) ?? false;
    public bool IsTeammate(ulong gbId) => PlayerData()?.IsTeammate(gbId) ?? false;
    public bool IsInMyRaid(ulong gbId) => PlayerData()?.IsInMyRaid(gbId) ?? false;
    public bool IsInMyRaidTeam(ulong gbId) => PlayerData()?.IsInMyRaidTeam(gbId) ?? false;

    public bool IsEntityMyCaptain(ViewEntity? view) =>
        view is { classType: ClassType.Avatar, m_entity: { } e } && (PlayerData()?.IsEntityMyCaptain(e.gbId) ?? false);

    public bool IsTeammate(ViewEntity? view) =>
        view is { classType: ClassType.Avatar or ClassType.AvatarMirror, m_entity: { } e } && IsTeammate(e.gbId);

    public bool IsInMyRaid(ViewEntity? view) => view is { classType: ClassType.Avatar, m_entity: { } e } && IsInMyRaid(e.gbId);

    public bool IsMyPet(ViewEntity? view) =>
        view is ViewPet pet && Player != null && ReferenceEquals(GetViewEntityByID(pet.GetHostID()), Player);

    public bool IsTeammatePet(ViewEntity? view) =>
        view is ViewPet pet && GetViewEntityByID(pet.GetHostID())?.m_entity is { } host && IsTeammate(host.gbId);

    /// <summary>A view of the UI keeps full detail; any other takes the factor of its entity's relation.</summary>
    public void RefreshLod(EntityCommon? entity, ViewEntity? view)
    {
        if (view == null) return;
        if (view.isUIEntity)
        {
            MyUtils.RefreshLod(view, FullDetailLod);
            return;
        }
        if (entity != null) RefreshLod(entity.classType, view, entity.isPlayer());
    }

    public void RefreshLod(ClassType classType, ViewEntity? view, bool isPlayer)
    {
        if (!EngineObject.IsAlive(view)) return;
        var lod = PerformanceLevelManager.Instance.GetLodLevelInfo();
        float factor = classType switch
        {
            ClassType.Avatar => isPlayer ? lod.SelfLod
                : IsTeammate(view) ? lod.TeammateLod
                : IsInMyRaid(view) ? lod.GroupMemberLod
                : IsFriend(view) ? lod.FriendLod
                : InPlayersGuild(view) ? lod.GuildMemberLod
                : lod.OtherMemberLod,
            ClassType.CNpc or ClassType.Npc => lod.NPCLod,
            ClassType.Monster => IsBoss(view) ? lod.BossLod : lod.MonsterLod,
            ClassType.Pet => PetLod(view, lod),
            _ => 1,
        };
        MyUtils.RefreshLod(view, factor);
    }

    /// <summary>Every registered view again, after the performance level changed.</summary>
    public void RefreshViewEntityLods()
    {
        foreach (var view in m_views.Values.ToArray())
            if (EngineObject.IsAlive(view)) RefreshLod(view.m_entity, view);
    }

    private float PetLod(ViewEntity view, PerformanceLevelInfo lod)
    {
        if (IsMyPet(view)) return lod.SelfPetLod;
        if (IsTeammatePet(view)) return lod.TeammatePetLod;
        var host = view is ViewPet pet ? GetAvatar(pet.GetHostID()) : null;
        if (host == null) return lod.OtherMemberPetLod;
        if (IsInMyRaid(host)) return lod.GroupMemberPetLod;
        if (IsFriend(host)) return lod.FriendPetLod;
        if (InPlayersGuild(host)) return lod.GuildMemberPetLod;
        return lod.OtherMemberPetLod;
    }

    private static bool IsFriend(ViewEntity view) => view.m_entity is { } e && IsMyFriend(e.gbId);

    // Without the player's entity nobody shares its guild.
    private static bool InPlayersGuild(ViewEntity view) =>
        view.m_entity is { } e && MyUtils.PlayerInfo() != null && MyUtils.IsPlayerGuildNumber(e.guildUUID);

    private static bool IsBoss(ViewEntity view) =>
        ConfigDataMP.creep_bases?.Getcreep_base((uint)(view.m_entity?.monsterId ?? 0)) is { found: true, record.m_type: 2 };
}
