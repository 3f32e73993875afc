namespace Engine;

/// <summary>
/// Owns an engine context and runs its frames. The headless host drives frames from tests; the desktop host
/// (Engine.Desktop) adds a window, drawing, screenshots and frame pacing.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private readonly EngineContext? m_previous;
    private readonly string? m_ownedTempDir;
    private bool m_disposed;
    private bool m_quitRaised;

    protected EngineHost(HostConfig config, IClock clock)
    {
        Config = config;
        var paths = MakePaths(config, out m_ownedTempDir);
        Context = new EngineContext(config, clock, paths);
        if (config.TargetFrameRate == 0) Context.Time.TargetFrameRate = -1;
        m_previous = Context.Enter();
        if (config.IsPrimary) Context.MakePrimary();
    }

    public HostConfig Config { get; }
    public EngineContext Context { get; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount => Context.Time.FrameCount;

    public bool QuitRequested => Context.QuitRequested;

    /// <summary>Asks the run to end after the current frame; safe from any thread (signal handlers).</summary>
    public void RequestQuit() => Context.QuitRequested = true;

    private AppPathSet MakePaths(HostConfig config, out string? ownedTemp)
    {
        ownedTemp = null;
        string? persistent = config.PersistentDataPath;
        if (persistent is null)
        {
            if (UsesTemporaryPersistentFolder)
            {
                ownedTemp = Path.Combine(Path.GetTempPath(), "engine-host-" + Guid.NewGuid().ToString("N"));
                persistent = ownedTemp;
            }
            else persistent = AppPaths.DesktopPersistentPath(config.AppName);
        }
        string data = config.DataPath ?? AppContext.BaseDirectory;
        string content = config.ContentRoot ?? Path.Combine(data, "content");
        string cache = config.TemporaryCachePath ?? Path.Combine(Path.GetTempPath(), config.AppName + "-cache");
        try { Directory.CreateDirectory(persistent); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The persistent data folder {persistent} cannot be created: {ex.Message}");
        }
        return new AppPathSet(persistent, data, content, cache);
    }

    /// <summary>True when no persistent folder is configured and a fresh temporary one should serve (headless).</summary>
    protected virtual bool UsesTemporaryPersistentFolder => false;

    /// <summary>
    /// Runs frames until <paramref name="maxFrames"/> have run (0: until the window closes or App.Quit).
    /// With <paramref name="finalScreenshot"/> the last frame is written there as a PNG.
    /// </summary>
    public abstract void Run(int maxFrames = 0, string? finalScreenshot = null);

    /// <summary>Runs one frame of the loop on the calling thread.</summary>
    protected void RunFrame()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        var previous = Context.Enter();
        var previousSync = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(m_sync ??= new EngineSyncContext(Context.MainThread));
        try
        {
            Context.Loop.RunFrame(this);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousSync);
            EngineContext.Leave(previous);
        }
    }

    private EngineSyncContext? m_sync;

    // The loop's entries into the host's phases (the phases themselves stay protected).
    internal void RunPollInput()
    {
        PollInput();
        MouseGestures?.Step();
    }

    /// <summary>When set, each frame's mouse is also turned into touches of its gestures (desktop play without a touch screen).</summary>
    public MouseGestures? MouseGestures { get; set; }
    internal void RunRenderFrame() => RenderFrame();
    internal void RunEndOfFrame() => EndOfFrame();

    /// <summary>Where each frame's input comes from; none reads as no input.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Reads the devices before the start point.</summary>
    protected virtual void PollInput() => Context.Input.Advance(InputSource);

    /// <summary>Draws the frame: the scene, then the overlay.</summary>
    protected virtual void RenderFrame() { }

    /// <summary>After the end-of-frame routines: writes a requested screenshot.</summary>
    protected virtual void EndOfFrame()
    {
        var shot = Context.PendingScreenshot;
        if (shot is null) return;
        Context.PendingScreenshot = null;
        using var step = FrameTimes.Measure(FrameTimes.Screenshot);
        WriteScreenshot(shot);
    }

    protected virtual void WriteScreenshot(string path) =>
        Log.Info($"Screenshot {path} skipped: this host has no window.");

    /// <summary>Focus and pause changes arrive between frames.</summary>
    public void SetFocus(bool focused)
    {
        using var _ = new Scope(Context);
        Context.Focused = focused;
        Context.Loop.RaiseFocus(focused);
        RaiseEvent(() => Context.FocusChanged?.Invoke(focused), "focus");
    }

    public void SetPaused(bool paused)
    {
        using var _ = new Scope(Context);
        Context.Loop.RaisePause(paused);
        RaiseEvent(() => Context.PauseChanged?.Invoke(paused), "pause");
    }

    /// <summary>Runs the quit hooks and saves the settings; done once, by Dispose at the latest.</summary>
    public void RaiseQuit()
    {
        if (m_quitRaised) return;
        m_quitRaised = true;
        using var _ = new Scope(Context);
        Context.Loop.RaiseQuit();
        RaiseEvent(() => Context.Quitting?.Invoke(), "quit");
        Context.Settings.Save();
    }

    private static void RaiseEvent(Action raise, string what)
    {
        try { raise(); }
        catch (Exception ex) { Log.Exception(ex, $"An app {what} listener threw"); }
    }

    public virtual void Dispose()
    {
        if (m_disposed) return;
        RaiseQuit();
        // Open packs hold their files; a host that ends closes them so the files can be replaced or removed.
        foreach (var pack in Context.Assets.Packs.ToArray()) pack.Unload(false);
        m_disposed = true;
        Context.Http.Dispose();
        Context.ReleasePrimary();
        EngineContext.Leave(m_previous);
        if (m_ownedTempDir is not null)
        {
            try { Directory.Delete(m_ownedTempDir, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a temporary folder left behind is harmless */ }
        }
        GC.SuppressFinalize(this);
    }

    private readonly struct Scope : IDisposable
    {
        private readonly EngineContext? m_previous;
        public Scope(EngineContext ctx) => m_previous = ctx.Enter();
        public void Dispose() => EngineContext.Leave(m_previous);
    }
}
