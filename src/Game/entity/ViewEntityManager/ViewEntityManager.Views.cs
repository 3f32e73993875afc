namespace Game.Entity;

// The registry by entity id, kept by the base registry; the duel flags by their duel.
public sealed partial class ViewEntityManager : BaseViewEntityManager
{
    private Dictionary<int, ViewEntity> m_views => m_entities;

    /// <summary>The flag view of each one-to-one duel, by the duel's id.</summary>
    public Dictionary<ulong, ViewDuelFlag> m_singleDuelFlags = new();

    /// <summary>Views that left earlier are already gone from the registry; nothing is left to clear.</summary>
    public void ClearEntitesAlreadyLeave() { }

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
        m_singleDuelFlags.Clear();
        // Views still waiting belong to the world being left; the next scene makes its own.
        m_entries.Clear();
        DropPreparedBody();
    }
}
