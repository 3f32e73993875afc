using System.Numerics;
using Ravel;

namespace Game.Core;

/// <summary>The script utility table "g_LuaUtil", as the host calls it: chat text and treasure maps.</summary>
public interface LuaUtil
{
    string ParseChatString(string chatStr, bool isMiniPanel);
    bool IsInTreasureMapRange();
    LuaTable GetNearestTreasureMap();
    Vector3 GetTreasureMapPosition(object itemInfo);
}
