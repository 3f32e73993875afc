namespace Game.Core;

/// <summary>What the host reads of the Lua table "g_PEXADataManager".</summary>
public interface LuaPEXADataManager
{
    Dictionary<string, string> GetSelloryDelegateInfo();
}
