/*
 * Keeps the loaded scenes, the builders that fill them and the loads still waiting. LoadNow runs a
 * load at once, while LoadAsync queues it for ApplyPending; both end in Apply, which builds the
 * new scene before a Single load tears down the earlier ones. The persistent scene is held apart
 * from the loaded list, so neither a Single load nor an unload removes it. Exceptions from
 * builders and event listeners are logged, and the load or unload carries on.
 */
namespace Engine;

/// <summary>The scenes of one engine context; <see cref="SceneSystem"/> is its public face.</summary>
internal sealed class SceneTable
{
    private readonly EngineContext m_ctx;
    private readonly List<Scene> m_loaded = new();
    /// <summary>
    /// Scene names match regardless of case, and registering a name again replaces its builder.
    /// </summary>
    private readonly Dictionary<string, Action<Scene>> m_builders = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<SceneLoadOp> m_pending = new();

    public SceneTable(EngineContext ctx)
    {
        m_ctx = ctx;
        Persistent = new Scene("Persistent", persistent: true);
        // An empty scene to start with, so Active has a value before anything is loaded.
        Active = new Scene("Untitled");
        m_loaded.Add(Active);
    }

    public Scene Persistent { get; }
    public Scene Active { get; private set; }
    public IReadOnlyList<Scene> Loaded => m_loaded;
    public LoadPriority Priority { get; set; } = LoadPriority.Normal;

    public event Action<Scene, LoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Evaluated lazily over the live list: adding or removing a scene during the enumeration makes
    /// it throw, so copy the result first if the loop may do that.
    /// </summary>
    public IEnumerable<Scene> AllLoaded()
    {
        foreach (var s in m_loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>
    /// Walks depth first, parents before children. Pushing in reverse keeps sibling order: roots A
    /// (children B, C) and D come out as A, B, C, D.
    /// </summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        foreach (var scene in AllLoaded())
        {
            for (int i = scene.m_roots.Count - 1; i >= 0; i--) stack.Push(scene.m_roots[i]);
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                // Skipping an object skips its whole subtree, since children are pushed only after
                // their parent passes. The test is made on leaving the stack, so objects destroyed
                // during the walk are left out.
                if (o.m_destroyed || (!includeInactive && !o.m_activeInTree)) continue;
                yield return o;
                var ch = o.Transform.m_children;
                for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].Object);
            }
        }
    }

    public void Register(string name, Action<Scene> build) => m_builders[name] = build;

    public bool IsRegistered(string name) => m_builders.ContainsKey(name);

    public Scene CreateEmpty(string name)
    {
        var s = new Scene(name);
        m_loaded.Add(s);
        return s;
    }

    public void MakeActive(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent)
        {
            Log.Error($"Scene \"{scene.Name}\" cannot be made active: it is {(scene.IsPersistent ? "the persistent scene" : "not loaded")}.");
            return;
        }
        Active = scene;
    }

    /// <summary>
    /// Builds nothing yet; an unregistered name is reported only when the load is applied.
    /// </summary>
    public SceneLoadOp LoadAsync(string name, LoadMode mode)
    {
        var op = new SceneLoadOp(name, mode);
        m_pending.Add(op);
        op.SetProgress(0.1f);
        return op;
    }

    /// <summary>
    /// Returns null for an unregistered name; a builder that throws still yields its partly built
    /// scene.
    /// </summary>
    public Scene? LoadNow(string name, LoadMode mode)
    {
        var op = new SceneLoadOp(name, mode);
        Apply(op);
        return op.Scene;
    }

    /// <summary>Activates the loads requested since the last frame; called at the frame's scene point.</summary>
    public void ApplyPending()
    {
        if (m_pending.Count == 0) return;
        // Copied and cleared first, because a builder or listener may request further loads; those
        // wait for the next call.
        var ops = m_pending.ToArray();
        m_pending.Clear();
        foreach (var op in ops)
        {
            // An operation not yet allowed to activate goes back in the queue and is tried again
            // on each call.
            if (!op.AllowActivation) { op.SetProgress(0.9f); m_pending.Add(op); continue; }
            Apply(op);
        }
    }

    private void Apply(SceneLoadOp op)
    {
        if (!m_builders.TryGetValue(op.SceneName, out var build))
        {
            op.Error = $"no scene named \"{op.SceneName}\"";
            Log.Error($"Scene load failed: {op.Error}.");
            // A failed load completes too, with Error set and Scene unset, so a routine waiting on
            // it does not hang.
            op.Complete();
            return;
        }
        var scene = new Scene(op.SceneName);
        m_loaded.Add(scene);
        // Taken before the build, so scenes that the builder or a listener adds survive a Single
        // load. The new scene is already loaded and active by the time its builder runs.
        var previous = m_loaded.Where(s => !ReferenceEquals(s, scene)).ToArray();
        Active = scene;
        try { build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"Building scene \"{op.SceneName}\" threw; the scene is left as far as it got"); }
        if (op.Mode == LoadMode.Single) m_ctx.Time.MarkSceneLoad();
        op.Scene = scene;
        // In a Single load, listeners run while the previous scenes are still loaded.
        Raise(() => SceneLoaded?.Invoke(scene, op.Mode));
        if (op.Mode == LoadMode.Single)
            foreach (var old in previous) Teardown(old);
        op.Complete();
    }

    /// <summary>
    /// The work is finished on return; a refused unload is logged and its operation completes as
    /// well.
    /// </summary>
    public AsyncOp UnloadAsync(Scene scene)
    {
        var op = new AsyncOp();
        if (scene.IsPersistent || !scene.IsLoaded)
            Log.Error($"Scene \"{scene.Name}\" cannot be unloaded.");
        else if (m_loaded.Count == 1)
            Log.Error($"Scene \"{scene.Name}\" is the only loaded scene and stays loaded.");
        else
        {
            Teardown(scene);
            // The count check above means another scene is there to take over as the active one.
            if (ReferenceEquals(Active, scene)) Active = m_loaded[0];
        }
        op.Complete();
        return op;
    }

    private void Teardown(Scene scene)
    {
        // Iterates over a copy, so the walk holds even if destroying a root changes the list.
        foreach (var root in scene.m_roots.ToArray()) m_ctx.Loop.DestroyImmediate(root);
        scene.m_roots.Clear();
        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        Raise(() => SceneUnloaded?.Invoke(scene));
    }

    private static void Raise(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, "A scene event listener threw"); }
    }
}
