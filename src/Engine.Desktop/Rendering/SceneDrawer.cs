using System.Numerics;
using Raylib_cs;
using GpuShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// Draws what each enabled camera saw at the cull, lowest depth first: the frame's solid instanced batches, the
/// renderers in their draw order (see DrawOrder), then the other batches, each with the GLSL program its
/// material's shader name picks. Meshes and textures stay on the GPU between frames. Our space is
/// left-handed and rlgl's right-handed, so every model matrix (instance matrices too) gets the z mirror,
/// and goes to Raylib transposed, as Raylib reads matrices by columns; faces are drawn from both sides but
/// for skinned bodies, whose far faces are culled with the mirrored winding in mind (see SetCulling).
/// </summary>
internal static partial class SceneDrawer
{
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)); // (-0.4, -1, 0.3) mirrored
    private const float Ambient = 0.35f;
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    private static readonly DrawStats s_stats = new();
    private static Raylib_cs.Material s_material;
    private static bool s_materialMade;
    private static Vector3 s_cameraPos;
    private const int CullFront = 1, CullBack = 2;
    // The sign the standard screen camera gives (see SetCulling), and the current camera's.
    private const float StandardHand = -1;
    private static float s_cameraHand;
    private static int s_cullFace;

    // The draw order as one number a renderer (see DrawOrder), worked out once before the sort rather than at
    // every comparison.
    private static long[] s_orderKeys = new long[256];
    private static Renderer[] s_ordered = new Renderer[256];

    // The sky comes after the solid meshes, at the far plane, but in a target without depth nothing would keep it
    // behind what is drawn first: there it stays in its own queue.
    private static bool s_skyLast;

    private static long OrderKey(Renderer r, int seen)
    {
        int queue = QueueOf(r);
        if (r is SpriteRenderer) return DrawOrder.Sprite(queue, seen, Vector3.DistanceSquared(r.Transform.Position, s_cameraPos));
        if (queue < DrawOrder.TransparentQueue)
        {
            if (s_skyLast && IsSky(r)) return DrawOrder.Sky;
            // By the middle of its bounds: a ground tile's position is its corner.
            if (IsSolid(r)) return DrawOrder.Solid(queue, Vector3.DistanceSquared(r.Bounds.Center, s_cameraPos));
        }
        return DrawOrder.Mesh(queue, seen, Vector3.DistanceSquared(r.Transform.Position, s_cameraPos));
    }

    /// <summary>
    /// Whether every pixel the renderer draws is opaque, so that drawing it sooner or later changes no pixel: the
    /// ground, and meshes of the lit program whose colour and base map have full alpha and that draw no outline.
    /// Anything else may blend with what lies behind it.
    /// </summary>
    internal static bool IsSolid(Renderer r)
    {
        if (r is TerrainRenderer) return true;
        if (r is not (MeshRenderer or SkinnedMeshRenderer)) return false;
        var material = r.SharedMaterial;
        return Alive.Of(material) && IsSolid(material) && !HasOutline(material);
    }

    // What a material leaves of a pixel's alpha, read again only when the material changes: whether its colour and
    // program keep every pixel opaque, and the base map whose own pixels must be opaque too.
    private sealed class SolidState
    {
        public int Version = -1;
        public bool Solid;
        public Texture2D? BaseMap;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Material, SolidState> s_solid = new();

    /// <summary>
    /// Whether a material draws every pixel opaque: a full colour, a base map of opaque pixels (as of its last
    /// apply), and the lit or the vegetation program, whose cut-out parts are discarded, not blended.
    /// </summary>
    private static bool IsSolid(Engine.Material material)
    {
        var s = s_solid.GetValue(material, _ => new SolidState());
        if (s.Version != material.m_version)
        {
            s.Solid = material.GetColor("_Color").A8 == 255 && material.GetRenderTexture("_MainTex") is null
                && ShaderPrograms.KindOf(material.Shader?.Name) is ProgramKind.Lit or ProgramKind.Vegetation;
            s.BaseMap = BaseMap(material);
            s.Version = material.m_version;
        }
        return s.Solid && (s.BaseMap is null || s.BaseMap.IsOpaque);
    }

    internal static bool IsSky(Renderer r)
    {
        var material = r.SharedMaterial;
        return r is not TerrainRenderer && Alive.Of(material) && ShaderPrograms.KindOf(material.Shader?.Name) == ProgramKind.Sky;
    }

    public static DrawStats LastStats => s_stats;

    // What each camera's 3-D pass draws after its geometry, with the camera's matrices still loaded.
    private static Action<Camera>? s_afterGeometry;

    /// <summary>
    /// Draws every camera; <paramref name="afterGeometry"/> runs in each camera's 3-D pass after its geometry
    /// (render-texture cameras too), <paramref name="afterScreenCamera"/> after each screen camera's scene.
    /// <paramref name="windowCleared"/> is the colour the window was cleared to just before, when it was.
    /// </summary>
    public static void DrawCameras(Action<Camera>? afterScreenCamera = null, Action<Camera>? afterGeometry = null, Engine.Color? windowCleared = null)
    {
        bool outer = s_drawingCameras;
        s_drawingCameras = true;
        try { DrawAllCameras(afterScreenCamera, afterGeometry, windowCleared); }
        finally { s_drawingCameras = outer; }
    }

    private static bool s_drawingCameras;

    private static void DrawAllCameras(Action<Camera>? afterScreenCamera, Action<Camera>? afterGeometry, Engine.Color? windowCleared)
    {
        s_afterGeometry = afterGeometry;
        s_drawing++;
        // The window's matrices as the frame began: what the interface draws over each screen camera and after
        // all of them is drawn with these, whatever the passes between left loaded.
        var windowProjection = Rlgl.GetMatrixProjection();
        var windowModelView = Rlgl.GetMatrixModelview();
        GpuResources.Sweep();
        var world = RenderWorld.Of(EngineContext.Current);
        world.DrawerCounts = true;
        world.DrawerRunsCommands = true;
        world.DrawNow ??= DrawNowInto(world);
        world.BlitNow ??= BlitNow;
        world.ReadTarget ??= ReadTarget;
        world.CopyTarget ??= CopyTarget;
        s_stats.Clear();
        var cameras = Camera.All;
        ChooseStraight(cameras, world, EngineContext.Current);
        BakeSeenBodies(cameras);
        DrawShadowMap();
        WarmAhead(world, windowCleared);
        // Targets first, so a screen camera's frame can show what they drew this frame.
        for (int c = 0; c < cameras.Count; c++)
            if (Alive.Of(cameras[c].TargetTexture)) DrawIntoTarget(cameras[c], world);
        // A camera rendered by hand later in the frame draws into its own target.
        s_straightCandidate = null;
        // A scaled scene is a camera drawing into a texture that the interface shows full screen, so what draws
        // to the screen draws at the window's size.
        // What they would draw, the scene's image shown straight covers (see ChooseStraight).
        if (ShownStraight == null)
        {
            for (int c = 0; c < cameras.Count; c++)
                if (!Alive.Of(cameras[c].TargetTexture))
                {
                    DrawToScreen(cameras[c], world);
                    LoadWindowMatrices(windowProjection, windowModelView);
                    afterScreenCamera?.Invoke(cameras[c]);
                }
            foreach (var cam in world.OnDemand)
                if (Alive.Of(cam) && !Alive.Of(cam.TargetTexture)) DrawToScreen(cam, world);
        }
        LoadWindowMatrices(windowProjection, windowModelView);
        world.LastFrame.CopyFrom(s_stats);
    }

    private static void LoadWindowMatrices(in Matrix4x4 projection, in Matrix4x4 modelView)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
    }

    // Apart from the frame: a lambda there would make its closure every frame, set or not.
    // A camera rendered by hand before the frame's drawing (the water's, from the cull) counts as scene drawing
    // in the frame report; inside the frame's drawing it is already counted there.
    private static Action<Camera> DrawNowInto(RenderWorld world) => cam =>
    {
        using var step = s_drawingCameras ? default : FrameTimes.Measure(FrameTimes.SceneDraw);
        s_drawing++;
        var outer = s_ownInstances;
        var outerImage = s_sceneImageKind;
        s_ownInstances = true;
        s_sceneImageKind = null;
        WarmNewLooks(world, null);
        try { DrawIntoTarget(cam, world); }
        finally { (s_ownInstances, s_sceneImageKind) = (outer, outerImage); }
    };

    // Set while a camera rendered by hand draws (the water's, mostly narrowed to the water's outline): the frame's
    // cull chose the batches' instances for the cameras it drew, so such a camera draws only those in its own view.
    private static bool s_ownInstances;

    private static unsafe (byte[], int, int)? ReadTarget(Engine.RenderTexture rt)
    {
        if (!ReadingTarget(rt) || !GpuResources.TryTarget(rt, out var target)) return null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        if (image.Data == null) return null;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // GL keeps a texture's rows bottom first, as our textures do.
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (bytes, image.Width, image.Height);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static bool CopyTarget(Engine.RenderTexture source, Engine.RenderTexture destination)
    {
        if (!ReadingTarget(source) || !GpuResources.TryTarget(source, out var from) || !GpuResources.TryTarget(destination, out var to)) return false;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(to);
        try
        {
            // A texture-mode draw counts rows from the top; the negative source height keeps GL's bottom-first rows.
            var src = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
            var dst = new Rectangle(0, 0, to.Texture.Width, to.Texture.Height);
            Raylib.DrawTexturePro(from.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        finally { Raylib.EndTextureMode(); }
        return true;
    }

    private static void DrawToScreen(Camera cam, RenderWorld world)
    {
        if (cam.HasImageHandlers && !HasCommands(cam) && DrawImageFirst(cam, world, ScreenWidth, ScreenHeight, RenderTextureFormat.RGBA8, null)) return;
        var (x, y, w, h) = ViewportOf(cam);
        if (!HasCommands(cam) || !DrawThroughCommands(cam, world, x, y, w, h)) DrawView(cam, world, x, y, w, h);
        Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
    }

    /// <summary>Draws the camera into its render texture's GPU target (its viewport in the target's pixels).</summary>
    private static void DrawIntoTarget(Camera cam, RenderWorld world)
    {
        if (!Alive.Of(cam.TargetTexture)) return;
        var rt = cam.TargetTexture;
        if (cam.HasImageHandlers && !HasCommands(cam) && DrawImageFirst(cam, world, rt.Width, rt.Height, rt.Format, rt)) return;
        if (!GpuResources.TryTarget(cam.TargetTexture, out var target)) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        try
        {
            var r = cam.PixelRect;
            int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y);
            int w = (int)MathF.Round(r.XMax) - x0, h = (int)MathF.Round(r.YMax) - y0;
            bool straight = false;
            if (HasCommands(cam)) straight = DrawTargetWithCommands(cam, world, target, x0, y0, w, h);
            else DrawView(cam, world, x0, y0, w, h);
            TargetDrawn(cam.TargetTexture, straight);
        }
        finally { Raylib.EndTextureMode(); }
    }

    // The camera whose finished image its handlers are drawing, and the depth texture of that image.
    private static Camera? s_imageCamera;
    private static uint s_imageDepth;

    /// <summary>
    /// A camera with image handlers draws its view into a texture of its own first (with a depth texture), which the
    /// handlers then draw into <paramref name="destination"/> (null: the window). False when no texture could be made.
    /// </summary>
    private static bool DrawImageFirst(Camera cam, RenderWorld world, int w, int h, RenderTextureFormat format, Engine.RenderTexture? destination)
    {
        var image = Engine.RenderTexture.RentTemporary(Math.Max(1, w), Math.Max(1, h), 24, format);
        try
        {
            if (!GpuResources.TryTarget(image, out var gpu)) return false;
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(gpu);
            try { DrawView(cam, world, 0, 0, image.Width, image.Height); }
            finally { Raylib.EndTextureMode(); }
            var (outerCamera, outerDepth) = (s_imageCamera, s_imageDepth);
            (s_imageCamera, s_imageDepth) = (cam, gpu.Depth.Id);
            try { cam.RaiseImageFinished(image, destination); }
            finally { (s_imageCamera, s_imageDepth) = (outerCamera, outerDepth); }
            if (destination != null) TargetDrawn(destination, false);
            Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
            return true;
        }
        finally { Engine.RenderTexture.ReturnTemporary(image); }
    }

    // The viewport of the view being drawn, in its framebuffer's pixels (the water reads the screen position in it).
    private static (int X, int Y, int W, int H) s_viewport;

    private static void DrawView(Camera cam, RenderWorld world, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        s_viewport = (x, y, w, h);
        Rlgl.DrawRenderBatchActive();
        // The scissor keeps a part-screen camera's clear inside its own viewport, and a camera that draws only
        // the part of its view a surface reads inside that part.
        Rlgl.Viewport(x, y, w, h);
        var (sx, sy, sw, sh) = cam.m_drawRegion is { } region ? RegionPixels(region, x, y, w, h) : (x, y, w, h);
        Rlgl.Scissor(sx, sy, sw, sh);
        Rlgl.EnableScissorTest();
        try
        {
            if (cam.Clear is CameraClear.Solid or CameraClear.Sky)
            {
                var b = cam.Background;
                Raylib.ClearBackground(new Raylib_cs.Color(b.R8, b.G8, b.B8, (byte)255));
            }
            else if (cam.Clear == CameraClear.Depth)
            {
                // rlgl clears colour and depth together; the colour mask keeps the colour of the cameras below.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            s_stats.Cameras++;
            NoteKind(cam);
            DrawCamera(cam, world);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>The pixels of a viewport that a region in normalized device coordinates covers, rounded outwards.</summary>
    internal static (int X, int Y, int W, int H) RegionPixels(Vector4 region, int x, int y, int w, int h)
    {
        int x0 = x + (int)MathF.Floor((region.X + 1) * 0.5f * w), y0 = y + (int)MathF.Floor((region.Y + 1) * 0.5f * h);
        int x1 = x + (int)MathF.Ceiling((region.Z + 1) * 0.5f * w), y1 = y + (int)MathF.Ceiling((region.W + 1) * 0.5f * h);
        x0 = Math.Clamp(x0, x, x + w);
        y0 = Math.Clamp(y0, y, y + h);
        return (x0, y0, Math.Clamp(x1, x0, x + w) - x0, Math.Clamp(y1, y0, y + h) - y0);
    }

    /// <summary>The camera's pixel rect in the framebuffer's pixels (from the bottom-left, as GL counts them).</summary>
    internal static (int X, int Y, int W, int H) ViewportOf(Camera cam)
    {
        var r = cam.PixelRect;
        float sx = ScreenWidth / (float)Math.Max(1, cam.PixelWidth);
        float sy = ScreenHeight / (float)Math.Max(1, cam.PixelHeight);
        int x0 = (int)MathF.Round(r.X * sx), y0 = (int)MathF.Round(r.Y * sy);
        int x1 = (int)MathF.Round(r.XMax * sx), y1 = (int)MathF.Round(r.YMax * sy);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    // Our clip space keeps depth in 0..1; GL's runs -1..1 (z' = 2z - w).
    private static readonly Matrix4x4 DepthToGl = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    // Past every material queue, so the overlay sprites come last and farthest first.
    private const int OverlayQueue = 6000;

    private static int QueueOf(Renderer r) =>
        r is SpriteRenderer { Overlay: true } ? OverlayQueue : Alive.Of(r.SharedMaterial) ? r.SharedMaterial.RenderQueue : 2000;

    private static void DrawCamera(Camera cam, RenderWorld world)
    {
        var t = cam.Transform;
        var view = new Camera3D
        {
            Position = Mirror(t.Position),
            Target = Mirror(t.Position + t.Forward),
            Up = Mirror(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2 : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 0.01f, cam.Far));
        Raylib.BeginMode3D(view);
        // The camera's own matrices replace Raylib's, which would take the aspect of the whole window and
        // know nothing of a set projection. Vertices arrive z-mirrored, so the view mirrors them back first.
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.Projection * DepthToGl));
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(MirrorZ * cam.WorldToCamera));
        Rlgl.DisableBackfaceCulling();
        s_cullFace = 0;
        EnvironmentUniforms.BeginCamera(t.Position, LightDir);
        var projection = cam.Projection;
        s_cameraHand = MathF.Sign(projection.M11 * projection.M22) * MathF.Sign(Det3(MirrorZ * cam.WorldToCamera));
        s_cameraPos = t.Position;
        s_skyLast = !Alive.Of(cam.TargetTexture) || cam.TargetTexture.Depth > 0;
        var visible = cam.VisibleRenderers;
        int n = visible.Count;
        if (s_ordered.Length < n)
        {
            s_ordered = new Renderer[Math.Max(n, s_ordered.Length * 2)];
            s_orderKeys = new long[s_ordered.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var r = visible[i];
            s_ordered[i] = r;
            s_orderKeys[i] = Alive.Of(r) ? OrderKey(r, i) : 0;
        }
        Array.Sort(s_orderKeys, s_ordered, 0, n);
        // The solid batches (the leaves and the grass) come first with the solid meshes, whose order changes no
        // pixel: the ground behind them is then turned away before it is shaded, and whatever blends later blends
        // over them. The others still come last.
        DrawBatches(cam, world, solid: true);
        ProgramUniforms.Unbind();
        for (int i = 0; i < n; i++)
        {
            var r = s_ordered[i];
            s_ordered[i] = null!;
            if (!Alive.Of(r) || !r.ActiveAndEnabled) continue;
            bool depthOnly = Alive.Of(r.SharedMaterial) && r.SharedMaterial.DepthOnly;
            if (depthOnly)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
            }
            try { DrawRenderer(r); }
            catch (Exception ex) { Log.Exception(ex, $"Drawing {r.Object.Name} failed; it is skipped"); }
            finally
            {
                if (depthOnly)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(true, true, true, true);
                }
            }
        }
        EndSpriteRun();
        ProgramUniforms.Unbind();
        SetCulling(false, default);
        DecalDrawer.Draw(cam);
        DrawBatches(cam, world, solid: false);
        ProgramUniforms.Unbind();
        Rlgl.DrawRenderBatchActive();
        if (s_afterGeometry is { } after)
        {
            SetCulling(false, default);
            try { after(cam); }
            catch (Exception ex) { Log.Exception(ex, $"Drawing the world texts of {cam.Object.Name} failed; they are skipped"); }
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // Raylib's own: back faces
        foreach (var line in DebugDraw.Lines)
            Raylib.DrawLine3D(Mirror(line.From), Mirror(line.To), new Raylib_cs.Color(line.Color.R8, line.Color.G8, line.Color.B8, line.Color.A8));
        Raylib.EndMode3D();
    }

    private static float Det3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>
    /// Skinned bodies are closed, so their far sides are culled, as the characters' materials do; everything else
    /// keeps both sides (ground tiles, leaves and cards are seen from either side). The z mirror turns the
    /// winding, so in what GL draws a body's far faces wind as front faces: those are culled, unless the model's
    /// scale or the camera mirrors the winding once more.
    /// </summary>
    internal static void SetCulling(bool closed, in Matrix4x4 model)
    {
        int face = 0;
        if (closed) face = s_cameraHand * MathF.Sign(Det3(model)) == StandardHand ? CullFront : CullBack;
        if (face == s_cullFace) return;
        Rlgl.DrawRenderBatchActive();
        if (face == 0) Rlgl.DisableBackfaceCulling();
        else
        {
            if (s_cullFace == 0) Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(face == CullFront ? 0 : 1);
        }
        s_cullFace = face;
    }

    private static unsafe ref Raylib_cs.Material Mat()
    {
        if (!s_materialMade) { s_material = Raylib.LoadMaterialDefault(); s_materialMade = true; }
        // Only the base map is bound unless the draw sets the other maps it reads: every bound map costs the
        // driver a sampler check on each draw.
        s_material.Maps[0].Texture = GpuResources.White;
        for (int i = 1; i < 7; i++) s_material.Maps[i].Texture = default;
        s_material.Maps[0].Color = Raylib_cs.Color.White;
        return ref s_material;
    }

    private static void SetCommon(ProgramUniforms u, Vector4 lightmapST, bool lightmap, float cutoff)
    {
        u.Set(Uniform.LightDir, LightDir);
        u.Set(Uniform.Ambient, Ambient);
        u.Set(Uniform.LightmapST, lightmapST);
        u.Set(Uniform.UseLightmap, lightmap);
        u.Set(Uniform.Cutoff, cutoff);
        EnvironmentUniforms.Apply(u.Shader);
    }

    // Dyed hair: the material's first dye colour over its base map while "_EnableDyeing" is on.
    private static void SetDye(ProgramUniforms u, Engine.Material? m)
    {
        bool on = Alive.Of(m) && m.GetFloat("_EnableDyeing") >= 0.5f && m.HasProperty("_DyeColor");
        u.Set(Uniform.EnableDyeing, on);
        if (!on) return;
        var c = m!.GetColor("_DyeColor");
        u.Set(Uniform.DyeColor, new Vector4(c.R, c.G, c.B, c.A));
    }

    private static Raylib_cs.Color ToRl(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    // An eye or scar texture painted on a face ("_DiffuseTex") stands in for the face's own base map.
    private static Texture2D? BaseMap(Engine.Material? m) =>
        !Alive.Of(m) ? null : m.GetTexture("_DiffuseTex") ?? m.GetTexture("_MainTex") ?? m.GetTexture("_BaseMap");

    /// <summary>
    /// The material property the dissolving materials read: fragments whose world height plus it falls below 0
    /// are cut. Only materials whose shader name says "Dissolve" read it, so an unrelated block never cuts a body.
    /// </summary>
    public const string DissolveProperty = "_DissolvePositionOffset";

    private static void SetDissolve(ProgramUniforms u, Renderer r, Engine.Material? material)
    {
        bool reads = Alive.Of(material) && material.Shader?.Name is { } n && n.Contains("Dissolve", StringComparison.OrdinalIgnoreCase);
        var block = r.Properties;
        // 0 is the value the views write to undo the look.
        float offset = reads && block is not null && block.HasFloat(DissolveProperty) ? block.GetFloat(DissolveProperty) : 0;
        bool on = reads && offset != 0 && float.IsFinite(offset);
        u.Set(Uniform.DissolveOn, on);
        u.Set(Uniform.DissolveOffset, on ? offset : 0f);
    }

    // Sprites drawn one after another share rlgl's batch (overlay ones one depth switch): flushing each alone
    // made a plate's bars and marks a draw call apiece.
    private static bool s_spriteRun, s_spriteRunOverlay;

    /// <summary>A sprite as a quad of its size in its object's plane, tinted by its colour, about its centre.</summary>
    private static void DrawSprite(SpriteRenderer s)
    {
        var size = s.Size;
        if (size.X <= 0 || size.Y <= 0 || s.Color.A <= 0) return;
        var t = s.Transform;
        var model = Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position) * MirrorZ;
        var sprite = s.Sprite;
        bool textured = Alive.Of(sprite) && Alive.Of(sprite.texture);
        var uv = textured ? sprite!.outerUV : new Rect(0, 0, 1, 1);
        var tex = textured ? GpuResources.TextureOf(sprite!.texture) : GpuResources.White;
        if (s_warming && !IsNewSpriteLook(tex, s.Overlay)) return;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        if (!s_spriteRun || s_spriteRunOverlay != s.Overlay)
        {
            EndSpriteRun();
            Rlgl.DrawRenderBatchActive();
            if (s.Overlay) Rlgl.DisableDepthTest();
            s_spriteRun = true;
            s_spriteRunOverlay = s.Overlay;
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(s.Color.R8, s.Color.G8, s.Color.B8, s.Color.A8);
        Corner(uv.X, uv.Y, -hx, -hy, model);
        Corner(uv.XMax, uv.Y, hx, -hy, model);
        Corner(uv.XMax, uv.YMax, hx, hy, model);
        Corner(uv.X, uv.YMax, -hx, hy, model);
        Rlgl.End();
        Rlgl.SetTexture(0);
        s_stats.Draws++;
    }

    private static void Corner(float u, float v, float x, float y, in Matrix4x4 model)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), model);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Draws the sprites queued so far, before anything that draws outside rlgl's batch.</summary>
    private static void EndSpriteRun()
    {
        if (!s_spriteRun) return;
        Rlgl.DrawRenderBatchActive();
        if (s_spriteRunOverlay) Rlgl.EnableDepthTest();
        s_spriteRun = false;
    }

    // Counts the drawings (every frame's, and each render outside the frame): a body is skinned once a drawing,
    // however many cameras see it, as nothing moves its bones between them.
    private static int s_drawing;

    private static readonly List<SkinnedMeshRenderer> s_seenBodies = new();

    /// <summary>Skins every body a camera sees before anything is drawn, spread over the cores when there are many.</summary>
    private static void BakeSeenBodies(IReadOnlyList<Camera> cameras)
    {
        var bodies = s_seenBodies;
        for (int c = 0; c < cameras.Count; c++)
        {
            var seen = cameras[c].m_visible;
            for (int i = 0; i < seen.Count; i++)
                if (seen[i] is SkinnedMeshRenderer sk) bodies.Add(sk);
        }
        SkinnedMeshRenderer.BakeForDrawing(bodies, s_drawing);
        bodies.Clear();
    }

    private static Engine.Mesh? BakedThisDraw(SkinnedMeshRenderer sk)
    {
        if (sk.m_bakedAtDrawing != s_drawing || !Alive.Of(sk.m_drawnBake))
        {
            sk.m_drawnBake = sk.BakeMesh();
            sk.m_bakedAtDrawing = s_drawing;
        }
        return sk.m_drawnBake;
    }

    private static unsafe void DrawRenderer(Renderer r)
    {
        if (r is SpriteRenderer sprite)
        {
            SetCulling(false, default); // a card is seen from either side
            DrawSprite(sprite);
            return;
        }
        EndSpriteRun();
        var mesh = r switch
        {
            MeshRenderer m => m.SharedMesh,
            SkinnedMeshRenderer sk => BakedThisDraw(sk), // skinned on the CPU into the renderer's own space
            TerrainRenderer tr => tr.Mesh,
            _ => null,
        };
        if (!Alive.Of(mesh)) return;
        // A body is skinned once a drawing; its positions go up when the shared vertex array last held another.
        var gpu = default(Raylib_cs.Mesh);
        bool uploaded = r is SkinnedMeshRenderer { SharedMesh: { } source } && !ReferenceEquals(source, mesh)
            ? GpuResources.TryPosed(source, mesh, out gpu)
            : GpuResources.TryMesh(mesh, out gpu);
        if (!uploaded) return;
        var material = r.SharedMaterial;
        if (WaterProgram.Wants(material) && DrawWater(r, gpu, material!)) return;
        var kind = r is TerrainRenderer ? ProgramKind.Terrain : ShaderPrograms.KindOf(Alive.Of(material) ? material.Shader?.Name : null);
        if (kind is ProgramKind.Vegetation) kind = ProgramKind.Lit; // a single vegetation object draws with the lit program
        var lightmap = r.LightmapIndex >= 0 ? LightmapTable.At(r.LightmapIndex) : null;
        bool lit = lightmap is not null && !lightmap.IsFree;
        var program = ShaderPrograms.Get(kind, lit, faces: mesh.Normals.Length != mesh.Vertices.Length);
        var uniforms = ProgramUniforms.Of(program);
        ref var mat = ref Mat();
        mat.Shader = program;
        mat.Maps[0].Color = Alive.Of(material) ? ToRl(material.GetColor("_Color")) : Raylib_cs.Color.White;
        int lightmapMap = kind == ProgramKind.Terrain ? 6 : 1;
        if (lit) mat.Maps[lightmapMap].Texture = GpuResources.TextureOf(lightmap!.Color);
        if (kind == ProgramKind.Terrain)
        {
            var block = r.Properties;
            var control = block?.GetTexture(TerrainRenderer.ControlTexture);
            bool splat = Alive.Of(control);
            uniforms.Set(Uniform.UseSplat, splat);
            if (splat)
            {
                mat.Maps[0].Texture = GpuResources.TextureOf(control);
                for (int i = 0; i < 4; i++) mat.Maps[2 + i].Texture = GpuResources.TextureOf(block!.GetTexture(TerrainRenderer.SplatTexture(i)));
                var st = block!.HasVector(TerrainRenderer.ControlTileOffset) ? block.GetVector(TerrainRenderer.ControlTileOffset) : new Vector4(1, 1, 0, 0);
                uniforms.Set(Uniform.ControlST, st);
                uniforms.Set(Uniform.SplatTiling, 16f);
            }
            s_stats.TerrainTiles++;
        }
        // A base map drawn by a camera (the scene image behind a panel's model) is that camera's target.
        else if (Alive.Of(material) && material.GetRenderTexture("_MainTex") is { } drawn && TryReadTarget(drawn, out var drawnTarget))
            mat.Maps[0].Texture = drawnTarget.Texture;
        else mat.Maps[0].Texture = GpuResources.TextureOf(BaseMap(material));
        SetCommon(uniforms, r.LightmapScaleOffset, lit, kind == ProgramKind.Grass ? 0.5f : 0f);
        if (kind == ProgramKind.Lit) { SetDissolve(uniforms, r, material); SetDye(uniforms, material); SetLooks(uniforms, r); }
        var rt = r.Transform;
        var model = r is TerrainRenderer ? Matrix4x4.CreateTranslation(rt.Position) : Renderer.Trs(rt.Position, rt.Rotation, rt.WorldScale);
        SetCulling(r is SkinnedMeshRenderer, model);
        // The sky lies behind everything: at the far plane and writing no depth, whatever follows draws over it.
        bool sky = kind == ProgramKind.Sky;
        if (s_warming && !IsNewLook(program, gpu, mat, sky)) return;
        if (sky) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); }
        if (!uniforms.Draw(gpu, mat, model * MirrorZ))
        {
            ProgramUniforms.Unbind();
            Raylib.DrawMesh(gpu, mat, Matrix4x4.Transpose(model * MirrorZ));
        }
        if (sky) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthMask(); }
        s_stats.Draws++;
        if (kind == ProgramKind.Lit && HasOutline(material)) DrawOutline(gpu, material!, model, r is SkinnedMeshRenderer);
        if (lit) s_stats.LightmappedDraws++;
    }

    // A water surface with the textures its cameras drew this frame; false when its program is missing.
    private static bool DrawWater(Renderer r, Raylib_cs.Mesh gpu, Engine.Material material)
    {
        var t = r.Transform;
        var model = Renderer.Trs(t.Position, t.Rotation, t.WorldScale);
        SetCulling(false, default);
        ProgramUniforms.Unbind();
        ref var mat = ref Mat();
        if (!WaterProgram.Prepare(ref mat, material, Mirror(s_cameraPos), s_viewport, s_warming ? WaterStandIn() : null)) return false;
        if (s_warming && !IsNewLook(mat.Shader, gpu, mat, sky: false)) return true;
        Raylib.DrawMesh(gpu, mat, Matrix4x4.Transpose(model * MirrorZ));
        s_stats.Draws++;
        return true;
    }

    /// <summary>
    /// What the drawer keeps of a queued batch between frames: its instance matrices as the GPU takes them
    /// (mirrored, by columns), remade only when the batch's matrices changed, and what its material resolved to,
    /// read again only when the material changed.
    /// </summary>
    private sealed class BatchState
    {
        public Matrix4x4[] Columns = Array.Empty<Matrix4x4>();
        public int MatricesVersion = -1;
        // The matrices on the GPU: a buffer of Capacity matrices holding those of UploadedVersion.
        public uint Buffer;
        public int Capacity;
        public int UploadedVersion = -1;
        public Engine.Material? Material;
        public int MaterialVersion = -1;
        public bool DepthOnly, PrePass, AfterDepth;
        public Texture2D? BaseMap;
        public Raylib_cs.Color Color;
        // The instances each camera rendered by hand saw, while that camera lives.
        public readonly List<OwnView> Views = new();

        public OwnView ViewOf(Camera cam)
        {
            OwnView? found = null;
            for (int i = Views.Count - 1; i >= 0; i--)
            {
                var v = Views[i];
                if (ReferenceEquals(v.Camera, cam)) found = v;
                else if (!Alive.Of(v.Camera))
                {
                    v.Free();
                    Views.RemoveAt(i);
                }
            }
            if (found is null) Views.Add(found = new OwnView(cam));
            return found;
        }

        public void FreeViews()
        {
            foreach (var v in Views) v.Free();
            Views.Clear();
        }
    }

    // One hand-rendered camera's instances of a batch: the view, matrices and mesh they were chosen for, and the
    // seen matrices in a GPU buffer of Capacity matrices (none while all or none are seen).
    private sealed class OwnView(Camera camera)
    {
        public readonly Camera Camera = camera;
        public int Version = -1;
        public Engine.Mesh? Mesh;
        public int MeshVersion;
        public Matrix4x4 ToClip;
        public Vector4? Region;
        public Instances Current;
        public Matrix4x4[] Columns = Array.Empty<Matrix4x4>();
        public uint Buffer;
        public int Capacity;

        public void Free()
        {
            if (Buffer != 0) Rlgl.UnloadVertexBuffer(Buffer);
            Buffer = 0;
            Capacity = 0;
            Version = -1;
        }
    }

    /// <summary>How many instance matrices were put into the GPU's form since the window opened.</summary>
    internal static long RemadeInstances { get; private set; }

    // Every batch state holding a GPU buffer, so closing the window frees them.
    private static readonly List<BatchState> s_batchStates = new();

    private static unsafe BatchState StateOf(InstancedBatch b)
    {
        if (b.m_drawerState is not BatchState s) b.m_drawerState = s = new BatchState();
        var m = b.Matrices;
        if (s.MatricesVersion != b.MatricesVersion || s.Columns.Length < m.Length)
        {
            if (s.Columns.Length < m.Length) s.Columns = new Matrix4x4[Math.Min(DeviceProfile.MaxInstancesPerDraw, Math.Max(m.Length, s.Columns.Length * 2))];
            // Our matrices act on row vectors, so each one's rows in memory are the columns of the matrix GL's
            // column vectors want: mirrored, it goes up as it stands.
            for (int i = 0; i < m.Length; i++) s.Columns[i] = m[i] * MirrorZ;
            s.MatricesVersion = b.MatricesVersion;
            RemadeInstances += m.Length;
        }
        if (s.UploadedVersion != s.MatricesVersion || s.Buffer == 0)
        {
            if (Upload(ref s.Buffer, ref s.Capacity, s.Columns, m.Length)) s_batchStates.Add(s);
            s.UploadedVersion = s.MatricesVersion;
        }
        var material = b.Material;
        bool alive = Alive.Of(material);
        int version = alive ? material.m_version : -2;
        if (!ReferenceEquals(s.Material, material) || s.MaterialVersion != version)
        {
            var shaderName = alive ? material.Shader?.Name : null;
            // A material split into its own depth copy and main copy draws each copy once; a vegetation material
            // that is not split gets its pre-pass here.
            s.DepthOnly = shaderName is not null && shaderName.EndsWith("PreZShader", StringComparison.Ordinal);
            s.AfterDepth = shaderName is not null && shaderName.EndsWith("PreZAfterShader", StringComparison.Ordinal);
            s.PrePass = s.DepthOnly || (!s.AfterDepth && shaderName is not null && ShaderPrograms.KindOf(shaderName) == ProgramKind.Vegetation);
            s.BaseMap = BaseMap(material);
            s.Color = alive ? ToRl(material.GetColor("_Color")) : Raylib_cs.Color.White;
            s.Material = material;
            s.MaterialVersion = version;
        }
        return s;
    }

    // Which part of a batch a draw takes: its depth pre-pass, its colour pass, or both in turn.
    private enum BatchPass { Both, Depth, Colour }

    // The camera's solid instanced batches, or its others.
    private static void DrawBatches(Camera cam, RenderWorld world, bool solid)
    {
        if (!solid)
        {
            DrawBatches(cam, world, false, BatchPass.Both);
            return;
        }
        // Every solid batch's depth goes down before any solid colour: the nearest leaf still takes each pixel, no
        // leaf hidden by a later batch is shaded, and the driver changes programs twice, not at every batch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        try { DrawBatches(cam, world, true, BatchPass.Depth); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
        }
        DrawBatches(cam, world, true, BatchPass.Colour);
    }

    private static void DrawBatches(Camera cam, RenderWorld world, bool solid, BatchPass pass)
    {
        var batches = world.Batches;
        int n = 0;
        if (s_batchOrder.Length < batches.Count) s_batchOrder = new long[Math.Max(batches.Count, s_batchOrder.Length * 2)];
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Camera is not null && !ReferenceEquals(b.Camera, cam)) continue;
            if ((cam.CullingMask & (1 << b.Layer)) == 0) continue;
            // Solid batches of one mesh drawn alike (the same tree in every block, each block with its own copy of
            // the material) are drawn one after another, where the first of them came: between them the driver
            // changes only the matrices it reads.
            int group = i;
            try
            {
                if (IsSolid(b) != solid) continue;
                if (solid)
                {
                    var st = StateOf(b);
                    var c = st.Color;
                    // The colour packed, as a key of its own would be boxed at every look-up.
                    uint rgba = c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
                    var look = (b.Mesh, st.DepthOnly, st.PrePass, st.AfterDepth, st.BaseMap, rgba);
                    if (!s_batchGroups.TryGetValue(look, out group)) s_batchGroups[look] = group = i;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Drawing an instanced batch of {b.Mesh?.Name} failed; it is skipped");
                continue;
            }
            s_batchOrder[n++] = (long)group << 32 | (uint)i;
        }
        if (solid) Array.Sort(s_batchOrder, 0, n);
        // Emptied as soon as the order is made, so it holds no mesh or texture between frames.
        s_batchGroups.Clear();
        for (int k = 0; k < n; k++)
        {
            var b = batches[(int)(s_batchOrder[k] & 0xFFFFFFFF)];
            try { DrawBatch(b, s_ownInstances ? cam : null, pass: pass); }
            catch (Exception ex) { Log.Exception(ex, $"Drawing an instanced batch of {b.Mesh.Name} failed; it is skipped"); }
        }
    }

    private static long[] s_batchOrder = new long[64];
    private static readonly Dictionary<(Engine.Mesh, bool, bool, bool, Texture2D?, uint), int> s_batchGroups = new();

    // A batch whose every pixel is opaque (see IsSolid of a material).
    private static bool IsSolid(InstancedBatch b) => Alive.Of(b.Mesh) && Alive.Of(b.Material) && IsSolid(b.Material);

    // firstOnly draws the batch's first instance alone (the look warm-up's draw).
    private static unsafe void DrawBatch(InstancedBatch b, Camera? ownView, bool firstOnly = false, BatchPass pass = BatchPass.Both)
    {
        if (!Alive.Of(b.Mesh) || !GpuResources.TryMesh(b.Mesh, out var gpu)) return;
        var s = StateOf(b);
        if (pass == BatchPass.Depth && !s.PrePass || pass == BatchPass.Colour && s.DepthOnly) return;
        var instances = firstOnly ? new Instances(s.Columns, s.Buffer, Math.Min(1, b.Count))
            : ownView is null ? new Instances(s.Columns, s.Buffer, b.Count) : InstancesSeenBy(ownView, b, s);
        int count = instances.Count;
        if (count == 0) return;
        ref var mat = ref Mat();
        mat.Maps[0].Texture = GpuResources.TextureOf(s.BaseMap);
        mat.Maps[0].Color = s.Color;
        var block = b.Properties;
        bool lit = false;
        var st = new Vector4(1, 1, 0, 0);
        if (!block.IsEmpty)
        {
            var lightmapTex = block.GetTexture("unity_Lightmap") ?? block.GetTexture("_LightMap");
            lit = Alive.Of(lightmapTex);
            if (lit) mat.Maps[1].Texture = GpuResources.TextureOf(lightmapTex);
            if (block.HasVector("_LightmapST")) st = block.GetVector("_LightmapST");
        }
        if (s_warming && !IsNewLook(ShaderPrograms.Uniforms(ProgramKind.Vegetation).Shader, gpu, mat, sky: false, BatchLook(s))) return;
        if (s.PrePass && pass != BatchPass.Colour)
        {
            // Depth first, so the leaves' main pass shades each pixel once.
            var depth = ShaderPrograms.Uniforms(ProgramKind.VegetationDepth);
            mat.Shader = depth.Shader;
            SetCommon(depth, st, false, 0.5f);
            // A pass of every batch's depth has the colour masked around it.
            bool mask = pass == BatchPass.Both;
            if (mask)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
            }
            DrawInstances(depth, gpu, mat, instances);
            if (mask)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(true, true, true, true);
            }
            if (s.DepthOnly || pass == BatchPass.Depth) return;
        }
        var program = ShaderPrograms.Uniforms(ProgramKind.Vegetation);
        mat.Shader = program.Shader;
        SetCommon(program, st, lit, s.PrePass || s.AfterDepth ? 0.5f : 0f);
        DrawInstances(program, gpu, mat, instances);
        s_stats.Batches++;
        s_stats.Instances += count;
    }

    // The matrices a batch's draw takes, in the GPU's form: the first Count of Columns, kept in Buffer when it is not 0.
    private readonly record struct Instances(Matrix4x4[] Columns, uint Buffer, int Count);

    // The kept GPU buffer of matrices, or Raylib's own instanced draw (which sends them again) without one.
    private static unsafe void DrawInstances(ProgramUniforms program, Raylib_cs.Mesh gpu, in Raylib_cs.Material mat, in Instances instances)
    {
        int count = instances.Count;
        if (instances.Buffer != 0 && program.DrawInstanced(gpu, mat, instances.Buffer, count, program.Shader.Locs[ShaderPrograms.LocMatrixModel])) return;
        ProgramUniforms.Unbind();
        // Raylib takes its matrices transposed against the GPU's form.
        for (int i = 0; i < count; i++) s_raylibInstances[i] = Matrix4x4.Transpose(instances.Columns[i]);
        Raylib.DrawMeshInstanced(gpu, mat, s_raylibInstances, count);
    }

    private static readonly int[] s_seen = new int[DeviceProfile.MaxInstancesPerDraw];

    /// <summary>
    /// The batch's instances in <paramref name="cam"/>'s view: all of the batch's own when every one is in it, else
    /// the seen ones in a buffer the batch keeps for that camera, refilled only when the view or the batch changed.
    /// </summary>
    private static Instances InstancesSeenBy(Camera cam, InstancedBatch b, BatchState s)
    {
        var toClip = cam.WorldToCamera * cam.Projection;
        var region = cam.m_drawRegion;
        var v = s.ViewOf(cam);
        if (v.Version == s.MatricesVersion && ReferenceEquals(v.Mesh, b.Mesh) && v.MeshVersion == b.Mesh.Version && v.ToClip == toClip && v.Region == region)
            return v.Current;
        int n = b.InstancesIn(Frustum.Of(cam), s_seen);
        v.Version = s.MatricesVersion;
        v.Mesh = b.Mesh;
        v.MeshVersion = b.Mesh.Version;
        v.ToClip = toClip;
        v.Region = region;
        if (n == b.Count || n == 0) return v.Current = new Instances(s.Columns, s.Buffer, n);
        if (v.Columns.Length < n) v.Columns = new Matrix4x4[Math.Min(DeviceProfile.MaxInstancesPerDraw, Math.Max(n, v.Columns.Length * 2))];
        for (int i = 0; i < n; i++) v.Columns[i] = s.Columns[s_seen[i]];
        Upload(ref v.Buffer, ref v.Capacity, v.Columns, n);
        return v.Current = new Instances(v.Columns, v.Buffer, n);
    }

    /// <summary>
    /// Puts the first <paramref name="count"/> of <paramref name="columns"/> into a GPU buffer of
    /// <paramref name="capacity"/> matrices: refilled in place while they fit, else made anew at the array's size.
    /// True when there was no buffer before.
    /// </summary>
    private static unsafe bool Upload(ref uint buffer, ref int capacity, Matrix4x4[] columns, int count)
    {
        bool made = buffer == 0;
        fixed (Matrix4x4* p = columns)
        {
            if (buffer != 0 && capacity >= count)
            {
                Rlgl.UpdateVertexBuffer(buffer, p, count * sizeof(Matrix4x4), 0);
                return false;
            }
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            capacity = columns.Length;
            buffer = Rlgl.LoadVertexBuffer(p, capacity * sizeof(Matrix4x4), true);
        }
        return made;
    }

    private static readonly Matrix4x4[] s_raylibInstances = new Matrix4x4[DeviceProfile.MaxInstancesPerDraw];

    public static void FreeAll()
    {
        foreach (var s in s_batchStates)
        {
            if (s.Buffer != 0) Rlgl.UnloadVertexBuffer(s.Buffer);
            s.Buffer = 0;
            s.UploadedVersion = -1;
            s.FreeViews();
        }
        s_batchStates.Clear();
        GpuResources.FreeAll();
        ShaderPrograms.FreeAll();
        FreeQuality();
        WaterProgram.Free();
        ForgetWarmUp();
        FreePostProcess();
        ProgramUniforms.ForgetAll();
        // The default material's maps are Raylib's; only its shader would be ours, and that is freed above.
        s_materialMade = false;
    }

    /// <summary>Gives the screen frame the drawn back buffer, for textures that read screen pixels.</summary>
    public static void AttachScreenSource()
    {
        ScreenFrame.Current.Source = () =>
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                int w = image.Width, h = image.Height;
                var bytes = new byte[w * h * 4];
                unsafe { new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes); }
                return (bytes, w, h);
            }
            finally { Raylib.UnloadImage(image); }
        };
    }
}
