using Game.Entity;
using Game.Net;

namespace Game.Features;

/// <summary>The local player's server entity as the features find it: the player view's entity, else the manager's.</summary>
public static class FeaturePlayer
{
    public static Avatar? Entity() =>
        ViewEntityManager.Instance is not { } views ? null : views.Player?.m_entity as Avatar ?? views.PlayerEntity;
}
