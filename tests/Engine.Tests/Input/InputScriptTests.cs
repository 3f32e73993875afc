/*
 * Checks input scripts from their JSON text to their effect on a running host. InputScript.Parse
 * either returns a script or null with a reason, and InputScriptPlayer then carries out the steps
 * one after another through the host's scripted input as frames are stepped. Small behaviours in
 * the scene record the clicks, drags, pointer states and typed text that arrive. Log lines serve
 * as signals between test and player, so each test uses its own marker text. A player ends
 * finished or failed, and the tests read its state, step index and failure reason.
 */
using System.Numerics;
using System.Text;

namespace Engine.Tests.Input;

public sealed class InputScriptTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// The random part gives each test its own screenshot folder, so tests cannot delete each
    /// other's files.
    /// </summary>
    private readonly string m_shots = Path.Combine(Path.GetTempPath(), "input-script-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        m_host.Dispose();
        // A test that takes no screenshot may leave no folder behind, and deleting a missing one
        // would throw.
        if (Directory.Exists(m_shots)) Directory.Delete(m_shots, recursive: true);
    }

    private static InputScript? Parse(string json, out string error) => InputScript.Parse(Encoding.UTF8.GetBytes(json), out error);

    /// <summary>
    /// Wraps bare steps in a valid script. The head is pasted straight after the format member, so
    /// it must begin with a comma, as in ',"timeout":7'. A parse error fails the test with the
    /// parser's own reason.
    /// </summary>
    private static InputScript Script(string steps, string head = "") =>
        Parse($$"""{"format":"input-script/1"{{head}},"steps":[{{steps}}]}""", out var error) ?? throw new Xunit.Sdk.XunitException(error);

    [Fact]
    public void EveryStepKindReadsWithItsBounds()
    {
        var s = Script("""
            {"click":"Panel/Button"},{"type":"abc"},{"key":"tab"},{"waitPanel":"P","timeout":3},{"waitLog":"x"},
            {"waitFrames":4},{"screenshot":"a.png"}
            """, ""","timeout":7,"trace":[143,0]""");
        Assert.Equal([InputStepKind.Click, InputStepKind.Type, InputStepKind.Key, InputStepKind.WaitPanel, InputStepKind.WaitLog,
            InputStepKind.WaitFrames, InputStepKind.Screenshot], s.Steps.Select(x => x.Kind));
        Assert.Equal(Key.Tab, s.Steps[2].Key);
        // The script's time-out of 7 applies to each step that names none; only the panel wait has
        // its own 3.
        Assert.Equal([7, 7, 7, 3, 7, 7, 7], s.Steps.Select(x => x.Timeout));
        Assert.Equal(4, s.Steps[5].Frames);
        Assert.Equal([143, 0], s.TraceEvents);
        // The description gives the length of the typed text and not the text itself, which keeps
        // it out of messages built from it.
        Assert.Equal("type 3 characters", s.Steps[1].Describe());
    }

    /// <summary>
    /// Each row breaks one rule and names a fragment of the expected reason. Among them: a step
    /// holds exactly one action, a key must be a known name and not a digit string, a screenshot is
    /// a plain file name without a folder, and counts and time-outs must lie within their bounds.
    /// </summary>
    [Theory]
    [InlineData("""{"steps":[]}""", "format")]
    [InlineData("""{"format":"input-script/1"}""", "steps")]
    [InlineData("""{"format":"input-script/1","steps":[{"jump":"x"}]}""", "unknown member")]
    [InlineData("""{"format":"input-script/1","steps":[{"click":"a","type":"b"}]}""", "one thing")]
    [InlineData("""{"format":"input-script/1","steps":[{"timeout":2}]}""", "no action")]
    [InlineData("""{"format":"input-script/1","steps":[{"key":"Nope"}]}""", "no key")]
    [InlineData("""{"format":"input-script/1","steps":[{"key":"0"}]}""", "no key")]
    [InlineData("""{"format":"input-script/1","steps":[{"screenshot":"../up.png"}]}""", "plain file name")]
    [InlineData("""{"format":"input-script/1","steps":[{"screenshot":"/tmp/a.png"}]}""", "plain file name")]
    [InlineData("""{"format":"input-script/1","steps":[{"screenshot":"a.bmp"}]}""", "plain file name")]
    [InlineData("""{"format":"input-script/1","steps":[{"waitFrames":0}]}""", "waitFrames")]
    [InlineData("""{"format":"input-script/1","steps":[{"waitPanel":"a","timeout":301}]}""", "timeout")]
    [InlineData("""{"format":"input-script/1","timeout":-1,"steps":[]}""", "timeout")]
    [InlineData("""{"format":"input-script/1","trace":[70000],"steps":[]}""", "trace")]
    [InlineData("""{"format":"input-script/1","steps":[{"click":""}]}""", "needs a text")]
    [InlineData("""{"format":"input-script/1","steps":[""", "not valid JSON")]
    [InlineData("""{"format":"input-script/1","steps":[{"drag":[1,2,3,4]}]}""", "drag")]
    [InlineData("""{"format":"input-script/1","steps":[{"drag":[1,2,3,4,0]}]}""", "drag")]
    [InlineData("""{"format":"input-script/1","steps":[{"drag":[1e9,2,3,4,5]}]}""", "drag")]
    [InlineData("""{"format":"input-script/1","steps":[{"wheel":0}]}""", "wheel")]
    [InlineData("""{"format":"input-script/1","steps":[{"wheel":99}]}""", "wheel")]
    [InlineData("""{"format":"input-script/1","steps":[{"clickLogged":""}]}""", "needs a text")]
    [InlineData("""{"format":"input-script/1","steps":[{"clickLogged":7}]}""", "text")]
    [InlineData("""{"format":"input-script/1","steps":[{"clickLogged":"x","by":[1,1]}]}""", "only a drag")]
    [InlineData("""{"format":"input-script/1","steps":[{"clickLogged":"x","anyOrder":true}]}""", "anyOrder")]
    public void AFaultyScriptIsRefusedWithItsReason(string json, string reason)
    {
        Assert.Null(Parse(json, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void OverlongScriptsAreRefused()
    {
        // Each input here is one past a limit: the number of steps, the characters of a typed text
        // and the bytes of the file. The limits come from the constants, so changing one does not
        // break the test.
        var many = string.Join(",", Enumerable.Repeat("""{"waitFrames":1}""", InputScript.MaxSteps + 1));
        Assert.Null(Parse($$"""{"format":"input-script/1","steps":[{{many}}]}""", out var error));
        Assert.Contains("steps", error);
        Assert.Null(Parse($$"""{"format":"input-script/1","steps":[{"type":"{{new string('a', InputScript.MaxTextLength + 1)}}"}]}""", out _));
        Assert.Null(InputScript.Parse(new byte[InputScript.MaxFileBytes + 1], out _));
    }

    private sealed class Clicks : AllEventsHandler
    {
        public int Count;
        public override void OnClick(PointerEvent e) => Count++;
    }

    /// <summary>
    /// Without a panel test of its own, a script sees each panel as closed, so a waitPanel step
    /// would wait until it times out.
    /// </summary>
    private InputScriptPlayer Play(InputScript script, Func<string, bool>? panels = null) =>
        InputScriptPlayer.Start(script, m_host.ScriptedInput, panels ?? (_ => false), m_shots);

    /// <summary>
    /// Stops early when the player finishes, otherwise after the given number of frames. Callers
    /// use a small number to show that a step is still waiting, and must check Finished themselves.
    /// </summary>
    private void Run(InputScriptPlayer player, int frames = 200)
    {
        for (int i = 0; i < frames && !player.Finished; i++) m_host.Step();
    }

    [Fact]
    public void AScriptClicksTypesAndWaitsForItsPanelAndLogLine()
    {
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        system.Add<PointerRouter>();
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var button = UiRect.CreateObject("Button", canvas);
        button.SizeDelta = new Vector2(100, 40);
        button.Position = new Vector3(300, 200, 0);
        button.Object.Add<UiImage>();
        var clicks = button.Object.Add<Clicks>();
        var typed = new StringBuilder();
        bool open = false;
        // Typed text is read frame by frame through this behaviour, so it has to be in the scene
        // before the player runs.
        var watcher = new SceneObject("watcher").Add<TypedWatcher>();
        watcher.Typed = typed;

        var player = Play(Script("""
            {"click":"Canvas/Button"},{"type":"secret"},{"key":"Enter"},{"waitPanel":"Main"},{"waitLog":"marker-entered-5c1"},{"screenshot":"a.png"}
            """), name => name == "Main" && open);
        var log = new List<string>();
        // Log lines may come from other threads, such as tests running in parallel, so the list is
        // locked for each write and for the final read.
        Action<LogEntry> sink = e => { lock (log) log.Add(e.Message); };
        Log.AddSink(sink);
        // Ten frames are enough for the click, the text and the key. The player then stands at the
        // panel wait, since the panel test still answers false.
        Run(player, 10);
        Assert.Equal(1, clicks.Count);
        Assert.Equal("secret", typed.ToString());
        Assert.False(player.Finished);
        // Opening the panel lets that step pass, and the player now stops at the log wait until
        // the marker is logged.
        open = true;
        Run(player, 5);
        Assert.False(player.Finished);
        // The marker is only part of the line: a log wait looks for its text within the message.
        Log.Info("player marker-entered-5c1");
        Run(player);
        Assert.True(player.Finished);
        Assert.False(player.Failed);
        // A script that has run through asks the host to quit.
        Assert.True(m_host.QuitRequested);
        Log.RemoveSink(sink);
        // The sink sees every test's lines: only the player's own must keep the typed text out.
        lock (log) Assert.DoesNotContain(log, l => l.StartsWith("input script", StringComparison.Ordinal) && l.Contains("secret"));
    }

    [Fact]
    public void ADragMovesTheHeldPointerEvenlyAndTheWheelTurnsNotchByNotch()
    {
        var seen = new SceneObject("watcher").Add<PointerWatcher>();
        var player = Play(Script("""{"drag":[100,200,250,200,10]},{"wheel":-2}"""));
        Run(player, 30);
        Assert.True(player.Finished);
        Assert.Contains((new Vector2(100, 200), true), seen.Frames);
        // From 100 to 250 in 10 frames is 15 a frame, so after 5 of them the pointer is at 175.
        // The button is held from the first point to the last and released at the last without
        // moving on.
        Assert.Contains((new Vector2(175, 200), true), seen.Frames);
        Assert.Contains((new Vector2(250, 200), true), seen.Frames);
        Assert.Contains((new Vector2(250, 200), false), seen.Frames);
        // The notches are summed over the frames, so the total shows that none is lost or doubled.
        Assert.Equal(-2, seen.Scroll);
    }

    private sealed class PointerWatcher : Behaviour
    {
        /// <summary>
        /// One entry for each frame: the pointer's position and whether the left button is held.
        /// Presses below counts only the frames in which the button goes down, so a long hold adds
        /// one.
        /// </summary>
        public readonly List<(Vector2, bool)> Frames = new();
        public float Scroll;
        public int Presses;
        protected override void OnUpdate()
        {
            Frames.Add((Engine.Input.Mouse.Position, Engine.Input.Mouse.IsDown(MouseButton.Left)));
            Scroll += Engine.Input.Mouse.Scroll;
            if (Engine.Input.Mouse.Pressed(MouseButton.Left)) Presses++;
        }
    }

    [Fact]
    public void ADragPressesOverItsObjectMovesRightHoldsAndReleases()
    {
        var drags = DragZone();
        var player = Play(Script("{\"drag\":\"Canvas/Zone\",\"by\":[160,0],\"frames\":16,\"hold\":60}"));
        Run(player);
        Assert.True(player.Finished);
        Assert.False(player.Failed);
        // The press lands on the zone's position at x = 300 and the drag adds 160, which puts the
        // last drag event at 460.
        Assert.Equal(300 + 160, drags.Last.X, 1);
        Assert.True(drags.Ended);
    }

    // A walk on the stick ends when what it walked to has happened, not after a count of frames.
    [Fact]
    public void ADragUntilALogLineHoldsTillTheLineAndFailsWhenItNeverComes()
    {
        var drags = DragZone();
        var player = Play(Script("""{"drag":"Canvas/Zone","by":[0,80],"frames":4,"until":"marker-arrived-7c2","timeout":5}"""));
        // The movement takes 4 frames, yet after up to 40 the drag has not ended: the button stays
        // down until the line is logged.
        Run(player, 40);
        Assert.False(player.Finished);
        Assert.False(drags.Ended);
        Log.Info("marker-arrived-7c2");
        Run(player, 40);
        Assert.True(player.Finished, player.FailureReason);
        Assert.False(player.Failed);
        Assert.True(drags.Ended);

        var never = Play(Script("""{"drag":"Canvas/Zone","by":[0,80],"until":"marker-never-7c2","timeout":0.2}"""));
        for (int i = 0; i < 400 && !never.Finished; i++)
        {
            // The sleep lets real time pass between frames, so the 0.2 second time-out is over
            // long before the 400 rounds are used up.
            Thread.Sleep(10);
            m_host.Step();
        }
        Assert.True(never.Failed);
    }

    /// <summary>
    /// The rows cover an empty text, a number, "until" together with "hold", and "until" on a
    /// click. Each must be refused with a reason that names the member.
    /// </summary>
    [Theory]
    [InlineData("""{"drag":"A/B","by":[1,1],"until":""}""")]
    [InlineData("""{"drag":"A/B","by":[1,1],"until":3}""")]
    [InlineData("""{"drag":"A/B","by":[1,1],"hold":5,"until":"x"}""")]
    [InlineData("""{"click":"A/B","until":"x"}""")]
    public void UntilIsALogTextOfADragOverAnObjectInPlaceOfHold(string step)
    {
        Assert.Null(Parse($$"""{"format":"input-script/1","steps":[{{step}}]}""", out var error));
        Assert.Contains("until", error);
    }

    // An event system and a 400 x 200 zone at (300, 200) under "Canvas/Zone" that records its drags.
    private static Drags DragZone()
    {
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        system.Add<PointerRouter>();
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var zone = UiRect.CreateObject("Zone", canvas);
        zone.SizeDelta = new Vector2(400, 200);
        zone.Position = new Vector3(300, 200, 0);
        zone.Object.Add<UiImage>();
        return zone.Object.Add<Drags>();
    }

    /// <summary>
    /// Keeps the position of the latest drag event and notes the end of the drag, so a test can
    /// tell a held drag from a released one.
    /// </summary>
    private sealed class Drags : Behaviour, IDragHandler, IDragEndHandler
    {
        public Vector2 Last;
        public bool Ended;
        public void OnDrag(PointerEvent e) => Last = e.Position;
        public void OnDragEnd(PointerEvent e) => Ended = true;
    }

    private sealed class TypedWatcher : Behaviour
    {
        /// <summary>
        /// Set after Add, so it is null until the test hands over its builder; frames before that
        /// collect nothing.
        /// </summary>
        public StringBuilder? Typed;
        protected override void OnUpdate() => Typed?.Append(Engine.Input.TypedText);
    }

    [Fact]
    public void ALogLineFromBeforeTheWaitCountsButNotTheScriptsOwn()
    {
        var player = Play(Script("""{"waitFrames":2},{"waitLog":"marker-ready-9d4"},{"waitLog":"marker-ready-9d4"}""", ""","timeout":0.3"""));
        // Logged after the player has started but before its first log wait begins, and it still
        // satisfies that wait.
        Log.Info("all marker-ready-9d4");
        Run(player, 400);
        Assert.True(player.Failed);
        // The index counts from 0, so 2 is the second log wait. One line satisfies only one of two
        // ordered waits, and the player's own messages about the marker do not count either.
        Assert.Equal(2, player.StepIndex);
    }

    [Fact]
    public void LogWaitsInAnyOrderMatchLinesLoggedInEitherOrderAfterTheOrderedWait()
    {
        // The hit wait is ordered and sets the point from which the two anyOrder waits search.
        // Heaps is waited for first but logged after state; both are still found, because the
        // heaps match does not move the search past the state line. The last wait is ordered
        // again.
        var player = Play(Script("""{"waitFrames":2},{"waitLog":"marker-hit-3e1"},{"waitLog":"marker-heaps-3e1","anyOrder":true},{"waitLog":"marker-state-3e1","anyOrder":true},{"waitLog":"marker-late-3e1"}""", ""","timeout":2"""));
        Log.Info("marker-state-3e1 from before the hit does not count");
        Log.Info("marker-hit-3e1");
        Log.Info("marker-state-3e1");
        Log.Info("marker-heaps-3e1");
        Log.Info("marker-late-3e1");
        Run(player, 400);
        Assert.False(player.Failed, player.FailureReason);
        // All five steps are done, so the index stands one past the last.
        Assert.Equal(5, player.StepIndex);
    }

    [Theory]
    [InlineData("""{"waitLog":"x","anyOrder":1}""")]
    [InlineData("""{"click":"A/B","anyOrder":true}""")]
    public void AnyOrderIsATruthValueOfLogWaitsOnly(string step)
    {
        Assert.Null(Parse($$"""{"format":"input-script/1","steps":[{{step}}]}""", out var error));
        Assert.Contains("anyOrder", error);
    }

    // Frames come as fast as the machine makes them: a wait for frames is bounded by its count, not by the time-out.
    [Fact]
    public void AWaitForFramesOutlastsTheTimeOutOnASlowMachine()
    {
        var player = Play(Script("""{"waitFrames":6,"timeout":0.1},{"waitLog":"never logged","timeout":0.1}"""));
        for (int i = 0; i < 8 && !player.Failed; i++)
        {
            // Six frames with 40 ms of sleep each take at least 240 ms, well over the step's
            // time-out of 0.1 seconds. The frame wait must still pass, and only the log wait after
            // it may fail.
            Thread.Sleep(40);
            m_host.Step();
        }
        Run(player, 2000);
        Assert.True(player.Failed);
        // Failure reasons count steps from 1, unlike StepIndex, so this is the log wait.
        Assert.Contains("step 2 (", player.FailureReason);
    }

    // A thing of the world whose place only the log names: the click lands on the line's last pair, read from the top
    // left, through the pointer every click takes (a press and a release seen by the frame's pointer events).
    [Fact]
    public void AClickAtALoggedPointPressesAndReleasesThereAfterThePreviousWaitsLine()
    {
        var seen = new SceneObject("watcher").Add<PointerWatcher>();
        var player = Play(Script("""{"waitLog":"marker-fell-4b8"},{"clickLogged":"marker-lies-4b8","timeout":5},{"waitFrames":2}"""));
        // This line matches the click's text but comes before the line that ended the previous
        // wait, so no press may follow from it.
        Log.Info("item 1 marker-lies-4b8 at (10, 20): before the wait's line, not clicked");
        Log.Info("marker-fell-4b8");
        Run(player, 10);
        Assert.False(player.Finished);
        Assert.DoesNotContain(seen.Frames, f => f.Item2);
        // "(of 3)" is no number pair and is passed over, so the click takes (320.4, 100).
        Log.Info("item 2 (of 3) marker-lies-4b8 at (320.4, 100) on the screen");
        Run(player, 20);
        Assert.True(player.Finished, player.FailureReason);
        Assert.False(player.Failed, player.FailureReason);
        // The logged y counts from the top of the screen and the pointer's y from the bottom, so
        // it is turned over with the screen height.
        var at = new Vector2(320.4f, Screen.Height - 100);
        Assert.Contains((at, true), seen.Frames);
        Assert.Equal((at, false), seen.Frames[^1]);
        Assert.Equal(1, seen.Presses);
    }

    /// <summary>
    /// The first three rows hold no pair that is accepted, exponent notation included. The last two
    /// hold a pair that lies outside the screen.
    /// </summary>
    [Theory]
    [InlineData("marker-nopair-2f6 lies somewhere", "names no (X, Y) point")]
    [InlineData("marker-nopair-2f6 lies at (12, north)", "names no (X, Y) point")]
    [InlineData("marker-nopair-2f6 lies at (1e3, 5)", "names no (X, Y) point")]
    [InlineData("marker-nopair-2f6 lies at (-4, 30)", "off the")]
    [InlineData("marker-nopair-2f6 lies at (30, 99999)", "off the")]
    public void ALoggedLineWithoutAPointOnTheScreenFailsTheScriptWithItsReason(string line, string reason)
    {
        var seen = new SceneObject("watcher").Add<PointerWatcher>();
        var player = Play(Script("""{"waitFrames":1},{"clickLogged":"marker-nopair-2f6","timeout":5}"""));
        Log.Info(line);
        Run(player, 20);
        // A matching line with an unusable point fails the script; the player does not wait for a
        // better line, and the button is never pressed.
        Assert.True(player.Failed);
        Assert.Contains("step 2 (click at the point of the log line \"marker-nopair-2f6\")", player.FailureReason);
        Assert.Contains(reason, player.FailureReason);
        Assert.DoesNotContain(seen.Frames, f => f.Item2);
    }

    [Fact]
    public void AClickAtALoggedPointThatNeverComesFailsAtItsTimeOut()
    {
        var player = Play(Script("""{"clickLogged":"marker-never-8a3","timeout":0.2}"""));
        for (int i = 0; i < 400 && !player.Finished; i++)
        {
            Thread.Sleep(5);
            m_host.Step();
        }
        Assert.True(player.Failed);
        Assert.Contains("nothing came within 0.2 s", player.FailureReason);
    }

    /// <summary>
    /// The last valid pair wins. A pair of words after it, as in "(7, 8) (and (x, y) then)", is
    /// passed over, while signs, decimals, nested brackets and inner spaces are accepted.
    /// </summary>
    [Theory]
    [InlineData("shows at (640, 300) on the screen", 640f, 300f)]
    [InlineData("from (1, 2) to (-3.5, 4.25)", -3.5f, 4.25f)]
    [InlineData("at (7, 8) (and (x, y) then)", 7f, 8f)]
    [InlineData("((5,6))", 5f, 6f)]
    [InlineData("at ( 9 ,  10 )", 9f, 10f)]
    public void TheLastNumberPairOfALineIsItsPoint(string line, float x, float y)
    {
        Assert.True(InputScriptPlayer.TryLastScreenPoint(line, out var point));
        Assert.Equal(new Vector2(x, y), point);
    }

    /// <summary>
    /// A point needs exactly two finite numbers, separated by a comma and closed by a bracket.
    /// Three numbers, a missing comma, NaN, Infinity and empty parts are no point.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no pair here")]
    [InlineData("(1, 2, 3)")]
    [InlineData("(1 2)")]
    [InlineData("(NaN, 1)")]
    [InlineData("(Infinity, 1)")]
    [InlineData("(1, 2")]
    [InlineData("(,)")]
    public void ALineWithoutANumberPairHasNoPoint(string line) => Assert.False(InputScriptPlayer.TryLastScreenPoint(line, out _));

    [Fact]
    public void AStepThatNeverComesFailsWithItsReason()
    {
        // The scene holds no such object, so the click keeps looking for its target until the
        // time-out. The failure names the step and asks the host to quit, just as a finished
        // script does.
        var player = Play(Script("""{"click":"Nowhere/Button","timeout":0.2}"""));
        Run(player, 2000);
        Assert.True(player.Failed);
        Assert.Contains("step 1 (click \"Nowhere/Button\")", player.FailureReason);
        Assert.True(m_host.QuitRequested);
    }
}
