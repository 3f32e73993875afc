using Ravel;

namespace Game.Net;

// Stands in for the generated bridge of the avatar's Lua table: reads the two guild-battle maps as fields.
internal sealed class LuaAvatarBridge(LuaTable table) : LuaInterfaceBridge(table), LuaAvatar
{
    public Dictionary<int, ulong> m_guildBattleFieldInfo_CS => Field<Dictionary<int, ulong>>(nameof(m_guildBattleFieldInfo_CS)) ?? new();

    public Dictionary<ulong, byte> m_guildBattleRelationDic_CS => Field<Dictionary<ulong, byte>>(nameof(m_guildBattleRelationDic_CS)) ?? new();
}
