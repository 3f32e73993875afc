using Engine;

namespace Game.Ui;

// Stands in for the UI framework's event listener: a click delegate per object, called with that object.
public sealed class UIEventTriggerListener : Behaviour
{
    public Action<SceneObject>? onClick;

    /// <summary>The listener of an object, added when it has none.</summary>
    public static UIEventTriggerListener Get(SceneObject go) => go.Get<UIEventTriggerListener>() ?? go.Add<UIEventTriggerListener>();

    public void Click() => onClick?.Invoke(Object);
}
