namespace Engine;

// Keys by the numeric codes the game's scripts and tables use (letters by their lower-case character, the
// arrows 273 to 276), and the two raw movement axes.
public static partial class Input
{
    public const string HorizontalAxis = "Horizontal", VerticalAxis = "Vertical";

    /// <summary>The key of a numeric key code; <see cref="Key.None"/> for a code the game does not use.</summary>
    public static Key KeyOf(int code) => code switch
    {
        >= 'a' and <= 'z' => Key.A + (code - 'a'),
        >= '0' and <= '9' => Key.Alpha0 + (code - '0'),
        8 => Key.Backspace,
        9 => Key.Tab,
        13 => Key.Enter,
        27 => Key.Escape,
        32 => Key.Space,
        127 => Key.Delete,
        273 => Key.Up,
        274 => Key.Down,
        275 => Key.Right,
        276 => Key.Left,
        >= 282 and <= 293 => Key.F1 + (code - 282),
        303 => Key.RightShift,
        304 => Key.LeftShift,
        305 => Key.RightControl,
        306 => Key.LeftControl,
        307 => Key.RightAlt,
        308 => Key.LeftAlt,
        _ => Key.None,
    };

    public static bool IsDown(int code) => KeyOf(code) is var k && k != Key.None && IsDown(k);
    public static bool Pressed(int code) => KeyOf(code) is var k && k != Key.None && Pressed(k);
    public static bool Released(int code) => KeyOf(code) is var k && k != Key.None && Released(k);

    /// <summary>
    /// −1, 0 or 1 from the keys, without smoothing: "Horizontal" is D or right (+) against A or left (−),
    /// "Vertical" W or up (+) against S or down (−). Any other name reads 0.
    /// </summary>
    public static float RawAxis(string name) => name switch
    {
        HorizontalAxis => Axis(Key.D, Key.Right, Key.A, Key.Left),
        VerticalAxis => Axis(Key.W, Key.Up, Key.S, Key.Down),
        _ => 0,
    };

    private static float Axis(Key plus, Key plusArrow, Key minus, Key minusArrow) =>
        (IsDown(plus) || IsDown(plusArrow) ? 1 : 0) - (IsDown(minus) || IsDown(minusArrow) ? 1 : 0);

    /// <summary>
    /// Reads the current context's input map on a worker, ahead of the first button or axis query, which otherwise
    /// reads and parses its file in the frame it asks (a camera's first frame). The task's result is the map, null
    /// without a context.
    /// </summary>
    public static Task<InputMap?> PrepareMap()
    {
        if (EngineContext.CurrentOrNull is not { } ctx) return Task.FromResult<InputMap?>(null);
        return Task.Run<InputMap?>(() => InputMap.Of(ctx));
    }

    /// <summary>Whether an input button of the input map ("Fire1", "Fire2", …) is held; an unbound name is never held.</summary>
    // The context is looked up once: the cameras ask several buttons every frame.
    public static bool Button(string name) => EngineContext.CurrentOrNull is { } ctx && InputMap.Of(ctx).Button(name, ctx.Input.Current, ctx.Input.KeyboardCaptured);

    /// <summary>An input axis of the input map ("Mouse X", "Mouse ScrollWheel", "Horizontal", …) this frame; an unbound name reads 0.</summary>
    public static float Axis(string name) => EngineContext.CurrentOrNull is { } ctx ? InputMap.Of(ctx).Axis(name, ctx.Input.Current, ctx.Input.Previous, ctx.Input.KeyboardCaptured) : 0;
}
