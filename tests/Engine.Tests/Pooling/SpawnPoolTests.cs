/*
 * Checks that SpawnPools hands out copies of a template and takes them back for reuse. Spawn
 * activates an instance at a pose and under a parent, and Despawn switches it off and moves it
 * under the given transform, where the next Spawn of the same template finds it. The tests also
 * cover the hooks on pooled components, the cap on templates and despawns that wait for game time.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Pooling;

public sealed class SpawnPoolTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static Transform Template(string name)
    {
        var t = new SceneObject(name);
        // The template stays inactive while its instances are spawned active, so Spawn has to
        // switch them on.
        t.Activate(false);
        return t.Transform;
    }

    [Fact]
    public void ADespawnedInstanceIsReusedActiveAtTheNewPose()
    {
        var pool = SpawnPools.Create("Common");
        var template = Template("Tree");
        var first = pool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity, null)!;
        Assert.True(pool.Despawn(first, pool.Transform));
        Assert.False(first.Object.ActiveInTree);
        Assert.Same(pool.Transform, first.Parent);

        var parent = new SceneObject("Parent").Transform;
        var second = pool.Spawn(template, new Vector3(5, 0, 2), Quaternion.Identity, parent)!;
        Assert.Same(first, second);
        Assert.True(second.Object.ActiveInTree);
        Assert.Equal(new Vector3(5, 0, 2), second.Position);
        Assert.Same(parent, second.Parent);
        Assert.Same(pool, SpawnPools.Get("Common"));
    }

    private sealed class Hooks : Behaviour, IPoolable
    {
        public readonly List<string> Calls = new();
        public void OnSpawned() => Calls.Add("spawned");
        public void OnDespawned() => Calls.Add("despawned");
    }

    [Fact]
    public void PoolableComponentsHearEverySpawnAndDespawn()
    {
        var pool = SpawnPools.Create("Hooked");
        var template = Template("Hooked");
        new SceneObject("Child", template).Add<Hooks>();
        var inst = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, null)!;
        pool.Despawn(inst, pool.Transform);
        pool.Spawn(template, Vector3.Zero, Quaternion.Identity, null);
        // The hooks sit on a child, so the pool looks below the instance's root. The second
        // "spawned" is on this same instance's list, which shows that the last Spawn reused it.
        Assert.Equal(["spawned", "despawned", "spawned"], inst.Object.FindInTree<Hooks>(includeInactive: true)!.Calls);
    }

    [Fact]
    public void TheCapReleasesTheOldestTemplateWithNoInstanceInUse()
    {
        var pool = SpawnPools.Create("Capped");
        pool.Limit = 2;
        var a = Template("A");
        var b = Template("B");
        var c = Template("C");
        var ia = pool.Spawn(a, Vector3.Zero, Quaternion.Identity, null)!;
        var ib = pool.Spawn(b, Vector3.Zero, Quaternion.Identity, null)!;
        pool.Despawn(ib, pool.Transform);
        pool.Spawn(c, Vector3.Zero, Quaternion.Identity, null);
        // The released instance is gone only after the frame, so the checks wait for one step.
        m_host.Step();

        Assert.Equal(2, pool.TemplateCount);
        // The variable still holds its reference; the comparison is true because the engine's
        // equality treats a destroyed object as null. A is older than B but in use, so B was the
        // one released.
        Assert.True(ib == null);
        Assert.True(ia.Object.ActiveInTree);
    }

    [Fact]
    public void ADelayedDespawnCountsGameTimeAndSparesALaterUse()
    {
        var pool = SpawnPools.Create("Delayed");
        var template = Template("Fx");
        var inst = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, null)!;
        GameTime.Scale = 0.5f;
        pool.Despawn(inst, 1f, pool.Transform);
        m_host.Step(45, 1f / 30f); // 1.5 s real, 0.75 s of game time
        Assert.True(inst.Object.ActiveInTree);
        // 61 frames make about 2.03 s real and 1.02 s of game time, just past the delay of 1.
        m_host.Step(16, 1f / 30f);
        Assert.False(inst.Object.ActiveInTree);

        var again = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, null)!;
        pool.Despawn(again, 0.5f, pool.Transform);
        // The immediate despawn overtakes the delayed one, and the instance is spawned again at
        // once. The 60 frames that follow are 1 s of game time, well past the 0.5 s, so a leftover
        // timer would switch off the new use.
        pool.Despawn(again, pool.Transform);
        var third = pool.Spawn(template, Vector3.One, Quaternion.Identity, null)!;
        m_host.Step(60, 1f / 30f);
        Assert.Same(inst, third);
        Assert.True(third.Object.ActiveInTree);
    }
}
