/*
 * Checks that AssetBundleRefCounter keeps the template count in BaseAssetPool in step with the
 * live instances. Counted builds an instance with a counter, DestroyNow ends it, and the pool is
 * asked for the count after each step. The pool is a shared instance, so Dispose resets the global
 * state after the host is gone.
 */
using Engine;
using Game.Core;
using Game.Resources;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public sealed class AssetBundleRefCounterTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// The object is inactive while the counter is added, so that the name is in place before
    /// activation. Added to an active object, the counter could start with no name to count under.
    /// </summary>
    private static SceneObject Counted(string name)
    {
        var obj = new SceneObject("instance");
        obj.Activate(false);
        obj.Add<AssetBundleRefCounter>().m_assetName = name;
        obj.Activate(true);
        return obj;
    }

    [Fact]
    public void EachLiveInstanceCountsOnceAndTheLastDestroyEndsTheCount()
    {
        var pool = BaseAssetPool.Instance;
        var a = Counted("Assets/Res/test/T.tmpl");
        var b = Counted("Assets/Res/test/T.tmpl");
        var other = Counted("Assets/Res/test/U.tmpl");
        Assert.Equal(2, pool.GetTemplateReference("Assets/Res/test/T.tmpl"));
        Assert.Equal(1, pool.GetTemplateReference("Assets/Res/test/U.tmpl"));

        EngineObject.DestroyNow(a);
        Assert.Equal(1, pool.GetTemplateReference("Assets/Res/test/T.tmpl"));
        EngineObject.DestroyNow(b);
        Assert.Equal(0, pool.GetTemplateReference("Assets/Res/test/T.tmpl"));
        Assert.Equal(1, pool.GetTemplateReference("Assets/Res/test/U.tmpl"));
        EngineObject.DestroyNow(other);
    }

    [Fact]
    public void ACounterWithoutANameCountsNothing()
    {
        var obj = Counted("");
        Assert.Equal(0, BaseAssetPool.Instance.GetTemplateReference(""));
        EngineObject.DestroyNow(obj);
        Assert.Equal(0, BaseAssetPool.Instance.GetTemplateReference(""));
    }
}
