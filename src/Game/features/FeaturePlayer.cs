using Game.Entity;
using Game.Net;

namespace Game.Features;

/// <summary>The local player's server entity as the features find it: the view manager's player entity, or null.</summary>
public static class FeaturePlayer
{
    public static Avatar? Entity() =>
        ViewEntityManager.Instance?.PlayerEntity;
}
