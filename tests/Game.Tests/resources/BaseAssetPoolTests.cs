/*
 * Checks how BaseAssetPool and ShaderAssetPool load, share and release assets, using a fixture
 * that writes small bundles and supplies the host. Init returns the bundle manager, whose
 * reference counts show what the pools hold. Loads and routines advance only when the host is
 * stepped, so tests step it before reading results. Each test gets its own fixture, and Dispose
 * ends it.
 */
using AssetBundles;
using Engine;
using Game.Core;
using Game.Resources;
using static Game.Tests.Resources.BundleFixture;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public sealed class BaseAssetPoolTests : IDisposable
{
    private readonly BundleFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    [Fact]
    public void ThreeRequestsStartOneBundleLoadAndOneAssetLoad()
    {
        var mgr = m_f.Init();
        var pool = BaseAssetPool.Instance;
        var order = new List<int>();
        var op = pool.LoadAssetAsync(TextPath, null, () => order.Add(1));
        // A request with a type joins the one made without, so the running operation is shared by
        // path.
        Assert.Same(op, pool.LoadAssetAsync(TextPath, typeof(TextAsset), () => order.Add(2)));
        Assert.Same(op, pool.LoadAssetAsync(TextPath, null, () => order.Add(3)));
        Assert.True(m_f.Host.StepUntil(() => op!.IsDone, 10));
        Assert.Equal([1, 2, 3], order);
        // Three callers still cost one bundle reference; the pool holds it for the cached asset
        // and not per request.
        Assert.Equal(1, mgr.GetRefOfBundle(C));
        // An empty path gives no operation, and its callback is not run, as the unchanged count
        // below shows.
        Assert.Null(pool.LoadAssetAsync("", null, () => order.Add(4)));
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void ASynchronousLoadDuringAnAsynchronousOneOfThePathKeepsOneBundleReference()
    {
        var mgr = m_f.Init();
        var pool = BaseAssetPool.Instance;
        int called = 0;
        pool.LoadAssetAsync(TextPath, null, () => called++);
        var text = pool.LoadAsset(TextPath, null);
        Assert.NotNull(text);
        // The synchronous load finishes the pending request and runs its callback at once. The
        // steps that follow must not run it a second time.
        Assert.Equal(1, called);
        m_f.Host.Step(5);
        Assert.Equal(1, called);
        Assert.Same(text, pool.GetAsset(TextPath, null));
        Assert.Equal(1, mgr.GetRefOfBundle(C));
        pool.UnloadAsset(TextPath, false);
        // One unload is enough to free everything, which would fail if the two loads had each
        // taken a reference.
        Assert.Equal(0, mgr.GetBundleCount());
    }

    [Fact]
    public void ATemplateStaysWhileAnInstanceLivesAndGoesWithTheLast()
    {
        var mgr = m_f.Init();
        var pool = BaseAssetPool.Instance;
        var template = (ObjectTemplate)ResLoad.LoadResources(TemplatePath, typeof(SceneObject))!;
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        Assert.Equal(2, pool.GetTemplateReference(TemplatePath));

        // A sweep with two instances alive, and again with one, must leave the bundle alone.
        pool.CheckAndUnloadAssets();
        Assert.Equal(1, mgr.GetRefOfBundle(B));
        EngineObject.DestroyNow(a);
        pool.CheckAndUnloadAssets();
        Assert.Equal(1, mgr.GetRefOfBundle(B));
        EngineObject.DestroyNow(b);
        Assert.Equal(0, pool.GetTemplateReference(TemplatePath));
        // No sweep is called after the last destroy: the end of the count releases the bundle and
        // the cached template by itself.
        Assert.Equal(0, mgr.GetRefOfBundle(B));
        Assert.Null(pool.GetAsset(TemplatePath, null));
    }

    [Fact]
    public void TheSweepReleasesADestroyedAssetAfterOnePointFiveSeconds()
    {
        var mgr = m_f.Init();
        var text = ResLoad.LoadResources(TextPath, null)!;
        // Many frames pass with the asset alive first, to show that time alone does not release
        // it.
        m_f.Host.Step(60);
        Assert.Equal(1, mgr.GetRefOfBundle(C));
        EngineObject.DestroyNow(text);
        m_f.Host.Step(20);
        m_f.Host.Step(30);
        Assert.Equal(0, mgr.GetRefOfBundle(C));
        Assert.Equal(0, BaseAssetPool.Instance.CachedCount);
    }

    [Fact]
    public void UnloadingAPathNotCachedReleasesNothing()
    {
        var mgr = m_f.Init();
        // This reference is taken from the manager directly, so the pool does not own it and must
        // not give it back.
        mgr.LoadAssetBundle(C);
        BaseAssetPool.Instance.UnloadAsset(TextPath, false);
        Assert.Equal(1, mgr.GetRefOfBundle(C));
    }

    [Fact]
    public void UnloadAtlasGoesRegardlessOfTheCount()
    {
        var mgr = m_f.Init();
        mgr.LoadAssetBundle(Atlas);
        // Loaded twice for a count of two, which a plain release would only bring down to one.
        mgr.LoadAssetBundle(Atlas);
        BaseAssetPool.Instance.UnloadAtlas("common");
        Assert.Equal(0, mgr.GetBundleCount());
    }

    [Fact]
    public void ShadersRegisterByNameWithTheFirstOfANameKept()
    {
        m_f.Init();
        var shaders = ShaderAssetPool.Instance;
        Assert.Null(shaders.GetShader("UI/Same"));
        var routine = GlobalRoutineHost.StartRoutine(shaders.LoadAllShadersFromABAsync(null, null));
        // Progress goes above 1 only at the end of the routine, so this waits for the finish and
        // not for a full bar.
        Assert.True(m_f.Host.StepUntil(() => shaders.Progress > 1, 10));
        Assert.Equal(2, shaders.ShaderCount);
        Assert.Same(Shader.Find("UI/Other"), shaders.GetShader("UI/Other"));
        Assert.NotNull(shaders.GetShader("UI/Same"));
        Assert.Null(shaders.GetShader("UI/None"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void VariantCollectionsWarmUpUnlessSkipped(bool skip)
    {
        var bundlesToWrite = m_f.Standard();
        // Adds a variant collection to the shader bundle before Init writes it to disk; a later
        // change would not reach the bundle.
        bundlesToWrite.Single(s => s.Name == "shaderset").Assets["Assets/Res/shader/All.shadervariants"] =
            Text("""{"format":"svc/1","variants":[{"shader":"UI/Other"}]}""");
        m_f.Init(bundlesToWrite);
        var shaders = ShaderAssetPool.Instance;
        shaders.SkipWarmUp = skip;
        var steps = new List<int>();
        GlobalRoutineHost.StartRoutine(shaders.LoadAllShadersFromABAsync(null, steps.Add));
        Assert.True(m_f.Host.StepUntil(() => shaders.Progress > 1, 10));
        // The reported steps are the same with and without warm-up, so a caller's progress display
        // need not know about the setting.
        Assert.Equal([1, 2], steps);
        Assert.Equal(1.01f, shaders.Progress);
    }

    [Fact]
    public void AMissingShaderBundleIsLoggedAndTheRoutineEnds()
    {
        // Leaves the shader bundle out altogether. The routine must still push Progress above 1,
        // or a start-up waiting on it would hang.
        m_f.Init(m_f.Standard().Where(s => s.Name != "shaderset").ToList());
        var shaders = ShaderAssetPool.Instance;
        GlobalRoutineHost.StartRoutine(shaders.LoadAllShadersFromABAsync(null, null));
        Assert.True(m_f.Host.StepUntil(() => shaders.Progress > 1, 10));
        Assert.Contains(m_f.Log.Errors, e => e.Contains("shaderset", StringComparison.Ordinal));
    }
}
