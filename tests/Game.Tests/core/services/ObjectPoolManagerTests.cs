/*
 * Tests ObjectPoolManager with asset loading replaced by the m_assets dictionary. Both static
 * loader hooks lead to Load, which notes each path in m_loads, so a test can tell a cached
 * template from a second load. Time and async work move only when a test steps m_host. The manager
 * is reset before the hooks are installed, and Dispose ends the host before resetting global
 * state.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Resources;
using PoolType = Game.Core.ObjectPoolManager.PoolType;

namespace Game.Tests.Core.Services;

[Collection(GlobalStateCollection.Name)]
public sealed class ObjectPoolManagerTests : IDisposable
{
    private const string TreePath = "Assets/Res/model/tree";
    private readonly HeadlessHost m_host = new();
    private readonly Dictionary<string, object?> m_assets = new();
    private readonly List<string> m_loads = new();

    public ObjectPoolManagerTests()
    {
        ObjectPoolManager.ResetForTests();
        ObjectPoolManager.s_loadSync = Load;
        ObjectPoolManager.s_loadAsync = path =>
        {
            var r = new AsyncLoadResult { m_oAssetObject = Load(path) };
            // The asset is already set but the result is not done until the host runs its
            // main-thread queue, so the caller really has to wait.
            m_host.Context.MainThread.Post(() => r.m_bIsDone = true);
            return r;
        };
        m_assets[TreePath] = Template("Tree");
        GlobalRoutineHost.ResetForTests();
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// A path is noted even when it has no asset, in which case the result is null.
    /// </summary>
    private object? Load(string path)
    {
        m_loads.Add(path);
        return m_assets.GetValueOrDefault(path);
    }

    /// <summary>
    /// The template starts inactive, so an active copy shows that the manager switched it on.
    /// </summary>
    private static SceneObject Template(string name)
    {
        var t = new SceneObject(name);
        t.Activate(false);
        return t;
    }

    private static ObjectPoolManager Pools => ObjectPoolManager.Instance;

    [Theory]
    [InlineData(PoolType.Common)]
    [InlineData(PoolType.Particle)]
    [InlineData(PoolType.UI)]
    public void APooledDespawnThenSpawnReturnsTheSameInstanceActiveAtTheNewPosition(PoolType type)
    {
        var first = Pools.SpawnSync(TreePath, new Vector3(1, 2, 3), Quaternion.Identity, null, type)!;
        Pools.Despawn(first, type);
        Assert.False(first.Object.ActiveInTree);

        var second = Pools.SpawnSync(TreePath, new Vector3(7, 0, 9), Quaternion.Identity, null, type)!;
        Assert.Same(first, second);
        Assert.True(second.Object.ActiveInTree);
        Assert.Equal(new Vector3(7, 0, 9), second.Position);
        // Two spawns but one load: the second came from the pool.
        Assert.Single(m_loads);
        // The expected limit is looked up by the enum's numeric value, so renumbering PoolType
        // means changing this table.
        Assert.Equal(new[] { 0, 32, 64, 32 }[(int)type], SpawnPools.Get(type.ToString())!.Limit);
    }

    [Fact]
    public void NoPoolSpawnsAreFreshAndADelayedDespawnDestroysOnGameTime()
    {
        var a = Pools.SpawnSync(TreePath, Vector3.Zero, Quaternion.Identity, null, PoolType.NoPool)!;
        var b = Pools.SpawnSync(TreePath, Vector3.Zero, Quaternion.Identity, null, PoolType.NoPool)!;
        Assert.NotSame(a, b);
        // Without a pool the template is not cached, so each spawn loads again.
        Assert.Equal(2, m_loads.Count);

        GameTime.Scale = 0.5f;
        Pools.Despawn(a, PoolType.NoPool, 2f);
        m_host.Step(12, 0.25f); // 3 s real, 1.5 s game time
        Assert.False(a == null);
        // Five more steps make 4.25 s real and 2.125 s of game time, just past the 2 s delay.
        m_host.Step(5, 0.25f);
        Assert.True(a == null);
        Assert.False(b == null);
    }

    [Fact]
    public void APooledDelayedDespawnUsesGameTime()
    {
        var inst = Pools.SpawnSync(TreePath, Vector3.Zero, Quaternion.Identity, null, PoolType.Common)!;
        GameTime.Scale = 0.25f;
        Pools.Despawn(inst, PoolType.Common, 1f);
        // At scale 0.25 these twelve steps give 0.75 s of game time, short of the 1 s delay; the
        // next five bring it to 1.0625 s. The copy is then parked, not destroyed.
        m_host.Step(12, 0.25f);
        Assert.True(inst.Object.ActiveInTree);
        m_host.Step(5, 0.25f);
        Assert.False(inst.Object.ActiveInTree);
        Assert.False(inst == null);
    }

    [Fact]
    public void ADestroyedTemplateIsLoadedAgain()
    {
        Pools.SpawnSync(TreePath, Vector3.Zero, Quaternion.Identity, null, PoolType.Common);
        // The cached template dies while the manager still refers to it; the next spawn must
        // notice and load the replacement.
        EngineObject.DestroyNow((SceneObject)m_assets[TreePath]!);
        m_assets[TreePath] = Template("Tree2");
        var inst = Pools.SpawnSync(TreePath, Vector3.Zero, Quaternion.Identity, null, PoolType.Common)!;
        Assert.Equal(2, m_loads.Count);
        Assert.StartsWith("Tree2", inst.Object.Name);
    }

    [Fact]
    public void AsyncSpawnCallsBackFillsTheListAndWithDeadTimeZeroReturnsTheInstanceAtOnce()
    {
        // The old entry proves that the list is cleared before the new instance goes in.
        var list = new List<object> { "old" };
        Transform? got = null;
        bool activeInCallback = false;
        // The last argument is the dead time. With 0 the copy is still active inside the callback
        // and inactive by the end.
        GlobalRoutineHost.StartRoutine(Pools.SpawnAsync(TreePath, Vector3.One, Quaternion.Identity, null, PoolType.Common, list,
            t => { got = t; activeInCallback = t.Object.ActiveInTree; }, 0));
        m_host.Step(3);
        Assert.NotNull(got);
        Assert.True(activeInCallback);
        Assert.Same(got, Assert.Single(list));
        Assert.False(got!.Object.ActiveInTree);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("text")]
    public void AsyncSpawnOfAnUnloadablePathNeverCallsBack(string what)
    {
        using var log = new LogCapture();
        // One case finds nothing, the other finds an asset of the wrong kind. Both give no
        // callback and a null from SpawnSync, but only the wrong kind logs the template error.
        m_assets["p"] = what == "text" ? "not a template" : null;
        bool called = false;
        GlobalRoutineHost.StartRoutine(Pools.SpawnAsync("p", Vector3.Zero, Quaternion.Identity, null, PoolType.Common, null, _ => called = true, -1));
        m_host.Step(3);
        Assert.False(called);
        Assert.Null(Pools.SpawnSync("p", Vector3.Zero, Quaternion.Identity, null, PoolType.Common));
        Assert.Equal(what == "text", log.Errors.Any(e => e.Contains("not an object template")));
    }

    [Fact]
    public void ASizeSetBeforeThePoolExistsAppliesWhenItIsMade()
    {
        // No particle pool exists yet, so the size has to be remembered until the first spawn
        // makes one. The later call changes the limit of the live pool.
        Pools.SetPoolSize(5, PoolType.Particle);
        Pools.SpawnSync(TreePath, Vector3.Zero, Quaternion.Identity, null, PoolType.Particle);
        Assert.Equal(5, SpawnPools.Get("Particle")!.Limit);
        Pools.SetPoolSize(7, PoolType.Particle);
        Assert.Equal(7, SpawnPools.Get("Particle")!.Limit);
    }

    [Fact]
    public void BadArgumentsAreIgnored()
    {
        using var log = new LogCapture();
        Pools.Despawn(null, PoolType.Common);
        // 9 is no defined PoolType: the spawn still returns an active object, and the problem
        // shows only in the log.
        var inst = Pools.SpawnSync(TreePath, Vector3.Zero, Quaternion.Identity, null, (PoolType)9)!;
        Assert.True(inst.Object.ActiveInTree);
        Assert.Contains(log.Errors, e => e.Contains("unknown pool type 9"));
    }
}
