/*
 * Wraps the engine's ray and capsule casts so that a miss comes back as null instead of a flag
 * with an out value. The all-hits overloads without a layer mask pass the default raycast layers
 * on to the masked ones, and the ascending forms cast first and then sort the result in place.
 * Results are an array with a count, and just the first count entries belong to the cast.
 */
using System.Numerics;
using Engine;

namespace Game.Util;

/// <summary>
/// The nearest-hit and all-hits forms of the physics casts. The all-hits forms write into the caller's
/// buffer or the shared 64-hit buffer, which stays valid until the next all-hits call without a buffer.
/// </summary>
public static class RaycastHelper
{
    public static readonly RayHit[] raycastResults = new RayHit[64];

    /// <summary>
    /// Trigger colliders are ignored here by an explicit argument; the overload without a mask
    /// leaves both layers and triggers to the engine's defaults.
    /// </summary>
    public static RayHit? RaycastNearest(Vector3 origin, Vector3 dir, float distance, int layerMask) =>
        Physics.CastRay(new Ray(origin, dir), out var hit, distance, layerMask, QueryTriggerInteraction.Ignore) ? hit : null;

    public static RayHit? RaycastNearest(Vector3 origin, Vector3 dir, float distance) =>
        Physics.CastRay(new Ray(origin, dir), out var hit, distance) ? hit : null;

    public static RayHit? CapsulecastNearest(Vector3 point1, Vector3 point2, float radius, Vector3 dir, float distance, int layerMask) =>
        Physics.CastCapsule(point1, point2, radius, dir, out var hit, distance, layerMask) ? hit : null;

    public static RayHit? CapsulecastNearest(Vector3 point1, Vector3 point2, float radius, Vector3 dir, float distance) =>
        Physics.CastCapsule(point1, point2, radius, dir, out var hit, distance) ? hit : null;

    public static (RayHit[]? hits, int count) RaycastAll(Vector3 origin, Vector3 dir, float distance, RayHit[]? buffer = null) =>
        RaycastAll(origin, dir, distance, Physics.DefaultRaycastLayers, buffer);

    public static (RayHit[]? hits, int count) RaycastAll(Vector3 origin, Vector3 dir, float distance, int layerMask, RayHit[]? buffer = null)
    {
        var target = buffer ?? raycastResults;
        int n = Physics.CastRayAll(new Ray(origin, dir), target, distance, layerMask);
        // The array is returned untrimmed, so entries from n on are not results of this cast. With
        // no hit the array is null even if the caller passed a buffer, so test it before indexing.
        return n == 0 ? (null, 0) : (target, n);
    }

    public static (RayHit[]? hits, int count) RaycastAllAsend(Vector3 origin, Vector3 dir, float distance, int layerMask, RayHit[]? buffer = null)
    {
        var r = RaycastAll(origin, dir, distance, layerMask, buffer);
        if (r.hits != null) SortByDistanceAscend(r.hits, r.count);
        return r;
    }

    public static (RayHit[]? hits, int count) RaycastAllAsend(Vector3 origin, Vector3 dir, float distance, RayHit[]? buffer = null) =>
        RaycastAllAsend(origin, dir, distance, Physics.DefaultRaycastLayers, buffer);

    public static void SortByDistanceAscend(RayHit[] hits, int count)
    {
        // After pass i, slot i holds the nearest of the remaining hits: distances 5, 2, 3 become
        // 2, 5, 3 and then 2, 3, 5. Stopping at count keeps leftover buffer entries out of the
        // order. The work grows with the square of count.
        for (int i = 0; i < count; i++)
            for (int j = i; j < count; j++)
                if (hits[i].Distance > hits[j].Distance) (hits[i], hits[j]) = (hits[j], hits[i]);
    }

    public static void SortByDistanceAscend(List<RayHit> hits)
    {
        for (int i = 0; i < hits.Count; i++)
            for (int j = i; j < hits.Count; j++)
                if (hits[i].Distance > hits[j].Distance) (hits[i], hits[j]) = (hits[j], hits[i]);
    }
}
