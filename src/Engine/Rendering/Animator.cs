namespace Engine;

/// <summary>
/// Plays the states of a model's animation controller. This engine layer keeps the controller's clips, the
/// state last asked for and the culling mode; it poses nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.CullUpdateTransforms;

    /// <summary>The clips of the animation controller, in its order.</summary>
    public List<AnimationClip> Clips { get; } = new();

    public int CurrentStateHash { get; private set; }
    public int CurrentLayer { get; private set; }
    public float CurrentNormalizedTime { get; private set; }

    /// <summary>How often the animator was re-bound to its model.</summary>
    public int RebindCount { get; private set; }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        CurrentStateHash = stateNameHash;
        CurrentLayer = layer;
        CurrentNormalizedTime = float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime;
    }

    public void Rebind() => RebindCount++;

    /// <summary>A stable hash of a state name (FNV-1a over its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (var c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }
}
