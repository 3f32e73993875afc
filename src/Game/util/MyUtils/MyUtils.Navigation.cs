using Game.Net;
using System.Numerics;
using Engine;
using Game.Entity;
using Game.Navigation;
using Game.World;

namespace Game.Util;

// The helper library's navigation helpers: stop distance by ride state, auto-navigation and a point's graph.
public static partial class MyUtils
{
    public static float GetStopDisForNavigationByRideState()
    {
        var player = ViewEntityManager.Instance?.Player;
        if (!EngineObject.IsAlive(player) || !(player.IsFlying || player.IsRiding)) return 1;
        if (player.m_avatar == null) return 3;
        uint mountId = player.AppearanceInfo?.outfitData?.mountId ?? 0;
        return Config.TryGetMountNpcDistance(mountId, out var d) ? d : 0;
    }

    /// <summary>Starts automatic navigation from where the player stands; <paramref name="spaceID"/> does not influence the route.</summary>
    public static void AutoNavgateToPoint(uint spaceID, Vector3 point, float checkDistance)
    {
        if (point == Vector3.Zero) return;
        var player = ViewEntityManager.Instance?.Player;
        if (!EngineObject.IsAlive(player)) return;
        CommandFactory.Instance.CreatePathFindCommand(player.Position, point, checkDistance, null)?.Run();
    }

    public static Pathfinding? GetPathFindingByPos(Vector3 pos)
    {
        var areas = AreaManager.Instance;
        if (!EngineObject.IsAlive(areas)) return null;
        return Pathfinding.GetPathFinding(areas.GetWayPointID(areas.GetAreaId(pos, null)));
    }
}
