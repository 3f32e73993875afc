using System.Collections;
using Engine;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// Views of entities that enter the world: asked for at the entry, built together one frame later, once the
// fields the server sends right after the entry are in, so that each view is built once from its whole entity.
public sealed partial class ViewEntityManager
{
    private sealed class Entry
    {
        public required EntityCommon Entity;
        public GameSceneType SceneType;
        public Transform? Root;
        public List<Action>? Held;
    }

    private readonly Dictionary<int, Entry> m_entries = new();
    private readonly List<Entry> m_building = new();
    private Routine? m_build;

    /// <summary>
    /// Starts the creation of the entity's view under <paramref name="root"/>: the view is built in the next frame
    /// with the other entries of its frame. A second request for an id still waiting takes the newer entity.
    /// </summary>
    public void CreateViewEntity(GameSceneType sceneType, EntityCommon entity, Transform? root)
    {
        if (entity == null) return;
        if (m_entries.TryGetValue(entity.id, out var waiting))
        {
            if (!ReferenceEquals(waiting.Entity, entity)) waiting.Held = null;
            (waiting.Entity, waiting.SceneType, waiting.Root) = (entity, sceneType, root);
        }
        else m_entries[entity.id] = new Entry { Entity = entity, SceneType = sceneType, Root = root };
        // A build stopped with its host (a scene or an engine torn down) is asked for again.
        if (m_build is { IsRunning: true }) return;
        m_build = GlobalRoutineHost.StartRoutine(BuildNextFrame());
    }

    /// <summary>Whether a view for the id is asked for and not built yet (our own addition).</summary>
    public bool IsViewEntityWaiting(int entityId) => m_entries.ContainsKey(entityId);

    /// <summary>
    /// Keeps <paramref name="replay"/> until the view of the id is built, for an event that reached the entity while
    /// its view waits; false (nothing kept) when no view of the id is waiting. Our own addition.
    /// </summary>
    public bool HoldUntilViewEntity(int entityId, Action replay)
    {
        if (!m_entries.TryGetValue(entityId, out var entry)) return false;
        (entry.Held ??= new()).Add(replay);
        return true;
    }

    private IEnumerator BuildNextFrame()
    {
        yield return null;
        m_build = null;
        BuildViewEntities();
    }

    /// <summary>
    /// Builds every view asked for and still waiting: all are placed first, then they get their capsules and
    /// their set-up. An entity that left the world meanwhile gets none. Our own addition; the frame after the
    /// requests runs it.
    /// </summary>
    public void BuildViewEntities()
    {
        if (m_entries.Count == 0) return;
        var app = KBEngineApp.app;
        m_building.Clear();
        foreach (var entry in m_entries.Values) m_building.Add(entry);
        var begun = new List<(ViewEntity View, Entry Entry, bool LaterController)>(m_building.Count);
        foreach (var entry in m_building)
        {
            var entity = entry.Entity;
            // A view made meanwhile for this entity (the scene's own pass after a load) is its one view.
            if (GetViewEntityByID(entity.id) is { m_entity: var made } && ReferenceEquals(made, entity))
            {
                ReleaseHeld(entity);
                continue;
            }
            if (!entity.inWorld || (app != null && !ReferenceEquals(app.findEntity(entity.id), entity)))
            {
                m_entries.Remove(entity.id);
                continue;
            }
            ViewEntity? view = null;
            bool later = false;
            try
            {
                view = BeginView(entry.SceneType, entity, out later);
            }
            catch (Exception ex)
            {
                Log.Error($"views: the view of {entity.classType} {entity.id} could not be built: {ex}");
            }
            if (view == null)
            {
                m_entries.Remove(entity.id);
                continue;
            }
            if (entry.Root != null && EngineObject.IsAlive(entry.Root)) view.Transform.SetParent(entry.Root, true);
            begun.Add((view, entry, later));
        }
        m_building.Clear();
        foreach (var (view, entry, later) in begun)
        {
            try
            {
                FinishView(view, entry.Entity, later);
            }
            catch (Exception ex)
            {
                Log.Error($"views: the set-up of {entry.Entity.classType} {entry.Entity.id} failed: {ex}");
                m_entries.Remove(entry.Entity.id);
            }
        }
    }

    // The view of the entity is built: what waited for it reaches it now, in arrival order.
    private void ReleaseHeld(EntityCommon entity)
    {
        if (!m_entries.TryGetValue(entity.id, out var entry) || !ReferenceEquals(entry.Entity, entity)) return;
        m_entries.Remove(entity.id);
        if (entry.Held is not { } held) return;
        foreach (var replay in held)
        {
            try
            {
                replay();
            }
            catch (Exception ex)
            {
                Log.Error($"views: an event held for {entity.classType} {entity.id} failed: {ex.Message}");
            }
        }
    }
}
