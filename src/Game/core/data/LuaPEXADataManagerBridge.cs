using Ravel;

namespace Game.Core;

/// <summary>Calls the Lua table "g_PEXADataManager" through <see cref="LuaPEXADataManager"/>.</summary>
internal sealed class LuaPEXADataManagerBridge(LuaTable table) : LuaInterfaceBridge(table), LuaPEXADataManager
{
    public Dictionary<string, string> GetSelloryDelegateInfo() => Call<Dictionary<string, string>>(nameof(GetSelloryDelegateInfo));
}
