/*
 * Tests how ResLoad gets assets out of the bundles that BundleFixture writes and Init makes
 * available. A request passes through BaseAssetPool, which shares running loads and cached assets,
 * to the bundle manager returned by Init, whose reference counts show what is still held. Loads
 * from a bundle finish while the host steps, so tests wait with StepUntil; empty and cached paths
 * finish inside the call. Atlas use is counted through events, and the second class covers the
 * entry point for Lua.
 */
using AssetBundles;
using Engine;
using Game.Core;
using Game.Resources;
using static Game.Tests.Resources.BundleFixture;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public sealed class ResLoadTests : IDisposable
{
    private readonly BundleFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// Both requests are made before the first step, so the second joins the running load.
    /// Callbacks come in request order, and each result keeps its own parameter while sharing the
    /// asset object.
    /// </summary>
    [Fact]
    public void TwoLoadsOfOneAssetShareOneOperationAndOneBundleReference()
    {
        var mgr = m_f.Init();
        var calls = new List<string>();
        var first = ResLoad.AsyncLoadAsset(TemplatePath, typeof(SceneObject), "p1", (r, name) => calls.Add("1:" + name));
        var second = ResLoad.AsyncLoadAsset(TemplatePath, typeof(SceneObject), "p2", (r, name) => calls.Add("2:" + name));
        Assert.True(BaseAssetPool.Instance.IsLoading(TemplatePath));
        Assert.False(first.m_bIsDone);
        Assert.True(m_f.Host.StepUntil(() => second.m_bIsDone, 10));

        Assert.Equal(["1:" + TemplatePath, "2:" + TemplatePath], calls);
        Assert.Same(first.m_oAssetObject, second.m_oAssetObject);
        Assert.Equal("p2", second.m_oParam);
        // Two packs are open: the template's bundle and the one it depends on. Each has one
        // reference in spite of two requests, so the single Unload below closes both.
        Assert.Equal(2, Pack.AllOpen.Count);
        Assert.Equal(1, mgr.GetRefOfBundle(B));
        Assert.Equal(1, mgr.GetRefOfBundle(A));

        // An instance shows the picture of the bundle it depends on.
        var ui = SceneObject.Instantiate((ObjectTemplate)first.m_oAssetObject!);
        Assert.NotNull(ui.Get<UiImage>()!.Texture);

        ResLoad.Unload(TemplatePath, false);
        Assert.Equal(0, mgr.GetBundleCount());
        Assert.Empty(Pack.AllOpen);
    }

    /// <summary>
    /// Works without Init, since no bundle is touched. The callback has run once by the time the
    /// call returns, and a null type is recorded as EngineObject.
    /// </summary>
    [Fact]
    public void AnEmptyPathCompletesBeforeTheCallReturns()
    {
        int calls = 0;
        var r = ResLoad.AsyncLoadAsset("", null, null, (_, _) => calls++);
        Assert.True(r.m_bIsDone);
        Assert.Equal(1, calls);
        Assert.Null(r.m_oAssetObject);
        Assert.Equal(typeof(EngineObject), r.m_oType);
    }

    /// <summary>
    /// The synchronous load takes the one reference and leaves the text cached. The asynchronous
    /// request is then served without a host step, and the count stays at 1.
    /// </summary>
    [Fact]
    public void ACachedAssetCallsBackBeforeReturningAndTakesNoReference()
    {
        var mgr = m_f.Init();
        var text = ResLoad.LoadResources(TextPath, typeof(TextAsset));
        Assert.Equal("notes", ((TextAsset)text!).Text);
        bool called = false;
        var r = ResLoad.AsyncLoadAsset(TextPath, typeof(TextAsset), null, (_, _) => called = true);
        Assert.True(called && r.m_bIsDone);
        Assert.Same(text, r.m_oAssetObject);
        Assert.Equal(1, mgr.GetRefOfBundle(C));
    }

    /// <summary>
    /// Failure is reported by a finished result with a null asset and a log entry, not by an
    /// exception; the null callback is accepted.
    /// </summary>
    [Fact]
    public void AMissingAssetCompletesWithoutAnAssetAndIsLogged()
    {
        m_f.Init();
        var r = ResLoad.AsyncLoadAsset("Assets/Res/none.tmpl", typeof(SceneObject), null, null);
        Assert.True(m_f.Host.StepUntil(() => r.m_bIsDone, 5));
        Assert.Null(r.m_oAssetObject);
        Assert.True(m_f.Log.Contains("\"Assets/Res/none.tmpl\" cannot be loaded"));
    }

    /// <summary>
    /// A localised bundle alone is not enough. In the second row ui/font/f.txt moves to
    /// ui/localize/chs/font/f.txt, but in the third the bundle for ui/localize/chs/other/ exists
    /// and the plain path is still loaded.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/ui/font/f.txt", false, "Assets/Res/ui/font/f.txt")]
    [InlineData("Assets/Res/ui/font/f.txt", true, "Assets/Res/ui/localize/chs/font/f.txt")]
    [InlineData("Assets/Res/ui/other/f.txt", true, "Assets/Res/ui/other/f.txt")]
    public void LocalisedUiPathsAreUsedOnlyWhenTheirBundleExists(string path, bool localisedExists, string loaded)
    {
        var bundlesToWrite = m_f.Standard();
        var localised = path.Replace("Assets/Res/ui/", "Assets/Res/ui/localize/chs/");
        bundlesToWrite.Add(Bundle(Game.Util.CommonUtility.GetBundleName(path), (path, Text("plain"))));
        if (localisedExists) bundlesToWrite.Add(Bundle(Game.Util.CommonUtility.GetBundleName(localised), (localised, Text("localised"))));
        m_f.Init(bundlesToWrite);
        var r = ResLoad.AsyncLoadAsset(path, typeof(TextAsset), null, null);
        // The path is already chosen when the call returns, before any bundle is loaded.
        Assert.Equal(loaded, r.m_strAssetName);
        Assert.True(m_f.Host.StepUntil(() => r.m_bIsDone, 5));
        Assert.NotNull(r.m_oAssetObject);
    }

    /// <summary>
    /// Holders are counted per atlas name, and one event may carry several names split by commas.
    /// "common" goes 1, 2, 1 and its bundle stays; unregistering an unknown or empty name changes
    /// nothing. The last unregister takes it to 0, which gives up the reference from LoadResources,
    /// while "other" remains at 1.
    /// </summary>
    [Fact]
    public void AtlasCountsReleaseTheAtlasBundleWhenTheLastHolderGoes()
    {
        var mgr = m_f.Init();
        ResLoad.LoadResources(AtlasPath, typeof(Texture2D));
        Assert.Equal(1, mgr.GetRefOfBundle(Atlas));
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_REGISTER_ATLAS, ["common,other"]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_REGISTER_ATLAS, ["common"]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_UNREGISTER_ATLAS, ["common"]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_UNREGISTER_ATLAS, ["never"]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_UNREGISTER_ATLAS, [""]);
        Assert.NotNull(mgr.LoadAssetBundleWhichWeBelieveAlreadyExist(Atlas));
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_UNREGISTER_ATLAS, ["common"]);
        Assert.Null(mgr.LoadAssetBundleWhichWeBelieveAlreadyExist(Atlas));
        Assert.Equal(1, ResLoad.m_AtlasDic["other"]);
        Assert.False(ResLoad.m_AtlasDic.ContainsKey("never"));
    }

    /// <summary>
    /// KeepWaiting stays true until the three loads are done, and the common callback must then
    /// have run once. Only the number of single callbacks is checked, as their order is not part of
    /// the rule.
    /// </summary>
    [Fact]
    public void ALoadQueueWaitsForItsThirdLoadAndReportsOnceAfterIt()
    {
        m_f.Init();
        var queue = new AsyncLoadQueue();
        int all = 0;
        var order = new List<string>();
        queue.m_allLoadedCallBack = () => all++;
        queue.AddLoad<TextAsset>(TextPath, null, (_, n) => order.Add(n));
        queue.AddLoad<SceneObject>(TemplatePath, null, (_, n) => order.Add(n));
        queue.AddLoad<Texture2D>(AtlasPath, null, (_, n) => order.Add(n));
        Assert.True(queue.KeepWaiting);
        Assert.True(m_f.Host.StepUntil(() => !queue.KeepWaiting, 10));
        Assert.Equal(3, order.Count);
        Assert.Equal(1, all);
    }

    /// <summary>
    /// The exception stays inside the load: it is logged with the asset's path, and the result is
    /// still marked done with its asset.
    /// </summary>
    [Fact]
    public void ANativeCallbackThatThrowsIsLoggedAndTheLoadStillCompletes()
    {
        m_f.Init();
        var r = ResLoad.AsyncLoadAsset(TextPath, null, null, (_, _) => throw new InvalidOperationException("callback fault"));
        Assert.True(m_f.Host.StepUntil(() => r.m_bIsDone, 5));
        Assert.NotNull(r.m_oAssetObject);
        Assert.Contains(m_f.Log.Errors, e => e.Contains(TextPath, StringComparison.Ordinal));
    }

    /// <summary>
    /// Before Init there is no manifest to ask, and the answer is false instead of an exception.
    /// </summary>
    [Fact]
    public void HasAssetAsksTheManifest()
    {
        Assert.False(ResLoad.HasAsset(TextPath));
        m_f.Init();
        Assert.True(ResLoad.HasAsset(TextPath));
        Assert.False(ResLoad.HasAsset("Assets/Res/elsewhere.txt"));
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class ResLoadScriptTests : IDisposable
{
    private readonly BundleFixture m_f = new();
    private readonly Ravel.LuaEnv m_env = new();

    /// <summary>
    /// The Lua environment goes before the fixture, the reverse of their creation.
    /// </summary>
    public void Dispose()
    {
        m_env.Dispose();
        m_f.Dispose();
    }

    /// <summary>
    /// The empty path completes inside the call, so owner.got is set before the script returns. The
    /// "and" chain yields the name only if self is the owner table and the record is done;
    /// otherwise the result would be false. The second table has no function "absent", and that
    /// completion is passed over without an error in the log.
    /// </summary>
    [Fact]
    public void AScriptCompletionGetsItsTableTheRecordAndThePathAndAMissingOneIsSkipped()
    {
        m_f.Init();
        var result = m_env.DoString("""
            local owner = { }
            function owner.done(self, record, name) owner.got = (self == owner) and record.m_bIsDone and name end
            CS.ResLoad.AsyncLoadAssetForLua("", owner, "done", nil, nil)
            local missing = { }
            CS.ResLoad.AsyncLoadAssetForLua("", missing, "absent", nil, nil)
            return owner.got
            """);
        Assert.Equal("", result?[0]);
        Assert.Empty(m_f.Log.Errors);
    }
}
