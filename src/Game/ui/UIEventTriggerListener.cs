using Engine;
using Ravel;

namespace Game.Ui;

// Stands in for the UI framework's event listener: a click delegate per object, called with that object.
public sealed class UIEventTriggerListener : Behaviour
{
    public Action<SceneObject>? onClick;

    /// <summary>The listener of an object, added when it has none.</summary>
    public static UIEventTriggerListener Get(SceneObject go) => go.Get<UIEventTriggerListener>() ?? go.Add<UIEventTriggerListener>();

    /// <summary>Binds a script handler called with (table, object); a failing handler is logged, not passed to the input loop.</summary>
    public void SetLuaOnClick(LuaTable table, LuaFunction call) => onClick = go =>
    {
        try
        {
            call.Call(table, go);
        }
        catch (LuaException ex)
        {
            Log.Error($"ui: the script click handler of {go.Name} failed: {ex.Message}");
        }
    };

    public void Click() => onClick?.Invoke(Object);
}
