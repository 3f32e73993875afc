using System.Numerics;

namespace Engine;

/// <summary>
/// Replays an <see cref="InputScript"/> through a <see cref="ScriptedInput"/>, one step after the other, and
/// quits the app when the script ends. A step that cannot be done (its object never shows, its wait runs out)
/// is logged with the reason, <see cref="Failed"/> is set and the app quits. Log waits match lines written
/// since the script started, after the line the previous log wait matched, so a line that came while the
/// player was still clicking is not missed.
/// </summary>
[UpdateOrder(-20000)]
public sealed class InputScriptPlayer : Behaviour
{
    private const string LogPrefix = "input script: ";
    private const int MaxKeptLines = 8192;

    private readonly object m_linesLock = new();
    private readonly List<string> m_lines = new();
    private int m_lineBase;
    private int m_logCursor;
    private Action<LogEntry>? m_sink;

    private InputScript? m_script;
    private ScriptedInput? m_input;
    private Func<string, bool>? m_isPanelOpen;
    private string m_shotFolder = "";
    private int m_step;
    private int m_phase;
    private int m_framesLeft;
    private double m_stepStarted;

    /// <summary>The step being played (0-based); equal to the step count once the script has ended.</summary>
    public int StepIndex => m_step;
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string FailureReason { get; private set; } = "";

    /// <summary>Starts the script on a kept object; <paramref name="isPanelOpen"/> answers the panel waits.</summary>
    public static InputScriptPlayer Start(InputScript script, ScriptedInput input, Func<string, bool> isPanelOpen, string screenshotFolder)
    {
        var host = new SceneObject("InputScriptPlayer");
        host.KeepAcrossLoads();
        var player = host.Add<InputScriptPlayer>();
        player.m_script = script;
        player.m_input = input;
        player.m_isPanelOpen = isPanelOpen;
        player.m_shotFolder = screenshotFolder;
        player.m_sink = player.Keep;
        Log.AddSink(player.m_sink);
        Log.Info($"{LogPrefix}{script.Steps.Count} steps");
        return player;
    }

    private void Keep(LogEntry entry)
    {
        if (entry.Message.StartsWith(LogPrefix, StringComparison.Ordinal)) return;
        lock (m_linesLock)
        {
            m_lines.Add(entry.Message);
            if (m_lines.Count <= MaxKeptLines) return;
            int drop = m_lines.Count - MaxKeptLines;
            m_lines.RemoveRange(0, drop);
            m_lineBase += drop;
        }
    }

    protected override void OnUpdate()
    {
        if (Finished || m_script is null || m_input is null) return;
        var steps = m_script.Steps;
        // One step may finish and the next start in the same frame, but every input step takes its own frames.
        while (m_step < steps.Count)
        {
            var step = steps[m_step];
            if (m_phase == 0)
            {
                m_stepStarted = GameTime.RealSinceStartup;
                Log.Info($"{LogPrefix}step {m_step + 1}: {step.Describe()}");
            }
            string? failure = null;
            bool done;
            try { done = Play(step, ref failure); }
            catch (Exception ex)
            {
                done = false;
                failure = "it threw " + ex.GetType().Name + ": " + ex.Message;
            }
            // A wait for frames ends with its count, however slowly the machine makes them; the time-out bounds
            // the steps that wait for something to happen.
            if (failure is null && !done && step.Kind != InputStepKind.WaitFrames && GameTime.RealSinceStartup - m_stepStarted > step.Timeout)
                failure = $"nothing came within {step.Timeout:0.#} s";
            if (failure is not null)
            {
                Fail($"step {m_step + 1} ({step.Describe()}) failed: {failure}");
                return;
            }
            if (!done) return;
            m_step++;
            m_phase = 0;
            if (step.Kind is InputStepKind.Click or InputStepKind.ClickLogged or InputStepKind.Type or InputStepKind.Key or InputStepKind.Screenshot
                or InputStepKind.Drag) return;
        }
        Finish();
    }

    /// <summary>Advances one step by a frame; true once it is done, or false with <paramref name="failure"/> set.</summary>
    private Vector2 m_dragFrom;

    private bool Play(InputStep step, ref string? failure)
    {
        var input = m_input!;
        switch (step.Kind)
        {
            case InputStepKind.Click or InputStepKind.ClickLogged:
                if (m_phase == 0)
                {
                    m_phase = 1;
                    return false;
                }
                if (m_phase == 1)
                {
                    Vector2 point;
                    if (step.Kind == InputStepKind.Click)
                    {
                        // The object may still be on its way (a panel opening); the step's time-out bounds the wait.
                        if (!TryScreenCentre(step.Argument, out point)) return false;
                    }
                    else if (!TryLoggedPoint(step.Argument, out point, ref failure)) return false;
                    input.MoveMouse(point);
                    input.MouseDown(MouseButton.Left);
                    m_phase = 2;
                    return false;
                }
                input.MouseUp(MouseButton.Left);
                return true;
            case InputStepKind.Drag when step.Points is null:
                if (m_phase == 0)
                {
                    m_phase = 1;
                    return false;
                }
                if (m_phase == 1)
                {
                    if (!TryScreenCentre(step.Argument, out m_dragFrom)) return false;
                    input.MoveMouse(m_dragFrom);
                    input.MouseDown(MouseButton.Left);
                    m_phase = 2;
                    return false;
                }
                if (m_phase < 2 + step.Frames)
                {
                    input.MoveMouse(m_dragFrom + step.By * ((m_phase - 1) / (float)step.Frames));
                    m_phase++;
                    return false;
                }
                if (step.Until is { } until)
                {
                    if (!FindLogLine(until, moveOn: true)) return false;
                }
                else if (m_phase < 2 + step.Frames + step.Hold)
                {
                    m_phase++;
                    return false;
                }
                input.MouseUp(MouseButton.Left);
                return true;
            case InputStepKind.Type:
                input.Type(step.Argument);
                return true;
            case InputStepKind.Key:
                if (m_phase == 0)
                {
                    input.PressKey(step.Key);
                    m_phase = 1;
                    return false;
                }
                input.ReleaseKey(step.Key);
                return true;
            case InputStepKind.WaitPanel:
                m_phase = 1;
                return m_isPanelOpen!(step.Argument);
            case InputStepKind.WaitLog:
                m_phase = 1;
                return FindLogLine(step.Argument, moveOn: !step.AnyOrder);
            case InputStepKind.WaitFrames:
                if (m_phase == 0)
                {
                    m_phase = 1;
                    m_framesLeft = step.Frames;
                }
                return --m_framesLeft <= 0;
            case InputStepKind.Screenshot:
                ScreenCapture.Capture(System.IO.Path.Combine(m_shotFolder, step.Argument));
                return true;
            case InputStepKind.Drag:
            {
                var p = step.Points!;
                if (m_phase == 0)
                {
                    input.MoveMouse(new Vector2(p[0], p[1]));
                    input.MouseDown(MouseButton.Left);
                    m_phase = 1;
                    return false;
                }
                if (m_phase <= step.Frames)
                {
                    float t = m_phase / (float)step.Frames;
                    input.MoveMouse(new Vector2(p[0] + (p[2] - p[0]) * t, p[1] + (p[3] - p[1]) * t));
                    m_phase++;
                    return false;
                }
                input.MouseUp(MouseButton.Left);
                return true;
            }
            case InputStepKind.Wheel:
            {
                // A notch, then a still frame, so each notch is a gesture of its own.
                int notches = Math.Abs(step.Frames);
                if (m_phase >= notches * 2)
                {
                    input.Scroll(0);
                    return true;
                }
                input.Scroll(m_phase % 2 == 0 ? Math.Sign(step.Frames) : 0);
                m_phase++;
                return false;
            }
            default:
                failure = "unknown step";
                return false;
        }
    }

    // The point (from the bottom left) of the first line holding the text after the last ordered wait's line; false
    // while none has come, or with the failure set when the line names no point on the screen.
    private bool TryLoggedPoint(string text, out Vector2 point, ref string? failure)
    {
        point = default;
        if (!FindLogLine(text, moveOn: true, out var line)) return false;
        if (!TryLastScreenPoint(line, out var at))
        {
            failure = $"the line \"{Shorten(line)}\" names no (X, Y) point";
            return false;
        }
        if (at.X < 0 || at.Y < 0 || at.X >= Screen.Width || at.Y >= Screen.Height)
        {
            failure = $"the point ({at.X:0.#}, {at.Y:0.#}) of the line \"{Shorten(line)}\" lies off the {Screen.Width} x {Screen.Height} screen";
            return false;
        }
        // The log counts from the top left, the pointer from the bottom left.
        point = new Vector2(at.X, Screen.Height - at.Y);
        return true;
    }

    private bool FindLogLine(string text, bool moveOn) => FindLogLine(text, moveOn, out _);

    private bool FindLogLine(string text, bool moveOn, out string line)
    {
        lock (m_linesLock)
        {
            for (int i = Math.Max(m_logCursor - m_lineBase, 0); i < m_lines.Count; i++)
            {
                if (!m_lines[i].Contains(text, StringComparison.Ordinal)) continue;
                if (moveOn) m_logCursor = m_lineBase + i + 1;
                line = m_lines[i];
                return true;
            }
        }
        line = "";
        return false;
    }

    // The longest pair the point search reads: "(" and ")" around two numbers and their comma.
    private const int MaxPairLength = 64;

    /// <summary>
    /// The last "(X, Y)" of <paramref name="line"/> whose parts are plain decimal numbers (a sign and a fraction
    /// allowed, no exponent), as a point; false when the line holds none.
    /// </summary>
    public static bool TryLastScreenPoint(string line, out Vector2 point)
    {
        for (int open = line.LastIndexOf('('); open >= 0; open = open == 0 ? -1 : line.LastIndexOf('(', open - 1))
        {
            var rest = line.AsSpan(open + 1, Math.Min(line.Length - open - 1, MaxPairLength));
            int close = rest.IndexOf(')');
            if (close < 0) continue;
            var inner = rest[..close];
            int comma = inner.IndexOf(',');
            if (comma < 0) continue;
            if (TryNumber(inner[..comma], out float x) && TryNumber(inner[(comma + 1)..], out float y))
            {
                point = new Vector2(x, y);
                return true;
            }
        }
        point = default;
        return false;
    }

    private static bool TryNumber(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text.Trim(' '), System.Globalization.NumberStyles.AllowLeadingSign | System.Globalization.NumberStyles.AllowDecimalPoint,
            System.Globalization.CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static string Shorten(string line) => line.Length <= 160 ? line : line[..157] + "...";

    /// <summary>The screen point at the centre of the active UI object at <paramref name="path"/> ("Panel/Part/Child").</summary>
    public static bool TryScreenCentre(string path, out Vector2 point)
    {
        point = default;
        var obj = FindPath(path);
        if (obj is null || !obj.ActiveInTree || obj.Transform is not UiRect rect) return false;
        var r = rect.Rect;
        var world = rect.LocalToWorldPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        Canvas? root = null;
        for (Transform? n = rect; n != null; n = n.Parent)
            if (n.Object.Get<Canvas>() is { } c) root = c;
        // Screen canvases of either mode have screen pixels for world units; only a world canvas is projected.
        var camera = root is { RenderMode: CanvasRenderMode.World } ? root.WorldCamera : null;
        point = UiGeometry.WorldToScreenPoint(camera, world);
        return float.IsFinite(point.X) && float.IsFinite(point.Y);
    }

    /// <summary>The active object at "Root/Child/…": the first segment by name among active objects, the rest below it.</summary>
    public static SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        var root = SceneObject.FindByName(slash < 0 ? path : path[..slash]);
        if (root is null || slash < 0) return root;
        return root.Transform.FindPath(path[(slash + 1)..])?.Object;
    }

    private void Fail(string reason)
    {
        Failed = true;
        FailureReason = reason;
        Log.Error(LogPrefix + reason);
        End();
    }

    private void Finish()
    {
        Log.Info($"{LogPrefix}all {m_script!.Steps.Count} steps done");
        End();
    }

    private void End()
    {
        Finished = true;
        m_input?.MouseUp(MouseButton.Left);
        if (m_sink is not null) Log.RemoveSink(m_sink);
        m_sink = null;
        // The quit waits one frame so a screenshot asked for by the last step is still written.
        CallLater(App.Quit, 0);
    }

    protected override void OnDestroyed()
    {
        if (m_sink is not null) Log.RemoveSink(m_sink);
        m_sink = null;
    }
}
