using System.Collections;
using Game.Core;
using Game.Render;

namespace Game.Tests.Render;

/// <summary>Test wiring for the effect manager: instances come from the test's own spawner, at once.</summary>
public static class EffectFakes
{
    /// <summary>The manager's spawns take their instance from <see cref="EffectManager.Spawner"/> without a load.</summary>
    public static void SpawnAtOnce() => EffectManager.SpawnerAsync = AtOnce;

    private static IEnumerator AtOnce(string path, ObjectPoolManager.PoolType pool, Action<Engine.Transform> placed)
    {
        if (EffectManager.Spawner(path, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, pool) is { } fx) placed(fx);
        yield break;
    }
}
