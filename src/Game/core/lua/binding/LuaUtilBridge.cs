/*
 * Lets host code call a script table's utility functions as typed methods. Each passes its own
 * name to the inherited Call, so renaming a method also changes which Lua function is looked up.
 */
using System.Numerics;
using Game.Core;

namespace Ravel;

internal sealed class LuaUtilBridge : LuaInterfaceBridge, LuaUtil
{
    public LuaUtilBridge(LuaTable table) : base(table) { }

    public string ParseChatString(string chatStr, bool isMiniPanel) => Call<string, bool, string>(nameof(ParseChatString), chatStr, isMiniPanel);
    public bool IsInTreasureMapRange() => Call<bool>(nameof(IsInTreasureMapRange));
    public LuaTable GetNearestTreasureMap() => Call<LuaTable>(nameof(GetNearestTreasureMap));
    public Vector3 GetTreasureMapPosition(object itemInfo) => Call<object, Vector3>(nameof(GetTreasureMapPosition), itemInfo);
}
