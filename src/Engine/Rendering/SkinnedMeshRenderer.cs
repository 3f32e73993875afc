using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    private Vector4[] m_palette = Array.Empty<Vector4>();
    private Mesh? m_bakedFrom;
    private int m_bakedFromVersion = -1;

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

    // Below this many bodies a drawing the bakes stay on the calling thread: spreading them costs more than it saves.
    internal const int SpreadBakesFrom = 32;
    private const int MinBodiesPerBakeTask = 16;

    // The calling thread's list of bodies to spread, kept from one drawing to the next (each engine has its thread).
    [ThreadStatic] private static List<SkinnedMeshRenderer>? t_spread;

    /// <summary>
    /// Skins the bodies for drawing number <paramref name="drawing"/>, each once however often it is listed: its
    /// mesh goes to <see cref="m_drawnBake"/> and the drawing's number to <see cref="m_bakedAtDrawing"/>. The world
    /// poses the bakes read are worked out first on the calling (main) thread, as bodies may share bones; the bakes
    /// then only read them and write each body's own buffers, so with many bodies they are spread over the cores.
    /// A body baked for the first time (which makes its mesh) is baked on the calling thread. A body whose bake
    /// failed keeps no number, so the draw bakes it again and reports the failure as it reports any draw's.
    /// </summary>
    internal static void BakeForDrawing(List<SkinnedMeshRenderer> bodies, int drawing)
    {
        var spread = t_spread ??= new List<SkinnedMeshRenderer>();
        spread.Clear();
        foreach (var sk in bodies)
        {
            if (sk.m_bakedAtDrawing == drawing || !Alive.Of(sk)) continue;
            sk.m_bakedAtDrawing = drawing;
            try
            {
                if (sk.m_baked is null) sk.m_drawnBake = sk.BakeMesh();
                else
                {
                    sk.RefreshBakeInputs();
                    spread.Add(sk);
                }
            }
            catch (Exception) { sk.m_bakedAtDrawing = -1; }
        }
        if (spread.Count < SpreadBakesFrom)
            BakeShare(spread, 0, spread.Count);
        else
        {
            int tasks = Math.Min(Environment.ProcessorCount * 2, (spread.Count + MinBodiesPerBakeTask - 1) / MinBodiesPerBakeTask);
            Parallel.For(0, tasks, t => BakeShare(spread, (int)((long)spread.Count * t / tasks), (int)((long)spread.Count * (t + 1) / tasks)));
        }
        spread.Clear();
    }

    private static void BakeShare(List<SkinnedMeshRenderer> bodies, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var sk = bodies[i];
            try { sk.m_drawnBake = sk.BakeMesh(); }
            catch (Exception) { sk.m_bakedAtDrawing = -1; }
        }
    }

    /// <summary>Brings the world poses a bake reads up to date: this renderer's object and its bones.</summary>
    private void RefreshBakeInputs()
    {
        Transform.RefreshWorld();
        foreach (var bone in m_bones)
            if (Alive.Of(bone)) bone.RefreshWorld();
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
        var v = src.Vertices;
        if (weights.Length != v.Length || binds.Length == 0 || m_bones.Length < binds.Length) return src;
        // Each bone's matrix into this renderer's space, kept as its four rows in one array in bone order: a vertex
        // is then the rows scaled by its coordinates and summed, four vector operations a bone.
        bool resized = m_palette.Length != binds.Length * 4;
        if (resized) m_palette = new Vector4[binds.Length * 4];
        Matrix4x4.Invert(Transform.WorldTrs(), out var toLocal);
        var palette = m_palette.AsSpan();
        var bones = m_bones;
        bool moved = resized;
        for (int i = 0; i < binds.Length; i++)
        {
            var bone = bones[i];
            var m = Alive.Of(bone) ? binds[i] * bone.WorldTrs() * toLocal : Matrix4x4.Identity;
            var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
            var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
            var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
            var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
            ref var at = ref palette[4 * i];
            if (!moved && at.Equals(r0) && Unsafe.Add(ref at, 1).Equals(r1) && Unsafe.Add(ref at, 2).Equals(r2) && Unsafe.Add(ref at, 3).Equals(r3))
                continue;
            moved = true;
            at = r0;
            Unsafe.Add(ref at, 1) = r1;
            Unsafe.Add(ref at, 2) = r2;
            Unsafe.Add(ref at, 3) = r3;
        }
        // A body standing as it stood at its last bake, from the same vertices, keeps its mesh untouched: no vertex
        // is skinned again and the mesh's version stays, so nothing is sent to the GPU for it either.
        if (!moved && m_baked is not null && ReferenceEquals(m_bakedFrom, src) && m_bakedFromVersion == src.Version && m_bakedVertices.Length == v.Length)
            return m_baked;
        if (m_bakedVertices.Length != v.Length) m_bakedVertices = new Vector3[v.Length];
        Skin(v, weights, m_palette, binds.Length, m_bakedVertices);
        m_bakedFrom = src;
        m_bakedFromVersion = src.Version;
        if (m_baked is null)
        {
            m_baked = new Mesh(src.Name + " (Skinned)") { Vertices = m_bakedVertices, Normals = src.Normals, UV = src.UV, UV2 = src.UV2 };
            m_baked.Triangles = src.Triangles;
        }
        else m_baked.Vertices = m_bakedVertices;
        return m_baked;
    }

    private static void Skin(Vector3[] vertices, BoneWeight4[] weights, Vector4[] palette, int bones, Vector3[] into)
    {
        int n = vertices.Length;
        if (weights.Length < n || into.Length < n) return;
        ref var rows = ref MemoryMarshal.GetArrayDataReference(palette);
        ref var src = ref MemoryMarshal.GetArrayDataReference(vertices);
        ref var wt = ref MemoryMarshal.GetArrayDataReference(weights);
        ref var dst = ref MemoryMarshal.GetArrayDataReference(into);
        for (int i = 0; i < n; i++)
        {
            // Most vertices follow one or two bones: bones without weight are not transformed at all.
            ref readonly var w = ref Unsafe.Add(ref wt, i);
            var s = Unsafe.Add(ref src, i);
            var p = Posed(ref rows, Clamp(w.Bone0, bones), s) * w.Weight0;
            if (w.Weight1 != 0) p += Posed(ref rows, Clamp(w.Bone1, bones), s) * w.Weight1;
            if (w.Weight2 != 0) p += Posed(ref rows, Clamp(w.Bone2, bones), s) * w.Weight2;
            if (w.Weight3 != 0) p += Posed(ref rows, Clamp(w.Bone3, bones), s) * w.Weight3;
            Unsafe.Add(ref dst, i) = new Vector3(p.X, p.Y, p.Z);
        }
    }

    private static int Clamp(int bone, int bones) => (uint)bone < (uint)bones ? bone : 0;

    // A point moved by one bone's rows (the point as a row vector, times the bone's matrix).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Posed(ref Vector4 rows, int bone, Vector3 s)
    {
        ref var r = ref Unsafe.Add(ref rows, 4 * bone);
        return r * s.X + Unsafe.Add(ref r, 1) * s.Y + Unsafe.Add(ref r, 2) * s.Z + Unsafe.Add(ref r, 3);
    }
}
