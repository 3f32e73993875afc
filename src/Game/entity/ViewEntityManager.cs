using Game.Net;

namespace Game.Entity;

// Stands in for the entity-view registry, which exists only in the game scene: null until then.
public sealed partial class ViewEntityManager
{
    public static ViewEntityManager? Instance { get; internal set; }

    public ViewAvatar? Player;

    /// <summary>The local player's entity, or null.</summary>
    public Avatar? PlayerEntity;
}
