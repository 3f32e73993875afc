namespace Engine;

/// <summary>
/// Everything one running engine owns: time, scenes, the frame loop, the main-thread queue, settings, paths,
/// HTTP and the overlay. Each host makes one; the static facades read the one of the calling thread, so tests
/// on parallel threads each drive their own.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? t_current;
    // Flows into tasks and threads started from the main thread, so a socket loop started there posts to its own host.
    private static readonly AsyncLocal<EngineContext?> s_flow = new();
    private static volatile EngineContext? s_primary;

    internal EngineContext(HostConfig config, IClock clock, AppPathSet paths)
    {
        Config = config;
        MainThreadId = Environment.CurrentManagedThreadId;
        Time = new TimeState(clock, config.FixedDelta, config.TargetFrameRate);
        MainThread = new MainThreadQueue();
        Paths = paths;
        Settings = new SettingsFile(System.IO.Path.Combine(paths.PersistentDataPath, "settings.json"));
        Overlay = new OverlayLines();
        Random = new Random(config.Seed);
        Layers = new LayerTable();
        Content = new ContentIndex(paths.StreamingAssetsPath);
        Assets = new AssetStore(Content);
        var previous = t_current;
        t_current = this; // the loop and scene table make objects that capture the context
        try
        {
            Loop = new FrameLoop(this);
            Scenes = new SceneTable(this);
            NavSceneData.Attach(Scenes);
            Http = new HttpService(this);
        }
        finally { t_current = previous; }
    }

    /// <summary>
    /// The context of the calling thread; on other threads, the one of the code that started them, else the primary one.
    /// </summary>
    public static EngineContext Current =>
        CurrentOrNull ?? throw new InvalidOperationException("No engine host runs on this thread; create a HeadlessHost or DesktopHost first.");

    internal static EngineContext? CurrentOrNull => t_current ?? s_flow.Value ?? s_primary;

    public HostConfig Config { get; }
    public int MainThreadId { get; }
    public TimeState Time { get; }
    public MainThreadQueue MainThread { get; }
    public FrameLoop Loop { get; }
    internal SceneTable Scenes { get; }
    public SettingsFile Settings { get; }
    public AppPathSet Paths { get; }
    public OverlayLines Overlay { get; }
    public InputState Input { get; } = new();
    public LayerTable Layers { get; }
    public ContentIndex Content { get; }
    internal HttpService Http { get; }
    internal AssetStore Assets { get; }
    internal Random Random { get; set; }

    /// <summary>Set by App.Quit (or a signal); the host ends after the current frame.</summary>
    public bool QuitRequested
    {
        get => Volatile.Read(ref m_quitRequested);
        internal set => Volatile.Write(ref m_quitRequested, value);
    }
    private bool m_quitRequested;

    /// <summary>Whether the window has the input focus.</summary>
    public bool Focused { get; internal set; } = true;

    internal bool RunInBackground { get; set; }
    internal NetworkReach Reach { get; set; } = NetworkReach.ViaLocalArea;
    internal bool PhysicsAutoSync { get; set; } = true;
    internal bool QueriesSeeTriggers { get; set; } = true;

    /// <summary>App events: focus, pause and quit, raised between frames after the behaviours' hooks.</summary>
    internal Action<bool>? FocusChanged;
    internal Action<bool>? PauseChanged;
    internal Action? Quitting;

    /// <summary>A screenshot the host writes at the end of this frame.</summary>
    internal string? PendingScreenshot { get; set; }

    internal EngineContext? Enter()
    {
        var previous = t_current;
        t_current = this;
        if (!ReferenceEquals(s_flow.Value, this)) s_flow.Value = this;
        return previous;
    }

    internal static void Leave(EngineContext? previous)
    {
        t_current = previous;
        if (!ReferenceEquals(s_flow.Value, previous)) s_flow.Value = previous;
    }

    internal void MakePrimary() => s_primary = this;

    internal void ReleasePrimary()
    {
        if (ReferenceEquals(s_primary, this)) s_primary = null;
    }
}
