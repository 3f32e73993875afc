using Engine;

namespace Game.Ui;

/// <summary>
/// In Chinese and Japanese, keeps its text's spaces from breaking lines: whenever the text's mesh is marked for
/// rebuilding it sets the text again with no-break spaces (which marks it once more, with no space left). The
/// language service tells the static part the current language.
/// </summary>
public sealed class NonBreakingSpaceText : Behaviour, IVerticesDirtyListener
{
    public const char no_breaking_space = '\u00A0';

    private static readonly string[] activeLanguageList = ["chs", "cht", "jp"];
    private static bool isActive;

    public static bool IsActive { get => isActive; set => isActive = value; }

    private UiText? text;

    public static void UpdateLanguage(string language) => isActive = Array.IndexOf(activeLanguageList, language) >= 0;

    public static string ReplaceSpace(string s) => isActive && s != null ? s.Replace(' ', no_breaking_space) : s!;

    protected override void OnAwake() => text = Object.Get<UiText>();

    public void OnVerticesDirty(UiGraphic graphic)
    {
        if (ReferenceEquals(graphic, text)) OnTextChange();
    }

    public void OnTextChange()
    {
        if (isActive && text != null && IsAlive(text) && text.Text.Contains(' ')) text.Text = ReplaceSpace(text.Text);
    }
}
