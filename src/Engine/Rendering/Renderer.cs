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

    protected static Matrix4x4 LocalToWorld(Transform t) =>
        Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
}
