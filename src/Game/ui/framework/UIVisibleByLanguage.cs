using Engine;

namespace Game.Ui;

/// <summary>Hides its object, when it starts, in every language it is not meant for.</summary>
public sealed class UIVisibleByLanguage : Behaviour
{
    public bool chs, cht, en, kor, jap, tha, vie, ind, mal;

    protected override void OnStart()
    {
        if (!IsShownIn(LanguageManager.Instance.CurLanguage)) Object.Activate(false);
    }

    internal bool IsShownIn(string language) => language switch
    {
        "chs" => chs,
        "cht" => cht,
        "en" => en,
        "kor" => kor,
        "jap" => jap,
        "tha" => tha,
        "vie" => vie,
        "ind" => ind,
        "mal" => mal,
        _ => false,
    };
}
