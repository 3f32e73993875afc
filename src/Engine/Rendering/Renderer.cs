using System.Numerics;

namespace Engine;

/// <summary>
/// Draws its object with a list of material slots. <see cref="SharedMaterials"/> are the assets themselves;
/// reading <see cref="Materials"/> gives this renderer its own copies, named "&lt;name&gt; (Instance)", made once.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Serialized] private Material?[] m_materials = Array.Empty<Material?>();
    private bool m_ownCopies;

    /// <summary>The sorting layer drawn by; layers compare by their value in the layer table, then the order.</summary>
    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    public Material?[] SharedMaterials
    {
        get => (Material?[])m_materials.Clone();
        set
        {
            m_materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            m_ownCopies = false;
        }
    }

    public Material? SharedMaterial
    {
        get => m_materials.Length > 0 ? m_materials[0] : null;
        set
        {
            if (m_materials.Length == 0) m_materials = new Material?[1];
            m_materials[0] = value;
        }
    }

    public Material?[] Materials
    {
        get
        {
            if (!m_ownCopies)
            {
                for (int i = 0; i < m_materials.Length; i++)
                {
                    var m = m_materials[i];
                    if (!EngineObject.IsAlive(m)) continue;
                    if (m.Name.EndsWith("(Instance)", StringComparison.Ordinal)) continue;
                    m_materials[i] = new Material(m) { Name = m.Name + " (Instance)" };
                }
                m_ownCopies = true;
            }
            return (Material?[])m_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    public Material? Material => Materials.FirstOrDefault();

    /// <summary>Number of material slots, without making copies.</summary>
    public int SlotCount => m_materials.Length;

    /// <summary>The world box of what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    public bool ShadowCasting { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The light-map table slot this renderer samples by its second UV set; −1 for none.</summary>
    public int LightmapIndex { get => m_lightmapIndex; set => m_lightmapIndex = value; }
    [Serialized] private int m_lightmapIndex = -1;

    /// <summary>Scale (x, y) and offset (z, w) of the second UV set into its light map.</summary>
    public Vector4 LightmapScaleOffset { get => m_lightmapScaleOffset; set => m_lightmapScaleOffset = value; }
    [Serialized] private Vector4 m_lightmapScaleOffset = new(1, 1, 0, 0);

    private PropertyBlock? m_block;

    /// <summary>Copies this renderer's per-draw values into <paramref name="into"/> (empty when it has none).</summary>
    public void GetPropertyBlock(PropertyBlock into) => into.CopyFrom(m_block);

    /// <summary>Sets this renderer's per-draw values to a copy of <paramref name="block"/>; null clears them.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block is null || block.IsEmpty) { m_block = null; return; }
        (m_block ??= new PropertyBlock()).CopyFrom(block);
    }

    /// <summary>The per-draw values drawers read; null when none are set.</summary>
    public PropertyBlock? Properties => m_block;

    internal int m_worldSlot = -1;
    // Set by a drawer once it has drawn this renderer's look ahead of its first sight (see the desktop drawer).
    internal bool m_lookWarmed;
    internal uint m_cameraMask;
    internal bool m_visible;
    // The animators whose model holds this renderer: the cull tells them when it sees it (see Animator.IsOffScreen).
    internal List<Animator>? m_animators;
    // The level-of-detail group this renderer is a level of, and which level.
    internal LodGroup? m_lodGroup;
    internal int m_lodLevel;

    /// <summary>Seen by some camera at the last render.</summary>
    public bool IsVisible => m_visible;

    /// <summary>Seen by <paramref name="camera"/> at the last render.</summary>
    public bool IsVisibleTo(Camera camera)
    {
        int i = 0;
        foreach (var c in Camera.All) { if (ReferenceEquals(c, camera)) return i < 32 && (m_cameraMask & (1u << i)) != 0; i++; }
        return false;
    }

    /// <summary>
    /// Called for each camera about to draw this renderer, with <see cref="Camera.Current"/> set to it, after the
    /// camera's cull and before anything is drawn (a water surface renders its reflection here).
    /// </summary>
    public event Action<Camera>? WillRender;

    internal bool HasWillRender => WillRender is not null;

    internal void RaiseWillRender(Camera camera) => WillRender?.Invoke(camera);

    /// <summary>Whether there is anything to draw (a mesh with triangles); the cull skips renderers without.</summary>
    internal virtual bool HasSomethingToDraw => true;

    protected override void OnEnabled()
    {
        RenderWorld.Of(m_context).Add(this);
        if (OwnerOrNull is { IsDestroyed: false } owner) owner.Transform.TouchTree();
    }

    protected override void OnDisabled()
    {
        RenderWorld.Of(m_context).Remove(this);
        if (OwnerOrNull is { IsDestroyed: false } owner) owner.Transform.TouchTree();
    }

    internal void RaiseVisibility(bool visible)
    {
        var owner = OwnerOrNull;
        if (owner is null || owner.IsDestroyed) return;
        foreach (var c in owner.m_components.ToArray())
            if (c is Behaviour b && b.Has(HookFlags.Visibility) && b.m_on) b.CallAppState(HookFlags.Visibility, visible);
    }

    protected static Matrix4x4 LocalToWorld(Transform t) => Trs(t.Position, t.Rotation, t.WorldScale);

    /// <summary>
    /// Scale, then rotation, then translation, as one matrix: the rotation's rows scaled and the position below,
    /// the same numbers the three matrices multiplied give, without the two products (skinning asks it of every bone).
    /// </summary>
    internal static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }
}
