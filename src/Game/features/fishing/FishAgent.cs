using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Features;

/// <summary>
/// Finds where the player it sits on can fish: the nearest open water ahead of the player, looked for along its
/// facing up to <see cref="SearchDistance"/>, where the first surface from above is water rather than ground.
/// </summary>
public sealed class FishAgent : Behaviour
{
    public const float SearchDistance = 12f;
    public const float SearchStep = 0.5f;

    // The layers of water and of the walkable ground.
    private const int WaterLayer = 4, GroundLayer = 21;
    private const float RayLift = 1000f;

    /// <summary>Writes the fish point (on the water's surface) into <paramref name="point"/>; false when no water is ahead.</summary>
    public bool FindFishPoint(ref Vector3 point)
    {
        var owner = Transform.Parent ?? Transform;
        var from = owner.Position;
        var forward = owner.Forward with { Y = 0 };
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        for (float d = SearchStep; d <= SearchDistance; d += SearchStep)
        {
            var at = from + forward * d;
            if (WaterSurfaceAt(at) is not { } y) continue;
            point = at with { Y = y };
            return true;
        }
        return false;
    }

    // The height of the water at a point when the first surface from above is water.
    private static float? WaterSurfaceAt(Vector3 at)
    {
        var (hits, count) = RaycastHelper.RaycastAllAsend(at with { Y = at.Y + RayLift }, -Vector3.UnitY, RayLift * 2);
        if (hits is null) return null;
        for (int i = 0; i < count; i++)
        {
            var go = hits[i].Object;
            if (!EngineObject.IsAlive(go)) continue;
            if (go.Layer == WaterLayer) return hits[i].Point.Y;
            if (go.Layer == GroundLayer) return null;
        }
        return null;
    }
}
