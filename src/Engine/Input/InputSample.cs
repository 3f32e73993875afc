using System.Numerics;

namespace Engine;

/// <summary>
/// What an input source reports for one frame: the mouse position (pixels from the bottom-left corner of the
/// screen), the buttons and keys held, the wheel movement and the text typed since the last frame. A source
/// that sees a button or key go down since the last frame also marks it in <see cref="ButtonsPressed"/> or
/// <see cref="KeysPressed"/>, so that a press released again before the frame still counts.
/// </summary>
public sealed class InputSample
{
    public Vector2 MousePosition;
    public readonly bool[] Buttons = new bool[3];
    public float Scroll;
    public readonly HashSet<Key> KeysDown = new();
    public string TypedText = "";

    /// <summary>The buttons that went down since the last frame, held now or not.</summary>
    public readonly bool[] ButtonsPressed = new bool[3];

    /// <summary>The keys that went down since the last frame, held now or not.</summary>
    public readonly HashSet<Key> KeysPressed = new();

    internal void CopyTo(InputSample other)
    {
        other.MousePosition = MousePosition;
        Array.Copy(Buttons, other.Buttons, Buttons.Length);
        other.Scroll = Scroll;
        other.KeysDown.Clear();
        other.KeysDown.UnionWith(KeysDown);
        other.TypedText = TypedText;
        Array.Copy(ButtonsPressed, other.ButtonsPressed, ButtonsPressed.Length);
        other.KeysPressed.Clear();
        other.KeysPressed.UnionWith(KeysPressed);
    }

    internal void Clear()
    {
        MousePosition = Vector2.Zero;
        Array.Clear(Buttons);
        Scroll = 0;
        KeysDown.Clear();
        TypedText = "";
        Array.Clear(ButtonsPressed);
        KeysPressed.Clear();
    }
}
