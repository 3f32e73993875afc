using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Render;

namespace Game.Combat;

/// <summary>
/// The effect requests of combat (rings, marks, auras), spawned by their "fx_fx" row through the effect manager;
/// an id without a row or whose template cannot be loaded still gets one empty object named after it, so that
/// placement, scale and parking keep their state.
/// </summary>
public static class CombatFx
{
    private static readonly HashSet<int> s_warned = new();

    /// <summary>Asks for effect <c>id</c> owned by a view; the callback gets the delivered objects, or null.</summary>
    public static Action<int, ViewEntity, Action<List<SceneObject>?>> Request { get; set; } = DefaultRequest;

    /// <summary>Returns an effect object to its owner's effect pool.</summary>
    public static Action<ViewEntity, SceneObject> Despawn { get; set; } = DefaultDespawn;

    public static void DefaultDespawn(ViewEntity owner, SceneObject obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        if (obj.Name.StartsWith(StandInPrefix, StringComparison.Ordinal) || !EngineObject.IsAlive(owner)) EngineObject.Destroy(obj);
        else EffectManager.Instance.Release(obj.Transform, owner.FxPoolType);
    }

    // The name of the empty object that stands in for an effect that could not be made.
    private const string StandInPrefix = "fx_";

    /// <summary>
    /// Spawns the effect through the effect manager at the owner's nodes, kept until it is given back; the
    /// callback gets the instances, or one empty stand-in when the id has no row or its template does not load.
    /// </summary>
    public static void DefaultRequest(int id, ViewEntity owner, Action<List<SceneObject>?> arrived)
    {
        if (id <= 0) { arrived(null); return; }
        ViewEntity.RunFx(Spawn((uint)id, owner, arrived));
    }

    private static IEnumerator Spawn(uint id, ViewEntity owner, Action<List<SceneObject>?> arrived)
    {
        bool delivered = false;
        var at = EngineObject.IsAlive(owner) ? owner.Transform : null;
        yield return EffectManager.Instance.CreateFxByIDAsync(id, at?.Position ?? Vector3.Zero, at?.EulerAngles ?? Vector3.Zero, owner,
            null, list =>
            {
                delivered = true;
                arrived(list.ConvertAll(t => t.Object));
            }, -1);
        if (delivered) yield break;
        Warn((int)id, "no effect could be made from its row");
        arrived([new SceneObject(StandInPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
    }

    private static void Warn(int id, string why)
    {
        lock (s_warned)
            if (!s_warned.Add(id)) return;
        Log.Warning($"effect {id}: {why}; an empty object stands in");
    }
}
