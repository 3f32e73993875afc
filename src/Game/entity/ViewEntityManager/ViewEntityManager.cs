using Game.Net;

namespace Game.Entity;

/// <summary>The registry of entity views, which exists only in the game scene: null until then.</summary>
public sealed partial class ViewEntityManager
{
    public static ViewEntityManager? Instance { get; internal set; }

    public ViewAvatar? Player;

    /// <summary>The local player's entity, or null.</summary>
    public Avatar? PlayerEntity;
}
