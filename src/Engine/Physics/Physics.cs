using System.Numerics;

namespace Engine;

/// <summary>Queries over the colliders of the current engine context.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Whether queries that do not say otherwise see trigger volumes.</summary>
    public static bool QueriesSeeTriggers
    {
        get => EngineContext.Current.QueriesSeeTriggers;
        set => EngineContext.Current.QueriesSeeTriggers = value;
    }

    /// <summary>When on, moved colliders are picked up by the first query of each frame; when off, only by <see cref="Sync"/>.</summary>
    public static bool AutoSync
    {
        get => EngineContext.Current.PhysicsAutoSync;
        set => EngineContext.Current.PhysicsAutoSync = value;
    }

    /// <summary>Takes the current poses of all colliders now.</summary>
    public static void Sync() => PhysicsWorld.Current.EnsureSynced(force: true);

    public static bool CastRay(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Valid(ray.Direction, maxDistance)) return false;
        return PhysicsWorld.Current.CastNearest(ray.Origin, ray.Direction, 0, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>All hits, at most one per collider, unsorted, written into <paramref name="results"/>; returns how many. Allocates nothing.</summary>
    public static int CastRayAll(Ray ray, Span<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!Valid(ray.Direction, maxDistance) || results.IsEmpty) return 0;
        return PhysicsWorld.Current.CastAll(ray.Origin, ray.Direction, 0, maxDistance, layerMask, triggers, results);
    }

    public static bool CastSphere(Ray ray, float radius, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Valid(ray.Direction, maxDistance) || radius < 0) return false;
        return PhysicsWorld.Current.CastNearest(ray.Origin, ray.Direction, radius, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>
    /// Sweeps a capsule (end centres <paramref name="point1"/>, <paramref name="point2"/>) along the direction.
    /// The capsule is swept as a row of spheres spaced at most half a radius apart, which follows its
    /// surface to within about 3 % of the radius.
    /// </summary>
    public static bool CastCapsule(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (radius <= 0 || !Valid(direction, maxDistance)) return false;
        var dir = Vector3.Normalize(direction);
        float len = Vector3.Distance(point1, point2);
        int steps = Math.Min(64, (int)MathF.Ceiling(len / (radius * 0.5f)));
        bool found = false;
        var world = PhysicsWorld.Current;
        for (int i = 0; i <= steps; i++)
        {
            var centre = steps == 0 ? point1 : Vector3.Lerp(point1, point2, i / (float)steps);
            if (world.CastNearest(centre, dir, radius, found ? hit.Distance : maxDistance, layerMask, triggers, out var h)
                && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    private static bool Valid(Vector3 dir, float maxDistance) =>
        dir.LengthSquared() > 0 && maxDistance > 0 && !float.IsNaN(maxDistance) && !float.IsNaN(dir.X + dir.Y + dir.Z);
}
