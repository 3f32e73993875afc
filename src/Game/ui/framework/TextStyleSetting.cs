using Engine;
using Game.Config;
using Game.Resources;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// Gives the label on its object a text style from the style table: font, size, and a colour from the colour
/// table with the style's alpha. A style or colour without its record leaves the label as it is.
/// </summary>
public sealed class TextStyleSetting : Behaviour
{
    public int id;
    public UiText? text;
    public TextShadow? shadow;
    public TextOutline? outline;
    private static readonly HashSet<(string Table, int Id)> s_missing = new();

    internal static void ResetForTests() => s_missing.Clear();

    protected override void OnAwake() => SetStyle(id);

    public void SetStyle(int _id)
    {
        if (!IsAlive(text)) text = Object.Get<UiText>();
        // Kept for the scripts that tune them; a style leaves the effects as authored.
        if (!IsAlive(shadow)) shadow = Object.Get<TextShadow>();
        if (!IsAlive(outline)) outline = Object.Get<TextOutline>();
        id = _id;
        if (text == null) return;
        uiConfig_textType style;
        uiConfig_color colour;
        try
        {
            var (s, found) = ConfigDataMP.GetuiConfig_textType(unchecked((uint)_id));
            if (!found) { Missing("uiConfig_textType", _id); return; }
            style = s;
            var (c, cFound) = ConfigDataMP.GetuiConfig_color(unchecked((uint)style.m_color));
            if (!cFound || c.m_color == null) { Missing("uiConfig_color", style.m_color); return; }
            colour = c;
        }
        catch (ConfigTableUnavailableException ex)
        {
            if (s_missing.Add(("table", 0))) Log.Error($"ui: the text style tables cannot be read ({ex.Message}); labels keep their look");
            return;
        }
        if (style.m_fontName is { Length: > 0 } fontName && fontName != text.Font?.Name)
        {
            // A font that cannot be loaded leaves the authored one.
            if (ResLoad.LoadResources(MyUtils.GetFontPath(fontName), typeof(UiFont)) is UiFont font) text.Font = font;
        }
        text.FontSize = style.m_fontSize;
        text.Color = MyUtils.DecArrayToColor(colour.m_color!) with { A = style.m_alpha / 255f };
    }

    private static void Missing(string table, int key)
    {
        if (s_missing.Add((table, key))) Log.Error($"ui: the text style needs record {key} of {table}, which is missing; the label keeps its look");
    }
}
