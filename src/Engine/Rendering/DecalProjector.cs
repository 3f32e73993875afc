using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Projects its material's texture straight down onto the ground under its box. It owns its material (a copy of
/// the one it is given), so colour and clip changes touch this decal only. The desktop drapes it over the ground
/// heights under the box; headless it keeps the state.
/// </summary>
public sealed class DecalProjector : Behaviour
{
    public const string TintColor = "_TintColor", ClipHeight = "_ClipHeight", MainTexST = "_MainTex_ST";

    private static readonly ConditionalWeakTable<EngineContext, List<DecalProjector>> s_enabled = new();

    [Serialized] private Material? m_material;
    [Serialized] private float m_orthographicSize = 1;
    [Serialized] private float m_farClip = 50;

    /// <summary>Half the side of the square the decal covers, in world units.</summary>
    public float OrthographicSize { get => m_orthographicSize; set => m_orthographicSize = value; }

    /// <summary>How far below the projector the decal reaches.</summary>
    public float FarClip { get => m_farClip; set => m_farClip = value; }

    /// <summary>The decal's own material; setting one stores a copy.</summary>
    public Material? Material
    {
        get => m_material;
        set => m_material = value == null ? null : new Material(value);
    }

    /// <summary>The enabled decals of the current context, for the drawer.</summary>
    public static IReadOnlyList<DecalProjector> All => EnabledList(EngineContext.Current);

    private static List<DecalProjector> EnabledList(EngineContext ctx) => s_enabled.GetValue(ctx, _ => new List<DecalProjector>());

    protected override void OnEnabled() => EnabledList(m_context).Add(this);

    protected override void OnDisabled() => EnabledList(m_context).Remove(this);
}
