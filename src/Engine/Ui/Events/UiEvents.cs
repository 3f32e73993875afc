namespace Engine;

/// <summary>
/// Delivers a happening to a handler on one object, or to the first object up the tree that has one. A
/// handler's exception is logged and the input goes on.
/// </summary>
public static class UiEvents
{
    /// <summary>Calls <paramref name="call"/> on every active handler of type <typeparamref name="T"/> on the object; whether there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEvent? e, Action<T, PointerEvent?> call) where T : class
    {
        if (!EngineObject.IsAlive(target) || !target.ActiveInTree) return false;
        var handlers = Handlers<T>(target);
        foreach (var h in handlers)
        {
            try
            {
                call(h, e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"UI handler {typeof(T).Name} on \"{target.Name}\" failed");
            }
        }
        return handlers.Count > 0;
    }

    /// <summary>Delivers to the first object from <paramref name="start"/> upwards that handles <typeparamref name="T"/>; that object, or null.</summary>
    public static SceneObject? ExecuteUpwards<T>(SceneObject? start, PointerEvent? e, Action<T, PointerEvent?> call) where T : class
    {
        var target = FindUpwards<T>(start);
        if (target != null) Execute(target, e, call);
        return target;
    }

    public static SceneObject? FindUpwards<T>(SceneObject? start) where T : class
    {
        for (var t = EngineObject.IsAlive(start) ? start.Transform : null; t != null; t = t.Parent)
            if (Handlers<T>(t.Object).Count > 0) return t.Object;
        return null;
    }

    private static List<T> Handlers<T>(SceneObject obj) where T : class
    {
        var list = new List<T>();
        var components = new List<Component>();
        obj.GetAll(components);
        foreach (var c in components)
            if (c is T h && (c is not Behaviour b || b.ActiveAndEnabled)) list.Add(h);
        return list;
    }
}
