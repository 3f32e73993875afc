namespace Game.Entity;

// Stands in for the registry's lookup of views by entity id.
public sealed partial class ViewEntityManager
{
    private readonly Dictionary<int, ViewEntity> m_views = new();

    public void Register(ViewEntity view) => m_views[view.m_id] = view;

    public void Unregister(int entityID) => m_views.Remove(entityID);

    public ViewEntity? GetViewEntityByID(int entityID) => m_views.GetValueOrDefault(entityID);
}
