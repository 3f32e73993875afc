using Engine;

namespace Game.Util;

/// <summary>Helpers that give a scene object exactly one component of a type.</summary>
public static class SceneObjectExtensions
{
    public static T GetOrAddComponent<T>(this SceneObject target) where T : Component, new() => target.Get<T>() ?? target.Add<T>();

    public static void TryAddComponent<T>(this SceneObject target) where T : Component, new() => GetOrAddComponent<T>(target);

    /// <summary>A fresh component: an existing one of the type is destroyed (at the end of the frame) and a new one added now.</summary>
    public static T? AddComponentBrandNew<T>(this SceneObject target) where T : Component, new()
    {
        if (!EngineObject.IsAlive(target)) return null;
        var old = target.Get<T>();
        if (old != null) EngineObject.Destroy(old);
        return target.Add<T>();
    }
}
