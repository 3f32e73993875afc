/*
 * Keeps the list of loaded scenes and carries each load request from a name to an active scene.
 * LoadAsync only queues an op, and ApplyPending moves queued ops on, putting back those that are
 * not finished. A name with registered code goes through Apply; otherwise a scene file is decoded
 * by a worker, built in pieces and handed to Activate. Both routes meet in Finish, which announces
 * the new scene before a single load tears down the old ones. LoadNow takes the same routes within
 * one call, without queue or budget.
 */
namespace Engine;

/// <summary>The scenes of one engine context; <see cref="SceneSystem"/> is its public face.</summary>
internal sealed class SceneTable
{
    private readonly EngineContext m_ctx;
    private readonly List<Scene> m_loaded = new();
    /// <summary>
    /// Names match without regard to case, and registering a name again replaces its earlier
    /// builder.
    /// </summary>
    private readonly Dictionary<string, Action<Scene>> m_builders = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<SceneLoadOp> m_pending = new();
    /// <summary>
    /// An entry lives from the start of decoding until activation or failure; its presence tells
    /// ApplyPending that an op is already under way as a file load.
    /// </summary>
    private readonly Dictionary<SceneLoadOp, SceneFileLoad> m_fileLoads = new();

    /// <summary>Time read for the instantiation budget, in <see cref="System.Diagnostics.Stopwatch"/> ticks; tests replace it.</summary>
    internal Func<long> BudgetClock { get; set; } = System.Diagnostics.Stopwatch.GetTimestamp;

    /// <summary>Main-thread milliseconds a frame may spend building loading scenes, by priority.</summary>
    public static double BudgetMs(LoadPriority p) => p switch { LoadPriority.Low => 2, LoadPriority.High => 33, _ => 8 };

    public SceneTable(EngineContext ctx)
    {
        m_ctx = ctx;
        // The persistent scene is never put in m_loaded, so a single load, which tears down scenes
        // taken from that list, leaves it alone.
        Persistent = new Scene("Persistent", persistent: true);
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
    /// Walks m_loaded lazily: loading or unloading a scene in the middle of the enumeration makes
    /// its next step throw, so a caller that does so must copy the result first.
    /// </summary>
    public IEnumerable<Scene> AllLoaded()
    {
        foreach (var s in m_loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>
    /// Walks each tree depth first, parents before children. Roots and children are pushed in
    /// reverse so that they pop in order: roots A (children B, C) and D come out as A, B, C, D.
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
                // Skipping an object skips its whole subtree, because its children are pushed only
                // further down.
                if (o.m_destroyed || (!includeInactive && !o.m_activeInTree)) continue;
                yield return o;
                // Children are read after the caller has handled the object, so changes it made to
                // them are seen by the walk.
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

    /// <summary>
    /// A scene file still being built has IsLoaded false and is refused here; BuildInto sets Active
    /// directly to get past that.
    /// </summary>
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
    /// Nothing is looked up yet: an unknown name shows up as the op's Error in a later
    /// ApplyPending.
    /// </summary>
    public SceneLoadOp LoadAsync(string name, LoadMode mode)
    {
        var op = new SceneLoadOp(name, mode);
        m_pending.Add(op);
        op.SetProgress(0.1f);
        return op;
    }

    public Scene? LoadNow(string name, LoadMode mode)
    {
        var op = new SceneLoadOp(name, mode);
        Apply(op);
        return op.Scene;
    }

    /// <summary>
    /// Moves the loads on at the frame's scene point: code-built scenes are built and activated at once; scene
    /// files are decoded on a worker, built within the priority's budget, then activated together.
    /// </summary>
    public void ApplyPending()
    {
        if (m_pending.Count == 0) return;
        // The queue is copied and emptied first, so a load requested by a builder or listener
        // during this pass waits for the next one instead of disturbing the loop.
        var ops = m_pending.ToArray();
        m_pending.Clear();
        long start = BudgetClock();
        // Converts milliseconds to clock ticks: at Normal priority, 8 ms with a 10,000,000 Hz
        // clock gives 80,000 ticks.
        long budget = (long)(BudgetMs(Priority) * System.Diagnostics.Stopwatch.Frequency / 1000.0);
        // Shared by all ops of the pass: the one piece that is built even when the budget is spent
        // is granted once per frame, not once per load.
        bool builtThisFrame = false;
        foreach (var op in ops)
        {
            if (m_fileLoads.TryGetValue(op, out var load))
            {
                if (load.File is null) { m_pending.Add(op); continue; } // still decoding
                // Building goes on until the budget is spent; at least one root a frame, so every load ends.
                while (!load.Built && (!builtThisFrame || BudgetClock() - start < budget))
                {
                    load.BuildNext();
                    builtThisFrame = true;
                }
                // Building covers 0.2 to 0.9: with 2 of 4 roots finished, progress is 0.2 + 0.7 *
                // 0.5 = 0.55. A built scene held back by AllowActivation stays at 0.9.
                op.SetProgress(0.2f + 0.7f * load.BuildProgress);
                if (!load.Built || !op.AllowActivation) { m_pending.Add(op); continue; }
                m_fileLoads.Remove(op);
                Activate(op, load);
                continue;
            }
            // Registered code wins over a scene file of the same name. When neither exists, the op
            // falls through to Apply, which fails it.
            if (!m_builders.ContainsKey(op.SceneName) && StartFileLoad(op)) { m_pending.Add(op); continue; }
            // Code-built scenes have no separate build stage, so a held one waits here before its
            // builder has run.
            if (!op.AllowActivation) { op.SetProgress(0.9f); m_pending.Add(op); continue; }
            Apply(op);
        }
    }

    /// <summary>The project path of the scene file named <paramref name="name"/>, or null.</summary>
    private string? FindSceneFile(string name)
    {
        if (string.IsNullOrEmpty(name) || !AssetPath.IsValid(name + SceneFile.Extension)) return null;
        var found = m_ctx.Content.FindByFileName(name + SceneFile.Extension);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>
    /// Returns false only when no file matches the name; read and decode failures arrive later,
    /// through the completion handler.
    /// </summary>
    private bool StartFileLoad(SceneLoadOp op)
    {
        var path = FindSceneFile(op.SceneName);
        if (path is null) return false;
        var load = new SceneFileLoad(path);
        m_fileLoads[op] = load;
        var store = m_ctx.Assets;
        var work = Worker.Run(() =>
        {
            var bytes = store.ReadBytes(path);
            if (bytes is null) return ((SceneFile?)null, "the file cannot be read");
            var file = SceneFile.Decode(path, bytes, store.ReadBytes, out var why);
            return (file, why);
        });
        work.Completed += _ =>
        {
            var (file, why) = work.Result;
            if (file is null)
            {
                // Dropped from both collections, so ApplyPending does not pick up an op that has
                // already completed with an error.
                m_fileLoads.Remove(op);
                m_pending.Remove(op);
                Fail(op, $"scene file {path}: {work.Error?.Message ?? why}");
                return;
            }
            // File must be set before Begin, which reads its meshes and textures and creates the
            // scene that BuildNext fills.
            load.File = file;
            load.Begin(store);
            op.SetProgress(0.2f);
        };
        return true;
    }

    /// <summary>
    /// The op still completes, with Scene left null, so whoever waits on it must look at Error to
    /// tell failure from success.
    /// </summary>
    private static void Fail(SceneLoadOp op, string error)
    {
        op.Error = error;
        Log.Error($"Scene load failed: {error}.");
        op.Complete();
    }

    /// <summary>Makes a built scene file's scene loaded and active, then unloads the others for a single load.</summary>
    private void Activate(SceneLoadOp op, SceneFileLoad load)
    {
        var scene = load.Scene!;
        // Taken before the new scene is added, so that a single load does not tear down the scene
        // it has just loaded.
        var previous = m_loaded.ToArray();
        scene.IsLoaded = true;
        m_loaded.Add(scene);
        // Set before the roots wake, so parentless objects created by their waking code land in
        // this scene.
        Active = scene;
        load.Activate();
        Finish(op, scene, previous);
    }

    /// <summary>
    /// The order matters to listeners: SceneLoaded runs while the previous scenes are still loaded,
    /// SceneUnloaded follows for each of them, and the op completes last.
    /// </summary>
    private void Finish(SceneLoadOp op, Scene scene, Scene[] previous)
    {
        if (op.Mode == LoadMode.Single) m_ctx.Time.MarkSceneLoad();
        op.Scene = scene;
        Raise(() => SceneLoaded?.Invoke(scene, op.Mode));
        if (op.Mode == LoadMode.Single)
            foreach (var old in previous) Teardown(old);
        op.Complete();
    }

    /// <summary>Builds a root of a loading scene while that scene takes the new parentless objects.</summary>
    internal void BuildInto(Scene scene, Action build)
    {
        // Active is put back even when the build throws; the exception goes on to SceneFileLoad,
        // which logs it and leaves the root out.
        var active = Active;
        Active = scene;
        try { build(); }
        finally { Active = active; }
    }

    private void Apply(SceneLoadOp op)
    {
        if (!m_builders.TryGetValue(op.SceneName, out var build))
        {
            if (FindSceneFile(op.SceneName) is { } path) { LoadFileNow(op, path); return; }
            Fail(op, $"no scene named \"{op.SceneName}\"");
            return;
        }
        var scene = new Scene(op.SceneName);
        m_loaded.Add(scene);
        var previous = m_loaded.Where(s => !ReferenceEquals(s, scene)).ToArray();
        // The scene must be active before its builder runs, since the active scene takes new
        // parentless objects. A builder that throws does not fail the op: the partial scene is
        // still announced.
        Active = scene;
        try { build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"Building scene \"{op.SceneName}\" threw; the scene is left as far as it got"); }
        Finish(op, scene, previous);
    }

    /// <summary>Reads, decodes, builds and activates a scene file within the call (tests and start-up).</summary>
    private void LoadFileNow(SceneLoadOp op, string path)
    {
        var store = m_ctx.Assets;
        var bytes = store.ReadBytes(path);
        // Reported only when the bytes are null; otherwise Decode supplies the reason.
        string why = "the file cannot be read";
        var file = bytes is null ? null : SceneFile.Decode(path, bytes, store.ReadBytes, out why);
        if (file is null) { Fail(op, $"scene file {path}: {why}"); return; }
        var load = new SceneFileLoad(path) { File = file };
        load.Begin(store);
        while (load.BuildNext()) { }
        Activate(op, load);
    }

    /// <summary>
    /// The work is done within the call, so the returned op is already complete, also when the
    /// unload was refused.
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
            // The count check above means another scene remains to take over. Active moves only
            // after Teardown, so SceneUnloaded listeners still see the old one there.
            if (ReferenceEquals(Active, scene)) Active = m_loaded[0];
        }
        op.Complete();
        return op;
    }

    private void Teardown(Scene scene)
    {
        // Loops over a copy, so that roots leaving the list as they are destroyed cannot break the
        // loop.
        foreach (var root in scene.m_roots.ToArray()) m_ctx.Loop.DestroyImmediate(root);
        scene.m_roots.Clear();
        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        Raise(() => SceneUnloaded?.Invoke(scene));
    }

    /// <summary>
    /// A throwing listener ends the calls to the listeners after it, but the load or unload itself
    /// goes on.
    /// </summary>
    private static void Raise(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, "A scene event listener threw"); }
    }
}
