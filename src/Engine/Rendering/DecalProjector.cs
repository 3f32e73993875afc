namespace Engine;

/// <summary>
/// Projects its material's texture straight down onto the ground under its box. It owns its material (a copy of
/// the one it is given), so colour and clip changes touch this decal only. The desktop drapes it over the ground
/// heights under the box; headless it keeps the state.
/// </summary>
public sealed class DecalProjector : Behaviour
{
    public const string TintColor = "_TintColor", ClipHeight = "_ClipHeight", MainTexST = "_MainTex_ST";

    private Material? m_material;

    /// <summary>Half the side of the square the decal covers, in world units.</summary>
    public float OrthographicSize { get; set; } = 1;

    /// <summary>How far below the projector the decal reaches.</summary>
    public float FarClip { get; set; } = 50;

    /// <summary>The decal's own material; setting one stores a copy.</summary>
    public Material? Material
    {
        get => m_material;
        set => m_material = value == null ? null : new Material(value);
    }
}
