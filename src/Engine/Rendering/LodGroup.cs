namespace Engine;

/// <summary>Levels of detail, finest first, chosen by the object's height on the screen.</summary>
public sealed class LodGroup : Behaviour
{
    [Serialized] private LodLevel[] m_levels = Array.Empty<LodLevel>();
    [Serialized] private float m_size = 1;

    /// <summary>Global factor on the transition heights.</summary>
    public static float LodBias { get; set; } = 1;

    public int LodCount => m_levels.Length;

    public LodLevel[] GetLods() => (LodLevel[])m_levels.Clone();

    /// <summary>Sets the levels; heights must fall from level to level, or the set is refused and logged.</summary>
    public void SetLods(LodLevel[] levels)
    {
        levels ??= Array.Empty<LodLevel>();
        for (int i = 1; i < levels.Length; i++)
        {
            if (levels[i].ScreenRelativeTransitionHeight >= levels[i - 1].ScreenRelativeTransitionHeight)
            {
                Log.Error($"LOD heights must fall from level to level (level {i}: {levels[i].ScreenRelativeTransitionHeight} after {levels[i - 1].ScreenRelativeTransitionHeight}); the levels are left as they were.", this);
                return;
            }
        }
        m_levels = (LodLevel[])levels.Clone();
    }

    public float Size { get => m_size; set => m_size = value; }

    /// <summary>−1 lets the screen height choose.</summary>
    public int ForcedLevel { get; private set; } = -1;

    public void ForceLevel(int level) => ForcedLevel = level;
}
