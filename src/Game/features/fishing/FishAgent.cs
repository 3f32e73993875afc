using System.Numerics;
using Engine;

namespace Game.Features;

// Stands in for the fishing-spot search the fishing subsystem brings: the agent the player view carries while it
// is in a fishing area. Until that search lands it knows no fish point.
public sealed class FishAgent : Behaviour
{
    /// <summary>Writes a fish point near the player into <paramref name="point"/>; false while none is known.</summary>
    public bool FindFishPoint(ref Vector3 point) => false;
}
