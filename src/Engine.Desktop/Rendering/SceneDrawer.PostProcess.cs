using Raylib_cs;

namespace Engine.Desktop;

// The cameras' command buffers on the GPU: a screen camera that draws through a texture renders its scene into one
// of its size (with a depth texture), runs its buffers, and shows the image they published as the scene's final
// image (else its own); the post-process passes draw the full-screen triangle with their GLSL programs.
internal static partial class SceneDrawer
{
    private sealed class GpuCommands : CommandBufferRunner
    {
        private uint m_fbo;
        private int m_w, m_h;

        protected override void SetTarget(Camera camera, RenderTargetId target) => Bind(Resolve(target));

        private void Bind(Engine.RenderTexture? rt)
        {
            Rlgl.DrawRenderBatchActive();
            if (!Alive.Of(rt) || !TargetOf(rt, out m_fbo, out _, out m_w, out m_h))
            {
                m_fbo = 0;
                return;
            }
            Rlgl.EnableFramebuffer(m_fbo);
            Rlgl.Viewport(0, 0, m_w, m_h);
        }

        protected override void ClearTarget(Camera camera, bool color, bool depth, Engine.Color c, float clearDepth)
        {
            if (m_fbo == 0) Bind(Resolve(CurrentTarget));
            if (m_fbo == 0) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            if (!color) Rlgl.ColorMask(false, false, false, false);
            // What drew last (the interface) may have left depth writes off, which would keep the depth uncleared.
            Rlgl.EnableDepthMask();
            Rlgl.ClearColor(c.R8, c.G8, c.B8, c.A8);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        // The last pass of a screen camera's image effects, when it writes the image its buffers then publish as the
        // scene's final one, at the view's size: that pass draws straight into the view, and the copy that would show
        // the image is left out (one full-screen pass less; the pixels are the same). The published texture itself
        // is then not written: nothing but the showing of the camera's image reads it.
        private int m_directDraw = -1, m_draws;
        private Engine.RenderTexture? m_directImage;
        private int m_viewX, m_viewY, m_viewW, m_viewH;
        private uint m_viewFbo;

        /// <summary>The image the last run drew straight into the view instead of into itself (null: none).</summary>
        public Engine.RenderTexture? DrawnDirect { get; private set; }

        private static readonly int s_mainTexId = Shaders.PropertyToId("_MainTex");
        private static readonly int s_sceneImageId = Shaders.PropertyToId(RenderPasses.SceneImage);

        /// <summary>
        /// Looks through the camera's image-effect buffers for a last pass that can draw into the view at (x, y, w, h)
        /// of framebuffer <paramref name="fbo"/> (0: the window's); true when one can.
        /// </summary>
        public bool PlanDirect(Camera camera, uint fbo, int x, int y, int w, int h)
        {
            (m_directDraw, m_draws, m_directImage, DrawnDirect) = (-1, 0, null, null);
            (m_viewFbo, m_viewX, m_viewY, m_viewW, m_viewH) = (fbo, x, y, w, h);
            var buffers = camera.GetCommandBuffers(RenderEvent.BeforeImageEffects);
            int draws = 0, last = -1;
            RenderTargetId target = RenderTargetId.CameraTarget, lastTarget = default, mainTex = default, lastSource = default;
            RenderTargetId? published = null;
            for (int b = 0; b < buffers.Count; b++)
            {
                var commands = buffers[b].Commands;
                for (int i = 0; i < commands.Count; i++)
                {
                    var c = commands[i];
                    switch (c.Kind)
                    {
                        case RenderCommandKind.SetRenderTarget:
                            target = c.Target;
                            break;
                        case RenderCommandKind.SetGlobalTexture:
                            if (c.NameId == s_mainTexId) mainTex = c.Source;
                            if (c.NameId == s_sceneImageId) published = c.Source;
                            break;
                        case RenderCommandKind.DrawMesh:
                            if (!Alive.Of(c.Mesh) || !Alive.Of(c.Material)) break;
                            bool ours = c.Material!.Shader?.Name == PostProcessPrograms.ShaderName;
                            (last, lastTarget, lastSource, published) = (ours ? draws : -1, target, mainTex, null);
                            draws++;
                            break;
                        case RenderCommandKind.Blit:
                        case RenderCommandKind.ClearRenderTarget:
                            (last, published) = (-1, null);
                            break;
                    }
                }
            }
            if (last < 0 || published is not { Kind: RenderTargetId.Kinds.Texture } image || image != lastTarget || lastSource == image) return false;
            // By the texture's own size: its GPU target is not made for a pass that does not write it.
            if (!Alive.Of(image.Texture) || image.Texture.Width != w || image.Texture.Height != h) return false;
            (m_directDraw, m_directImage) = (last, image.Texture);
            return true;
        }

        /// <summary>Ends the plan, so a later camera's run draws every pass into its own target.</summary>
        public void EndDirect() => m_directDraw = -1;

        protected override void DrawMesh(Camera camera, in RenderCommand c)
        {
            int index = m_draws++;
            if (c.Material!.Shader?.Name != PostProcessPrograms.ShaderName) return;
            var source = Shaders.GetGlobalRenderTexture("_MainTex");
            bool final = (c.Pass == 6 && c.Material.IsKeywordEnabled("FINAL_BLOOM")) || (c.Pass == 14 && c.Material.IsKeywordEnabled("FINAL_DOF"));
            if (index == m_directDraw && m_directDraw >= 0 && ReferenceEquals(Resolve(CurrentTarget), m_directImage))
            {
                Rlgl.DrawRenderBatchActive();
                if (m_viewFbo == 0) Rlgl.DisableFramebuffer();
                else Rlgl.EnableFramebuffer(m_viewFbo);
                Rlgl.Viewport(m_viewX, m_viewY, m_viewW, m_viewH);
                FullScreenPass(camera, c.Pass, source, c.Properties, final);
                m_fbo = 0;
                DrawnDirect = m_directImage;
                return;
            }
            if (m_fbo == 0) Bind(Resolve(CurrentTarget));
            if (m_fbo == 0) return;
            FullScreenPass(camera, c.Pass, source, c.Properties, final);
        }

        protected override void Blit(Camera camera, in RenderCommand c)
        {
            var source = Resolve(c.Source);
            Bind(Resolve(c.Target));
            if (m_fbo == 0) return;
            FullScreenPass(camera, Alive.Of(c.Material) && c.Pass >= 0 ? c.Pass : 8, source, null, false);
        }
    }

    private static readonly GpuCommands s_commands = new();

    // A camera's scene drawn into a texture of its own before its buffers run, with a depth texture the passes read.
    private sealed class SceneImage
    {
        public Engine.RenderTexture? Texture;
        public uint Fbo, Color, Depth;
        public int W, H, LastUse;
        public bool Hdr;
    }

    // What a screen camera draws its scene into before its buffers run.
    private static readonly SceneImage s_screenImage = new();

    // What a camera with a target draws its scene into when its last pass can write the target itself (by size and
    // format; a few kept, so a scene camera and a model camera of other sizes do not remake them every frame).
    private static readonly List<SceneImage> s_targetImages = new();
    private const int MaxTargetImages = 3;
    private static int s_imageUses;

    private static bool TargetOf(Engine.RenderTexture rt, out uint fbo, out uint color, out int w, out int h)
    {
        var image = ImageOf(rt);
        if (image != null)
        {
            (fbo, color, w, h) = (image.Fbo, image.Color, image.W, image.H);
            return true;
        }
        if (GpuResources.TryTarget(rt, out var t))
        {
            (fbo, color, w, h) = (t.Id, t.Texture.Id, t.Texture.Width, t.Texture.Height);
            return true;
        }
        (fbo, color, w, h) = (0, 0, 0, 0);
        return false;
    }

    private static SceneImage? ImageOf(Engine.RenderTexture rt)
    {
        if (ReferenceEquals(rt, s_screenImage.Texture) && s_screenImage.Fbo != 0) return s_screenImage;
        foreach (var image in s_targetImages)
            if (ReferenceEquals(rt, image.Texture) && image.Fbo != 0) return image;
        return null;
    }

    private static bool HasCommands(Camera cam) =>
        cam.ForceIntoRenderTexture || cam.CommandBufferCount(RenderEvent.BeforeImageEffects) + cam.CommandBufferCount(RenderEvent.BeforeForwardOpaque)
            + cam.CommandBufferCount(RenderEvent.BeforeDepthTexture) + cam.CommandBufferCount(RenderEvent.AfterDepthTexture) > 0;

    private static unsafe bool EnsureSceneImage(SceneImage image, int w, int h, bool hdr)
    {
        image.LastUse = ++s_imageUses;
        if (image.Fbo != 0 && image.W == w && image.H == h && image.Hdr == hdr) return true;
        FreeSceneImage(image);
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        var format = hdr ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        image.Color = Rlgl.LoadTexture(null, w, h, format, 1);
        Rlgl.FramebufferAttach(fbo, image.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // A depth texture, not a render buffer: the depth of field reads it.
        image.Depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, image.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        image.Fbo = fbo;
        (image.W, image.H, image.Hdr) = (w, h, hdr);
        if (!ok)
        {
            Log.Error($"The scene image of {w}×{h} could not be made; cameras draw straight to their targets.");
            FreeSceneImage(image);
            return false;
        }
        image.Texture = new Engine.RenderTexture(w, h, 24, hdr ? RenderTextureFormat.RGBAHalf : RenderTextureFormat.RGBA8) { Name = "Scene Image" };
        return true;
    }

    private static void FreeSceneImage(SceneImage image)
    {
        if (image.Color != 0) Rlgl.UnloadTexture(image.Color);
        if (image.Depth != 0) Rlgl.UnloadTexture(image.Depth);
        if (image.Fbo != 0) Rlgl.UnloadFramebuffer(image.Fbo);
        (image.Color, image.Depth, image.Fbo) = (0, 0, 0);
        if (Alive.Of(image.Texture)) EngineObject.DestroyNow(image.Texture);
        image.Texture = null;
    }

    /// <summary>The kept scene image of a size and format for a camera with a target, made (in the least recently used slot) when none fits.</summary>
    private static SceneImage? TargetImage(int w, int h, bool hdr)
    {
        SceneImage? pick = null;
        foreach (var image in s_targetImages)
        {
            if (image.Fbo != 0 && image.W == w && image.H == h && image.Hdr == hdr) { pick = image; break; }
            if (pick == null || image.LastUse < pick.LastUse) pick = image;
        }
        if (pick == null || (s_targetImages.Count < MaxTargetImages && (pick.W, pick.H, pick.Hdr) != (w, h, hdr))) s_targetImages.Add(pick = new SceneImage());
        return EnsureSceneImage(pick, w, h, hdr) ? pick : null;
    }

    // The framebuffer the screen cameras draw into: the window's (a scaled scene is a camera with a target).
    private static void BindScreen()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    // The camera's view drawn into a scene image, whose formats are not those of the camera's own target.
    private static void DrawViewInto(SceneImage image, Camera cam, RenderWorld world, int x, int y, int w, int h)
    {
        s_sceneImageKind = SceneImageKind(image.Hdr);
        try { DrawView(cam, world, x, y, w, h); }
        finally { s_sceneImageKind = null; }
    }

    /// <summary>A screen camera through its scene image and buffers; false when the image could not be made.</summary>
    private static bool DrawThroughCommands(Camera cam, RenderWorld world, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return true;
        bool hdr = cam.AllowHdr && DeviceProfile.SupportsHalfFloatTargets;
        if (!EnsureSceneImage(s_screenImage, w, h, hdr)) return false;
        var image = s_screenImage;
        Rlgl.DrawRenderBatchActive();
        s_commands.BeginCamera(image.Texture);
        try
        {
            RunDepthAndOpaque(cam);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(image.Fbo);
            DrawViewInto(image, cam, world, 0, 0, w, h);
            Rlgl.EnableFramebuffer(image.Fbo);
            Shaders.SetGlobalRenderTexture(RenderPasses.SceneImage, null);
            s_cameraNear = cam.Near;
            s_cameraFar = cam.Far;
            (s_passDepth, s_passDepthW, s_passDepthH) = (image.Depth, image.W, image.H);
            s_commands.PlanDirect(cam, 0, x, y, w, h);
            s_commands.Run(cam, RenderEvent.BeforeImageEffects);
        }
        finally
        {
            s_commands.EndDirect();
            s_commands.EndCamera();
        }
        var shown = Shaders.GetGlobalRenderTexture(RenderPasses.SceneImage);
        BindScreen();
        Rlgl.Viewport(x, y, w, h);
        var from = Alive.Of(shown) ? shown : image.Texture;
        // Shown already when the last pass drew the published image straight into the view.
        if (!ReferenceEquals(from, s_commands.DrawnDirect)) FullScreenPass(cam, 8, from, null, false);
        Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
        return true;
    }

    private static void RunDepthAndOpaque(Camera cam)
    {
        if ((cam.DepthTextureMode & DepthTextureMode.Depth) != 0)
        {
            s_commands.Run(cam, RenderEvent.BeforeDepthTexture);
            s_commands.Run(cam, RenderEvent.AfterDepthTexture);
        }
        s_commands.Run(cam, RenderEvent.BeforeForwardOpaque);
    }

    /// <summary>
    /// A camera with a target texture: its buffers run around its scene, the image effects into its target. When
    /// the last pass can write the whole target, the scene is drawn into a scene image of the target's size and
    /// format first and that pass writes the target (no copy of its result back); else the scene goes into the
    /// target itself.
    /// </summary>
    /// <returns>Whether the last pass drew straight into the window (see <see cref="ShownStraight"/>), leaving the target unwritten.</returns>
    private static bool DrawTargetWithCommands(Camera cam, RenderWorld world, RenderTexture2D target, int x, int y, int w, int h)
    {
        bool whole = x == 0 && y == 0 && w == target.Texture.Width && h == target.Texture.Height && target.Depth.Id != 0
            && cam.TargetTexture!.Format is RenderTextureFormat.RGBA8 or RenderTextureFormat.RGBAHalf;
        bool hdr = cam.TargetTexture!.Format == RenderTextureFormat.RGBAHalf;
        var image = whole && s_commands.PlanDirect(cam, target.Id, x, y, w, h) ? TargetImage(w, h, hdr) : null;
        bool straight = image != null && ReferenceEquals(cam.TargetTexture, s_straightCandidate);
        // Planned again just before the image effects run: the depth and opaque buffers draw first.
        s_commands.EndDirect();
        uint fbo = image?.Fbo ?? target.Id;
        s_commands.BeginCamera(image != null ? image.Texture : cam.TargetTexture);
        try
        {
            RunDepthAndOpaque(cam);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(fbo);
            if (image != null) DrawViewInto(image, cam, world, x, y, w, h);
            else DrawView(cam, world, x, y, w, h);
            Rlgl.EnableFramebuffer(fbo);
            Shaders.SetGlobalRenderTexture(RenderPasses.SceneImage, null);
            s_cameraNear = cam.Near;
            s_cameraFar = cam.Far;
            // The passes read the depth the camera drew, not another camera's scene image.
            (s_passDepth, s_passDepthW, s_passDepthH) = image != null ? (image.Depth, image.W, image.H) : (target.Depth.Id, target.Texture.Width, target.Texture.Height);
            if (image != null) s_commands.PlanDirect(cam, straight ? 0 : target.Id, x, y, w, h);
            s_commands.Run(cam, RenderEvent.BeforeImageEffects);
            straight &= s_commands.DrawnDirect != null;
        }
        finally
        {
            s_commands.EndDirect();
            s_commands.EndCamera();
        }
        // The image effects' result goes into the camera's own target, which is what shows it.
        var shown = Shaders.GetGlobalRenderTexture(RenderPasses.SceneImage);
        var from = Alive.Of(shown) ? shown : image?.Texture;
        bool copy = Alive.Of(from) && from != cam.TargetTexture && !ReferenceEquals(from, s_commands.DrawnDirect);
        // A last pass drawn straight into the window leaves the window bound for the interface that follows: binding
        // the target again would end the window's drawing there, and a software rasteriser would then draw that
        // pass on its own, apart from the interface.
        if (straight && !copy) return true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        if (copy)
        {
            Rlgl.Viewport(x, y, w, h);
            FullScreenPass(cam, 8, from, null, false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(target.Id);
        }
        return straight;
    }

    private static float s_cameraNear = 0.3f, s_cameraFar = 1000;

    // The depth texture of the camera whose buffers run (its scene image's or its target's; 0: none).
    private static uint s_passDepth;
    private static int s_passDepthW, s_passDepthH;

    private static readonly string[] s_vectorNames = ["_ColorGradingParams", "_ToneMappingCurveParams", "_DofParams"];
    private static readonly string[] s_floatNames = ["_BloomAmount", "_BloomThreshold", "_BlurAmount"];
    private static readonly string[] s_samplerNames = ["_BlurTex", "_CoCTex", "_DoFTex"];

    /// <summary>One pass over the bound target: the source as the main texture, the block's values, the global textures the passes read.</summary>
    private static void FullScreenPass(Camera? cam, int pass, Engine.RenderTexture? source, PropertyBlock? block, bool final)
    {
        if (!PostProcessPrograms.TryGet(pass, out var program) && !PostProcessPrograms.TryGet(8, out program)) return;
        uint sourceId = 0;
        int sw = 1, sh = 1;
        if (Alive.Of(source) && TargetOf(source, out _, out var color, out sw, out sh))
        {
            ReadingTarget(source);
            sourceId = color;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(program);
        Set(program, "_MainTex_TexelSize", new System.Numerics.Vector4(1f / sw, 1f / sh, sw, sh));
        Set(program, "_ZParams", new System.Numerics.Vector4(Math.Max(0.01f, s_cameraNear), Math.Max(s_cameraNear + 0.01f, s_cameraFar), 0, 0));
        int loc = Loc(program, "_Final");
        if (loc >= 0) Raylib.SetShaderValue(program, loc, final ? 1 : 0, ShaderUniformDataType.Int);
        foreach (var name in s_vectorNames)
            if (block != null && block.HasVector(name)) Set(program, name, block.GetVector(name));
        foreach (var name in s_floatNames)
        {
            int l = block != null && block.HasFloat(name) ? Loc(program, name) : -1;
            if (l >= 0) Raylib.SetShaderValue(program, l, block!.GetFloat(name), ShaderUniformDataType.Float);
        }
        foreach (var name in s_samplerNames) Sampler(program, name, Shaders.GetGlobalRenderTexture(name));
        int depthLoc = Loc(program, "_CameraDepthTexture");
        if (depthLoc >= 0 && s_passDepth != 0)
            Raylib.SetShaderValueTexture(program, depthLoc, new Raylib_cs.Texture2D { Id = s_passDepth, Width = s_passDepthW, Height = s_passDepthH, Mipmaps = 1 });
        if (sourceId != 0)
        {
            Raylib.SetTextureFilter(new Raylib_cs.Texture2D { Id = sourceId, Width = sw, Height = sh, Mipmaps = 1 }, source!.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(new Raylib_cs.Texture2D { Id = sourceId, Width = sw, Height = sh, Mipmaps = 1 }, TextureWrap.Clamp);
        }
        FullScreenTriangle(sourceId);
    }

    /// <summary>The full-screen triangle over <paramref name="sourceId"/> with the program begun; ends the program and restores blending and depth.</summary>
    private static void FullScreenTriangle(uint sourceId)
    {
        // After the begin: a new primitive mode starts a draw on the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(sourceId != 0 ? sourceId : GpuResources.White.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(-1, -1);
        Rlgl.TexCoord2f(0, 2);
        Rlgl.Vertex2f(-1, 3);
        Rlgl.TexCoord2f(2, 0);
        Rlgl.Vertex2f(3, -1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        s_stats.Draws++;
    }

    // Uniform locations by program and name, looked up once: a lookup marshals the name each time.
    private static readonly Dictionary<(uint, string), int> s_locations = new();

    private static int Loc(Raylib_cs.Shader program, string name)
    {
        if (s_locations.TryGetValue((program.Id, name), out int loc)) return loc;
        loc = Raylib.GetShaderLocation(program, name);
        s_locations[(program.Id, name)] = loc;
        return loc;
    }

    private static void Set(Raylib_cs.Shader program, string name, System.Numerics.Vector4 v)
    {
        int loc = Loc(program, name);
        if (loc >= 0) Raylib.SetShaderValue(program, loc, v, ShaderUniformDataType.Vec4);
    }

    private static void Sampler(Raylib_cs.Shader program, string name, Engine.RenderTexture? rt)
    {
        int loc = Loc(program, name);
        if (loc < 0 || !Alive.Of(rt) || !TargetOf(rt, out _, out var color, out int w, out int h)) return;
        ReadingTarget(rt);
        var tex = new Raylib_cs.Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Raylib.SetShaderValueTexture(program, loc, tex);
    }

    private static void FreePostProcess()
    {
        FreeSceneImage(s_screenImage);
        foreach (var image in s_targetImages) FreeSceneImage(image);
        s_targetImages.Clear();
        FreePassWarmUp();
        PostProcessPrograms.FreeAll();
        s_locations.Clear();
    }
}
