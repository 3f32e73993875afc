namespace Game.Entity;

// Stands in for the registry's entity lookups: the player's entity and the views by entity id.
public sealed partial class ViewEntityManager
{
    private readonly Dictionary<int, ViewEntity> m_views = new();

    public Avatar? PlayerEntity;

    public void Register(ViewEntity view) => m_views[view.m_id] = view;

    public void Unregister(int entityID) => m_views.Remove(entityID);

    public ViewEntity? GetViewEntityByID(int entityID) => m_views.GetValueOrDefault(entityID);
}
