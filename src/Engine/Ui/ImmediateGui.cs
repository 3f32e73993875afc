using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Buttons, labels, toggles, sliders, boxes and lines drawn and hit-tested in the call that asks for them, for test
/// scenes and developer tools. Each frame's controls are kept as a list: the desktop host draws it over the UI, the
/// headless host only keeps it, so tests read what would be shown. Rectangles are screen pixels from the top-left.
/// </summary>
public static class ImmediateGui
{
    private sealed class Store
    {
        public readonly List<ImmediateGuiItem> Items = new(64);
        public int Frame = -1;
    }

    private static readonly ConditionalWeakTable<EngineContext, Store> s_stores = new();

    private static Store Current
    {
        get
        {
            var store = s_stores.GetValue(EngineContext.Current, _ => new Store());
            int frame = GameTime.FrameCount;
            if (store.Frame != frame)
            {
                store.Items.Clear();
                store.Frame = frame;
            }
            return store;
        }
    }

    /// <summary>Forgets the controls drawn so far in this frame (for a tool that redraws within one frame, and benchmarks).</summary>
    public static void Clear() => Current.Items.Clear();

    /// <summary>The controls drawn in this frame, in the order they were asked for.</summary>
    public static IReadOnlyList<ImmediateGuiItem> Items => Current.Items;

    /// <summary>The pointer in the interface's coordinates (top-left origin).</summary>
    public static Vector2 Pointer => new(Input.Mouse.Position.X, Screen.Height - Input.Mouse.Position.Y);

    /// <summary>A button: true in the frame the left button is let go over it.</summary>
    public static bool Button(Rect rect, string text)
    {
        bool hot = rect.Contains(Pointer);
        Current.Items.Add(new ImmediateGuiItem(ImmediateGuiKind.Button, rect, text ?? "", 0, hot, Color.White));
        return hot && Input.Mouse.Released(MouseButton.Left);
    }

    /// <summary>A button that reports true in every frame while the left button is held over it.</summary>
    public static bool RepeatButton(Rect rect, string text)
    {
        bool hot = rect.Contains(Pointer);
        bool held = hot && Input.Mouse.IsDown(MouseButton.Left);
        Current.Items.Add(new ImmediateGuiItem(ImmediateGuiKind.RepeatButton, rect, text ?? "", held ? 1 : 0, hot, Color.White));
        return held;
    }

    public static void Label(Rect rect, string text) => Label(rect, text, Color.White);

    public static void Label(Rect rect, string text, Color color) =>
        Current.Items.Add(new ImmediateGuiItem(ImmediateGuiKind.Label, rect, text ?? "", 0, false, color));

    /// <summary>A check box with its label; the value flipped when clicked this frame.</summary>
    public static bool Toggle(Rect rect, bool value, string text)
    {
        bool hot = rect.Contains(Pointer);
        if (hot && Input.Mouse.Released(MouseButton.Left)) value = !value;
        Current.Items.Add(new ImmediateGuiItem(ImmediateGuiKind.Toggle, rect, text ?? "", value ? 1 : 0, hot, Color.White));
        return value;
    }

    /// <summary>A horizontal slider over [min, max]; while held, the value follows the pointer.</summary>
    public static float HorizontalSlider(Rect rect, float value, float min, float max)
    {
        bool hot = rect.Contains(Pointer);
        if (hot && Input.Mouse.IsDown(MouseButton.Left) && rect.Width > 0)
            value = min + Math.Clamp((Pointer.X - rect.X) / rect.Width, 0f, 1f) * (max - min);
        if (float.IsNaN(value)) value = min;
        value = max >= min ? Math.Clamp(value, min, max) : value;
        float t = max != min ? (value - min) / (max - min) : 0f;
        Current.Items.Add(new ImmediateGuiItem(ImmediateGuiKind.Slider, rect, "", t, hot, Color.White));
        return value;
    }

    /// <summary>A filled panel behind other controls.</summary>
    public static void Box(Rect rect, Color color) =>
        Current.Items.Add(new ImmediateGuiItem(ImmediateGuiKind.Box, rect, "", 0, false, color));

    /// <summary>A line segment in screen pixels (for plots).</summary>
    public static void Line(Vector2 from, Vector2 to, Color color) =>
        Current.Items.Add(new ImmediateGuiItem(ImmediateGuiKind.Line, new Rect(from.X, from.Y, to.X - from.X, to.Y - from.Y), "", 0, false, color));
}
