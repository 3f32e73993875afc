using Engine;
using Game.Config;
using Game.Core;
using Game.Resources;

namespace Game.Tests.Core;

/// <summary>
/// One headless run of the client's start: a host with its own content and persistent folders, the first
/// scene, and a record of every login-screen request on the bus. Resets the process-wide start-up state.
/// </summary>
internal sealed class StartupRun : IDisposable
{
    public string Root { get; }

    /// <summary>Leaves the folders in place on disposal, for a later run over the same data folder.</summary>
    public bool KeepFiles { get; set; }
    // Three folders deep, so that the developer package's "../../../Client/…" folder lies inside Root too.
    public string ContentRoot => Path.Combine(Root, "pkg", "data", "content");
    public string DevConfigFolder => Path.Combine(Root, "Client", "Assets", "StreamingAssets", "configs", "mp") + "/";
    public string PackagedConfigFolder => ContentRoot + "/configs/mp/";
    public string PersistentRoot => Path.Combine(Root, "persistent");
    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = new();
    public ConfigTableFixture Tables { get; }
    public MainStart? Start { get; private set; }
    public List<object[]> ShowUiEvents { get; } = new();

    // Start-up replaces the process-wide reader options; other tests must not see that.
    private readonly MessagePack.MessagePackSerializerOptions m_savedOptions = MessagePack.MessagePackSerializer.DefaultOptions;

    /// <param name="root">The folders of an earlier run to start over again; a fresh temporary folder when null.</param>
    public StartupRun(string? root = null)
    {
        Root = root ?? Path.Combine(Path.GetTempPath(), "startup-" + Guid.NewGuid().ToString("N"));
        ResetProcessState();
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(PersistentRoot);
        // The main script the Lua manager runs once start-up wakes it: packaged (the own patcher unpacks it on a
        // first start) and already in the local data root (where the update service would have put it).
        foreach (var lua in new[] { Path.Combine(ContentRoot, "Lua"), Path.Combine(PersistentRoot, "Android", "Lua") })
        {
            Directory.CreateDirectory(lua);
            if (root == null) File.WriteAllText(Path.Combine(lua, "GameMain.lua"), "return {}");
        }
        Host = new HeadlessHost(new HostConfig
        {
            ContentRoot = ContentRoot,
            PersistentDataPath = PersistentRoot,
            InlineWorkers = true,
            NetPolicy = NetPolicy.LoopbackOnly,
        });
        // Where start-up points the config access point: local data root + "configs/mp/".
        // The packaged copy too, since the first start of an application version unpacks it over the local one.
        Tables = new ConfigTableFixture(PersistentRoot + "/Android/configs/mp/") { MirrorFolder = PackagedConfigFolder };
        Data.StartupDataFiles.Write(this);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_UI, ShowUiEvents.Add);
    }

    /// <summary>Packs the files written under the content's "Assets/Res" into its bundle folder, as the bundle tool does.</summary>
    public void BuildBundles() =>
        BundleTool.BundleBuilder.Build(Path.Combine(ContentRoot, "Assets", "Res"), Path.Combine(ContentRoot, MainStart.ABSubPath));

    /// <summary>The repository's built sample bundles, as packaged.</summary>
    public void UseSampleBundles()
    {
        var from = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", MainStart.ABSubPath);
        var to = Path.Combine(ContentRoot, MainStart.ABSubPath);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        // The panels in the bundles name their scripts, which ship beside them.
        var scripts = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", "Lua");
        foreach (var lua in new[] { Path.Combine(ContentRoot, "Lua"), Path.Combine(PersistentRoot, "Android", "Lua") })
            foreach (var f in Directory.EnumerateFiles(scripts, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(lua, Path.GetRelativePath(scripts, f));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(f, target, overwrite: true);
            }
    }

    public int LoginRequests => ShowUiEvents.Count(a => a.Length == 1 && (string)a[0] == "UILoginPanel");

    public PatchUIManager? Patch => Start?.m_patchUIManager;

    /// <param name="privacyConsent">The patch screen carries the first start's privacy-consent panel.</param>
    public MainStart Boot(string? loadingConfig, float timeoutSeconds = 10f, bool privacyConsent = false)
    {
        Start = StartupScene.Create(loadingConfig, m => m.m_webRequestTimeoutSeconds = timeoutSeconds, privacyConsent);
        return Start;
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    /// <summary>Runs frames until the condition holds, waiting in real time too (for a server that is slow on purpose).</summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan limit)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > limit) return false;
            Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>A boot configuration with the given members over the defaults the tests share (the languages a JSON list).</summary>
    public static string BootConfig(string members, string languages = "[\"chs\"]") =>
        "{ \"AppVersion4Stop\": \"1.0\", \"Languages\": " + languages + ", " + members + " }";

    private static void ResetProcessState()
    {
        EventMgr.ResetForTests();
        LoadingConfigManager.ResetForTests();
        MainStart.ResetStaticsForTests();
        ConfigDataMP.ClearConfigs();
        DrevinUpdateManger.ResetForTests();
        DrevinGlobalDefine.ResetForTests();
        Brivo.SdkState.ResetForTests();
        UlvexMobile.BrivoLibrary.Module = UlvexMobile.DesktopBrivo.Entries(new UlvexMobile.DesktopBrivo());
        DataTopManager.ResetForTests();
        DataUserInfoManager.ResetForTests();
        UpdateManager.ResetForTests();
        GlobalRoutineHost.ResetForTests();
        TimerManager.ResetForTests();
        GODestroyQueue.ResetForTests();
        ObjectPoolManager.ResetForTests();
        RavelManager.ResetForTests();
        AssetBundles.AssetBundleManager.ResetForTests();
        BaseAssetPool.ResetForTests();
        ShaderAssetPool.ResetForTests();
        ResLoad.ResetForTests();
        ResPoolManager.ResetForTests();
        PatchDisk.Current = new PatchDisk();
        AssetBundlePatcher.DefaultParallelMax = 8;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        Tables.Dispose();
        ResetProcessState();
        MessagePack.MessagePackSerializer.DefaultOptions = m_savedOptions;
        if (!KeepFiles)
            try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
