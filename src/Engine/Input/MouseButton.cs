/*
 * Names the mouse buttons; ScriptedInput indexes its button arrays by these values, 0 to 2.
 */
namespace Engine;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
