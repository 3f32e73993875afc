using Engine;

namespace Game.Ui;

// Stands in for the no-break-space text component: only its static part, which the language service tells the language.
public sealed class NonBreakingSpaceText : Behaviour
{
    public const char no_breaking_space = '\u00A0';

    private static readonly string[] activeLanguageList = ["chs", "cht", "jp"];
    private static bool isActive;

    public static bool IsActive => isActive;

    public static void UpdateLanguage(string language) => isActive = Array.IndexOf(activeLanguageList, language) >= 0;

    public static string ReplaceSpace(string s) => isActive && s != null ? s.Replace(' ', no_breaking_space) : s!;
}
