using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// A plain touch pad on a scrollable control whose content is the knob: it reports the knob's offset from the
/// centre as a vector from -1 to 1 on each axis while a finger is on it.
/// </summary>
public sealed class SimpleTouchController : Behaviour
{
    public event Action<Vector2>? TouchEvent;
    public event Action<bool>? TouchStateEvent;
    public UiRect? joystickArea;
    public bool touchPresent;
    public Vector2 movementVector;

    public Vector2 GetTouchPosition => movementVector;

    public void BeginDrag()
    {
        touchPresent = true;
        TouchStateEvent?.Invoke(true);
    }

    public void EndDrag()
    {
        touchPresent = false;
        if (IsAlive(joystickArea)) joystickArea.AnchoredPosition = Vector2.Zero;
        movementVector = Vector2.Zero;
        TouchStateEvent?.Invoke(false);
    }

    /// <summary>The scroll control's normalized position (0 to 1 on each axis); the centre is no movement.</summary>
    public void OnValueChanged(Vector2 value)
    {
        if (!touchPresent) return;
        movementVector = new Vector2(1 - 2 * value.X, 1 - 2 * value.Y);
        TouchEvent?.Invoke(movementVector);
    }
}
