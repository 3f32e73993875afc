namespace Engine;

/// <summary>
/// Plays the states of a model's animation controller. This engine layer keeps the controller's clips, the
/// state last asked for, its play time and the culling mode, and poses the nodes its clips animate. A state plays
/// the clip whose name hashes to the state's hash. Enabled animators advance by the frame's delta × <see cref="Speed"/>
/// after the update, as the culling mode allows while no camera sees the model; <see cref="Step"/> advances by any
/// amount, backwards too.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineContext, List<Animator>> s_enabled = new();
    private double m_time;

    /// <summary>Play-rate factor of the automatic advance.</summary>
    public float Speed { get; set; } = 1;

    // Kept as fields, so that a copy of a model carries its animator's set-up.
    [Serialized] private AnimatorCullingMode m_cullingMode = AnimatorCullingMode.CullUpdateTransforms;
    [Serialized] private List<AnimationClip> m_clips = new();

    public AnimatorCullingMode CullingMode { get => m_cullingMode; set => m_cullingMode = value; }

    /// <summary>The clips of the animation controller, in its order.</summary>
    public List<AnimationClip> Clips => m_clips;

    public int CurrentStateHash { get; private set; }
    public int CurrentLayer { get; private set; }
    public float CurrentNormalizedTime { get; private set; }

    /// <summary>How often the animator was re-bound to its model.</summary>
    public int RebindCount { get; private set; }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (layer > 0) { PlayOnUpperLayer(stateNameHash, layer, normalizedTime); return; }
        CurrentStateHash = stateNameHash;
        CurrentLayer = layer;
        CurrentNormalizedTime = float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime;
        var clip = ClipOf(stateNameHash);
        m_time = clip is null ? 0 : CurrentNormalizedTime * (double)clip.Length;
        NotifyBehaviours(stepped: false);
        Pose();
    }

    /// <summary>The clip a state plays: the first of <see cref="Clips"/> whose name hashes to it; null when none.</summary>
    public AnimationClip? ClipOf(int stateNameHash)
    {
        stateNameHash = ClipHashOf(stateNameHash);
        foreach (var c in Clips)
            if (EngineObject.IsAlive(c) && c.NameHash == stateNameHash) return c;
        return null;
    }

    /// <summary>
    /// The state of a layer; this animator has one, so every layer reports it. A state without a clip has
    /// length 0 and stays at its start.
    /// </summary>
    public StateStatus Current(int layer = 0)
    {
        if (layer > 0) return UpperLayer(layer);
        var clip = ClipOf(CurrentStateHash);
        return new StateStatus(CurrentStateHash, CurrentNormalizedTime, clip?.Length ?? 0, clip?.Loops ?? false);
    }

    /// <summary>Advances the current state by <paramref name="dt"/> seconds; a negative step plays backwards.</summary>
    public void Step(float dt)
    {
        if (!float.IsFinite(dt)) { Log.Error($"Animator step of {dt} s refused.", this); return; }
        StepTransition(dt);
        var clip = ClipOf(CurrentStateHash);
        if (clip is null || clip.Length <= 0) { EvaluateTransitions(); NotifyBehaviours(stepped: true); return; }
        float before = CurrentNormalizedTime;
        m_time += dt;
        CurrentNormalizedTime = (float)(m_time / clip.Length);
        TakeRootMotion(clip, before, CurrentNormalizedTime);
        NoteProgress();
        EvaluateTransitions();
        NotifyBehaviours(stepped: true);
        Pose();
    }

    // A copy arrives with its controller's reference only: its states and behaviours are made on waking.
    protected override void OnAwake()
    {
        if (m_controller != null && m_controllerStates.Count == 0) Controller = m_controller;
    }

    protected override void OnEnabled()
    {
        var list = s_enabled.GetValue(m_context, ctx =>
        {
            var l = new List<Animator>();
            ctx.Loop.BeforeLateUpdate += () => StepAll(l);
            return l;
        });
        list.Add(this);
    }

    protected override void OnDisabled()
    {
        if (s_enabled.TryGetValue(m_context, out var list)) list.Remove(this);
    }

    private static void StepAll(List<Animator> list)
    {
        if (list.Count == 0) return;
        float dt = GameTime.Delta;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.Speed == 0) continue;
            // Off screen a culled animator keeps its time and transitions but leaves the bones, or stops entirely.
            var mode = a.m_cullingMode;
            if (mode != AnimatorCullingMode.AlwaysAnimate && a.IsOffScreen())
            {
                if (mode == AnimatorCullingMode.CullCompletely) continue;
                a.m_leaveBones = true;
            }
            a.Step(dt * a.Speed);
            a.m_leaveBones = false;
        }
    }

    private bool m_leaveBones;
    // The model's renderers, gathered again only when an object or a renderer joined or left the model.
    private readonly List<Renderer> m_renderers = new();
    private int m_renderersVersion = -1;
    // The cull that last saw one of the model's renderers (set by the cull itself), -1 when that no longer holds.
    internal int m_seenAtCull = -1;
    private RenderWorld? m_world;

    /// <summary>
    /// Whether no camera saw any renderer of the model last frame; a model without renderers, or a frame without
    /// cameras, is never off screen, so headless stepping poses as before. The cull tells the animator when it
    /// sees one of the model's renderers, so a model in view is answered without looking at its renderers.
    /// </summary>
    public bool IsOffScreen()
    {
        if (Camera.All.Count == 0) return false;
        var root = Transform;
        if (m_renderersVersion != root.m_treeVersion) GatherRenderers(root);
        m_world ??= RenderWorld.Of(m_context);
        if (m_seenAtCull == m_world.CullCount) return false;
        bool any = false;
        for (int i = 0; i < m_renderers.Count; i++)
        {
            var r = m_renderers[i];
            // A renderer on an active object speaks for the model, a switched-off one as unseen (a hidden model
            // stays culled); one destroyed or on an inactive object does not count.
            if (r.IsDestroyed || r.OwnerOrNull is not { ActiveInTree: true }) continue;
            if (r.m_visible) return false;
            any = true;
        }
        return any;
    }

    private void GatherRenderers(Transform root)
    {
        Unlink();
        // Inactive ones too: one that wakes up enables itself, which bumps the version anyway.
        Object.FindAllInTree(m_renderers, includeInactive: true);
        foreach (var r in m_renderers) (r.m_animators ??= new List<Animator>(1)).Add(this);
        m_renderersVersion = root.m_treeVersion;
        // A renderer the last cull saw may have left the model: the renderers answer this time.
        m_seenAtCull = -1;
    }

    // The kept renderers stop telling this animator what the cull saw.
    private void Unlink()
    {
        foreach (var r in m_renderers) r.m_animators?.Remove(this);
        m_renderers.Clear();
        m_renderersVersion = -1;
    }

    protected override void OnDestroyed() => Unlink();

    public void Rebind()
    {
        RebindCount++;
        ForgetBindings();
    }

    /// <summary>The hash of a state or parameter name; the same as <see cref="AnimHash.Of"/>.</summary>
    public static int StringToHash(string name) => AnimHash.Of(name);
}
