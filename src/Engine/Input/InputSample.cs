using System.Numerics;

namespace Engine;

/// <summary>
/// What an input source reports for one frame: the mouse position (pixels from the bottom-left corner of the
/// screen), the buttons and keys held, the wheel movement and the text typed since the last frame.
/// </summary>
public sealed class InputSample
{
    public Vector2 MousePosition;
    public readonly bool[] Buttons = new bool[3];
    public float Scroll;
    public readonly HashSet<Key> KeysDown = new();
    public string TypedText = "";

    internal void CopyTo(InputSample other)
    {
        other.MousePosition = MousePosition;
        Array.Copy(Buttons, other.Buttons, Buttons.Length);
        other.Scroll = Scroll;
        other.KeysDown.Clear();
        other.KeysDown.UnionWith(KeysDown);
        other.TypedText = TypedText;
    }

    internal void Clear()
    {
        MousePosition = Vector2.Zero;
        Array.Clear(Buttons);
        Scroll = 0;
        KeysDown.Clear();
        TypedText = "";
    }
}
