using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Ui;

/// <summary>
/// "[#smile]" or "[1#smile]" (atlas 1) becomes a run of placeholder glyphs as wide as the sprite and a quad tag
/// keeping the line tall enough; the sprite itself is drawn over the run by the text's manager.
/// </summary>
public sealed class EmojiParser : IParser
{
    public const string palceholder = "1";

    private readonly TextLayout _SpaceGen = new();
    private int cacheframecnt = -1;
    private string? cachetext;
    private float m_w, m_h;

    public int Hot { get; set; }

    public bool ParsetContent(InlineText text, StringBuilder builder, Match match, int matchIndex)
    {
        if (match.Length == 0) return false;
        int atlas;
        string tag;
        var value = match.Value;
        int hash = value.IndexOf('#');
        if (hash < 0)
        {
            atlas = 0;
            tag = value[1..^1];
        }
        else
        {
            var number = match.Groups[1].Value;
            atlas = number.Length == 0 ? 0 : int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : -1;
            tag = match.Groups[2].Value;
        }
        Fill(text, builder, matchIndex, atlas, tag);
        return true;
    }

    private void Fill(InlineText text, StringBuilder builder, int matchIndex, int atlasId, string tag)
    {
        var manager = text.Manager;
        if (manager == null || !manager.CanRendering(atlasId) || !manager.CanRendering(tag)) return;
        var group = manager.FindSpriteGroup(tag, out var atlas);
        if (group == null || group.spritegroups.Count == 0 || group.spritegroups[0] == null) return;
        if (atlas != null && !manager.isRendering(atlas)) manager.PushRenderAtlas(atlas);
        Measure(text);
        float s = group.size;
        float unit = MathF.Min(m_w, m_h);
        int count = unit > 0 ? (int)Math.Min(Math.Round(s / unit, MidpointRounding.ToEven), 10000) : 0;
        for (int i = 0; i < count; i++) builder.Append(palceholder);
        int l = builder.Length;
        builder.Append("<quad size=").Append((s - (s - m_h) * 0.5f).ToString(CultureInfo.InvariantCulture)).Append(" width=0.001 />");
        if (count < 1) return;
        var first = group.spritegroups[0];
        var info = new SpriteTagInfo { ID = atlasId, Tag = tag, Size = new System.Numerics.Vector2(s, s), uv = first.uv };
        info.FillIdxAndPlaceHolder(4 * l - 1, matchIndex, count);
        text.AddFillData(info);
    }

    /// <summary>
    /// The placeholder's width (its advance) and height (the text's line height) at the text's settings; measured
    /// once a frame per text.
    /// </summary>
    private void Measure(InlineText text)
    {
        var label = text.Label;
        if (label == null) return;
        if (cacheframecnt == GameTime.FrameCount && ReferenceEquals(cachetext, label.Text)) return;
        var s = label.GetGenerationSettings(label.RectTransform?.Rect.Size ?? default);
        s.Wrap = false;
        _SpaceGen.Rebuild(palceholder, s);
        m_w = _SpaceGen.Characters.Count > 0 ? _SpaceGen.Characters[0].Advance : 0;
        m_h = TextLayout.LineHeight(s);
        cacheframecnt = GameTime.FrameCount;
        cachetext = label.Text;
    }
}
