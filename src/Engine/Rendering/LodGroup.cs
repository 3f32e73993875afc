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

    /// <summary>The name of the model's top node whose renderers make level <paramref name="level"/>.</summary>
    public static string LevelNodeName(int level) => "lod" + level;

    /// <summary>Where a level's height is missing or does not fall: the first level's height, then a tenth of the one before.</summary>
    public const float DefaultFirstHeight = 0.12f, DefaultHeightStep = 0.1f;

    // Levels set by a template or copied from another object reach the renderers when the group wakes.
    protected override void OnAwake() => Bind();

    private void Bind()
    {
        for (int i = 0; i < m_levels.Length; i++)
            foreach (var r in m_levels[i].Renderers ?? [])
                if (EngineObject.IsAlive(r))
                {
                    r.m_lodGroup = this;
                    r.m_lodLevel = i;
                }
    }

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
        Bind();
    }

    /// <summary>
    /// Makes a model's level nodes (top nodes "lod0", "lod1", … under <paramref name="root"/>) the object's
    /// level-of-detail group: the one already there (a template's, carrying the heights) or a new one sized from
    /// the near level, so that one level is drawn at a time. A model without level nodes changes nothing.
    /// </summary>
    public static void FillFromModel(Transform root, IReadOnlyList<Transform> nodes)
    {
        var levels = ModelLevels(root, nodes);
        if (levels.Count == 0) return;
        var group = root.Object.Get<LodGroup>();
        if (group is null)
        {
            group = root.Object.Add<LodGroup>();
            group.Size = ExtentOf(levels[0]);
        }
        group.TakeModelLevels(levels);
    }

    /// <summary>
    /// The levels of a model just built under <paramref name="root"/>: level i is every renderer, inactive ones
    /// included, under the top node "lod&lt;i&gt;", counting from 0 until a number is missing. Empty for a model
    /// without level nodes.
    /// </summary>
    public static List<Renderer[]> ModelLevels(Transform root, IReadOnlyList<Transform> nodes)
    {
        var levels = new List<Renderer[]>();
        for (int level = 0; ; level++)
        {
            string name = LevelNodeName(level);
            Transform? node = null;
            foreach (var t in nodes)
                if (ReferenceEquals(t.Parent, root) && t.Object.Name == name) { node = t; break; }
            if (node is null) return levels;
            levels.Add(node.Object.FindAllInTree<Renderer>(includeInactive: true).ToArray());
        }
    }

    /// <summary>The largest extent of the renderers' meshes (1 without any): a group's size when no template gave one.</summary>
    public static float ExtentOf(IEnumerable<Renderer> renderers)
    {
        float extent = 0;
        foreach (var r in renderers)
        {
            var mesh = r switch { MeshRenderer m => m.SharedMesh, SkinnedMeshRenderer s => s.SharedMesh, _ => null };
            if (!EngineObject.IsAlive(mesh)) continue;
            var size = mesh.Bounds.Size;
            extent = MathF.Max(extent, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        }
        return extent > 0 && float.IsFinite(extent) ? extent : 1;
    }

    /// <summary>
    /// Gives level i the renderers of <paramref name="levels"/>[i], keeping each level's height as set (a
    /// template carries them); a missing height, or one that does not fall from the level before, takes a
    /// default, and a height that had to be replaced is logged. Levels beyond the model's keep their renderers.
    /// </summary>
    public void TakeModelLevels(IReadOnlyList<Renderer[]> levels)
    {
        var old = m_levels;
        var next = new LodLevel[Math.Max(old.Length, levels.Count)];
        float previous = float.PositiveInfinity;
        for (int i = 0; i < next.Length; i++)
        {
            float fallback = i == 0 ? DefaultFirstHeight : previous * DefaultHeightStep;
            float h = fallback;
            if (i < old.Length)
            {
                h = old[i].ScreenRelativeTransitionHeight;
                if (!float.IsFinite(h) || h <= 0 || h >= previous)
                {
                    Log.Error($"{Object.Name}: LOD level {i}'s height {h} does not fall from the level before; it takes {fallback}.", this);
                    h = fallback;
                }
            }
            var renderers = i < levels.Count ? levels[i] : i < old.Length ? old[i].Renderers : [];
            next[i] = new LodLevel(h, renderers);
            previous = h;
        }
        SetLods(next);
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
