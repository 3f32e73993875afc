using Engine;

namespace Game.Ui;

/// <summary>A template slot that fills several texts of its copy, each by its path below the copy, translated.</summary>
public sealed class TemplateReferenceWithTexts : TemplateReference
{
    public sealed class TextData
    {
        public string path = "";
        public string content = "";
    }

    public List<TextData> m_textList = new();

    public override void SetText()
    {
        if (instance == null || !IsAlive(instance)) return;
        foreach (var entry in m_textList)
        {
            if (entry == null) continue;
            if (instance.Transform.FindPath(entry.path)?.Object.Get<UiText>() is { } text)
                text.Text = LanguageManager.Instance.Translate(entry.content);
        }
    }
}
