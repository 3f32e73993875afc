/*
 * Checks how EffectManager makes an effect from a string id and hangs it under a parent. The
 * constructor swaps the static record lookup, spawner and releaser for fakes that note what they
 * were asked, and Dispose resets them, so the tests run in the collection that shares global
 * state. Each test asks for an effect through Spawn, or runs the routine itself to hold back the
 * load, then reads the transform handed back and the lists of spawned and released effects. Time
 * moves only when a test steps the host.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Render;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class EffectUnderParentTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<(string path, ObjectPoolManager.PoolType pool)> m_spawned = new();
    private readonly List<Transform> m_released = new();

    public EffectUnderParentTests()
    {
        // Row 5 has scale 2 and a dead time of 1; row 6 has scale 1 and a dead time of -1. Any
        // other id has no row.
        EffectManager.Records = id => id switch
        {
            5 => new fx_fx { m_rootNode = "none", m_Id = 5, m_fileName = "fx5", m_scale = 2, m_deadTime = 1 },
            6 => new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = 6, m_fileName = "fx6", m_deadTime = -1 },
            _ => null,
        };
        EffectManager.Spawner = (path, _, _, pool) =>
        {
            m_spawned.Add((path, pool));
            return new SceneObject(path).Transform;
        };
        Game.Tests.Render.EffectFakes.SpawnAtOnce();
        // Destroys at once as well as noting the release, so a released effect is no longer alive
        // when the test goes on.
        EffectManager.Releaser = (fx, _) => { m_released.Add(fx); EngineObject.DestroyNow(fx.Object); };
    }

    public void Dispose()
    {
        EffectManager.ResetForTests();
        m_host.Dispose();
    }

    private static Transform? Spawn(string? id, Transform? parent)
    {
        Transform? got = null;
        // The result comes through the callback, so got stays null when the routine ends without
        // handing over an effect.
        ViewEntity.RunFx(EffectManager.Instance.CreateFxTranByIDAsyncOfPoolType(id, new Vector3(1, 2, 3), new Vector3(0, 90, 0), parent,
            ObjectPoolManager.PoolType.NoPool, fx => got = fx));
        return got;
    }

    [Fact]
    public void AnEffectUnderAParentTakesItsLayerAndTheRowsScaleAndGoesAfterItsDeadTime()
    {
        var parent = new SceneObject("flag") { Layer = 9 };
        var fx = Spawn("5", parent.Transform)!;
        Assert.Same(parent.Transform, fx.Parent);
        Assert.Equal(9, fx.Object.Layer);
        Assert.Equal(new Vector3(2), fx.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), fx.Position);
        Assert.Equal(90, fx.EulerAngles.Y, 3);
        Assert.Equal([("fx5", ObjectPoolManager.PoolType.NoPool)], m_spawned);
        // 30 steps of 0.02 make 0.6, short of row 5's dead time of 1; the next 30 reach 1.2 and
        // pass it.
        m_host.Step(30, 0.02f);
        Assert.Empty(m_released);
        m_host.Step(30, 0.02f);
        Assert.Equal([fx], m_released);
    }

    [Fact]
    public void WithoutAParentTheEffectLandsUnderTheEffectRootAndADeadTimeOfMinusOneKeepsIt()
    {
        var root = new SceneObject("EffectRoot");
        var fx = Spawn("6", null)!;
        Assert.Same(root.Transform, fx.Parent);
        Assert.Equal(Vector3.One, fx.LocalScale);
        m_host.Step(200, 0.05f);
        Assert.Empty(m_released);
        Assert.True(EngineObject.IsAlive(fx.Object));
    }

    /// <summary>
    /// "7" is a number without a row, while "5x" and "-5" must not be taken for row 5. The empty
    /// spawn list shows that the id is rejected before anything is loaded.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("-5")]
    [InlineData("5x")]
    [InlineData("7")]
    public void AnIdThatIsNoNumberOrNoRowGivesNothing(string? id)
    {
        Assert.Null(Spawn(id, null));
        Assert.Empty(m_spawned);
    }

    // A parent already gone when asked counts as none: the effect lands under the effect root. One that goes
    // during the load sends the instance back at once.
    [Fact]
    public void AParentAlreadyGoneLandsUnderTheRootAndOneGoneDuringTheLoadGivesItBack()
    {
        var root = new SceneObject("EffectRoot");
        var parent = new SceneObject("gone").Transform;
        EngineObject.DestroyNow(parent.Object);
        Assert.Same(root.Transform, Spawn("5", parent)!.Parent);

        var late = new SceneObject("late").Transform;
        Action<Transform>? placed = null;
        // Keeps the completion callback instead of calling it, which leaves the load open while
        // the parent is destroyed; calling placed later plays the late arrival.
        EffectManager.SpawnerAsync = (path, pool, done) => Hold(done, d => placed = d);
        Transform? got = null;
        ViewEntity.RunFx(EffectManager.Instance.CreateFxTranByIDAsyncOfPoolType("5", Vector3.Zero, Vector3.Zero, late,
            ObjectPoolManager.PoolType.NoPool, fx => got = fx));
        EngineObject.DestroyNow(late.Object);
        var made = new SceneObject("made").Transform;
        placed!(made);
        Assert.Null(got);
        Assert.Contains(made, m_released);
    }

    private static System.Collections.IEnumerator Hold(Action<Transform> done, Action<Action<Transform>> keep)
    {
        keep(done);
        yield break;
    }
}
