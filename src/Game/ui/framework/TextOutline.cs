using System.Numerics;

namespace Game.Ui;

/// <summary>An outline round a label: four copies of its glyphs, one towards each diagonal by the effect distance.</summary>
public sealed class TextOutline : TextGlyphEffect
{
    protected override int Offsets(Span<Vector2> into)
    {
        var d = effectDistance;
        into[0] = new Vector2(d.X, d.Y);
        into[1] = new Vector2(d.X, -d.Y);
        into[2] = new Vector2(-d.X, d.Y);
        into[3] = new Vector2(-d.X, -d.Y);
        return 4;
    }
}
