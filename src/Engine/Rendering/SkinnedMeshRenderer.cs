namespace Engine;

/// <summary>A mesh deformed by bones; its box is <see cref="LocalBounds"/> around the root bone (or its own object).</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Serialized] private Mesh? m_mesh;
    [Serialized] private Transform? m_rootBone;
    [Serialized] private Transform[] m_bones = Array.Empty<Transform>();
    [Serialized] private Bounds m_localBounds = new(default, System.Numerics.Vector3.One);

    public Mesh? SharedMesh { get => m_mesh; set => m_mesh = value; }
    public Transform? RootBone { get => m_rootBone; set => m_rootBone = value; }
    public Transform[] Bones { get => m_bones; set => m_bones = value ?? Array.Empty<Transform>(); }
    public Bounds LocalBounds { get => m_localBounds; set => m_localBounds = value; }
    public bool UpdateWhenOffscreen { get; set; }

    public override Bounds Bounds
    {
        get
        {
            var t = EngineObject.IsAlive(m_rootBone) ? m_rootBone : Transform;
            return m_localBounds.Transformed(LocalToWorld(t));
        }
    }
}
