using System.Numerics;
using Engine;

namespace Fuzz.Tests.Targets;

/// <summary>The sprite sheets: ".atlas" files and the ".tex.json" sidecars of textures, read alike.</summary>
public sealed class SpriteSheetTargets : IFuzzTargets
{
    private static readonly SpriteDef[] Sprites =
    [
        new("panel", new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), new Vector4(12, 12, 12, 12), null),
        new("button", new Rect(64, 0, 48, 24), new Vector2(0, 1), new Vector4(8, 4, 8, 4), "buttons.png"),
        new("icon", new Rect(0, 64, 16, 16), new Vector2(0.5f, 0.5f), Vector4.Zero, null),
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("sprite-atlas",
            () => [SpriteSheet.Write(true, "common.png", Sprites), SpriteSheet.Write(false, null, Sprites)],
            input =>
            {
                foreach (var atlas in new[] { true, false })
                {
                    var sheet = SpriteSheet.Parse(input, atlas, out var error);
                    if (sheet == null)
                    {
                        if (string.IsNullOrEmpty(error)) throw new InvalidOperationException("a refused sheet gave no reason");
                        continue;
                    }
                    foreach (var s in sheet.Sprites)
                    {
                        if (!float.IsFinite(s.Rect.Width) || s.Rect.Width < 0 || s.Rect.Height < 0) throw new InvalidOperationException($"sprite {s.Name} has a bad rect");
                        if (s.Border.X < 0 || s.Border.X > s.Rect.Width || s.Border.W > s.Rect.Height) throw new InvalidOperationException($"sprite {s.Name} has a bad border");
                        sheet.Find(s.Name);
                    }
                }
            })
        {
            TestInputs = 2000,
            MaxLength = 4096,
            Tokens = ["\"border\""u8.ToArray(), "\"rect\""u8.ToArray(), "atlas/1"u8.ToArray(), "tex/1"u8.ToArray(), "1e39"u8.ToArray(), "-1"u8.ToArray(), "NaN"u8.ToArray()],
        };
    }
}
