using System.Numerics;
using Engine;
using Game.Config;
using Game.Util;

namespace Game.Navigation;

/// <summary>
/// The spatial queries navigation, movement and placement share: route tests over the nav data between the
/// ground points under two positions, nearest nav points, the topmost ground, water and obstacle probes, the
/// ground under a capsule and the scene type of a map. Main thread only.
/// </summary>
public static partial class NavUtility
{
    public static int GroundMask = 0x200000;
    public static int MeshGroundLayer = 21;
    public static int ObstacleLayer = 0x2420001;
    public static int CollisionLayer = 0x2620001;
    public static int WaterGroundMask = 0x200010;
    public static int WaterMask = 0x10;
    public static int ShiftLayer = 0x2628001;
    public static int PositionSetCheckLayer = 0x2620011;

    public static readonly int NavWalkableAreaMask = NavAreas.MaskOf("Walkable") | NavAreas.MaskOf("MainRoad");
    public static readonly int NavWaterAreaMask = NavAreas.MaskOf("Water");

    public static int SmallMapSamplePointInterval = 10;
    public static float? NormalControllerRadius;

    public const int GetNearNavPointTryTimes = 10;
    public const int PlayerNavSamplePosHeight = 2;
    public const float MaxDirectNavDistance = 4096.0f;
    public const float StopDisNavToPoint = 1.0f;
    public const float UseNavmeshDistance = 40.0f;
    public const float UnwalkableWaterDepth = 1.5f;
    public const float GroundMinOffset = 0.02f;
    public const string WalkableWaterTag = "WalkableWater";

    private const float Unlimited = 2147483648.0f;
    private const int WaterLayer = 4;
    private const int GroundLayer = 21;
    private const float MaxGroundOffset = 50f;
    private static readonly Vector3 Down = -Vector3.UnitY;

    public static bool GetTopestGroundPos(Vector3 srcPos, out Vector3 groundPos, float upOffset) =>
        GetTopestGroundPos(srcPos, out groundPos, out _, upOffset);

    /// <summary>The nearest ground hit of a ray straight down from <paramref name="upOffset"/> above the point, layer 21 only.</summary>
    public static bool GetTopestGroundPos(Vector3 srcPos, out Vector3 groundPos, out Vector3 groundNormal, float upOffset)
    {
        var hit = RaycastHelper.RaycastNearest(srcPos + new Vector3(0, upOffset, 0), Down, Unlimited, 1 << GroundLayer);
        if (hit is { } h)
        {
            groundPos = h.Point;
            groundNormal = h.Normal;
            return true;
        }
        groundPos = srcPos;
        groundNormal = Vector3.UnitY;
        return false;
    }

    public static bool GetTopestGroundPosY(Vector3 srcPos, out float groundPosY, float upOffset) =>
        GetTopestGroundPosY(srcPos, out groundPosY, out _, upOffset);

    public static bool GetTopestGroundPosY(Vector3 srcPos, out float groundPosY, out Vector3 groundNormal, float upOffset)
    {
        bool found = GetTopestGroundPos(srcPos, out var p, out groundNormal, upOffset);
        groundPosY = p.Y;
        return found;
    }

    /// <summary>The nav point within <paramref name="sampleHeight"/> of the ground under the point, or the point itself.</summary>
    public static Vector3 GetNearestNavPos(Vector3 meshPoint, float upOffset, int sampleHeight)
    {
        GetTopestGroundPos(meshPoint, out var p, upOffset);
        return NavMesh.NearestPoint(p, out var hit, sampleHeight, NavWalkableAreaMask) ? hit.Position : meshPoint;
    }

    public static Vector3 GetReachableNearestNavPos(Vector3 startPoint, int sampleHeight)
    {
        var q = GetNearestNavPos(startPoint, sampleHeight, PlayerNavSamplePosHeight);
        var a = startPoint + new Vector3(0, 0.5f, 0);
        var b = q + new Vector3(0, 0.5f, 0);
        var delta = b - a;
        float len = delta.Length();
        if (len <= 0 || !Physics.CastRay(new Ray(a, delta / len), out _, len, GroundMask)) return q;
        var d = q - startPoint;
        d = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
        // 45° about the vertical, turning +z toward +x.
        d = Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        return GetNearestNavPos(startPoint + d, sampleHeight, PlayerNavSamplePosHeight);
    }

    public static bool TryNavByNavMesh(Vector3 sourcesPoint, Vector3 targetPoint, out NavPath? navPath, bool strict) =>
        TryNavByNavMeshWithUnNavableType(sourcesPoint, targetPoint, out navPath, strict).Item1;

    /// <summary>Whether a nav route joins the ground points under the two positions, and which end failed when not.</summary>
    public static (bool, UnNavableType) TryNavByNavMeshWithUnNavableType(Vector3 sourcesPoint, Vector3 targetPoint, out NavPath? navPath, bool strict)
    {
        navPath = null;
        GetTopestGroundPos(sourcesPoint, out var s, 5000);
        if (!NavMesh.NearestPoint(s, out var sHit, 10, NavWalkableAreaMask)) return (false, UnNavableType.Source);
        if (IsInUnwalkableWaterArea(sHit.Position)) return (false, UnNavableType.Source);
        GetTopestGroundPos(targetPoint, out var t, 5000);
        if (IsInUnwalkableWaterArea(t)) return (false, UnNavableType.Target);
        if (GetDistanceSqrXZ(sHit.Position, s) > 2) return (false, UnNavableType.Source);
        if (!NavMesh.NearestPoint(t, out var tHit, 10, NavWalkableAreaMask) || GetDistanceSqrXZ(tHit.Position, t) > 2)
            return (false, UnNavableType.Target);
        navPath = new NavPath();
        if (!NavMesh.FindPath(sHit.Position, tHit.Position, NavWalkableAreaMask, navPath)) return (false, UnNavableType.Target);
        if (navPath.Status == NavPathStatus.Complete) return (true, UnNavableType.None);
        return (!strict, UnNavableType.Target);
    }

    /// <summary>The nav path between the ground points under both positions (complete or partial), or none.</summary>
    public static NavPath? CalculateNavMeshPath(Vector3 sourcePosition, Vector3 targetPosition, float upOffset, int areaMask, bool strict)
    {
        if (!GetTopestGroundPos(sourcePosition, out var s, upOffset) || !GetTopestGroundPos(targetPosition, out var t, upOffset)) return null;
        var path = new NavPath();
        return NavMesh.FindPath(s, t, NavWalkableAreaMask, path) && path.Status != NavPathStatus.Invalid ? path : null;
    }

    /// <summary>The end types of a leg that only guesses its way (walked with collider checks).</summary>
    public static bool IsGuessEndType(NavigationManager.FragmentEndType type) =>
        type is NavigationManager.FragmentEndType.GuessToWayPoint or NavigationManager.FragmentEndType.GuessToTeleport;

    public static float GetDistanceSqrXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The space type of a map: its `gamePlay_gamePlay` type, a line of sub-type 1, 2 or 3 as 6001, 6002 or 6003; 0 without a row.</summary>
    public static GameSceneType GetSpaceType(uint mapId)
    {
        if (!MyUtils.Config.TryGetGamePlay(mapId, out var r)) return GameSceneType.ST_Not_In_Scene;
        if (r.m_type != 6) return (GameSceneType)r.m_type;
        return r.m_subType is 1 or 2 or 3 ? (GameSceneType)(6000 + r.m_subType) : GameSceneType.ST_In_Line;
    }

    /// <summary>Water over the column that is not tagged walkable and stands 1.5 or more over the ground (or has none under it).</summary>
    public static bool IsInUnwalkableWaterArea(Vector3 pos)
    {
        var top = new Vector3(pos.X, 5000, pos.Z);
        var water = RaycastHelper.RaycastNearest(top, Down, Unlimited, WaterMask);
        if (water is not { } w) return false;
        if (EngineObject.IsAlive(w.Object) && w.Object.Tag == WalkableWaterTag) return false;
        var ground = RaycastHelper.RaycastNearest(top, Down, Unlimited, GroundMask);
        if (ground is not { } g) return true;
        return w.Point.Y >= g.Point.Y + UnwalkableWaterDepth;
    }

    public static bool IsInWaterArea(Vector3 pos, float checkDepth) => IsInWaterArea(pos, out _, checkDepth);

    public static bool IsInDeepWaterArea(Vector3 pos, float checkDepth) => IsInWaterArea(pos, out _, checkDepth);

    public static bool IsInDeepWaterArea(Vector3 pos, out float waterPosY, float checkDepth) => IsInWaterArea(pos, out waterPosY, checkDepth);

    /// <summary>Water above the point, looking down from 1000 over it; ground at or below the point's height stops the search.</summary>
    public static bool IsInWaterArea(Vector3 pos, out float waterPosY, float? checkDepth = null)
    {
        waterPosY = 0;
        var (hits, count) = RaycastHelper.RaycastAllAsend(pos + new Vector3(0, 1000, 0), Down, 5000);
        if (hits is null) return false;
        for (int i = 0; i < count; i++)
        {
            var h = hits[i];
            var go = h.Object;
            if (!EngineObject.IsAlive(go)) continue;
            if (go.Layer == WaterLayer && go.Tag != WalkableWaterTag)
            {
                waterPosY = h.Point.Y;
                if (checkDepth is null || waterPosY - pos.Y > checkDepth.Value) return true;
            }
            else if (go.Layer == GroundLayer && h.Point.Y <= pos.Y + 0.1f) return false;
        }
        return false;
    }

    public static float GetPrePositionY(Vector3 prePos)
    {
        IsInWaterArea(prePos, out float y);
        return y;
    }

    /// <summary>Water height minus ground height under the point, or −1.</summary>
    public static float GetWaterDepth(Vector3 startPos)
    {
        var (hits, count) = RaycastHelper.RaycastAll(startPos, Down, float.MaxValue, WaterGroundMask);
        if (hits is null || count == 0) return -1;
        Array.Sort(hits, 0, count, Comparer<RayHit>.Create((a, b) => b.Point.Y.CompareTo(a.Point.Y)));
        float? water = null;
        for (int i = 0; i < count; i++)
        {
            var go = hits[i].Object;
            if (!EngineObject.IsAlive(go)) continue;
            if (go.Layer == WaterLayer) water ??= hits[i].Point.Y;
            else if (go.Layer == GroundLayer) return water is { } w ? w - hits[i].Point.Y : -1;
        }
        return -1;
    }

    public static bool GetObstaclePositionY(Vector3 position, out float y, float upOffset)
    {
        var hit = RaycastHelper.RaycastNearest(position + new Vector3(0, upOffset, 0), Down, Unlimited, ObstacleLayer);
        y = hit?.Point.Y ?? 0;
        return hit is not null;
    }

    internal static bool IsHiddenGround(RayHit lastHit, out float upGroundY)
    {
        var hit = RaycastHelper.RaycastNearest(lastHit.Point + new Vector3(0, MaxGroundOffset + 0.01f, 0), Down, MaxGroundOffset, GroundMask);
        upGroundY = hit?.Point.Y ?? 0;
        return hit is not null;
    }

    public static bool GetCollisionPositionY(Vector3 position, CharacterMover? controller, out float y, float upOffset) =>
        GetCollisionPositionY(position, controller, out y, out _, upOffset);

    /// <summary>The ground under a character capsule, preferring a ground surface hidden within 50 above the first hit.</summary>
    public static bool GetCollisionPositionY(Vector3 position, CharacterMover? controller, out float y, out Vector3 goundNormal, float upOffset)
    {
        y = 0;
        goundNormal = Vector3.UnitY;
        if (!EngineObject.IsAlive(controller)) return false;
        var bottom = position + controller.Center - new Vector3(0, controller.Height / 2, 0);
        var p1 = bottom + new Vector3(0, controller.Radius + upOffset, 0);
        var p2 = bottom + new Vector3(0, controller.Height + controller.Radius + upOffset, 0);
        var hit = RaycastHelper.CapsulecastNearest(p1, p2, controller.Radius, Down, Unlimited, 0x200000);
        if (hit is not { } h) return false;
        y = IsHiddenGround(h, out float up) ? up : h.Point.Y;
        goundNormal = h.Normal;
        return true;
    }

    public static bool IsNearGround(Vector3 position)
    {
        var from = position + new Vector3(0, 1.5f, 0);
        if (!GetTopestGroundPosY(from, out float ground, 0)) return false;
        if (!GetObstaclePositionY(from, out float obstacle, 0)) return true;
        return obstacle - ground < 0.2f;
    }
}
