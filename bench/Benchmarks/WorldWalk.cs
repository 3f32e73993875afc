using System.Diagnostics;
using System.Numerics;
using AssetBundles;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Resources;
using Game.World;

namespace Benchmarks;

/// <summary>
/// The scripted walk through the committed generated world, set up headless as the client does it: the committed
/// bundles through the resource facade, block templates streamed from the content folder, the player's view and
/// the follow camera moved each frame. Enter at (3800, 3800) and walk east at 10 units a second to 4400 (across the
/// region border at 4096) and back. Every frame's wall time is kept for the trace.
/// </summary>
internal sealed class WorldWalk : IDisposable
{
    public const float Speed = 10, Dt = 1f / 30;
    public const float StartX = 3800, FarX = 4400, Z = 3800;

    private readonly EngineHost m_host;
    private readonly ViewAvatar m_player;
    private readonly Camera m_camera;
    private readonly ContentGen.World.WorldFamily m_world = new();
    private int m_inFlight;

    /// <summary>Milliseconds of each frame walked or stood since the last <see cref="ClearTrace"/>.</summary>
    public readonly List<double> FrameMs = new(1 << 16);

    public Vector3 Position { get; private set; } = new(StartX, 0, Z);

    public EngineHost Host => m_host;

    public Camera Camera => m_camera;

    /// <summary>The walk headless, or in a window (<paramref name="desktop"/>) with the desktop drawer drawing each frame.</summary>
    public WorldWalk(bool desktop = false)
    {
        string content = Path.Combine(RepositoryRoot(), "content");
        ResetProcessState();
        m_host = desktop
            ? DesktopFrames.Open(contentRoot: content)
            : new HeadlessHost(new HostConfig { ContentRoot = content, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly, IsPrimary = true });
        string bundles = Path.Combine(content, "AssetBundles") + "/";
        AssetBundleManager.Instance.InitByCustomDataSync(new(StringComparer.Ordinal), AssetBundleInitializer.GetABMapByPath(bundles + "innerabmap.txt"), bundles, bundles);
        BigMapLoader.ResetForTests();
        LoadReq.StartLoad = (path, done) =>
        {
            m_inFlight++;
            var request = Assets.LoadAsync<ObjectTemplate>(path);
            request.Completed += _ =>
            {
                m_inFlight--;
                done(new AsyncLoadResult { m_strAssetName = path, m_oAssetObject = request.Asset, m_bIsDone = true }, path);
            };
        };
        WorldAssets.ResetForTests();
        BigworldBlock.m_Config = BigworldConfig.Parse(File.ReadAllBytes(Path.Combine(content, BigworldBlock.ConfigPath)), BigworldBlock.ConfigPath);
        SmoothLoadDataManager.Instance.InitData(File.ReadAllBytes(Path.Combine(content, SmoothLoadDataManager.ChunkDataPath)));
        CommonSmoothLoadManager.m_forceShow = false;
        TerrainDetailData.ResetForTests();
        SceneObjLoader.Assets = new ResLoadInstancingAssets();
        GPUInstancingLevels.Current = () => new GPUInstancingLevels();
        new SceneObject("scenes").Add<GameSceneManager>().m_curDataLevelSendInfo = new DataLevelSendInfo { SceneMapName = GameSceneManager.BigWorldSceneName };
        BigMapLoader.Instance.InitMapProp();
        m_player = new SceneObject("player").Add<ViewAvatar>();
        ViewEntityManager.Instance = new ViewEntityManager { Player = m_player };
        m_camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        m_camera.Far = 1200;
        if (GPUInstancingMgr.Instance == null) new SceneObject("GPUInstancingMgr").Add<GPUInstancingMgr>();
        if (BigObjectManager.Instance == null) new SceneObject("BigObjectManager").Add<BigObjectManager>();
    }

    public void Dispose()
    {
        LoadReq.StartLoad = LoadReq.DefaultStartLoad;
        WorldAssets.ResetForTests();
        BigMapLoader.ResetForTests();
        ViewEntityManager.Instance = null;
        SceneObjLoader.Assets = new ResLoadInstancingAssets();
        TerrainDetailData.ResetForTests();
        foreach (var p in Pack.AllOpen.ToArray()) p.Unload(true);
        m_host.Dispose();
        ResetProcessState();
    }

    private static void ResetProcessState()
    {
        AssetBundleManager.ResetForTests();
        BaseAssetPool.ResetForTests();
        ShaderAssetPool.ResetForTests();
        UpdateManager.ResetForTests();
        GlobalRoutineHost.ResetForTests();
        GODestroyQueue.ResetForTests();
        EventMgr.ResetForTests();
        ResLoad.ResetForTests();
        ResPoolManager.ResetForTests();
    }

    public void ClearTrace()
    {
        FrameMs.Clear();
        m_traceFrom = m_host.Context.Loop.Times.Count;
    }

    private int m_traceFrom;

    /// <summary>One frame at <see cref="Position"/>, unmeasured; the standing-still benchmark calls this.</summary>
    public void Frame()
    {
        var pos = Position;
        pos.Y = m_world.Ground(pos.X, pos.Z);
        m_player.Transform.Position = pos;
        m_camera.Transform.Position = pos + new Vector3(-16, 9, 0);
        m_camera.Transform.Rotation = Rotations.LookRotation(new Vector3(56, -11, 0));
        BigMapLoader.Instance.LoadMap(pos);
        if (m_host is HeadlessHost headless) headless.Step(1, Dt);
        else DesktopFrames.Run((Engine.Desktop.DesktopHost)m_host);
    }

    private void TimedFrame()
    {
        long t = Stopwatch.GetTimestamp();
        Frame();
        FrameMs.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }

    /// <summary>Stands still until nothing is queued or in flight, then three seconds more.</summary>
    public void Settle()
    {
        TimedFrame();
        for (int i = 0; i < 3000 && (m_inFlight > 0 || BigworldBlock.m_loadQueue.Count > 0 || !BigMapLoader.Instance.IsBigMapLoadFinish); i++) TimedFrame();
        for (int i = 0; i < 90; i++) TimedFrame();
        if (m_inFlight > 0 || BigworldBlock.m_loadQueue.Count > 0)
            throw new InvalidOperationException($"the streamer did not settle at x = {Position.X}: {m_inFlight} in flight, {BigworldBlock.m_loadQueue.Count} queued");
    }

    public void WalkTo(float toX)
    {
        var pos = Position;
        float step = Speed * Dt * MathF.Sign(toX - pos.X);
        while (MathF.Abs(toX - pos.X) > 1e-3f)
        {
            pos.X = MathF.Abs(toX - pos.X) <= MathF.Abs(step) ? toX : pos.X + step;
            Position = pos;
            TimedFrame();
        }
    }

    /// <summary>Out across the region border and back to the start, then standing until streaming has settled.</summary>
    public void RoundTrip()
    {
        WalkTo(FarX);
        WalkTo(StartX);
        Settle();
    }

    /// <summary>"frames N, worst X ms, p99 Y ms, median Z ms" of the kept trace.</summary>
    public string TraceSummary()
    {
        if (FrameMs.Count == 0) return "no frames";
        var sorted = FrameMs.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        // The loop's own record of the same frames names the worst one's cause.
        var report = m_host.Context.Loop.Times.Summarize(m_traceFrom);
        return $"frames {sorted.Length}, worst {sorted[^1]:F2} ms, p99 {P(0.99):F2} ms, median {P(0.5):F3} ms; frame report: {report.Describe()}";
    }

    /// <summary>The managed heap after a forced, compacting collection.</summary>
    public static long HeapAfterCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameClient.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
