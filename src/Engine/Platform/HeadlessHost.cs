namespace Engine;

/// <summary>
/// A host without a window whose frames the caller drives with a manual clock. Without a persistent folder in
/// the configuration it uses a fresh temporary one, removed on Dispose.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float DefaultDelta = 1f / 30f;

    public HeadlessHost(HostConfig? config = null) : this(config ?? ForTests(), new ManualClock()) { }

    private HeadlessHost(HostConfig config, ManualClock clock) : base(config, clock)
    {
        Clock = clock;
        InputSource = ScriptedInput;
    }

    /// <summary>The input each frame reads: what the test or driver has set by then.</summary>
    public ScriptedInput ScriptedInput { get; } = new();

    /// <summary>Loopback-only network, workers at the drain.</summary>
    public static HostConfig ForTests() => new() { InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly };

    public ManualClock Clock { get; }

    /// <summary>The log lines written on this host's thread since first asked for; closed with the host.</summary>
    public LogCapture LogCapture => m_logCapture ??= new LogCapture();
    private LogCapture? m_logCapture;

    public override void Dispose()
    {
        base.Dispose();
        m_logCapture?.Dispose();
    }

    protected override bool UsesTemporaryPersistentFolder => true;

    /// <summary>Screenshots asked for, in order; the headless host writes none.</summary>
    public List<string> Screenshots { get; } = new();

    /// <summary>
    /// The world texts the last frame's cameras would have drawn in their 3-D pass, camera by camera, farthest
    /// first.
    /// </summary>
    public IReadOnlyList<WorldTextRecord> WorldTextPass => m_worldTextPass;
    private readonly List<WorldTextRecord> m_worldTextPass = new();

    /// <summary>When set, each recorded world text counts the corners that the scene's opaque geometry hides.</summary>
    public bool RecordWorldTextDepth { get; set; }

    protected override void RenderFrame() => WorldTextRecord.Capture(Context, m_worldTextPass, RecordWorldTextDepth);

    /// <summary>Runs <paramref name="frames"/> frames, each <paramref name="dt"/> seconds after the one before.</summary>
    public void Step(int frames = 1, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            RunFrame();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) or
    /// <paramref name="maxFrames"/> have run. While transfers are in flight outside the main thread it waits
    /// briefly for their results between frames, so real sockets on loopback finish within few frames.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float dt = DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Context.MainThread.ExternalInFlight > 0) Context.MainThread.WaitForPost(TimeSpan.FromMilliseconds(50));
            Step(1, dt);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames of <see cref="DefaultDelta"/> (or 1 / target frame rate). Without a frame limit it paces to
    /// real time and runs until App.Quit.
    /// </summary>
    public override void Run(int maxFrames = 0, string? finalScreenshot = null)
    {
        for (int i = 1; maxFrames <= 0 || i <= maxFrames; i++)
        {
            if (Context.QuitRequested) break;
            if (finalScreenshot is not null && i == maxFrames) Context.PendingScreenshot = finalScreenshot;
            int rate = Context.Time.TargetFrameRate;
            float dt = rate > 0 ? 1f / rate : DefaultDelta;
            // A counted run steps on game time alone, so it lets outstanding worker and transfer results
            // arrive between frames; otherwise N frames could pass before any load had finished.
            if (maxFrames > 0 && Context.MainThread.ExternalInFlight > 0) Context.MainThread.WaitForPost(TimeSpan.FromMilliseconds(50));
            Step(1, dt);
            if (maxFrames <= 0) Thread.Sleep(TimeSpan.FromSeconds(dt));
        }
        if (maxFrames > 0) Log.Info($"The last frame drew {Draw.LastFrame}.");
    }

    protected override void WriteScreenshot(string path)
    {
        Screenshots.Add(path);
        base.WriteScreenshot(path);
    }
}
