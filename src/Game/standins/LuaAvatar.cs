namespace Game.Net;

// Stands in for the typed Lua side of the player avatar: only the guild-battle maps the player data reads.
public interface LuaAvatar
{
    /// <summary>Map id to the id of the guild that holds its battlefield.</summary>
    Dictionary<int, ulong> m_guildBattleFieldInfo_CS { get; }

    /// <summary>Guild id to its relation with the player's guild; 1 marks a guild at war with it.</summary>
    Dictionary<ulong, byte> m_guildBattleRelationDic_CS { get; }
}
