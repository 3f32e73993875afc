using Engine;

namespace Game.Ui;

// Stands in for the UI manager's cameras: the main canvas's world camera and the one under its own object.
public sealed partial class UIManager
{
    /// <summary>The UI manager's own object, once the UI root exists.</summary>
    public SceneObject? Root;

    public Camera? UICamera => EngineObject.IsAlive(Canvas) ? Canvas.WorldCamera : null;

    /// <summary>The world camera of the canvas at "UICamera/Canvas" under the manager's object; null when that canvas is missing.</summary>
    public Camera? GetUICamera()
    {
        if (!EngineObject.IsAlive(Root)) return null;
        var canvas = Root.Transform.FindPath("UICamera/Canvas")?.Object.Get<Canvas>();
        return EngineObject.IsAlive(canvas) ? canvas.WorldCamera : null;
    }
}
