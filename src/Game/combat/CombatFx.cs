using Engine;
using Game.Entity;

namespace Game.Fight;

/// <summary>
/// The effect requests of combat (rings, marks, auras). Until the effect manager serves effect ids, each request
/// gets one empty object named after its id at once, so that placement, scale and parking keep their state.
/// </summary>
public static class CombatFx
{
    /// <summary>Asks for effect <c>id</c> owned by a view; the callback gets the delivered objects, or null.</summary>
    public static Action<int, ViewEntity, Action<List<SceneObject>?>> Request { get; set; } = DefaultRequest;

    /// <summary>Returns an effect object to its owner's pool.</summary>
    public static Action<ViewEntity, SceneObject> Despawn { get; set; } = static (_, obj) => EngineObject.Destroy(obj);

    public static void DefaultRequest(int id, ViewEntity owner, Action<List<SceneObject>?> arrived) =>
        arrived(id > 0 ? [new SceneObject($"fx_{id}")] : null);
}
