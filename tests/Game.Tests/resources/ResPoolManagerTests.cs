/*
 * Tests ResPoolManager, which spawns assets through a load queue and, with pooling on, keeps their
 * templates by path in one pool of limited size per PoolType. Each pooled template holds a
 * reference in BaseAssetPool, and the tests read these counts to see what was kept or released.
 * Spawned results arrive in m_called after a host step. The manager and the performance settings
 * are singletons, so tests set what they depend on and Dispose resets the performance values.
 */
using Engine;
using Game.Core;
using Game.Render;
using Game.Resources;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public sealed class ResPoolManagerTests : IDisposable
{
    private readonly BundleFixture m_f = new();
    private readonly List<string> m_called = new();

    public void Dispose()
    {
        PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo = new PerformanceLevelInfo();
        PerformanceLevelManager.Instance.m_realMaxAvatarNum = 100;
        m_f.Dispose();
    }

    /// <summary>
    /// The high load limit lets a test's spawns finish in a single step; the test of cancelling
    /// sets it back to 1.
    /// </summary>
    private ResPoolManager Manager(bool pool)
    {
        var m = ResPoolManager.Instance!;
        m.EnablePool = pool;
        m.SetLoadQueueMaxSimutaneous(1000);
        return m;
    }

    private void Spawn(ResPoolManager m, string path, long uid = 1, ResPoolManager.PoolType type = ResPoolManager.PoolType.Common) =>
        m.SpawnAsync(path, uid, typeof(SceneObject), null, type, (r, n) => m_called.Add(n + (r.m_cancelled ? "(cancelled)" : "")), 1);

    /// <summary>
    /// The common pool holds 100 templates, so the 101st pushes out number 0, the oldest, and its
    /// reference falls to 0. All 101 callbacks still come. Switching pooling off empties the pool
    /// and releases the rest.
    /// </summary>
    [Fact]
    public void TheHundredAndFirstTemplateReleasesTheFirst()
    {
        var m = Manager(true);
        var pool = BaseAssetPool.Instance;
        for (int i = 0; i < 101; i++) Spawn(m, $"Assets/Res/t/{i}.tmpl");
        m_f.Host.Step();
        Assert.Equal(101, m_called.Count);
        Assert.Equal(100, m.GetPool(ResPoolManager.PoolType.Common)!.Count);
        Assert.Equal(0, pool.GetTemplateReference("Assets/Res/t/0.tmpl"));
        Assert.Equal(1, pool.GetTemplateReference("Assets/Res/t/1.tmpl"));
        Assert.Equal(1, pool.GetTemplateReference("Assets/Res/t/100.tmpl"));

        m.EnablePool = false;
        Assert.Equal(0, pool.GetTemplateReference("Assets/Res/t/100.tmpl"));
    }

    /// <summary>
    /// With pooling off the callback comes but no reference is taken. With it on, two spawns of one
    /// path share one entry and one reference.
    /// </summary>
    [Fact]
    public void WithPoolingOffOrTwiceTheSamePathThePoolsStayAsTheyWere()
    {
        var m = Manager(false);
        Spawn(m, "Assets/Res/t/a.tmpl");
        m_f.Host.Step();
        Assert.Equal(["Assets/Res/t/a.tmpl"], m_called);
        Assert.Equal(0, BaseAssetPool.Instance.GetTemplateReference("Assets/Res/t/a.tmpl"));

        m.EnablePool = true;
        Spawn(m, "Assets/Res/t/a.tmpl");
        Spawn(m, "Assets/Res/t/a.tmpl");
        m_f.Host.Step();
        Assert.Equal(1, m.GetPool(ResPoolManager.PoolType.Common)!.Count);
        Assert.Equal(1, BaseAssetPool.Instance.GetTemplateReference("Assets/Res/t/a.tmpl"));
    }

    /// <summary>
    /// An avatar pool holds five times the limit and a pet pool four times, so 10 gives 50 and 40.
    /// A limit of 0 gives 500 and 400, the sizes of a limit of 100. The common pool ignores the
    /// limits.
    /// </summary>
    [Theory]
    [InlineData(ResPoolManager.PoolType.Avatar, 0, 500)]
    [InlineData(ResPoolManager.PoolType.Avatar, 10, 50)]
    [InlineData(ResPoolManager.PoolType.Pet, 0, 400)]
    [InlineData(ResPoolManager.PoolType.Pet, 10, 40)]
    [InlineData(ResPoolManager.PoolType.Common, 10, 100)]
    public void PoolSizesFollowTheOnScreenLimits(ResPoolManager.PoolType type, int limit, int size)
    {
        var custom = PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo.Custom;
        custom.ScreenAvatarMaxNum = custom.ScreenPetMaxNum = limit;
        Assert.Equal(size, ResPoolManager.GetPoolSize(type));
        var m = Manager(true);
        var pool = m.GetPool(type)!;
        custom.ScreenAvatarMaxNum = custom.ScreenPetMaxNum = 1000;
        // The device's avatar cap bounds the player's own limit.
        PerformanceLevelManager.Instance.m_realMaxAvatarNum = 1000;
        // The event resizes the pool that already exists: a limit of 1000 gives 5000 or 4000, read
        // from the same object fetched before the change.
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SET_SCREEN_NUM, []);
        Assert.Equal(type == ResPoolManager.PoolType.Common ? 100 : (type == ResPoolManager.PoolType.Avatar ? 5000 : 4000), pool.Capacity);
    }

    /// <summary>
    /// Cancelling does not call back at once; the callback comes from the queue in the next step,
    /// marked as cancelled.
    /// </summary>
    [Fact]
    public void ACancelledSpawnIsCalledBackInTheNextStep()
    {
        var m = Manager(true);
        m.SetLoadQueueMaxSimutaneous(1);
        Spawn(m, "Assets/Res/t/a.tmpl", uid: 5);
        m.CancelSpawn(5);
        Assert.Empty(m_called);
        m_f.Host.Step();
        Assert.Equal(["Assets/Res/t/a.tmpl(cancelled)"], m_called);
    }

    [Fact]
    public void DespawnDestroysOverFramesAndAfterDestructionThereIsNoInstance()
    {
        var m = Manager(false);
        var go = new SceneObject("spawned");
        m.Despawn(go);
        Assert.False(go.ActiveInTree);
        m_f.Host.Step(2);
        // The variable still refers to the object; the comparison is true because the engine's
        // equality treats a destroyed object as null.
        Assert.True(go == null);

        EngineObject.DestroyNow(m.Object);
        Assert.Null(ResPoolManager.Instance);
    }
}
