using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Under a software rasteriser a post-process pass's first draw builds its pixel code for the target's format and
/// the formats of the textures it samples (100–500 ms each without the driver's disk cache). The stack is switched
/// on as a scene switch ends, and its first frame built every pass it ran at once. So once the world's scene is in,
/// behind the loading panel, each pass is drawn ahead, a few a frame: into a small colour-only target of each
/// format the cameras' targets have (the chain's textures share their camera's format), sampling small textures of
/// that format, and the passes that can end a chain into a few pixels of the window as well (just cleared, and
/// cleared again). The small textures keep the chain's sides that are no power of two, which the driver's code
/// for a sampled texture depends on; their size otherwise does not matter. Last, the scene image the camera of the
/// scaled scene would draw into is made ahead (its full-size textures took milliseconds to make); it goes again when
/// no chain has used it a while later.
/// </summary>
internal static partial class SceneDrawer
{
    private const int PassWarmWidth = 12, PassWarmHeight = 10;
    // After the first pass of a frame, others follow while the frame's warm-up has taken less than this.
    private const double PassWarmBudgetMs = 3;

    /// <summary>One pass drawn ahead: into a target of a format (null: the window), sampling textures of a format.</summary>
    private readonly record struct PassWarm(int Pass, PixelFormat? Target, PixelFormat Source);

    private static readonly List<PassWarm> s_passWarms = new();
    private static readonly HashSet<PassWarm> s_passesWarmed = new();
    private static int s_passWarmFrom;
    private static readonly Dictionary<PixelFormat, (uint Fbo, uint Color)> s_passWarmTargets = new();
    private static readonly Dictionary<PixelFormat, uint> s_passWarmSources = new();
    private static uint s_passWarmDepth;

    // The scene image made ahead, the use it was made at, and the frame it goes at unless a chain used it by then.
    private const int AheadImageFrames = 600;
    private static SceneImage? s_aheadImage;
    private static int s_aheadUse, s_aheadUntil;

    /// <summary>
    /// Queues every post-process pass to be drawn ahead, from the next frame on, for the formats of the cameras'
    /// targets now (the world's cameras as its scene comes in).
    /// </summary>
    public static void QueuePassWarmUp(int frame)
    {
        var formats = new List<PixelFormat>();
        foreach (var cam in Camera.All)
            if (Alive.Of(cam.TargetTexture) && cam.TargetTexture.Format is RenderTextureFormat.RGBA8 or RenderTextureFormat.RGBAHalf)
            {
                var f = PixelFormatOf(cam.TargetTexture.Format);
                if (!formats.Contains(f)) formats.Add(f);
            }
        if (formats.Count == 0) formats.Add(PixelFormat.UncompressedR8G8B8A8);
        // The depth of field's circle of confusion has a target of its own.
        var coc = PixelFormatOf(Engine.RenderTexture.Supports(RenderTextureFormat.RHalf) ? RenderTextureFormat.RHalf : RenderTextureFormat.RGBA8);
        foreach (var f in formats)
        {
            for (int pass = 0; pass < PostProcessPrograms.PassCount; pass++)
                AddPassWarm(new PassWarm(pass, pass == PostProcessPrograms.CircleOfConfusionPass ? coc : f, f));
            foreach (int pass in PostProcessPrograms.ChainEnds) AddPassWarm(new PassWarm(pass, null, f));
        }
        s_passWarmFrom = frame + 1;
    }

    private static void AddPassWarm(PassWarm warm)
    {
        if (!s_passesWarmed.Contains(warm) && !s_passWarms.Contains(warm)) s_passWarms.Add(warm);
    }

    private static PixelFormat PixelFormatOf(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.RGBAHalf => PixelFormat.UncompressedR16G16B16A16,
        RenderTextureFormat.RHalf => PixelFormat.UncompressedR16,
        _ => PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>
    /// Draws the next queued passes ahead, outside any camera's pass. <paramref name="windowCleared"/> is the
    /// colour the window was just cleared to, when it was: only then are passes drawn into the window.
    /// </summary>
    private static void WarmQueuedPasses(Engine.Color? windowCleared)
    {
        if (s_aheadImage is not null) KeepAheadImage();
        if (s_passWarmFrom == 0 || EngineContext.Current.Time.FrameCount < s_passWarmFrom) return;
        // In a frame of its own once the passes are done.
        if (s_passWarms.Count == 0)
        {
            s_passWarmFrom = 0;
            MakeSceneImageAhead();
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int draws = s_stats.Draws;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        try
        {
            for (int i = 0; i < s_passWarms.Count;)
            {
                var warm = s_passWarms[i];
                if (warm.Target is null && windowCleared is null) { i++; continue; }
                s_passWarms.RemoveAt(i);
                s_passesWarmed.Add(warm);
                WarmPass(warm, windowCleared ?? default);
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= PassWarmBudgetMs) break;
            }

        }
        catch (Exception ex) { Log.Exception(ex, "Drawing the post-process passes ahead failed"); }
        finally
        {
            // What was drawn here is no part of the frame's counts.
            s_stats.Draws = draws;
            Rlgl.DisableFramebuffer();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelView);
            Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        }
    }

    // One pass over the full-screen triangle with the states FullScreenPass draws with.
    private static void WarmPass(PassWarm warm, Engine.Color windowCleared)
    {
        if (!PostProcessPrograms.TryGet(warm.Pass, out var program)) return;
        uint source = PassWarmSource(warm.Source);
        if (source == 0) return;
        Rlgl.DrawRenderBatchActive();
        bool window = warm.Target is null;
        if (window)
        {
            int x = ScreenWidth / 2 - PassWarmWidth / 2, y = ScreenHeight / 2 - PassWarmHeight / 2;
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(x, y, PassWarmWidth, PassWarmHeight);
            Rlgl.Scissor(x, y, PassWarmWidth, PassWarmHeight);
            Rlgl.EnableScissorTest();
        }
        else
        {
            uint fbo = PassWarmTarget(warm.Target!.Value);
            if (fbo == 0) return;
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.Viewport(0, 0, PassWarmWidth, PassWarmHeight);
            Rlgl.DisableScissorTest();
        }
        try
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(program);
            var texture = new Raylib_cs.Texture2D { Id = source, Width = PassWarmWidth, Height = PassWarmHeight, Mipmaps = 1 };
            foreach (var name in s_samplerNames)
            {
                int loc = Loc(program, name);
                if (loc >= 0) Raylib.SetShaderValueTexture(program, loc, name == "_CoCTex" ? CircleOfConfusionStandIn(warm.Source) : texture);
            }
            int depthLoc = Loc(program, "_CameraDepthTexture");
            if (depthLoc >= 0 && PassWarmDepth() is var depth and not 0)
                Raylib.SetShaderValueTexture(program, depthLoc, new Raylib_cs.Texture2D { Id = depth, Width = PassWarmWidth, Height = PassWarmHeight, Mipmaps = 1 });
            FullScreenTriangle(source);
        }
        finally
        {
            if (window)
            {
                var c = windowCleared;
                Raylib.ClearBackground(new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
                Rlgl.DisableScissorTest();
            }
        }
    }

    // The circle of confusion the combining passes read has the format of its own target.
    private static Raylib_cs.Texture2D CircleOfConfusionStandIn(PixelFormat source)
    {
        var coc = Engine.RenderTexture.Supports(RenderTextureFormat.RHalf) ? PixelFormat.UncompressedR16 : source;
        return new Raylib_cs.Texture2D { Id = PassWarmSource(coc), Width = PassWarmWidth, Height = PassWarmHeight, Mipmaps = 1 };
    }

    // A small texture of the format, smoothly sampled and clamped as the passes sample the chain's textures.
    private static unsafe uint PassWarmSource(PixelFormat format)
    {
        if (s_passWarmSources.TryGetValue(format, out uint id)) return id;
        id = Rlgl.LoadTexture(null, PassWarmWidth, PassWarmHeight, format, 1);
        if (id != 0)
        {
            var t = new Raylib_cs.Texture2D { Id = id, Width = PassWarmWidth, Height = PassWarmHeight, Mipmaps = 1, Format = format };
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        s_passWarmSources[format] = id;
        return id;
    }

    // A colour-only target of the format, as the chain's temporary textures are.
    private static unsafe uint PassWarmTarget(PixelFormat format)
    {
        if (s_passWarmTargets.TryGetValue(format, out var kept)) return kept.Fbo;
        uint fbo = Rlgl.LoadFramebuffer();
        uint color = 0;
        if (fbo != 0)
        {
            Rlgl.EnableFramebuffer(fbo);
            color = Rlgl.LoadTexture(null, PassWarmWidth, PassWarmHeight, format, 1);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            bool ok = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            if (!ok)
            {
                Log.Warning($"The post-process passes are not drawn ahead into a target of format {format}: it could not be made.");
                Rlgl.UnloadTexture(color);
                Rlgl.UnloadFramebuffer(fbo);
                (fbo, color) = (0, 0);
            }
        }
        s_passWarmTargets[format] = (fbo, color);
        return fbo;
    }

    // A depth texture as a scene image's, for the pass that reads the camera's depth.
    private static uint PassWarmDepth()
    {
        if (s_passWarmDepth == 0) s_passWarmDepth = Rlgl.LoadTextureDepth(PassWarmWidth, PassWarmHeight, false);
        return s_passWarmDepth;
    }

    // The camera whose target the interface shows whole over the window (the scaled scene): the scene image it
    // would draw into before its image effects, of its target's size and format, is made now.
    private static void MakeSceneImageAhead()
    {
        var batches = UiSystem.Of(EngineContext.Current).Batches;
        if (batches.Count == 0 || !batches[0].ShowsWholeTarget(ScreenWidth, ScreenHeight)) return;
        var target = batches[0].Target;
        Camera? camera = null;
        foreach (var cam in Camera.All)
            if (Alive.Of(cam.TargetTexture) && ReferenceEquals(cam.TargetTexture, target)) camera = cam;
        if (camera is null || target is null || target.Depth == 0 || target.Format is not (RenderTextureFormat.RGBA8 or RenderTextureFormat.RGBAHalf)) return;
        var r = camera.PixelRect;
        if ((int)MathF.Round(r.X) != 0 || (int)MathF.Round(r.Y) != 0 || (int)MathF.Round(r.XMax) != target.Width || (int)MathF.Round(r.YMax) != target.Height) return;
        if (s_targetImages.Count >= MaxTargetImages) return;
        foreach (var kept in s_targetImages)
            if (kept.Fbo != 0 && kept.W == target.Width && kept.H == target.Height && kept.Hdr == (target.Format == RenderTextureFormat.RGBAHalf)) return;
        s_aheadImage = TargetImage(target.Width, target.Height, target.Format == RenderTextureFormat.RGBAHalf);
        if (s_aheadImage is null) return;
        s_aheadUse = s_aheadImage.LastUse;
        s_aheadUntil = EngineContext.Current.Time.FrameCount + AheadImageFrames;
    }

    // The image made ahead is kept once a chain used it, and goes when none did in time.
    private static void KeepAheadImage()
    {
        var image = s_aheadImage!;
        if (image.LastUse != s_aheadUse || image.Fbo == 0)
        {
            s_aheadImage = null;
            return;
        }
        if (EngineContext.Current.Time.FrameCount < s_aheadUntil) return;
        FreeSceneImage(image);
        s_targetImages.Remove(image);
        s_aheadImage = null;
    }

    private static void FreePassWarmUp()
    {
        s_aheadImage = null;
        foreach (var (fbo, color) in s_passWarmTargets.Values)
        {
            if (color != 0) Rlgl.UnloadTexture(color);
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        }
        foreach (uint id in s_passWarmSources.Values)
            if (id != 0) Rlgl.UnloadTexture(id);
        if (s_passWarmDepth != 0) Rlgl.UnloadTexture(s_passWarmDepth);
        s_passWarmTargets.Clear();
        s_passWarmSources.Clear();
        s_passWarmDepth = 0;
        s_passWarms.Clear();
        s_passesWarmed.Clear();
    }
}
