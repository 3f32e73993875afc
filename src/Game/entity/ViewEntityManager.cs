namespace Game.Entity;

// Stands in for the entity-view registry, which exists only in the game scene: null until then.
public sealed partial class ViewEntityManager
{
    public static ViewEntityManager? Instance { get; internal set; }

    public ViewAvatar? Player;
}
