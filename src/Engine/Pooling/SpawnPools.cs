using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The registry of named spawn pools of the current engine context.</summary>
public static class SpawnPools
{
    private static readonly ConditionalWeakTable<EngineContext, Dictionary<string, SpawnPool>> s_registries = new();

    private static Dictionary<string, SpawnPool> Registry => s_registries.GetOrCreateValue(EngineContext.Current);

    /// <summary>True when a live pool of that name exists.</summary>
    public static bool Exists(string name) => Get(name) != null;

    /// <summary>The live pool of that name, or null.</summary>
    public static SpawnPool? Get(string name)
    {
        var reg = Registry;
        if (!reg.TryGetValue(name, out var pool)) return null;
        if (pool == null)
        {
            reg.Remove(name);
            return null;
        }
        return pool;
    }

    /// <summary>Makes a pool of that name on a scene object of its own; an existing live pool of the name is returned.</summary>
    public static SpawnPool Create(string name)
    {
        var existing = Get(name);
        if (existing != null) return existing;
        var go = new SceneObject(name);
        var pool = go.Add<SpawnPool>();
        pool.PoolName = name;
        Registry[name] = pool;
        return pool;
    }

    internal static void Forget(SpawnPool pool)
    {
        var reg = Registry;
        if (reg.TryGetValue(pool.PoolName, out var p) && ReferenceEquals(p, pool)) reg.Remove(pool.PoolName);
    }
}
