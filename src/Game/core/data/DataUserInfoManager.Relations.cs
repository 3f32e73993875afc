using Engine;
using Game.Entity;
using Game.Net;
using Game.Util;
using Ravel;

namespace Game.Core;

// Relations to other players: the guild-battle sides of views and guilds, and the player's friend list.
public sealed partial class DataUserInfoManager
{
    /// <summary>The guild a view fights for in a guild battle; 0 outside one, for the player and for views of no guild.</summary>
    public ulong GetEntityGuildUUIDInGuildBattleByViewEntity(ViewEntity? target)
    {
        var player = PlayerEntity;
        if (target == null || player == null || target.isPlayer || ReferenceEquals(target, ViewEntityManager.Instance?.Player)) return 0;
        if (!MyUtils.SpaceInGuildBattle(player.spaceNo)) return 0;
        switch (target.classType)
        {
            case ClassType.Avatar:
                return target.m_avatar?.guildUUID ?? 0;
            case ClassType.AvatarMirror:
                return target.m_entity is AvatarMirror { hostId: not 0 } mirror ? GuildOfView(mirror.hostId) : 0;
            case ClassType.Pet:
            case ClassType.Summon:
                return target.HostId == 0 ? 0 : GuildOfView(target.HostId);
            case ClassType.Monster when target.m_entity?.isBoss == 1:
            case ClassType.Idolum:
                var fields = ReadAvatarMap(player, a => a.m_guildBattleFieldInfo_CS, "m_guildBattleFieldInfo_CS");
                return fields != null && fields.TryGetValue((int)MyUtils.GetMapId(player.spaceNo), out var holder) ? holder : 0;
            default:
                return 0;
        }
    }

    private static ulong GuildOfView(int entityId) =>
        ViewEntityManager.Instance?.GetViewEntityByID(entityId)?.m_entity is Avatar host ? host.guildUUID : 0;

    public int GetEntityRelationInGuildBattleByViewEntity(ViewEntity? target) =>
        GetEntityRelationInGuildBattleByGuildUUID(GetEntityGuildUUIDInGuildBattleByViewEntity(target));

    /// <summary>Friend for the player's own guild (0 included), Neutral for a guild the relation map holds with a value other than 1, else Enemy.</summary>
    public int GetEntityRelationInGuildBattleByGuildUUID(ulong guild)
    {
        var player = PlayerEntity;
        if (player == null) return EntityRelation.Enemy;
        if (guild == player.guildUUID) return EntityRelation.Friend;
        var relations = ReadAvatarMap(player, a => a.m_guildBattleRelationDic_CS, "m_guildBattleRelationDic_CS");
        return relations != null && relations.TryGetValue(guild, out var rel) && rel != 1 ? EntityRelation.Neutral : EntityRelation.Enemy;
    }

    // The maps are the scripts' tables: one that does not convert is logged and read as empty.
    private static T? ReadAvatarMap<T>(Avatar player, Func<LuaAvatar, T> read, string name) where T : class
    {
        if (player.luaAvatar == null) return null;
        try
        {
            return read(player.luaAvatar);
        }
        catch (Exception ex) when (ex is LuaException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Error($"player data: the player's {name} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The player's friend-list entry for that player id, or null.</summary>
    public FRIEND_CLIENT_VAL? GetFriendInfo(ulong playerGbid)
    {
        var friends = PlayerEntity?.luaEntity;
        if (friends == null) return null;
        try
        {
            var map = friends.Get<LuaTable?>("myFriends");
            if (map == null) return null;
            map.Get(playerGbid, out object? entry);
            return entry switch
            {
                FRIEND_CLIENT_VAL f => f,
                LuaTable t => t.Cast<FRIEND_CLIENT_VAL>(),
                _ => null,
            };
        }
        catch (Exception ex) when (ex is LuaException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Error($"player data: the friend entry of {playerGbid} could not be read: {ex.Message}");
            return null;
        }
    }

    public bool IsMyFriend(ulong playerGbid) => GetFriendInfo(playerGbid) is { fType: < 2 };
}
