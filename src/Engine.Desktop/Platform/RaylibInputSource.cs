using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse, wheel, keys and typed text, read from Raylib once per frame. Raylib measures the mouse
/// from the top-left corner; the engine from the bottom-left, so the height is turned over. Raylib queues the keys
/// that went down in a frame, so a key tapped within one frame still reads as pressed; of the mouse it keeps the
/// held state only.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key key, KeyboardKey raylib)[] s_keys = BuildKeys();
    private static readonly Dictionary<int, Key> s_byRaylib = s_keys.ToDictionary(k => (int)k.raylib, k => k.key);
    private readonly StringBuilder m_typed = new();

    public void Poll(InputSample sample)
    {
        var m = Raylib.GetMousePosition();
        sample.MousePosition = ToEngine(m, Raylib.GetScreenHeight());
        sample.Buttons[(int)MouseButton.Left] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        sample.Buttons[(int)MouseButton.Right] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        sample.Buttons[(int)MouseButton.Middle] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        sample.Scroll = Raylib.GetMouseWheelMove();
        for (int b = 0; b < sample.ButtonsPressed.Length; b++)
            sample.ButtonsPressed[b] = Raylib.IsMouseButtonPressed((Raylib_cs.MouseButton)b);
        foreach (var (key, raylib) in s_keys)
            if (Raylib.IsKeyDown(raylib)) sample.KeysDown.Add(key);
        // The queue of keys that went down this frame keeps a key that was let go again before the frame.
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
            if (s_byRaylib.TryGetValue(k, out var pressed)) sample.KeysPressed.Add(pressed);
        m_typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) m_typed.Append(char.ConvertFromUtf32(c));
        sample.TypedText = m_typed.ToString();
    }

    /// <summary>A window position (from the top-left) as a screen position (from the bottom-left).</summary>
    public static Vector2 ToEngine(Vector2 windowPosition, int screenHeight) => new(windowPosition.X, screenHeight - windowPosition.Y);

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) keys.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) keys.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) keys.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        keys.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.BackQuote, KeyboardKey.Grave),
        ]);
        return keys.ToArray();
    }
}
