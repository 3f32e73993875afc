namespace Engine;

// Cross-fades, parameters and the root-motion switch: what character states ask of their model's animator.
public sealed partial class Animator
{
    private int m_nextStateHash;
    private float m_nextNormalizedTime;
    private float m_transitionLeft;
    private readonly HashSet<int> m_extraStates = new();

    /// <summary>Layers of the controller: base, move, action and no-mask unless a controller says otherwise.</summary>
    public int LayerCount { get; set; } = 4;

    /// <summary>When set, the clips' root motion moves the character rather than the model's root.</summary>
    public bool RootMotion { get; set; }

    /// <summary>States the controller has beyond those named by its clips.</summary>
    public void AddState(string name) => m_extraStates.Add(AnimHash.Of(name));

    public bool HasState(int layer, int stateNameHash) =>
        m_extraStates.Contains(stateNameHash) || ClipOf(stateNameHash) != null || layer <= 0 && ControllerHasState(stateNameHash);

    public bool InTransition(int layer) => layer <= 0 && m_transitionLeft > 0;

    /// <summary>The state being faded to, or an empty status outside a transition.</summary>
    public StateStatus Next(int layer)
    {
        if (m_transitionLeft <= 0) return default;
        var clip = ClipOf(m_nextStateHash);
        return new StateStatus(m_nextStateHash, m_nextNormalizedTime, clip?.Length ?? 0, clip?.Loops ?? false);
    }

    /// <summary>
    /// Fades to a state over <paramref name="duration"/> (a share of the current state's length, as controllers
    /// give it), the new state starting at <paramref name="normalizedTime"/>; a duration of 0 plays it at once.
    /// </summary>
    public void CrossFade(int stateNameHash, float duration, int layer = -1, float normalizedTime = 0)
    {
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0;
        if (layer > 0) { PlayOnUpperLayer(stateNameHash, layer, normalizedTime); return; }
        float length = ClipOf(CurrentStateHash)?.Length ?? 0;
        float seconds = duration > 0 && float.IsFinite(duration) ? duration * length : 0;
        Play(stateNameHash, layer, normalizedTime);
        m_nextStateHash = stateNameHash;
        m_nextNormalizedTime = normalizedTime;
        m_transitionLeft = seconds;
    }

    private void StepTransition(float dt)
    {
        for (int i = 1; i < m_upper.Length; i++)
            if (m_upper[i].hash != 0) m_upper[i].time += dt;
        if (m_transitionLeft <= 0) return;
        m_transitionLeft = Math.Max(0, m_transitionLeft - Math.Abs(dt));
    }

    /// <summary>The controller's parameters, by name hash.</summary>
    public AnimatorParams Params { get; } = new();

    // Layers above the base play one state each, advanced with the base layer's steps.
    private readonly (int hash, double time)[] m_upper = new (int, double)[8];

    private void PlayOnUpperLayer(int stateNameHash, int layer, float normalizedTime)
    {
        if (layer >= m_upper.Length) return;
        float n = float.IsNegativeInfinity(normalizedTime) || !float.IsFinite(normalizedTime) ? 0 : normalizedTime;
        m_upper[layer] = (stateNameHash, n * (double)(ClipOf(stateNameHash)?.Length ?? 0));
    }

    private StateStatus UpperLayer(int layer)
    {
        if (layer >= m_upper.Length) return default;
        var (hash, time) = m_upper[layer];
        var clip = ClipOf(hash);
        float length = clip?.Length ?? 0;
        return new StateStatus(hash, length > 0 ? (float)(time / length) : 0, length, clip?.Loops ?? false);
    }

    private readonly float[] m_layerWeights = [1, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>A layer's weight; the base layer starts at 1, the others at 0.</summary>
    public float WeightOf(int layer) => layer >= 0 && layer < m_layerWeights.Length ? m_layerWeights[layer] : 0;

    public void SetWeight(int layer, float weight)
    {
        if (layer < 0 || layer >= LayerCount || layer >= m_layerWeights.Length || !float.IsFinite(weight)) return;
        m_layerWeights[layer] = Math.Clamp(weight, 0, 1);
    }
}
