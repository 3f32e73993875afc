using System.Numerics;

namespace Engine;

/// <summary>A mesh deformed by bones; its box is <see cref="LocalBounds"/> around the root bone (or its own object).</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Serialized] private Mesh? m_mesh;
    [Serialized] private Transform? m_rootBone;
    [Serialized] private Transform[] m_bones = Array.Empty<Transform>();
    [Serialized] private Bounds m_localBounds = new(default, System.Numerics.Vector3.One);
    private Mesh? m_baked;
    private Vector3[] m_bakedVertices = Array.Empty<Vector3>();
    private Matrix4x4[] m_palette = Array.Empty<Matrix4x4>();

    // The drawer's: the drawing it last skinned this body for, and the mesh that gave.
    internal int m_bakedAtDrawing = -1;
    internal Mesh? m_drawnBake;

    public Mesh? SharedMesh { get => m_mesh; set => m_mesh = value; }
    public Transform? RootBone { get => m_rootBone; set => m_rootBone = value; }
    public Transform[] Bones { get => m_bones; set => m_bones = value ?? Array.Empty<Transform>(); }
    public Bounds LocalBounds { get => m_localBounds; set => m_localBounds = value; }
    public bool UpdateWhenOffscreen { get; set; }

    internal override bool HasSomethingToDraw => Alive.Of(m_mesh) && m_mesh.Indices.Length > 0;

    public override Bounds Bounds
    {
        get
        {
            var t = Alive.Of(m_rootBone) ? m_rootBone : Transform;
            return m_localBounds.Transformed(LocalToWorld(t));
        }
    }

    /// <summary>
    /// The mesh posed by the bones as they stand now, in this renderer's own space (one mesh per renderer, reused).
    /// Without bone weights, bind poses or a bone per bind pose it is the shared mesh itself.
    /// </summary>
    public Mesh? BakeMesh()
    {
        var src = m_mesh;
        if (!Alive.Of(src)) return null;
        var weights = src.BoneWeights;
        var binds = src.BindPoses;
        if (weights.Length != src.Vertices.Length || binds.Length == 0 || m_bones.Length < binds.Length) return src;
        if (m_palette.Length != binds.Length) m_palette = new Matrix4x4[binds.Length];
        Matrix4x4.Invert(LocalToWorld(Transform), out var toLocal);
        for (int i = 0; i < binds.Length; i++)
        {
            var bone = m_bones[i];
            m_palette[i] = Alive.Of(bone) ? binds[i] * LocalToWorld(bone) * toLocal : Matrix4x4.Identity;
        }
        var v = src.Vertices;
        if (m_bakedVertices.Length != v.Length) m_bakedVertices = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // Most vertices follow one or two bones: bones without weight are not transformed at all.
            var w = weights[i];
            var p = Vector3.Transform(v[i], m_palette[Clamp(w.Bone0)]) * w.Weight0;
            if (w.Weight1 != 0) p += Vector3.Transform(v[i], m_palette[Clamp(w.Bone1)]) * w.Weight1;
            if (w.Weight2 != 0) p += Vector3.Transform(v[i], m_palette[Clamp(w.Bone2)]) * w.Weight2;
            if (w.Weight3 != 0) p += Vector3.Transform(v[i], m_palette[Clamp(w.Bone3)]) * w.Weight3;
            m_bakedVertices[i] = p;
        }
        if (m_baked is null)
        {
            m_baked = new Mesh(src.Name + " (Skinned)") { Vertices = m_bakedVertices, Normals = src.Normals, UV = src.UV, UV2 = src.UV2 };
            m_baked.Triangles = src.Triangles;
        }
        else m_baked.Vertices = m_bakedVertices;
        return m_baked;
    }

    private int Clamp(int bone) => (uint)bone < (uint)m_palette.Length ? bone : 0;
}
