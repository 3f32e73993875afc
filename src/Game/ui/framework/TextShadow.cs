using System.Numerics;

namespace Game.Ui;

/// <summary>A drop shadow under a label: one copy of its glyphs at <see cref="TextGlyphEffect.effectDistance"/>.</summary>
public sealed class TextShadow : TextGlyphEffect
{
    protected override int Offsets(Span<Vector2> into)
    {
        into[0] = effectDistance;
        return 1;
    }
}
