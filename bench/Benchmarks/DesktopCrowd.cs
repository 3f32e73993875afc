using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// What the windowed crowd benchmarks share: the desktop host with a camera over a grid of places, the sample
/// models loaded both through our loader and through Raylib's own, and raw Raylib's frame drawing a Raylib model
/// at each place with the pose of one of its clips. Needs a display (xvfb-run -a).
/// </summary>
internal sealed class DesktopCrowd : IDisposable
{
    public const int Columns = 25;
    public const float Spacing = 2;
    private readonly List<RawModel> m_raw = new();

    public DesktopCrowd(int count)
    {
        KeepHeap();
        Host = DesktopFrames.Open();
        var previous = Host.Context.Enter();
        try
        {
            // Far places keep the finest level, as raw Raylib draws the same mesh at every distance.
            LodGroup.LodBias = 1000;
            Camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Engine.Camera>();
            Camera.Far = 500;
            Places = new Vector3[count];
            for (int i = 0; i < count; i++) Places[i] = new Vector3(i % Columns * Spacing, 0, i / Columns * Spacing);
            var centre = new Vector3(Columns, 0, count / Columns);
            Camera.Transform.Position = centre + new Vector3(0, 30, -45);
            Camera.Transform.Rotation = Rotations.LookRotation(centre - Camera.Transform.Position);
        }
        finally { EngineContext.Leave(previous); }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallocOption(int option, int value);

    /// <summary>
    /// Each buffer swap under Xvfb copies the frame through a few MB of C heap. Whether glibc hands that memory
    /// back (and faults it in again) each frame depends on what else the process holds, which made either side
    /// up to twice as slow from one set-up to the next; keeping it makes both sides pay the same.
    /// </summary>
    private static void KeepHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int TrimThreshold = -1, MmapThreshold = -3;
        try
        {
            MallocOption(TrimThreshold, 256 << 20);
            MallocOption(MmapThreshold, 32 << 20);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public DesktopHost Host { get; }
    public Engine.Camera Camera { get; }
    public Vector3[] Places { get; }

    public static string CharacterFile(string folder, string name) =>
        Path.Combine(WorldWalk.RepositoryRoot(), "content", "Assets", "Res", "art", "characters", folder, name + ".glb");

    /// <summary>A sample model through our own loader (scene objects built from it by <see cref="Engine.Model.BuildInto"/>).</summary>
    public static Engine.Model Load(string file) =>
        new(ModelFile.Decode(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file), out var why) ?? throw new InvalidDataException(why));

    /// <summary>A model at a place, animated by one of its clips from a point of it, as a view's body is.</summary>
    public Engine.Transform Place(Engine.Model model, string name, Vector3 at, string clip, float normalizedTime, Engine.Transform? parent = null)
    {
        var root = new SceneObject(name, parent);
        root.Transform.Position = at;
        var nodes = model.BuildInto(root.Transform, new Engine.Material(Engine.Shader.Find("Rovask/CharacterShader"), name));
        LodGroup.FillFromModel(root.Transform, nodes);
        var animator = root.Add<Animator>();
        animator.Clips.AddRange(model.Clips);
        animator.Play(AnimHash.Of(clip), 0, normalizedTime);
        return root.Transform;
    }

    /// <summary>The same file through Raylib's own loader, posed by the clip whose name holds <paramref name="clip"/>.</summary>
    public RawModel Raw(string file, string clip)
    {
        var raw = new RawModel(file, clip);
        m_raw.Add(raw);
        return raw;
    }

    /// <summary>Our whole desktop frame.</summary>
    public void Frame() => DesktopFrames.Run(Host);

    /// <summary>
    /// Starts raw Raylib's frame from our camera: clear, then its 3-D mode for the draws, with the light our
    /// drawer gives the lit program.
    /// </summary>
    public void BeginRawFrame()
    {
        var view = DesktopFrames.RaylibView(Camera);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(view);
        var lit = RawModel.Lit;
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "lightDir"), LightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "ambient"), 0.35f, ShaderUniformDataType.Float);
    }

    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    /// <summary>Ends raw Raylib's frame: out of the 3-D mode, swap.</summary>
    public static void EndRawFrame()
    {
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var r in m_raw) r.Dispose();
        m_raw.Clear();
        Host.Dispose();
    }
}

/// <summary>
/// A model and its clips through Raylib's own ".glb" loader, skinned by Raylib before each draw, and drawn with
/// the program our drawer gives a lit body with normals, so both sides shade the same pixels alike.
/// </summary>
internal sealed unsafe class RawModel : IDisposable
{
    private Raylib_cs.Model m_model;
    private readonly ModelAnimation* m_clips;
    private readonly int m_clipCount;
    private readonly int m_clip;

    private readonly int m_allMeshes;
    private readonly Raylib_cs.Shader[] m_ownShaders;

    /// <summary>The lit program as our drawer picks it for a body with normals and no light map.</summary>
    public static Raylib_cs.Shader Lit => ShaderPrograms.Get(ProgramKind.Lit, lightmap: false, faces: false);

    public RawModel(string file, string clip)
    {
        m_model = Raylib.LoadModel(file);
        m_ownShaders = new Raylib_cs.Shader[m_model.MaterialCount];
        for (int m = 0; m < m_model.MaterialCount; m++)
        {
            m_ownShaders[m] = m_model.Materials[m].Shader;
            m_model.Materials[m].Shader = Lit;
            // Our drawer samples every scene texture bilinearly; Raylib's loader leaves its textures on point
            // sampling, which costs the software renderer less, so raw samples as our frame does.
            var albedo = m_model.Materials[m].Maps[(int)MaterialMapIndex.Albedo].Texture;
            if (albedo.Id != 0) Raylib.SetTextureFilter(albedo, TextureFilter.Bilinear);
        }
        // Our frame draws a model's finest level only; its coarser levels' meshes come last in the file (after
        // every other node), so raw Raylib leaves them out the same way.
        m_allMeshes = m_model.MeshCount;
        m_model.MeshCount = Math.Max(1, m_allMeshes - CoarseMeshes(file));
        NearTriangles = 0;
        for (int m = 0; m < m_model.MeshCount; m++) NearTriangles += m_model.Meshes[m].TriangleCount;
        int count = 0;
        m_clips = Raylib.LoadModelAnimations(file, ref count);
        m_clipCount = count;
        for (int c = 0; c < m_clipCount; c++)
            if (new string((sbyte*)m_clips[c].Name).Contains(clip, StringComparison.Ordinal)) { m_clip = c; break; }
    }

    /// <summary>Poses the model at a frame of its clip (wrapping) and draws it at a place of our space.</summary>
    public void Draw(int frame, Vector3 at)
    {
        if (m_clipCount > 0)
        {
            var clip = m_clips[m_clip];
            Raylib.UpdateModelAnimation(m_model, clip, frame % Math.Max(1, clip.FrameCount));
        }
        Raylib.DrawModel(m_model, DesktopFrames.Mirror(at), 1, Raylib_cs.Color.White);
    }

    /// <summary>The material Raylib's loader gave the first mesh, drawn with the lit program.</summary>
    public Raylib_cs.Material Material => m_model.Materials[m_model.MeshMaterial[0]];

    /// <summary>Vertices in Raylib's first mesh of this model (its finest level).</summary>
    public int FirstMeshVertices => m_model.MeshCount > 0 ? m_model.Meshes[0].VertexCount : 0;

    /// <summary>
    /// For a model Raylib's loader poses wrongly: its bones posed by Raylib as usual, then its first mesh with
    /// posed positions already worked out (sent up as skinning would send them, standing in for Raylib's own
    /// vertex loop), drawn with a model matrix of our space at its place.
    /// </summary>
    public void DrawPosed(int frame, Vector3[] positions, in Matrix4x4 transform)
    {
        // Raylib still poses the bones in C from its clip, as for any animated model it draws.
        if (m_clipCount > 0)
        {
            var clip = m_clips[m_clip];
            Raylib.UpdateModelAnimationBones(m_model, clip, frame % Math.Max(1, clip.FrameCount));
        }
        var mesh = m_model.Meshes[0];
        fixed (Vector3* p = positions) Raylib.UpdateMeshBuffer(mesh, 0, p, positions.Length * sizeof(Vector3), 0);
        Raylib.DrawMesh(mesh, m_model.Materials[m_model.MeshMaterial[0]], Matrix4x4.Transpose(transform));
    }

    /// <summary>
    /// What <see cref="DrawPosed"/> draws for a body our frame posed: the baked positions of its skinned mesh with
    /// <paramref name="vertices"/> vertices (Raylib's first mesh) and that mesh's model matrix in Raylib's space.
    /// </summary>
    public static (Vector3[] Positions, Matrix4x4 Pose) PoseOf(Engine.Transform body, int vertices)
    {
        var skin = body.Object.FindAllInTree<SkinnedMeshRenderer>().FirstOrDefault(s => s.SharedMesh?.Vertices.Length == vertices)
            ?? throw new InvalidDataException($"no mesh of {body.Object.Name} matches Raylib's");
        var t = skin.Transform;
        // The baked positions are in our space, so the mirror into Raylib's comes after the model matrix, as in
        // our drawer.
        var pose = Renderer.Trs(t.Position, t.Rotation, t.WorldScale) * DesktopFrames.MirrorZ;
        return ((Vector3[])skin.BakeMesh()!.Vertices.Clone(), pose);
    }

    /// <summary>The triangles raw Raylib draws for one model.</summary>
    public int NearTriangles { get; }

    private static int CoarseMeshes(string file)
    {
        var data = ModelFile.Decode(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file), out _);
        if (data is null) return 0;
        int n = 0;
        foreach (var node in data.Nodes)
            if (node.Mesh != null && node.Parent < 0 && node.Name.StartsWith("lod", StringComparison.Ordinal) && node.Name != "lod0") n++;
        return n;
    }

    public void Dispose()
    {
        if (m_clipCount > 0) Raylib.UnloadModelAnimations(m_clips, m_clipCount);
        m_model.MeshCount = m_allMeshes;
        // The lit program is the drawer's: the model frees only the ones it came with.
        for (int m = 0; m < m_ownShaders.Length; m++) m_model.Materials[m].Shader = m_ownShaders[m];
        Raylib.UnloadModel(m_model);
    }
}

/// <summary>
/// Skins bodies for a raw side as our drawer skins the bodies it sees: the world poses worked out first on the
/// calling thread, then the bakes spread over the cores, each body's mesh left in its drawn bake.
/// </summary>
internal static class RawSkinning
{
    // Drawing numbers of the raw sides' own, far below the drawer's, so neither takes the other's bake for its own.
    private static int s_drawing = int.MinValue / 2;

    public static void Bake(List<SkinnedMeshRenderer> bodies) => SkinnedMeshRenderer.BakeForDrawing(bodies, ++s_drawing);
}
