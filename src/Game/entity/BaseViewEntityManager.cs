namespace Game.Entity;

/// <summary>
/// A registry of views by entity id. Its enumeration follows the map's entry slots: new views are added at the
/// end, and the slot a removal frees is the next one taken; the queries' ties are decided by that order.
/// </summary>
public class BaseViewEntityManager
{
    private const int InitialCapacity = 256;

    protected readonly Dictionary<int, ViewEntity> m_entities = new(InitialCapacity);

    /// <summary>How many views the registry holds.</summary>
    public int ViewCount => m_entities.Count;

    public void Register(ViewEntity view) => m_entities[view.m_id] = view;

    public void Unregister(int entityID) => m_entities.Remove(entityID);

    public ViewEntity? GetViewEntityByID(int entityID) => m_entities.GetValueOrDefault(entityID);

    /// <summary>Shows or hides the name bar of every view that has one.</summary>
    public void SetShowAllHUD(bool needShow)
    {
        foreach (var view in m_entities.Values)
            if (Engine.EngineObject.IsAlive(view) && view.m_hudBarObj is { } bar && Engine.EngineObject.IsAlive(bar))
                Ui.UIHudManager.Instance?.RefreshHudShowState(bar, needShow);
    }
}
