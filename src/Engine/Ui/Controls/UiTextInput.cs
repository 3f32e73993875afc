namespace Engine;

/// <summary>
/// A UI text input: its text, an event per change of the text and one when editing ends. Selected (by a
/// press, or Tab from the field before), it takes the typed text at its caret; Backspace, Delete, the
/// arrows, Home and End repeat while held; Enter ends the edit, Tab moves to the next field, Ctrl+V pastes.
/// A password field shows bullets. Typed text is shown as typed, never read as rich text, on one line: when it is
/// wider than the label, the label shows the part around the caret that fits. While selected the field holds the
/// keyboard, so the keys it reads (movement letters, Tab, Escape, …) do not act in the game too.
/// </summary>
public class UiTextInput : Behaviour, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, IPressHandler
{
    public const char Bullet = '•';

    private string m_text = "";
    private int m_caret;
    private int m_viewStart;
    private readonly KeyRepeat m_repeat = new();
    private TextLayout? m_measure;

    /// <summary>Fired with the new text when it changes; null once detached.</summary>
    public UiEvent<string>? ValueChanged { get; set; } = new();

    /// <summary>Fired with the text when the player finishes editing; null once detached.</summary>
    public UiEvent<string>? EndEdit { get; set; } = new();

    /// <summary>The label that shows the text (or its bullets).</summary>
    public UiText? TextComponent { get; set; }

    public bool IsPassword { get; set; }

    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => m_caret;
        set
        {
            m_caret = Math.Clamp(value, 0, m_text.Length);
            ShowText();
        }
    }

    /// <summary>The part of <see cref="DisplayText"/> the label shows: all of it when it fits, else a window round the caret.</summary>
    public string ShownText { get; private set; } = "";

    public string Text
    {
        get => m_text;
        set
        {
            value ??= "";
            if (m_text == value) return;
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            m_text = value;
            m_caret = Math.Min(m_caret, m_text.Length);
            ShowText();
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>What the label shows: the text, or one bullet per character of a password.</summary>
    public string DisplayText => IsPassword ? new string(Bullet, m_text.Length) : m_text;

    protected override void OnEnabled() => ShowText();

    protected override void OnDisabled() => LetGo();

    protected override void OnDestroyed() => LetGo();

    private void LetGo()
    {
        Input.ReleaseKeyboard(this);
        if (!IsFocused) return;
        IsFocused = false;
        if (PointerRouter.Current is { } router && router.Selected == Object) router.Select(null);
    }

    private void ShowText()
    {
        if (!IsAlive(TextComponent)) return;
        TextComponent.RichText = false;
        TextComponent.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ShownText = Window(DisplayText);
        TextComponent.Text = ShownText;
    }

    // The longest run that fits the label's width, starting no later than the caret and reaching it. Widths add
    // up per character (measured once each), so a long text costs one pass, not a layout per candidate.
    private string Window(string shown)
    {
        float width = TextComponent?.RectTransform?.Rect.Width ?? 0;
        if (width <= 0 || shown.Length == 0 || Measure(shown) <= width)
        {
            m_viewStart = 0;
            return shown;
        }
        m_widths.Clear();
        m_widths.Add(0);
        foreach (var c in shown) m_widths.Add(m_widths[^1] + CharWidth(c));
        float Span(int from, int to) => m_widths[to] - m_widths[from];
        int caret = Math.Min(m_caret, shown.Length);
        m_viewStart = Math.Clamp(m_viewStart, 0, caret);
        while (m_viewStart < caret && Span(m_viewStart, caret) > width) m_viewStart++;
        int end = caret;
        while (end < shown.Length && Span(m_viewStart, end + 1) <= width) end++;
        // Room left at the end after a deletion: show more of what comes before.
        while (m_viewStart > 0 && Span(m_viewStart - 1, end) <= width) m_viewStart--;
        // The summed widths leave out kerning (and a layout may not count spaces alike): the real measure has the last word.
        while (m_viewStart < end && Measure(shown[m_viewStart..end]) > width)
        {
            if (m_viewStart < caret) m_viewStart++;
            else end--;
        }
        // Never half a surrogate pair at either edge.
        if (m_viewStart < end && char.IsLowSurrogate(shown[m_viewStart])) m_viewStart++;
        if (end > m_viewStart && char.IsHighSurrogate(shown[end - 1])) end--;
        return shown[m_viewStart..end];
    }

    private readonly List<float> m_widths = new();
    private readonly Dictionary<char, float> m_charWidths = new();
    private TextGenerationSettings? m_measuredWith;

    private float CharWidth(char c)
    {
        var s = Settings();
        if (m_measuredWith is not { } before || before.FontSize != s.FontSize || before.Font != s.Font || before.Chain != s.Chain)
        {
            m_charWidths.Clear();
            m_measuredWith = s;
        }
        if (!m_charWidths.TryGetValue(c, out var w)) m_charWidths[c] = w = Measure(c.ToString());
        return w;
    }

    private TextGenerationSettings Settings()
    {
        var s = TextComponent!.GetGenerationSettings(System.Numerics.Vector2.Zero);
        s.Wrap = false;
        s.RichText = false;
        return s;
    }

    private float Measure(string text) => (m_measure ??= new TextLayout()).Rebuild(text, Settings()).PreferredWidth;

    /// <summary>The player left the field (focus lost or submit).</summary>
    public void FinishEditing() => EndEdit?.Invoke(m_text);

    public void OnPress(PointerEvent e) { }

    public void OnSelect(PointerEvent? e)
    {
        IsFocused = true;
        Input.CaptureKeyboard(this);
        CaretPosition = m_text.Length;
    }

    public void OnDeselect(PointerEvent? e)
    {
        Input.ReleaseKeyboard(this);
        if (!IsFocused) return;
        IsFocused = false;
        FinishEditing();
    }

    public void OnUpdateSelected(PointerEvent? e)
    {
        if (!IsFocused || !ActiveAndEnabled) return;
        double now = GameTime.UnscaledElapsed;
        bool ctrl = Input.Typing.IsDown(Key.LeftControl) || Input.Typing.IsDown(Key.RightControl);
        if (ctrl && Input.Typing.Pressed(Key.V)) Insert(Clipboard.Text.Replace("\r", "").Replace("\n", ""));
        else if (!ctrl && Input.TypedText.Length > 0) Insert(Input.TypedText);
        if (m_repeat.Fires(Key.Backspace, now) && m_caret > 0) Remove(m_caret - 1);
        if (m_repeat.Fires(Key.Delete, now) && m_caret < m_text.Length) Remove(m_caret);
        if (m_repeat.Fires(Key.Left, now)) CaretPosition = m_caret - 1;
        if (m_repeat.Fires(Key.Right, now)) CaretPosition = m_caret + 1;
        if (Input.Typing.Pressed(Key.Home)) CaretPosition = 0;
        if (Input.Typing.Pressed(Key.End)) CaretPosition = m_text.Length;
        if (Input.Typing.Pressed(Key.Enter)) PointerRouter.Current?.Select(null);
        else if (Input.Typing.Pressed(Key.Tab)) PointerRouter.Current?.Select(NextField());
    }

    private void Insert(string typed)
    {
        var clean = new System.Text.StringBuilder(typed.Length);
        foreach (var c in typed) if (!char.IsControl(c)) clean.Append(c);
        if (clean.Length == 0) return;
        var s = clean.ToString();
        if (CharacterLimit > 0 && m_text.Length + s.Length > CharacterLimit) s = s[..Math.Max(0, CharacterLimit - m_text.Length)];
        int at = m_caret;
        m_caret = at + s.Length;
        Text = m_text.Insert(at, s);
    }

    private void Remove(int index)
    {
        m_caret = index;
        Text = m_text.Remove(index, 1);
    }

    /// <summary>The next active field after this one in hierarchy order under the same root, wrapping round.</summary>
    private SceneObject? NextField()
    {
        var fields = Transform.Root.Object.FindAllInTree<UiTextInput>();
        int i = fields.IndexOf(this);
        for (int k = 1; k < fields.Count; k++)
        {
            var f = fields[(i + k) % fields.Count];
            if (f.ActiveAndEnabled) return f.Object;
        }
        return null;
    }
}
