namespace Game.Entity;

// The registry by entity id; level of detail and budgets are still to come.
public sealed partial class ViewEntityManager
{
    private readonly Dictionary<int, ViewEntity> m_views = new();

    public void Register(ViewEntity view) => m_views[view.m_id] = view;

    public void Unregister(int entityID) => m_views.Remove(entityID);

    public ViewEntity? GetViewEntityByID(int entityID) => m_views.GetValueOrDefault(entityID);

    /// <summary>Destroys every entity view; the player's too when <paramref name="removePlayer"/> is set.</summary>
    public void RemoveAllViewEntities(bool removePlayer)
    {
        foreach (var view in m_views.Values.ToArray())
        {
            if (!removePlayer && ReferenceEquals(view, Player)) continue;
            m_views.Remove(view.m_id);
            if (Engine.EngineObject.IsAlive(view)) Engine.EngineObject.Destroy(view.Object);
        }
        if (removePlayer && Player != null)
        {
            if (Engine.EngineObject.IsAlive(Player)) Engine.EngineObject.Destroy(Player.Object);
            Player = null;
        }
    }
}
