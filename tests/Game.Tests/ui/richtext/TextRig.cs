using System.Numerics;
using Engine;

namespace Game.Tests.Ui.RichText;

/// <summary>A label on a canvas measured with a fixed-advance font: every character is 10 wide at size 10.</summary>
internal static class TextRig
{
    public static UiText Label(float width, float height = 400, string text = "")
    {
        UiSystem.Current.DefaultFont = null;
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var r = UiRect.CreateObject("Text", canvas);
        r.SizeDelta = new Vector2(width, height);
        var label = r.Object.Add<UiText>();
        label.Font = new UiFont("mono", 10, 10);
        label.FontSize = 10;
        label.Text = text;
        return label;
    }

    /// <summary>The lines of a text as the label lays it out in its rect.</summary>
    public static string[] Lines(UiText label)
    {
        var text = label.Text;
        var layout = TextLayout.Build(text, label.GetGenerationSettings(label.RectTransform!.Rect.Size));
        var lines = new string[layout.Lines.Count];
        for (int l = 0; l < lines.Length; l++)
        {
            int start = layout.Lines[l].StartCharIdx, end = l + 1 < lines.Length ? layout.Lines[l + 1].StartCharIdx : text.Length;
            lines[l] = text[start..end].TrimEnd('\n');
        }
        return lines;
    }
}
