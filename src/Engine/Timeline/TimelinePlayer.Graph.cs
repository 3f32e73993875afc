/*
 * Takes a timeline through its life: EnsureGraph builds the graph and runs the start hooks,
 * EvaluateGraph brings clips and mixers to a given time, and DestroyGraph runs the stop hooks.
 * Resolve and Convert turn names and stored objects into what a track or clip asks for; track
 * bindings are fixed at build time. Exceptions from start, frame and stop hooks are logged, so the
 * remaining hooks still run. Hooks may change the graph under way, which EvaluateGraph notices by
 * comparing m_graph with its own copy.
 */
namespace Engine;

// The graph: one mixer per track and one logic per clip, built from the asset and evaluated at a time.
public sealed partial class TimelinePlayer
{
    /// <summary>
    /// Inputs[i] belongs to Logics[i]; the array is made once and refilled at each evaluation.
    /// </summary>
    private sealed class TrackState(Track track, TrackMixer mixer, ClipLogic[] logics, object? binding)
    {
        public readonly Track Track = track;
        public readonly TrackMixer Mixer = mixer;
        public readonly ClipLogic[] Logics = logics;
        public readonly MixerInput[] Inputs = new MixerInput[logics.Length];
        public readonly object? Binding = binding;
    }

    /// <summary>
    /// Null means no graph is built; an empty array is a built graph without tracks.
    /// </summary>
    private TrackState[]? m_graph;
    private readonly Dictionary<Track, object?> m_bindings = new();
    private readonly Dictionary<string, object?> m_references = new(StringComparer.Ordinal);

    /// <summary>True while a graph is built.</summary>
    public bool HasGraph => m_graph != null;

    /// <summary>Binds a track to an object in place of the binding its asset names (applies at the next build).</summary>
    public void SetBinding(Track track, object? value) => m_bindings[track] = value;

    /// <summary>The track's binding: the one set here, else the object the asset's binding name resolves to.</summary>
    public object? GetBinding(Track track)
    {
        // An entry holding null still counts, so it unbinds the track instead of falling back to
        // the asset's name.
        if (m_bindings.TryGetValue(track, out var set)) return Convert(set, track.BindingType);
        // An empty binding name means unbound here, although Resolve itself takes "" as the
        // director's object.
        return track.Binding is { Length: > 0 } name ? Resolve(name, track.BindingType) : null;
    }

    /// <summary>Sets a named reference the clips resolve their references against.</summary>
    public void SetReferenceValue(string name, object? value) => m_references[name] = value;

    public object? GetReferenceValue(string name) => m_references.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Removing the entry lets the name resolve as a path again, which setting it to null does not.
    /// </summary>
    public void ClearReferenceValue(string name) => m_references.Remove(name);

    /// <summary>
    /// A reference by name: a named reference set on the director, else the object at that path under the
    /// director's object (the director's object itself for ""), converted to <typeparamref name="T"/>.
    /// </summary>
    public T? Resolve<T>(string? name) where T : class => Resolve(name, typeof(T)) as T;

    private object? Resolve(string? name, Type? type)
    {
        if (name is null) return null;
        object? found = null;
        if (m_references.TryGetValue(name, out var named)) found = named;
        else if (OwnerOrNull is { } owner && IsAlive(owner))
            found = name.Length == 0 ? owner : owner.Transform.FindPath(name)?.Object;
        return Convert(found, type);
    }

    private static object? Convert(object? found, Type? type)
    {
        // A destroyed object becomes null before any type test, as it would still pass as an
        // instance of its type.
        if (found is EngineObject e && !IsAlive(e)) return null;
        if (type == null || found == null || type.IsInstanceOfType(found)) return found;
        // Anything else is reached through its scene object: a SceneObject bound to an
        // AnimationTrack yields its Animator.
        var go = found switch
        {
            SceneObject o => o,
            Component c => c.OwnerOrNull,
            _ => null,
        };
        if (go == null) return null;
        if (type == typeof(SceneObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        return go.Get(type);
    }

    private void EnsureGraph()
    {
        if (m_graph != null) return;
        var asset = Asset;
        if (asset == null)
        {
            // The empty graph makes HasGraph true and lets evaluation run over nothing.
            m_graph = [];
            return;
        }
        var states = new List<TrackState>(asset.Tracks.Count);
        foreach (var track in asset.Tracks)
        {
            // Muting is read only at build time, so a later change waits for the next build.
            if (track.Muted) continue;
            var logics = new ClipLogic[track.Clips.Count];
            for (int i = 0; i < logics.Length; i++)
            {
                var clip = track.Clips[i];
                var logic = clip.Asset.CreateLogic(this, track, clip) ?? new PlainClipLogic();
                // These are set after CreateLogic returns, so a logic can rely on them from
                // OnGraphStart on, not in its constructor.
                logic.Clip = clip;
                logic.Track = track;
                logic.Director = this;
                logics[i] = logic;
            }
            states.Add(new TrackState(track, track.CreateMixer(this), logics, GetBinding(track)));
        }
        // Published before the start hooks run, so a hook sees a complete graph and a nested
        // EnsureGraph returns at once.
        m_graph = states.ToArray();
        foreach (var s in m_graph)
        {
            Guard(() => s.Mixer.OnGraphStart(this, s.Binding), "mixer graph start");
            foreach (var l in s.Logics) Guard(l.OnGraphStart, "clip graph start");
        }
    }

    private void EvaluateGraph(double time)
    {
        var graph = m_graph;
        if (graph == null) return;
        for (int t = 0; t < graph.Length; t++)
        {
            var s = graph[t];
            var logics = s.Logics;
            for (int i = 0; i < logics.Length; i++)
            {
                var logic = logics[i];
                var clip = logic.Clip;
                bool inside = clip.Contains(time);
                // A clip outside the time still gets an input, with weight 0, so the mixer sees
                // every clip of the track.
                float w = inside ? clip.WeightAt(time) : 0f;
                if (inside && !logic.IsPlaying)
                {
                    // Set before the hook, so an OnPlay that throws is not repeated each frame and
                    // its OnPause still follows.
                    logic.IsPlaying = true;
                    try { logic.OnPlay(); }
                    catch (Exception ex) { LogHookFailure(ex, "clip play"); }
                }
                else if (!inside && logic.IsPlaying)
                {
                    logic.IsPlaying = false;
                    try { logic.OnPause(); }
                    catch (Exception ex) { LogHookFailure(ex, "clip pause"); }
                }
                if (inside)
                {
                    try { logic.ProcessFrame(clip.LocalTime(time), w, s.Binding); }
                    catch (Exception ex) { LogHookFailure(ex, "clip frame"); }
                }
                s.Inputs[i] = new MixerInput(logic, w);
                if (m_graph != graph) return; // a clip stopped or rebuilt the director
            }
            // Runs after all clips of the track, when every input holds this frame's weight.
            try { s.Mixer.ProcessFrame(s.Inputs, s.Binding, time); }
            catch (Exception ex) { LogHookFailure(ex, "mixer frame"); }
            if (m_graph != graph) return;
        }
    }

    private void DestroyGraph()
    {
        var graph = m_graph;
        if (graph == null) return;
        // Cleared before the hooks, so a nested DestroyGraph does nothing and a running evaluation
        // stops.
        m_graph = null;
        foreach (var s in graph)
        {
            foreach (var l in s.Logics)
            {
                // Only a playing clip is paused first; the others get just the graph stop.
                if (l.IsPlaying)
                {
                    l.IsPlaying = false;
                    Guard(l.OnPause, "clip pause");
                }
                Guard(l.OnGraphStop, "clip graph stop");
            }
            // Comes after the track's clips have stopped; the activation mixer puts back its
            // object's active state here.
            Guard(() => s.Mixer.OnDestroy(s.Binding), "mixer destroy");
        }
    }

    private void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { LogHookFailure(ex, what); }
    }
}
