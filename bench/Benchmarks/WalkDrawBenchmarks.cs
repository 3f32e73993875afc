/*
 * Times one frame of the settled walk against a hand-written replay of the same content. Setup
 * opens the walk, lets it settle, hooks Capture to the loop's BeforeRender and arms it for a
 * single frame. Capture turns the visible renderers into m_draws and the queued batches into
 * m_batches, and Raw replays those two lists with plain Raylib calls while Walk runs the engine's
 * frame. Both draw in the walk's window with its GPU meshes, textures and programs, so Raw works
 * only after Setup and before Cleanup disposes the walk.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// A frame of the world walk in a window, standing at the start once streaming has settled (the whole loop: the
/// streamer, the instancing manager, the cull and the desktop drawer), beside a raw Raylib loop drawing what that
/// frame drew: the same terrain tiles, meshes and instanced batches, with the same GPU meshes, textures and
/// programs, the matrices already in Raylib's form. Goal: the walk's frame within 1.3× raw. Needs a display: run
/// under xvfb-run -a.
/// </summary>
[MemoryDiagnoser]
public class WalkDrawBenchmarks
{
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    private sealed class RawDraw
    {
        public Raylib_cs.Mesh Gpu;
        public Raylib_cs.Shader Program;
        public Matrix4x4 Model;
        /// <summary>
        /// Slot 0 holds the base map, or the control map on splatted terrain; slot 1 a mesh's
        /// lightmap, slots 2 to 5 the four splat textures, slot 6 a terrain's lightmap.
        /// </summary>
        public readonly Raylib_cs.Texture2D[] Maps = new Raylib_cs.Texture2D[7];
        public Raylib_cs.Color Color = Raylib_cs.Color.White;
        public Vector4 LightmapST = new(1, 1, 0, 0), ControlST = new(1, 1, 0, 0);
        public bool Lightmap, Splat;
        /// <summary>
        /// Sort key: lower values are drawn first.
        /// </summary>
        public long Order;
    }

    private sealed class RawBatch
    {
        public Raylib_cs.Mesh Gpu;
        /// <summary>
        /// Already mirrored and transposed by Capture, so Raw passes them on untouched.
        /// </summary>
        public Matrix4x4[] Matrices = [];
        public int Count;
        public Raylib_cs.Texture2D BaseMap;
        /// <summary>
        /// DepthOnly implies PrePass, as both test the same name ending; AfterDepth and PrePass are
        /// never both set.
        /// </summary>
        public bool PrePass, DepthOnly, AfterDepth;
    }

    private WorldWalk? m_walk;
    private readonly List<RawDraw> m_draws = new();
    private readonly List<RawBatch> m_batches = new();
    private Raylib_cs.Material m_material;
    private Raylib_cs.Shader m_vegetation, m_depth;
    /// <summary>
    /// One-shot latch: Setup sets it and Capture clears it, so the handler, which stays subscribed,
    /// returns at once in later frames.
    /// </summary>
    private bool m_capture;

    [GlobalSetup]
    public void Setup()
    {
        m_walk = new WorldWalk(desktop: true);
        m_walk.Settle();
        // The shader lookups and the loop subscription run inside the walk's engine context; the
        // finally block puts the previous one back even if a lookup throws.
        var previous = m_walk.Host.Context.Enter();
        try
        {
            m_material = Raylib.LoadMaterialDefault();
            m_vegetation = ShaderPrograms.Get(ProgramKind.Vegetation);
            m_depth = ShaderPrograms.Get(ProgramKind.VegetationDepth);
            // After the cull (the render world's handler came first): what the camera sees and the queued batches.
            m_walk.Host.Context.Loop.BeforeRender += Capture;
        }
        finally { EngineContext.Leave(previous); }
        // Armed only after settling, so the lists hold the standing view and not a half-streamed
        // one.
        m_capture = true;
        m_walk.Frame();
        Console.WriteLine($"// walk draw: {m_draws.Count} draws, {m_batches.Count} batches of {m_batches.Sum(b => b.Count)} instances; the walk's frame drew {LastFrame()}");
        // Runs both sides before measuring; the first Raw also fills the uniform location cache.
        for (int i = 0; i < 3; i++) { Walk(); Raw(); }
    }

    private string LastFrame()
    {
        var previous = m_walk!.Host.Context.Enter();
        try { return Draw.LastFrame.ToString(); }
        finally { EngineContext.Leave(previous); }
    }

    [GlobalCleanup]
    public void Cleanup() => m_walk?.Dispose();

    /// <summary>
    /// Appends to the lists without clearing them, so a second armed frame would double what Raw
    /// draws.
    /// </summary>
    private void Capture()
    {
        if (!m_capture) return;
        m_capture = false;
        var eye = m_walk!.Camera.Transform.Position;
        foreach (var r in m_walk!.Camera.VisibleRenderers)
        {
            // A skinned mesh is baked here once, so Raw repeats that one pose. Other renderer
            // types give null and are skipped, as are meshes with no GPU copy.
            var mesh = r switch { MeshRenderer m => m.SharedMesh, TerrainRenderer t => t.Mesh, SkinnedMeshRenderer s => s.BakeMesh(), _ => null };
            if (!EngineObject.IsAlive(mesh) || !GpuResources.TryMesh(mesh, out var gpu)) continue;
            var material = r.SharedMaterial;
            // A negative index means no lightmap, and an entry marked free counts as none too.
            var lightmap = r.LightmapIndex >= 0 ? LightmapTable.At(r.LightmapIndex) : null;
            bool lit = lightmap is not null && !lightmap.IsFree;
            var d = new RawDraw { Gpu = gpu, Lightmap = lit, LightmapST = r.LightmapScaleOffset };
            // Unused maps stay unbound (Raylib binds every map with a texture), as the drawer leaves them.
            d.Maps[0] = GpuResources.White;
            if (r is TerrainRenderer)
            {
                d.Program = ShaderPrograms.Get(ProgramKind.Terrain);
                // Terrain takes its position alone; rotation and scale are not applied.
                d.Model = Matrix4x4.CreateTranslation(r.Transform.Position);
                if (lit) d.Maps[6] = GpuResources.TextureOf(lightmap!.Color);
                var block = r.Properties;
                var control = block?.GetTexture(TerrainRenderer.ControlTexture);
                // Without a living control texture the tile keeps the white base map and useSplat
                // is sent as 0.
                d.Splat = EngineObject.IsAlive(control);
                if (d.Splat)
                {
                    d.Maps[0] = GpuResources.TextureOf(control);
                    for (int i = 0; i < 4; i++) d.Maps[2 + i] = GpuResources.TextureOf(block!.GetTexture(TerrainRenderer.SplatTexture(i)));
                    if (block!.HasVector(TerrainRenderer.ControlTileOffset)) d.ControlST = block.GetVector(TerrainRenderer.ControlTileOffset);
                }
            }
            else
            {
                var kind = ShaderPrograms.KindOf(EngineObject.IsAlive(material) ? material.Shader?.Name : null);
                // Raw uses the vegetation program only for instanced batches, so a single mesh
                // with such a material is drawn with the lit one.
                if (kind is ProgramKind.Vegetation) kind = ProgramKind.Lit;
                // The faces variant is chosen when normals and vertices differ in number, for
                // example 0 normals for 24 vertices.
                d.Program = ShaderPrograms.Get(kind, lit, faces: mesh.Normals.Length != mesh.Vertices.Length);
                var t = r.Transform;
                // System.Numerics multiplies row vectors, so the leftmost factor applies first:
                // scale, then rotation, then translation.
                d.Model = Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
                if (lit) d.Maps[1] = GpuResources.TextureOf(lightmap!.Color);
                if (EngineObject.IsAlive(material))
                {
                    // The first of the three properties that holds a texture wins. A renderer
                    // without a living material keeps the white map and white tint.
                    d.Maps[0] = GpuResources.TextureOf(material.GetTexture("_DiffuseTex") ?? material.GetTexture("_MainTex") ?? material.GetTexture("_BaseMap"));
                    var c = material.GetColor("_Color");
                    d.Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);
                }
            }
            // In the drawer's order, as the drawer's is what turns away the hidden pixels.
            int queue = EngineObject.IsAlive(material) ? material.RenderQueue : 2000;
            // Sky is tested before solid, so a renderer that is both gets the sky key. In the last
            // case m_draws.Count is the index this draw is about to take.
            d.Order = SceneDrawer.IsSky(r) ? DrawOrder.Sky
                : SceneDrawer.IsSolid(r) ? DrawOrder.Solid(queue, Vector3.DistanceSquared(r.Bounds.Center, eye))
                : DrawOrder.Mesh(queue, m_draws.Count, Vector3.DistanceSquared(r.Transform.Position, eye));
            m_draws.Add(d);
        }
        m_draws.Sort((a, b) => a.Order.CompareTo(b.Order));
        foreach (var b in Draw.QueuedBatches)
        {
            if (!EngineObject.IsAlive(b.Mesh) || !GpuResources.TryMesh(b.Mesh, out var gpu)) continue;
            var name = b.Material.Shader?.Name ?? "";
            var m = new Matrix4x4[b.Count];
            // Converted once here, whereas Raw converts each single draw's matrix on every call.
            for (int i = 0; i < m.Length; i++) m[i] = Matrix4x4.Transpose(b.Matrices[i] * DesktopFrames.MirrorZ);
            m_batches.Add(new RawBatch
            {
                Gpu = gpu, Matrices = m, Count = m.Length,
                BaseMap = GpuResources.TextureOf(b.Material.GetTexture("_MainTex") ?? b.Material.GetTexture("_BaseMap")),
                // A split material's depth copy draws the pre-pass alone and its main copy no pre-pass.
                DepthOnly = name.EndsWith("PreZShader", StringComparison.Ordinal),
                AfterDepth = name.EndsWith("PreZAfterShader", StringComparison.Ordinal),
                PrePass = name.EndsWith("PreZShader", StringComparison.Ordinal)
                    || (!name.EndsWith("PreZAfterShader", StringComparison.Ordinal) && ShaderPrograms.KindOf(name) == ProgramKind.Vegetation),
            });
        }
    }

    /// <summary>One whole frame of the walk standing still, drawn by the desktop drawer.</summary>
    [Benchmark]
    public void Walk() => m_walk!.Frame();

    /// <summary>
    /// Unsafe because the material's Maps is a native pointer. What is written through it outlasts
    /// the call, so each pass sets the maps and tint it needs.
    /// </summary>
    [Benchmark(Baseline = true)]
    public unsafe void Raw()
    {
        var cam = m_walk!.Camera;
        var view = DesktopFrames.RaylibView(cam);
        Raylib.BeginDrawing();
        var bg = cam.Background;
        Raylib.ClearBackground(new Raylib_cs.Color(bg.R8, bg.G8, bg.B8, (byte)255));
        // Must come before BeginMode3D, which builds the projection from these planes. The near
        // plane is held at 0.01 or more.
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.Near), cam.Far);
        Raylib.BeginMode3D(view);
        // Stays off for batches and single draws alike, so both sides of each triangle are drawn,
        // until it is restored before EndMode3D.
        Rlgl.DisableBackfaceCulling();
        // The solid batches first, as the drawer does (these are all the leaves and the grass).
        for (int i = 1; i < 7; i++) m_material.Maps[i].Texture = default;
        m_material.Maps[0].Color = Raylib_cs.Color.White;
        foreach (var b in m_batches)
        {
            m_material.Maps[0].Texture = b.BaseMap;
            // Lays down depth with colour writes off. An ordinary vegetation batch then goes on to
            // its colour pass; a DepthOnly one stops here.
            if (b.PrePass)
            {
                SetVegetation(m_depth, 0.5f);
                m_material.Shader = m_depth;
                // Flushes what rlgl has pending before the colour mask changes, or those vertices
                // would be drawn under the wrong mask.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Raylib.DrawMeshInstanced(b.Gpu, m_material, b.Matrices, b.Count);
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(true, true, true, true);
                if (b.DepthOnly) continue;
            }
            // The colour pass uses the pre-pass cutoff of 0.5 when depth was laid down first, by
            // this batch or by its split copy, and 0 otherwise.
            SetVegetation(m_vegetation, b.PrePass || b.AfterDepth ? 0.5f : 0f);
            m_material.Shader = m_vegetation;
            Raylib.DrawMeshInstanced(b.Gpu, m_material, b.Matrices, b.Count);
        }
        foreach (var d in m_draws)
        {
            var s = d.Program;
            var loc = Locations(s);
            // The loc indices follow s_uniforms; index 4, cutoff, is set only in SetVegetation.
            Raylib.SetShaderValue(s, loc[0], LightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc[1], 0.35f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, loc[2], d.LightmapST, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, loc[3], d.Lightmap ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, loc[5], d.Splat ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, loc[6], d.ControlST, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, loc[7], 16f, ShaderUniformDataType.Float);
            m_material.Shader = s;
            // All seven slots are copied, empty ones included, so no texture of the previous draw
            // stays bound.
            for (int i = 0; i < 7; i++) m_material.Maps[i].Texture = d.Maps[i];
            m_material.Maps[0].Color = d.Color;
            Raylib.DrawMesh(d.Gpu, m_material, Matrix4x4.Transpose(d.Model * DesktopFrames.MirrorZ));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Used for the depth and the colour program alike; instanced batches take no lightmap, so
    /// useLightmap is 0 and its scale and offset are neutral.
    /// </summary>
    private void SetVegetation(Raylib_cs.Shader s, float cutoff)
    {
        var loc = Locations(s);
        Raylib.SetShaderValue(s, loc[0], LightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc[1], 0.35f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, loc[2], new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, loc[3], 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, loc[4], cutoff, ShaderUniformDataType.Float);
    }

    // Raw looks each program's uniforms up once, as a hand-written loop would.
    private static readonly string[] s_uniforms = ["lightDir", "ambient", "lightmapST", "useLightmap", "cutoff", "useSplat", "controlST", "splatTiling"];
    /// <summary>
    /// Keyed by program id, so draws sharing a program share one lookup.
    /// </summary>
    private readonly Dictionary<uint, int[]> m_locations = new();

    /// <summary>
    /// Returns locations in the order of s_uniforms, so a new name belongs at its end. A uniform
    /// the program lacks gives -1, which OpenGL ignores when it is set.
    /// </summary>
    private int[] Locations(Raylib_cs.Shader s)
    {
        if (!m_locations.TryGetValue(s.Id, out var loc))
            m_locations[s.Id] = loc = Array.ConvertAll(s_uniforms, n => Raylib.GetShaderLocation(s, n));
        return loc;
    }
}
