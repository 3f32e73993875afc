/*
 * Drives dropdowns, text fields and buttons with scripted mouse and keyboard input. The
 * constructor puts an event system and a PointerRouter in the scene; the tests then queue input on
 * Script and call Host.Step to have it processed. Click and Tap take two frames each, one for the
 * press and one for the release. Focus is the state that links the tests: while a control holds
 * it, Engine.Input reports the keys as idle to the game.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

/// <summary>
/// The dropdown and the text field through the real pointer router and the scripted input of the headless host:
/// clicks open, choose and close the list; keys go to the focused control and not to the game.
/// </summary>
public sealed class UiFocusAndDropdownTests : UiKitFixture
{
    private readonly PointerRouter m_router;

    public UiFocusAndDropdownTests()
    {
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        m_router = system.Add<PointerRouter>();
        // One frame passes before any test acts, so the event system and router are already
        // running when the first input arrives.
        Host.Step();
    }

    private ScriptedInput Script => Host.ScriptedInput;

    /// <summary>
    /// Builds a 300 × 40 dropdown at (500, 500) with a caption stretched over it. Rows of 40 open
    /// towards smaller y, so row 0 is centred on 460 and row 1 on 420, exactly over the image
    /// Below.
    /// </summary>
    private UiDropdown Dropdown(params string[] options)
    {
        Image("Below", Root, new Vector2(500, 420), new Vector2(300, 40));
        var image = Image("Servers", Root, new Vector2(500, 500), new Vector2(300, 40));
        var caption = UiRect.CreateObject("Text", image.Transform);
        caption.AnchorMin = Vector2.Zero;
        caption.AnchorMax = Vector2.One;
        caption.SizeDelta = Vector2.Zero;
        var dropdown = image.Object.Add<UiDropdown>();
        dropdown.CaptionText = caption.Object.Add<UiText>();
        dropdown.Options.AddRange(options);
        Host.Step();
        return dropdown;
    }

    /// <summary>A press and a release on the next frame, the way a player clicks.</summary>
    private void Click(Vector2 at)
    {
        Script.MoveMouse(at);
        Script.MouseDown(MouseButton.Left);
        Host.Step();
        Script.MouseUp(MouseButton.Left);
        // The release is processed before Click returns, so callers can assert its effect at once.
        Host.Step();
    }

    /// <summary>
    /// The second frame leaves the key up, so that taps in a row each count as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        Script.PressKey(key);
        Host.Step();
        Script.ReleaseKey(key);
        Host.Step();
    }

    /// <summary>
    /// Choosing the second row reports index 1 once, stores it in Value and copies the option's
    /// text to the caption.
    /// </summary>
    [Fact]
    public void AClickOpensTheListOverWhatFollowsAndAClickOnAnOptionChoosesItAndCloses()
    {
        var dropdown = Dropdown("Server 11", "Server 12");
        var chosen = new List<int>();
        dropdown.ValueChanged!.AddListener(chosen.Add);
        Click(new Vector2(500, 500));
        Assert.True(dropdown.IsOpen);
        // The second row lies over "Below", which comes later in the tree, and takes the hit.
        Assert.Equal("Item1", Hits(500, 420)[0]);

        Click(new Vector2(500, 420));
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal([1], chosen);
        Assert.Equal("Server 12", dropdown.CaptionText!.Text);
    }

    /// <summary>
    /// Clicking the dropdown itself, clicking empty canvas and pressing Escape each close the list
    /// and leave Value at 0.
    /// </summary>
    [Theory]
    [InlineData("again")]
    [InlineData("elsewhere")]
    [InlineData("escape")]
    public void TheOpenListClosesWithoutAChoice(string how)
    {
        var dropdown = Dropdown("a", "b", "c");
        Click(new Vector2(500, 500));
        Assert.True(dropdown.IsOpen);
        switch (how)
        {
            case "again": Click(new Vector2(500, 500)); break;
            case "elsewhere": Click(new Vector2(1500, 900)); break;
            default: Tap(Key.Escape); break;
        }
        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, dropdown.Value);
    }

    /// <summary>
    /// The click gives the dropdown focus, and Escape closes the list without taking that focus
    /// away; this is why Down can open it again. Three more Downs leave the highlight on 2, the
    /// last option, and Up then Enter choose 1.
    /// </summary>
    [Fact]
    public void TheKeysOpenMoveAndChooseWhileTheGameSeesNone()
    {
        var dropdown = Dropdown("a", "b", "c");
        Click(new Vector2(500, 500));
        Tap(Key.Escape);
        Assert.False(dropdown.IsOpen);
        Script.PressKey(Key.Down);
        Host.Step();
        Assert.True(dropdown.IsOpen);
        // Checked in the very frame of the press, when a leaked key would show in Pressed, IsDown
        // and the axis together.
        Assert.False(Engine.Input.Pressed(Key.Down) || Engine.Input.IsDown(Key.Down) || Engine.Input.RawAxis(Engine.Input.VerticalAxis) != 0);
        Script.ReleaseKey(Key.Down);
        Host.Step();
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal(2, dropdown.HighlightedIndex);
        Tap(Key.Up);
        Tap(Key.Enter);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);
    }

    /// <summary>
    /// Key state and typed characters are separate inputs: PressKey(W) adds no letter, and the "w"
    /// in the field comes from Type. The axis reads 0 here and 1 at the end for the same key, which
    /// shows that the capture made the difference.
    /// </summary>
    [Fact]
    public void WhileAFieldHasFocusTheKeysTypeAndTheGameReadsThemAsReleased()
    {
        var field = Image("Field", Root, new Vector2(500, 300), new Vector2(300, 40)).Object.Add<UiTextInput>();
        Click(new Vector2(500, 300));
        Assert.True(field.IsFocused);
        Script.PressKey(Key.W);
        Script.PressKey(Key.Escape);
        Script.Type("w");
        Host.Step();
        Assert.Equal("w", field.Text);
        Assert.False(Engine.Input.IsDown(Key.W) || Engine.Input.Pressed(Key.W) || Engine.Input.Pressed(Key.Escape));
        Assert.Equal(0, Engine.Input.RawAxis(Engine.Input.VerticalAxis));
        Assert.Equal(0, Engine.Input.Axis("Vertical"));
        // W has to go up while the field has focus, because the last part presses it again and
        // expects a fresh press.
        Script.ReleaseKey(Key.W);
        Script.ReleaseKey(Key.Escape);
        Host.Step();

        // Enter ends the edit; the key that ended it is still the field's, the next ones are the game's.
        Script.PressKey(Key.Enter);
        Host.Step();
        Assert.False(field.IsFocused);
        Assert.False(Engine.Input.Pressed(Key.Enter));
        Script.ReleaseKey(Key.Enter);
        Script.PressKey(Key.W);
        Host.Step();
        Assert.True(Engine.Input.Pressed(Key.W) && Engine.Input.IsDown(Key.W));
        Assert.Equal(1, Engine.Input.RawAxis(Engine.Input.VerticalAxis));
    }

    [Fact]
    public void AFieldThatGoesAwayWhileFocusedGivesTheKeyboardBack()
    {
        var field = Image("Field", Root, new Vector2(500, 300), new Vector2(300, 40)).Object.Add<UiTextInput>();
        Click(new Vector2(500, 300));
        Assert.True(Engine.Input.KeyboardCaptured);
        field.Object.Activate(false);
        // The router needs this frame to notice that its selected object is inactive and to let go
        // of the keyboard before W is pressed.
        Host.Step();
        Script.PressKey(Key.W);
        Host.Step();
        Assert.True(Engine.Input.IsDown(Key.W));
        Assert.Null(m_router.Selected);
    }

    /// <summary>
    /// Press and release are kept as events of the frame, not worked out from the state at its end.
    /// Pressed and Released are therefore both true while IsDown is false, and both are false again
    /// one frame later.
    /// </summary>
    [Fact]
    public void APressAndReleaseWithinOneFrameIsAClick()
    {
        var clicks = 0;
        var button = Image("Button", Root, new Vector2(500, 300), new Vector2(100, 40)).Object.Add<UiButton>();
        button.Clicked!.AddListener(() => clicks++);
        Script.MoveMouse(new Vector2(500, 300));
        Script.MouseDown(MouseButton.Left);
        Script.MouseUp(MouseButton.Left);
        Host.Step();
        Assert.Equal(1, clicks);
        Assert.True(Engine.Input.Mouse.Pressed(MouseButton.Left) && Engine.Input.Mouse.Released(MouseButton.Left));
        Host.Step();
        Assert.Equal(1, clicks);
        Assert.False(Engine.Input.Mouse.Pressed(MouseButton.Left) || Engine.Input.Mouse.Released(MouseButton.Left));

        Script.PressKey(Key.Alpha1);
        Script.ReleaseKey(Key.Alpha1);
        Host.Step();
        Assert.True(Engine.Input.Pressed(Key.Alpha1) && Engine.Input.Released(Key.Alpha1) && !Engine.Input.IsDown(Key.Alpha1));
    }

    /// <summary>
    /// A limit of 32 keeps the first 32 of 200 characters, which drops the final b; a limit of 0
    /// means no limit, so all 50 stay.
    /// </summary>
    [Theory]
    [InlineData(200, 32, 32)]
    [InlineData(10, 32, 10)]
    [InlineData(50, 0, 50)]
    public void AFieldKeepsToItsLimitAndShowsTheEndThatFitsItsLabel(int typed, int limit, int kept)
    {
        var box = Image("Field", Root, new Vector2(500, 300), new Vector2(300, 40));
        var label = UiRect.CreateObject("Text", box.Transform);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = new Vector2(-20, 0);
        var text = label.Object.Add<UiText>();
        text.FontSize = 20;
        var field = box.Object.Add<UiTextInput>();
        field.TextComponent = text;
        field.CharacterLimit = limit;
        Click(new Vector2(500, 300));
        Script.Type(new string('a', typed - 1) + "b");
        Host.Step();
        Assert.Equal(kept, field.Text.Length);
        // One em per glyph: 280 pixels of label hold 14 glyphs of size 20, the last typed one among them.
        Assert.True(text.PreferredWidth <= 280, $"the label shows {text.Text.Length} glyphs");
        Assert.Equal(Math.Min(kept, 14), text.Text.Length);
        // The b is the last character typed, so it survives only where the limit cut nothing off.
        if (kept == typed) Assert.EndsWith("b", text.Text);
        // Home moves the caret to the start, and the visible window follows it there at the same
        // length.
        Tap(Key.Home);
        Assert.StartsWith("a", text.Text);
        Assert.Equal(Math.Min(kept, 14), text.Text.Length);
    }

    /// <summary>
    /// The text is 6 × 2000 + 3 = 12003 characters long, and the label shows the last 14, spaces
    /// included.
    /// </summary>
    [Fact]
    public void ALongTextWithSpacesShowsTheWindowAtTheCaret()
    {
        var box = Image("Field", Root, new Vector2(500, 300), new Vector2(300, 40));
        var label = UiRect.CreateObject("Text", box.Transform);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = new Vector2(-20, 0);
        var text = label.Object.Add<UiText>();
        text.FontSize = 20;
        var field = box.Object.Add<UiTextInput>();
        field.TextComponent = text;
        Click(new Vector2(500, 300));
        var typed = string.Concat(Enumerable.Repeat("ab cd ", 2000)) + "end";
        Script.Type(typed);
        Host.Step();
        Assert.Equal(typed, field.Text);
        Assert.Equal(typed[^14..], text.Text);
        // The window starts 14 characters before the end. Fourteen Lefts bring the caret to its
        // left edge and the other six pull the window along, so it starts 20 before the end and
        // still shows 14.
        for (int i = 0; i < 20; i++) Tap(Key.Left);
        // The caret left the window on the left: the window now starts at it.
        Assert.Equal(typed.Substring(typed.Length - 20, 14), text.Text);
    }
}
