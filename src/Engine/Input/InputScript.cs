using System.Text.Json;

namespace Engine;

/// <summary>What one step of an input script does.</summary>
public enum InputStepKind
{
    /// <summary>Press and release the left button over the centre of the object at <see cref="InputStep.Argument"/>.</summary>
    Click,
    /// <summary>Type <see cref="InputStep.Argument"/> as one frame's typed text.</summary>
    Type,
    /// <summary>Hold <see cref="InputStep.Key"/> for one frame.</summary>
    Key,
    /// <summary>Wait until the panel named <see cref="InputStep.Argument"/> is open.</summary>
    WaitPanel,
    /// <summary>Wait until a log line holding <see cref="InputStep.Argument"/> has been written.</summary>
    WaitLog,
    /// <summary>Let <see cref="InputStep.Frames"/> frames run.</summary>
    WaitFrames,
    /// <summary>Write the frame as a PNG named <see cref="InputStep.Argument"/>.</summary>
    Screenshot,
    /// <summary>
    /// Press the left button, move, release. Over an object: press at the centre of the object at
    /// <see cref="InputStep.Argument"/> and move by <see cref="InputStep.By"/> (pixels in the pointer's own axes, y upwards)
    /// over "frames" frames (<see cref="InputStep.DragFrames"/> unless given; a quick one is a fling), hold for "hold" frames
    /// (none unless given) and release. Between points: press at (x0, y0) and
    /// move evenly to (x1, y1) of <see cref="InputStep.Points"/> over <see cref="InputStep.Frames"/> frames.
    /// </summary>
    Drag,
    /// <summary>Turn the wheel <see cref="InputStep.Frames"/> notches (negative: toward the user), one notch every other frame.</summary>
    Wheel,
    /// <summary>
    /// Wait until a log line holding <see cref="InputStep.Argument"/> has been written (after the previous ordered wait's
    /// line), then press and release the left button at the last "(X, Y)" of that line, read as screen pixels from the
    /// top left: a click on a thing of the world whose place only the log knows.
    /// </summary>
    ClickLogged,
}

/// <summary>One step: its kind, its text (a path, typed text, a panel name, a log text or a file name) and its bounds.</summary>
public sealed record InputStep(InputStepKind Kind, string Argument, Key Key, int Frames, double Timeout, float[]? Points = null)
{
    public const int DragFrames = 6;

    /// <summary>How far a drag over an object moves the pointer.</summary>
    public System.Numerics.Vector2 By { get; init; }

    /// <summary>How many frames a drag over an object holds the button still before the release.</summary>
    public int Hold { get; init; }

    /// <summary>
    /// A log text a drag over an object holds the button for, in place of <see cref="Hold"/>: it is released on the
    /// frame a line holding the text has been logged (after the previous ordered wait's line), so a walk on the stick
    /// ends where something happened however fast the frames come; the step's time-out bounds the hold.
    /// </summary>
    public string? Until { get; init; }

    /// <summary>
    /// A log wait that may match a line logged in any order after the previous ordered wait's line; it leaves the
    /// place the next wait searches from where it was, so several of them can follow one ordered wait.
    /// </summary>
    public bool AnyOrder { get; init; }

    /// <summary>The step as the log shows it; typed text is counted, never shown.</summary>
    public string Describe() => Kind switch
    {
        InputStepKind.Click => $"click \"{Argument}\"",
        InputStepKind.Type => $"type {Argument.Length} characters",
        InputStepKind.Key => $"key {Key}",
        InputStepKind.WaitPanel => $"wait for panel \"{Argument}\"",
        InputStepKind.WaitLog => $"wait for the log line \"{Argument}\"" + (AnyOrder ? " in any order" : ""),
        InputStepKind.WaitFrames => $"wait {Frames} frames",
        InputStepKind.Screenshot => $"screenshot \"{Argument}\"",
        InputStepKind.Drag when Points is { } p => $"drag from ({p[0]}, {p[1]}) to ({p[2]}, {p[3]}) over {Frames} frames",
        InputStepKind.Drag when Until is { } until => $"drag \"{Argument}\" by ({By.X:0.#}, {By.Y:0.#}) until the log line \"{until}\"",
        InputStepKind.Drag => $"drag \"{Argument}\" by ({By.X:0.#}, {By.Y:0.#})",
        InputStepKind.Wheel => $"wheel {Frames} notches",
        InputStepKind.ClickLogged => $"click at the point of the log line \"{Argument}\"",
        _ => Kind.ToString(),
    };
}

/// <summary>
/// A file of input steps the client replays through the window, so a run can click through the real screens:
/// <code>{"format":"input-script/1","timeout":20,"trace":[143,466],"steps":[{"click":"UILoginPanel/Account"},
/// {"type":"tester"},{"key":"Tab"},{"waitPanel":"UILoadingPanel","timeout":30},{"waitLog":"event 466"},
/// {"waitFrames":10},{"screenshot":"login.png"},{"drag":[640,360,790,360,10]},{"wheel":-4}]}</code>
/// A drag gives its start and end in screen pixels from the bottom-left and its frames, or an object's path and
/// how far to move from its centre: {"drag":"UIListSample/Chat","by":[0,600]}.
/// "clickLogged" clicks where a log line says something lies on the screen: {"clickLogged":"drop: item 7001 lies at",
/// "timeout":20} waits for a line holding the text, as "waitLog" does, and clicks its last "(X, Y)" (pixels from the
/// top left); a line without such a pair, or with a point off the screen, fails the script.
/// "timeout" (seconds) bounds every step that waits for something to happen (clicks wait for their object to
/// show); a step may give its own. "waitFrames" ends with its count of frames, however long they take. "trace" lists bus event numbers the client logs while the script runs. Everything is bounded, since
/// the file comes from outside.
/// </summary>
public sealed class InputScript
{
    public const string Format = "input-script/1";
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxSteps = 256;
    public const int MaxTextLength = 512;
    public const int MaxTrace = 64;
    public const int MaxFrames = 10_000;
    public const double MaxTimeout = 300;
    public const double DefaultTimeout = 20;

    public IReadOnlyList<InputStep> Steps { get; }
    public IReadOnlyList<int> TraceEvents { get; }

    private InputScript(IReadOnlyList<InputStep> steps, IReadOnlyList<int> trace)
    {
        Steps = steps;
        TraceEvents = trace;
    }

    /// <summary>Reads a script file; null with <paramref name="error"/> set when it is missing, too long or malformed.</summary>
    public static InputScript? Load(string path, out string error)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"the input script {path} does not exist"; return null; }
            if (info.Length > MaxFileBytes) { error = $"the input script {path} is over {MaxFileBytes} bytes"; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"the input script {path} cannot be read: {ex.Message}";
            return null;
        }
        return Parse(bytes, out error);
    }

    /// <summary>The script in <paramref name="utf8"/>, or null with <paramref name="error"/> naming the first fault.</summary>
    public static InputScript? Parse(ReadOnlyMemory<byte> utf8, out string error)
    {
        if (utf8.Length > MaxFileBytes) { error = $"the script is over {MaxFileBytes} bytes"; return null; }
        try
        {
            using var doc = JsonValues.Parse(utf8, new JsonDocumentOptions { MaxDepth = 8 });
            return Read(doc.RootElement, out error);
        }
        catch (JsonException ex)
        {
            error = $"the script is not valid JSON: {ex.Message}";
            return null;
        }
    }

    private static InputScript? Read(JsonElement root, out string error)
    {
        if (JsonValues.GetString(root, "format") != Format) { error = $"the script's \"format\" is not \"{Format}\""; return null; }
        double timeout = DefaultTimeout;
        if (JsonValues.TryGetProperty(root, "timeout", out var t) && !TryTimeout(t, out timeout))
        {
            error = $"\"timeout\" must be a number of seconds above 0 and at most {MaxTimeout}";
            return null;
        }

        var trace = new List<int>();
        if (JsonValues.TryGetProperty(root, "trace", out var tr))
        {
            if (tr.ValueKind != JsonValueKind.Array || tr.GetArrayLength() > MaxTrace) { error = $"\"trace\" must be a list of at most {MaxTrace} event numbers"; return null; }
            foreach (var e in tr.EnumerateArray())
            {
                if (!JsonValues.TryGetInt32(e, out int id) || id < 0 || id > ushort.MaxValue) { error = "\"trace\" holds something that is no event number"; return null; }
                trace.Add(id);
            }
        }

        if (!JsonValues.TryGetProperty(root, "steps", out var list) || list.ValueKind != JsonValueKind.Array) { error = "the script has no \"steps\" list"; return null; }
        if (list.GetArrayLength() > MaxSteps) { error = $"the script has over {MaxSteps} steps"; return null; }
        var steps = new List<InputStep>();
        foreach (var s in list.EnumerateArray())
        {
            var step = ReadStep(s, timeout, out error);
            if (step is null) { error = $"step {steps.Count + 1}: {error}"; return null; }
            steps.Add(step);
        }
        error = "";
        return new InputScript(steps, trace);
    }

    private static readonly (string Name, InputStepKind Kind)[] s_actions =
    [
        ("click", InputStepKind.Click), ("type", InputStepKind.Type), ("key", InputStepKind.Key),
        ("waitPanel", InputStepKind.WaitPanel), ("waitLog", InputStepKind.WaitLog),
        ("waitFrames", InputStepKind.WaitFrames), ("screenshot", InputStepKind.Screenshot),
        ("drag", InputStepKind.Drag), ("wheel", InputStepKind.Wheel), ("clickLogged", InputStepKind.ClickLogged),
    ];

    /// <summary>The longest move of a drag over an object, in screen pixels on either axis.</summary>
    public const float MaxDrag = 100000;
    public const int MaxNotches = 50;
    public const float MaxPixel = 16384;

    private static InputStep? ReadStep(JsonElement s, double defaultTimeout, out string error)
    {
        if (s.ValueKind != JsonValueKind.Object) { error = "a step must be an object"; return null; }
        InputStepKind? kind = null;
        JsonElement value = default;
        foreach (var (name, v) in JsonValues.Members(s))
        {
            if (name is "timeout" or "by" or "frames" or "hold" or "until" or "anyOrder") continue;
            var found = Array.FindIndex(s_actions, a => a.Name == name);
            if (found < 0) { error = $"unknown member \"{name}\""; return null; }
            if (kind is not null) { error = "a step does one thing"; return null; }
            kind = s_actions[found].Kind;
            value = v;
        }
        if (kind is not { } k) { error = "the step names no action"; return null; }

        double timeout = defaultTimeout;
        if (JsonValues.TryGetProperty(s, "timeout", out var t) && !TryTimeout(t, out timeout))
        {
            error = $"\"timeout\" must be a number of seconds above 0 and at most {MaxTimeout}";
            return null;
        }

        if (k == InputStepKind.Wheel)
        {
            if (!JsonValues.TryGetInt32(value, out int notches) || notches == 0 || Math.Abs(notches) > MaxNotches) { error = $"\"wheel\" must be a number of notches from -{MaxNotches} to {MaxNotches}, not 0"; return null; }
            error = "";
            return new InputStep(k, "", Key.None, notches, timeout);
        }
        if (k == InputStepKind.Drag && value.ValueKind != JsonValueKind.String)
        {
            var p = new float[5];
            int n = 0;
            bool ok = value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 5;
            if (ok)
                foreach (var e in value.EnumerateArray())
                    ok &= JsonValues.TryGetSingle(e, out p[n++]) && (n == 5 || Math.Abs(p[n - 1]) <= MaxPixel);
            if (!ok || p[4] < 1 || p[4] > MaxFrames || p[4] != MathF.Floor(p[4])) { error = $"\"drag\" must be [x0, y0, x1, y1, frames] with pixels within {MaxPixel} and 1 to {MaxFrames} frames"; return null; }
            error = "";
            return new InputStep(k, "", Key.None, (int)p[4], timeout, p[..4]);
        }
        if (k == InputStepKind.WaitFrames)
        {
            if (!JsonValues.TryGetInt32(value, out int frames) || frames < 1 || frames > MaxFrames) { error = $"\"waitFrames\" must be 1 to {MaxFrames}"; return null; }
            error = "";
            return new InputStep(k, "", Key.None, frames, timeout);
        }

        var text = JsonValues.GetString(value);
        if (text is null || text.Length > MaxTextLength) { error = $"the action's value must be a text of at most {MaxTextLength} characters"; return null; }
        var key = Key.None;
        bool anyOrder = false;
        switch (k)
        {
            case InputStepKind.Key:
                if (!Enum.TryParse(text, ignoreCase: true, out key) || key == Key.None || !Enum.IsDefined(key)) { error = $"no key is called \"{text}\""; return null; }
                break;
            case InputStepKind.Screenshot:
                if (!IsPlainPngName(text)) { error = "a screenshot is a plain file name ending in .png"; return null; }
                break;
            case InputStepKind.Click or InputStepKind.WaitPanel or InputStepKind.WaitLog or InputStepKind.ClickLogged:
                if (text.Length == 0) { error = "the action needs a text"; return null; }
                if (JsonValues.TryGetProperty(s, "anyOrder", out var any))
                {
                    if (k != InputStepKind.WaitLog || any.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { error = "\"anyOrder\" is true or false on a log wait"; return null; }
                    anyOrder = any.ValueKind == JsonValueKind.True;
                }
                break;
            case InputStepKind.Drag:
                if (text.Length == 0) { error = "the action needs a text"; return null; }
                if (!JsonValues.TryGetProperty(s, "by", out var by) || by.ValueKind != JsonValueKind.Array || by.GetArrayLength() != 2
                    || !JsonValues.TryGetSingle(by[0], out float dx) || !JsonValues.TryGetSingle(by[1], out float dy)
                    || !(Math.Abs(dx) <= MaxDrag) || !(Math.Abs(dy) <= MaxDrag))
                {
                    error = $"a drag needs \"by\": [dx, dy] within {MaxDrag} pixels";
                    return null;
                }
                int frames = InputStep.DragFrames, hold = 0;
                if ((JsonValues.TryGetProperty(s, "frames", out var f) && (!JsonValues.TryGetInt32(f, out frames) || frames < 1 || frames > MaxFrames))
                    || (JsonValues.TryGetProperty(s, "hold", out var h) && (!JsonValues.TryGetInt32(h, out hold) || hold < 0 || hold > MaxFrames)))
                {
                    error = $"a drag's \"frames\" is 1 to {MaxFrames} and its \"hold\" 0 to {MaxFrames}";
                    return null;
                }
                string? until = null;
                if (JsonValues.TryGetProperty(s, "until", out var u))
                {
                    until = u.ValueKind == JsonValueKind.String ? u.GetString() : null;
                    if (until is not { Length: > 0 and <= MaxTextLength } || hold != 0)
                    {
                        error = $"a drag's \"until\" is a log text of 1 to {MaxTextLength} characters, in place of \"hold\"";
                        return null;
                    }
                }
                error = "";
                return new InputStep(k, text, key, frames, timeout) { By = new System.Numerics.Vector2(dx, dy), Hold = hold, Until = until };
        }
        foreach (var only in new[] { "by", "frames", "hold", "until" })
            if (JsonValues.TryGetProperty(s, only, out _)) { error = $"only a drag over an object takes \"{only}\""; return null; }
        error = "";
        return new InputStep(k, text, key, 0, timeout) { AnyOrder = anyOrder };
    }

    private static bool TryTimeout(JsonElement e, out double seconds) =>
        JsonValues.TryGetDouble(e, out seconds) && seconds > 0 && seconds <= MaxTimeout;

    // Shots land in the run's output folder and nowhere else.
    private static bool IsPlainPngName(string name) =>
        name.Length > 4 && name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && name == Path.GetFileName(name)
        && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !name.StartsWith('.');
}
