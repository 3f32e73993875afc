namespace Engine;

/// <summary>
/// A UI text input: its text, an event per change of the text and one when editing ends. Selected (by a
/// press, or Tab from the field before), it takes the typed text at its caret; Backspace, Delete, the
/// arrows, Home and End repeat while held; Enter ends the edit, Tab moves to the next field, Ctrl+V pastes.
/// A password field shows bullets. Typed text is shown as typed, never read as rich text.
/// </summary>
public class UiTextInput : Behaviour, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, IPressHandler
{
    public const char Bullet = '•';

    private string m_text = "";
    private int m_caret;
    private readonly KeyRepeat m_repeat = new();

    /// <summary>Fired with the new text when it changes; null once detached.</summary>
    public UiEvent<string>? ValueChanged { get; set; } = new();

    /// <summary>Fired with the text when the player finishes editing; null once detached.</summary>
    public UiEvent<string>? EndEdit { get; set; } = new();

    /// <summary>The label that shows the text (or its bullets).</summary>
    public UiText? TextComponent { get; set; }

    public bool IsPassword { get; set; }

    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public int CaretPosition { get => m_caret; set => m_caret = Math.Clamp(value, 0, m_text.Length); }

    public string Text
    {
        get => m_text;
        set
        {
            value ??= "";
            if (m_text == value) return;
            m_text = value;
            m_caret = Math.Min(m_caret, m_text.Length);
            ShowText();
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>What the label shows: the text, or one bullet per character of a password.</summary>
    public string DisplayText => IsPassword ? new string(Bullet, m_text.Length) : m_text;

    protected override void OnEnabled() => ShowText();

    private void ShowText()
    {
        if (!IsAlive(TextComponent)) return;
        TextComponent.RichText = false;
        TextComponent.Text = DisplayText;
    }

    /// <summary>The player left the field (focus lost or submit).</summary>
    public void FinishEditing() => EndEdit?.Invoke(m_text);

    public void OnPress(PointerEvent e) { }

    public void OnSelect(PointerEvent? e)
    {
        IsFocused = true;
        m_caret = m_text.Length;
    }

    public void OnDeselect(PointerEvent? e)
    {
        if (!IsFocused) return;
        IsFocused = false;
        FinishEditing();
    }

    public void OnUpdateSelected(PointerEvent? e)
    {
        if (!IsFocused || !ActiveAndEnabled) return;
        double now = GameTime.UnscaledElapsed;
        bool ctrl = Input.IsDown(Key.LeftControl) || Input.IsDown(Key.RightControl);
        if (ctrl && Input.Pressed(Key.V)) Insert(Clipboard.Text.Replace("\r", "").Replace("\n", ""));
        else if (!ctrl && Input.TypedText.Length > 0) Insert(Input.TypedText);
        if (m_repeat.Fires(Key.Backspace, now) && m_caret > 0) Remove(m_caret - 1);
        if (m_repeat.Fires(Key.Delete, now) && m_caret < m_text.Length) Remove(m_caret);
        if (m_repeat.Fires(Key.Left, now)) m_caret = Math.Max(0, m_caret - 1);
        if (m_repeat.Fires(Key.Right, now)) m_caret = Math.Min(m_text.Length, m_caret + 1);
        if (Input.Pressed(Key.Home)) m_caret = 0;
        if (Input.Pressed(Key.End)) m_caret = m_text.Length;
        if (Input.Pressed(Key.Enter)) PointerRouter.Current?.Select(null);
        else if (Input.Pressed(Key.Tab)) PointerRouter.Current?.Select(NextField());
    }

    private void Insert(string typed)
    {
        var clean = new System.Text.StringBuilder(typed.Length);
        foreach (var c in typed) if (!char.IsControl(c)) clean.Append(c);
        if (clean.Length == 0) return;
        var s = clean.ToString();
        if (CharacterLimit > 0 && m_text.Length + s.Length > CharacterLimit) s = s[..Math.Max(0, CharacterLimit - m_text.Length)];
        int at = m_caret;
        Text = m_text.Insert(at, s);
        m_caret = at + s.Length;
    }

    private void Remove(int index)
    {
        int caret = index;
        Text = m_text.Remove(index, 1);
        m_caret = caret;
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
