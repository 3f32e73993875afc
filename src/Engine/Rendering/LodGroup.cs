using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Levels of detail, finest first, chosen by the object's height on the screen: the first level whose transition
/// height the object's screen-relative height (times <see cref="LodBias"/>) reaches is drawn, the others not; below
/// the last level's height nothing of the group is drawn.
/// </summary>
public sealed class LodGroup : Behaviour
{
    private static readonly ConditionalWeakTable<EngineContext, StrongBox<float>> s_bias = new();

    [Serialized] private LodLevel[] m_levels = Array.Empty<LodLevel>();
    [Serialized] private float m_size = 1;

    /// <summary>Factor on the objects' screen heights (above 1 keeps finer levels longer); one per engine host.</summary>
    public static float LodBias
    {
        get => EngineContext.CurrentOrNull is { } ctx && s_bias.TryGetValue(ctx, out var b) ? b.Value : 1;
        set
        {
            if (EngineContext.CurrentOrNull is not { } ctx) return;
            s_bias.GetValue(ctx, _ => new StrongBox<float>(1)).Value = float.IsNaN(value) ? 1 : Math.Max(0, value);
        }
    }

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
        foreach (var old in m_levels)
            foreach (var r in old.Renderers ?? [])
                if (r != null && ReferenceEquals(r.m_lodGroup, this)) r.m_lodGroup = null;
        m_levels = (LodLevel[])levels.Clone();
        for (int i = 0; i < m_levels.Length; i++)
            foreach (var r in m_levels[i].Renderers ?? [])
                if (r != null)
                {
                    r.m_lodGroup = this;
                    r.m_lodLevel = i;
                }
    }

    public float Size { get => m_size; set => m_size = value; }

    /// <summary>−1 lets the screen height choose.</summary>
    public int ForcedLevel { get; private set; } = -1;

    public void ForceLevel(int level) => ForcedLevel = level;

    /// <summary>The object's height on the camera's screen, as a share of the screen's height (before the bias).</summary>
    public float ScreenRelativeHeight(Camera cam)
    {
        var scale = Transform.WorldScale;
        float size = m_size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (cam.Orthographic) return cam.OrthographicSize > 0 ? size / (2 * cam.OrthographicSize) : 1;
        float distance = Vector3.Distance(cam.Transform.Position, Transform.Position);
        float half = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        return distance <= 1e-6f || half <= 0 ? float.PositiveInfinity : size / (2 * distance * half);
    }

    /// <summary>The level the camera sees: the forced one, else by screen height; −1 when the object is too small for any.</summary>
    public int LevelFor(Camera cam)
    {
        if (m_levels.Length == 0) return -1;
        if (ForcedLevel >= 0) return Math.Min(ForcedLevel, m_levels.Length - 1);
        float h = ScreenRelativeHeight(cam) * LodBias;
        for (int i = 0; i < m_levels.Length; i++)
            if (h >= m_levels[i].ScreenRelativeTransitionHeight) return i;
        return -1;
    }
}
