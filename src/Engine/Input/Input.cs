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

    // While a text field holds the keyboard the game reads every key as released; the field reads them through Typing.
    public static bool IsDown(Key key) => !State.KeyboardCaptured && Typing.IsDown(key);

    public static bool Pressed(Key key) => !State.KeyboardCaptured && Typing.Pressed(key);

    public static bool Released(Key key) => !State.KeyboardCaptured && Typing.Released(key);

    /// <summary>Whether a text field holds the keyboard this frame (it held it at the frame's start or took it since).</summary>
    public static bool KeyboardCaptured => State.KeyboardCaptured;

    /// <summary>Gives the keyboard to a text field: until it lets go, the game's key reads see nothing.</summary>
    public static void CaptureKeyboard(object owner) => EngineContext.CurrentOrNull?.Input.Capture(owner);

    /// <summary>The field lets go of the keyboard; the rest of this frame still counts as captured.</summary>
    public static void ReleaseKeyboard(object owner) => EngineContext.CurrentOrNull?.Input.Release(owner);

    /// <summary>The keys as they are, for the text field that holds the keyboard.</summary>
    public static class Typing
    {
        public static bool IsDown(Key key) => State.Current.KeysDown.Contains(key);

        /// <summary>Down now and not before, or pressed since the last frame (also when let go again already).</summary>
        public static bool Pressed(Key key) =>
            State.Current.KeysPressed.Contains(key) || (State.Current.KeysDown.Contains(key) && !State.Previous.KeysDown.Contains(key));

        public static bool Released(Key key) =>
            !State.Current.KeysDown.Contains(key) && (State.Previous.KeysDown.Contains(key) || State.Current.KeysPressed.Contains(key));
    }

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

        /// <summary>Down now and not before, or pressed since the last frame (a click that came and went within it).</summary>
        public static bool Pressed(MouseButton button) =>
            State.Current.ButtonsPressed[(int)button] || (State.Current.Buttons[(int)button] && !State.Previous.Buttons[(int)button]);

        public static bool Released(MouseButton button) =>
            !State.Current.Buttons[(int)button] && (State.Previous.Buttons[(int)button] || State.Current.ButtonsPressed[(int)button]);
    }
}
