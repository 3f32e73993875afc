namespace Engine;

// Clips with key curves pose the model's nodes below the animator's object, so bones and the attach points
// under them move headless as on the desktop.
public sealed partial class Animator
{
    private readonly Dictionary<AnimationClip, Transform?[]> m_bindings = new();

    /// <summary>How often a clip with curves posed the model (the frame's pose count, for tests and budgets).</summary>
    public int PoseCount { get; private set; }

    private void Pose()
    {
        if (m_leaveBones) return;
        var clip = ClipOf(CurrentStateHash);
        if (clip is null || clip.NodeCurves.Count == 0) return;
        if (!m_bindings.TryGetValue(clip, out var bindings))
            m_bindings[clip] = bindings = new Transform?[clip.NodeCurves.Count];
        clip.PoseNodes(Transform, clip.TimeAt(CurrentNormalizedTime), bindings);
        PinRootNode(clip, bindings);
        PoseCount++;
    }

    /// <summary>Forgets the nodes the clips found, after the model under the animator was rebuilt.</summary>
    private void ForgetBindings() => m_bindings.Clear();
}
