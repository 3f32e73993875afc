using System.Numerics;

namespace Engine;

/// <summary>
/// The input state the game reads, as the host's source reported it at the start of this frame: keys, the
/// mouse (position from the bottom-left corner of the screen) and typed text. Without a running host
/// everything reads as released and the mouse at the origin.
/// </summary>
public static partial class Input
{
    /// <summary>Whether more than one touch is reported at a time; off, only the first finger counts.</summary>
    public static bool MultiTouch { get; set; }

    private static readonly InputState s_none = new();

    private static InputState State => EngineContext.CurrentOrNull?.Input ?? s_none;

    public static bool IsDown(Key key) => State.Current.KeysDown.Contains(key);

    public static bool Pressed(Key key) => State.Current.KeysDown.Contains(key) && !State.Previous.KeysDown.Contains(key);

    public static bool Released(Key key) => !State.Current.KeysDown.Contains(key) && State.Previous.KeysDown.Contains(key);

    public static bool AnyDown
    {
        get
        {
            var s = State.Current;
            return s.KeysDown.Count > 0 || s.Buttons.Any(b => b);
        }
    }

    /// <summary>The text typed since the last frame.</summary>
    public static string TypedText => State.Current.TypedText;

    /// <summary>The mouse of this frame.</summary>
    public static class Mouse
    {
        public static Vector2 Position => State.Current.MousePosition;

        /// <summary>The wheel's movement since the last frame; positive away from the player.</summary>
        public static float Scroll => State.Current.Scroll;

        public static bool IsDown(MouseButton button) => State.Current.Buttons[(int)button];

        public static bool Pressed(MouseButton button) => State.Current.Buttons[(int)button] && !State.Previous.Buttons[(int)button];

        public static bool Released(MouseButton button) => !State.Current.Buttons[(int)button] && State.Previous.Buttons[(int)button];
    }
}
