using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop host: a Raylib window with the configured size, title and clear colour, the text overlay drawn
/// in the UI kit's default faces, PNG screenshots of the frame, and frame pacing to the target frame rate.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    private const int OverlayFontSize = 20;
    private const int OverlayLineHeight = 26;
    private bool m_windowOpen;
    private bool m_focused = true;
    private bool m_warmPrograms;
    private readonly UiDrawer m_ui = new();
    // Made once: a lambda in the frame would make its delegate every frame.
    private readonly Action<Camera> m_drawUiOver;
    private readonly Action<Camera> m_drawWorldTexts;

    private readonly RaylibAudioDevice? m_audio;

    public DesktopHost(HostConfig config) : base(config, new StopwatchClock())
    {
        m_drawUiOver = cam => m_ui.DrawOver(Context, cam);
        m_drawWorldTexts = cam => m_ui.DrawWorldTexts(Context, cam);
        if (!DisplayProbe.HasDisplay(out var why))
        {
            base.Dispose();
            throw new InvalidOperationException($"The window cannot be opened: {why}.");
        }
        NativeHeap.KeepFreedTop();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Math.Max(64, config.WindowWidth), Math.Max(64, config.WindowHeight), config.WindowTitle);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no display? run under xvfb-run -a).");
        m_windowOpen = true;
        // Esc belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        SceneDrawer.AttachScreenSource();
        // The world's programs and the shadow map are made when the first scene after the start-up one has loaded,
        // behind the loading panel: made as the window opened, they held some 20 MB through the start and the login
        // panel, which draw none of them.
        Context.Scenes.SceneLoaded += NoteWorldScene;
        GpuResources.RegisterCounts();
        InputSource = new RaylibInputSource();
        // Without a touch screen, a left drag turns the camera and the wheel zooms it.
        MouseGestures = new MouseGestures();
        // Before the first UI pass, so that no glyph is ever reserved without its pixels.
        UiSystem.Of(Context).Glyphs.Rasterizer = new RaylibGlyphRasterizer();
        m_audio = RaylibAudioDevice.TryOpen();
        if (m_audio != null) SoundStudio.Of(Context).AddOutput(m_audio);
        Log.Info($"Window {config.WindowWidth}x{config.WindowHeight} \"{config.WindowTitle}\" opened.");
    }

    public string Title
    {
        get => Config.WindowTitle;
        set
        {
            Config.WindowTitle = value ?? "";
            if (m_windowOpen) Raylib.SetWindowTitle(Config.WindowTitle);
        }
    }

    public override void Run(int maxFrames = 0, string? finalScreenshot = null)
    {
        var pace = Stopwatch.StartNew();
        double next = 0;
        bool drawn = false;
        for (int i = 1; maxFrames <= 0 || i <= maxFrames; i++)
        {
            bool closing = Raylib.WindowShouldClose() || Context.QuitRequested;
            if (closing && (finalScreenshot is null || i == 1)) break;
            bool last = closing || i == maxFrames;
            if (finalScreenshot is not null && last) Context.PendingScreenshot = finalScreenshot;

            bool focused = Raylib.IsWindowFocused();
            if (focused != m_focused) { m_focused = focused; SetFocus(focused); }

            RunFrame();
            drawn = true;
            if (closing) break;

            int rate = Context.Time.TargetFrameRate;
            if (rate > 0)
            {
                next = Math.Max(next + 1.0 / rate, pace.Elapsed.TotalSeconds - 0.25);
                double wait = next - pace.Elapsed.TotalSeconds;
                if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        // What the last frame drew, whether the run ended at its frame count or was asked to quit (an input script's end).
        if (drawn) Log.Info($"The last frame drew {SceneDrawer.LastStats}.");
        Present();
    }

    // The frame drawn last, flushed to the driver but not yet shown: the swap waits for the driver to finish
    // drawing it, so it is put off until the next frame is about to draw, and a software driver draws the frame's
    // last passes on its own threads while the next frame's update runs.
    private bool m_presentPending;

    /// <summary>Shows the frame drawn last, when it is not shown yet (waiting for the driver to finish it).</summary>
    internal void Present()
    {
        if (!m_presentPending) return;
        m_presentPending = false;
        Raylib.SwapScreenBuffer();
    }

    private void NoteWorldScene(Scene scene, LoadMode mode)
    {
        // The start-up scene loads before the first frame.
        if (FrameCount == 0) return;
        Context.Scenes.SceneLoaded -= NoteWorldScene;
        m_warmPrograms = true;
    }

    protected override void RenderFrame()
    {
        using (FrameTimes.Measure(FrameTimes.SceneDraw))
        {
            Present();
            if (m_warmPrograms)
            {
                m_warmPrograms = false;
                ShaderPrograms.WarmAll();
            }
            ShaderPrograms.BuildQueued();
            Raylib.BeginDrawing();
            var c = Config.ClearColor;
            Raylib.ClearBackground(new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
            SceneDrawer.DrawCameras(m_drawUiOver, m_drawWorldTexts, c);
        }
        using var ui = FrameTimes.Measure(FrameTimes.Ui);
        m_ui.Draw(Context);
        var lines = Context.Overlay.Lines;
        // The status lines keep to the bottom-left corner, clear of the panels' frames along the top.
        int top = Raylib.GetScreenHeight() - 24 - lines.Length * OverlayLineHeight;
        for (int i = 0; i < lines.Length; i++)
            m_ui.DrawOverlayText(Context, lines[i], 24, top + i * OverlayLineHeight, OverlayFontSize, Raylib_cs.Color.RayWhite);
        foreach (var (point, text) in OverlayLabels.Of(Context).All)
            m_ui.DrawOverlayText(Context, text, (int)point.X - text.Length * OverlayFontSize / 4, Raylib.GetScreenHeight() - (int)point.Y, OverlayFontSize, Raylib_cs.Color.RayWhite);
        ImmediateGuiDrawer.Draw(Context, m_ui);
    }

    protected override void PollInput()
    {
        // The window's events, once a frame before the frame reads them (the swap no longer comes with them).
        Raylib.PollInputEvents();
        base.PollInput();
        UiDrawer.RouteClicks();
    }

    protected override void EndOfFrame()
    {
        // The screenshot reads the back buffer, so it is taken before the buffers swap.
        base.EndOfFrame();
        using var draw = FrameTimes.Measure(FrameTimes.SceneDraw);
        Rlgl.DrawRenderBatchActive();
        GlFlush.Run();
        m_presentPending = true;
    }

    protected override void WriteScreenshot(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Error($"Screenshot {path} refused: only .png files are written.");
            return;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {path}: the folder cannot be created: {ex.Message}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) Log.Info($"Screenshot written to {path}.");
            else Log.Error($"Screenshot {path} could not be written.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public override void Dispose()
    {
        if (m_audio != null)
        {
            SoundStudio.Of(Context).RemoveOutput(m_audio);
            m_audio.Dispose();
        }
        base.Dispose();
        if (m_windowOpen)
        {
            m_windowOpen = false;
            SceneDrawer.FreeAll();
            m_ui.Dispose();
            Raylib.CloseWindow();
        }
    }
}
