namespace Engine;

/// <summary>Colours from text.</summary>
public static class ColorParse
{
    /// <summary>"#RRGGBB" or "#RRGGBBAA"; false (and transparent black) for anything else.</summary>
    public static bool Html(string? text, out Color color) => Color.TryParseHtml(text, out color);
}
