using Game.Config;
using Game.Core;

namespace Game.World;

// Which scene objects show: some only on the air land, some only below it.
public sealed partial class GameSceneManager
{
    /// <summary>On the air land a class shows when bit 0 is set; elsewhere when bit 1 is clear or bit 2 is set.</summary>
    public static bool IsSceneObjectVisible(SceneVisibleType type)
    {
        int t = (int)type;
        return IsOnAirLand > 0 ? (t & 1) != 0 : (t & 2) == 0 || (t & 4) != 0;
    }

    public void OnEnvironmentChanged(object[] args)
    {
        if (!IsCurrent || PlayerView() == null || args is not { Length: > 0 } || SceneArgs.ToInt32(args[0]) is not { } areaId) return;
        int v = areaId == AIR_LAND_ENV_ID ? 1 : 0;
        if (v == IsOnAirLand) return;
        IsOnAirLand = v;
        SendEvent(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, [v]);
    }
}
