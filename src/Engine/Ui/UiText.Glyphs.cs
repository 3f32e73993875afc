namespace Engine;

// The glyphs a text needs, made before its first mesh build: a panel built ahead of its showing rasterises them
// while it waits, so the showing's first draw finds them in the atlas.
public sealed partial class UiText
{
    /// <summary>
    /// Makes the atlas glyphs the current string needs at the canvas scale, as the mesh build would, without building
    /// the mesh or changing the last build's layout. Each glyph newly made ends a step, so a caller may spread the
    /// rasterising over frames; their pixels go up with the atlas's other uploads at the next draw. A text in an art
    /// font, or without faces, needs none.
    /// </summary>
    public IEnumerable<int> PrepareGlyphs(float canvasScale)
    {
        if (m_font?.Bitmap != null || m_text.Length == 0 || UiSystem.CurrentOrNull?.Glyphs is not { } atlas) yield break;
        var s = GetGenerationSettings(RectTransform?.Rect.Size ?? System.Numerics.Vector2.Zero);
        if (s.Chain is not { } chain) yield break;
        float scale = canvasScale > 0 && float.IsFinite(canvasScale) ? canvasScale : 1;
        var text = m_text;
        var layout = new TextLayout().Rebuild(text, s);
        var chars = layout.Characters;
        int end = Math.Min(Math.Min(text.Length, chars.Count), layout.CharacterCountVisible);
        for (int i = 0; i < end; i++)
        {
            var info = chars[i];
            int cp = CodePointAt(text, i);
            if (info.IsTag || cp < 0x21 || cp == LineBreaker.NoBreakSpace) continue;
            var (face, glyphIndex) = chain.Resolve(cp);
            int pixelSize = Math.Max(1, (int)MathF.Round(info.Size * scale));
            if (glyphIndex == 0 || atlas.Has(face, cp, pixelSize)) continue;
            atlas.Get(face, cp, pixelSize);
            yield return cp;
        }
    }
}
