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

        protected override void DrawMesh(Camera camera, in RenderCommand c)
        {
            if (c.Material!.Shader?.Name != PostProcessPrograms.ShaderName) return;
            var source = Shaders.GetGlobalRenderTexture("_MainTex");
            if (m_fbo == 0) Bind(Resolve(CurrentTarget));
            if (m_fbo == 0) return;
            bool final = (c.Pass == 6 && c.Material.IsKeywordEnabled("FINAL_BLOOM")) || (c.Pass == 14 && c.Material.IsKeywordEnabled("FINAL_DOF"));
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

    // What a screen camera draws its scene into before its buffers run.
    private static Engine.RenderTexture? s_sceneImage;
    private static uint s_sceneFbo, s_sceneColor, s_sceneDepth;
    private static int s_sceneW, s_sceneH;
    private static bool s_sceneHdr;

    private static bool TargetOf(Engine.RenderTexture rt, out uint fbo, out uint color, out int w, out int h)
    {
        if (ReferenceEquals(rt, s_sceneImage) && s_sceneFbo != 0)
        {
            (fbo, color, w, h) = (s_sceneFbo, s_sceneColor, s_sceneW, s_sceneH);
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

    private static bool HasCommands(Camera cam) =>
        cam.ForceIntoRenderTexture || cam.CommandBufferCount(RenderEvent.BeforeImageEffects) + cam.CommandBufferCount(RenderEvent.BeforeForwardOpaque)
            + cam.CommandBufferCount(RenderEvent.BeforeDepthTexture) + cam.CommandBufferCount(RenderEvent.AfterDepthTexture) > 0;

    private static unsafe bool EnsureSceneImage(int w, int h, bool hdr)
    {
        if (s_sceneFbo != 0 && s_sceneW == w && s_sceneH == h && s_sceneHdr == hdr) return true;
        FreeSceneImage();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        var format = hdr ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        s_sceneColor = Rlgl.LoadTexture(null, w, h, format, 1);
        Rlgl.FramebufferAttach(fbo, s_sceneColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // A depth texture, not a render buffer: the depth of field reads it.
        s_sceneDepth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, s_sceneDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        s_sceneFbo = fbo;
        (s_sceneW, s_sceneH, s_sceneHdr) = (w, h, hdr);
        if (!ok)
        {
            Log.Error($"The scene image of {w}×{h} could not be made; cameras draw straight to the screen.");
            FreeSceneImage();
            return false;
        }
        s_sceneImage = new Engine.RenderTexture(w, h, 24, hdr ? RenderTextureFormat.RGBAHalf : RenderTextureFormat.RGBA8) { Name = "Scene Image" };
        return true;
    }

    private static void FreeSceneImage()
    {
        if (s_sceneColor != 0) Rlgl.UnloadTexture(s_sceneColor);
        if (s_sceneDepth != 0) Rlgl.UnloadTexture(s_sceneDepth);
        if (s_sceneFbo != 0) Rlgl.UnloadFramebuffer(s_sceneFbo);
        (s_sceneColor, s_sceneDepth, s_sceneFbo) = (0, 0, 0);
        if (Alive.Of(s_sceneImage)) EngineObject.DestroyNow(s_sceneImage);
        s_sceneImage = null;
    }

    // The framebuffer the screen cameras draw into: the window's (a scaled scene is a camera with a target).
    private static void BindScreen()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>A screen camera through its scene image and buffers; false when the image could not be made.</summary>
    private static bool DrawThroughCommands(Camera cam, RenderWorld world, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return true;
        bool hdr = cam.AllowHdr && DeviceProfile.SupportsHalfFloatTargets;
        if (!EnsureSceneImage(w, h, hdr)) return false;
        Rlgl.DrawRenderBatchActive();
        s_commands.BeginCamera(s_sceneImage);
        try
        {
            RunDepthAndOpaque(cam);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(s_sceneFbo);
            DrawView(cam, world, 0, 0, w, h);
            Rlgl.EnableFramebuffer(s_sceneFbo);
            Shaders.SetGlobalRenderTexture(RenderPasses.SceneImage, null);
            s_cameraNear = cam.Near;
            s_cameraFar = cam.Far;
            (s_passDepth, s_passDepthW, s_passDepthH) = (s_sceneDepth, s_sceneW, s_sceneH);
            s_commands.Run(cam, RenderEvent.BeforeImageEffects);
        }
        finally { s_commands.EndCamera(); }
        var shown = Shaders.GetGlobalRenderTexture(RenderPasses.SceneImage);
        BindScreen();
        Rlgl.Viewport(x, y, w, h);
        FullScreenPass(cam, 8, Alive.Of(shown) ? shown : s_sceneImage, null, false);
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

    /// <summary>A camera with a target texture: its buffers run around its scene, the image effects into its target.</summary>
    private static void DrawTargetWithCommands(Camera cam, RenderWorld world, RenderTexture2D target, int x, int y, int w, int h)
    {
        s_commands.BeginCamera(cam.TargetTexture);
        try
        {
            RunDepthAndOpaque(cam);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(target.Id);
            DrawView(cam, world, x, y, w, h);
            Rlgl.EnableFramebuffer(target.Id);
            Shaders.SetGlobalRenderTexture(RenderPasses.SceneImage, null);
            s_cameraNear = cam.Near;
            s_cameraFar = cam.Far;
            // The passes read the depth the camera drew into its own target, not another camera's scene image.
            (s_passDepth, s_passDepthW, s_passDepthH) = (target.Depth.Id, target.Texture.Width, target.Texture.Height);
            s_commands.Run(cam, RenderEvent.BeforeImageEffects);
        }
        finally { s_commands.EndCamera(); }
        // The image effects' result goes back into the camera's own target, which is what shows it.
        var shown = Shaders.GetGlobalRenderTexture(RenderPasses.SceneImage);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        if (Alive.Of(shown) && shown != cam.TargetTexture)
        {
            Rlgl.Viewport(x, y, w, h);
            FullScreenPass(cam, 8, shown, null, false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(target.Id);
        }
    }

    private static float s_cameraNear = 0.3f, s_cameraFar = 1000;

    // The depth texture of the camera whose buffers run (its scene image's or its target's; 0: none).
    private static uint s_passDepth;
    private static int s_passDepthW, s_passDepthH;

    private static readonly string[] s_vectorNames = ["_ColorGradingParams", "_ToneMappingCurveParams", "_DofParams"];
    private static readonly string[] s_floatNames = ["_BloomAmount", "_BloomThreshold", "_BlurAmount"];
    private static readonly string[] s_samplerNames = ["_BlurTex", "_CoCTex", "_DoFTex"];

    /// <summary>One pass over the bound target: the source as the main texture, the block's values, the global textures the passes read.</summary>
    private static void FullScreenPass(Camera cam, int pass, Engine.RenderTexture? source, PropertyBlock? block, bool final)
    {
        if (!PostProcessPrograms.TryGet(pass, out var program) && !PostProcessPrograms.TryGet(8, out program)) return;
        uint sourceId = 0;
        int sw = 1, sh = 1;
        if (Alive.Of(source) && TargetOf(source, out _, out var color, out sw, out sh)) sourceId = color;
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
        var tex = new Raylib_cs.Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Raylib.SetShaderValueTexture(program, loc, tex);
    }

    private static void FreePostProcess()
    {
        FreeSceneImage();
        PostProcessPrograms.FreeAll();
        s_locations.Clear();
    }
}
