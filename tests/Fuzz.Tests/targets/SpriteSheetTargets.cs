/*
 * Supplies two fuzz targets whose checks report a fault by throwing. The first parses the same
 * bytes as both kinds of sprite sheet and tests the numbers of the sprites that were accepted; a
 * refusal is a valid outcome when it carries a reason. The second builds one canvas with one label
 * per session, then for each input sets the label's style and text, runs a UI pass and tests the
 * mesh. The label and the round counter live on between inputs, so an outcome can depend on the
 * inputs before it.
 */
using System.Numerics;
using System.Text;
using Engine;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The sprite sheets (".atlas" files and the ".tex.json" sidecars of textures, read alike), and texts from outside
/// (server text, translations, player names) built into a label's mesh.
/// </summary>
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
                // The corpus holds one sheet of each kind, so reading every input both ways also
                // hands each parser the other kind's format.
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
                        // The left border is held against the width and the fourth component
                        // against the height: "button" passes with 8 of 48 and 4 of 24.
                        if (s.Border.X < 0 || s.Border.X > s.Rect.Width || s.Border.W > s.Rect.Height) throw new InvalidOperationException($"sprite {s.Name} has a bad border");
                        sheet.Find(s.Name);
                    }
                }
            })
        {
            // The token 1e39 is a valid JSON number but lies above the float maximum of about
            // 3.4e38, so it probes the narrowing to float.
            TestInputs = 2000,
            MaxLength = 4096,
            Tokens = ["\"border\""u8.ToArray(), "\"rect\""u8.ToArray(), "atlas/1"u8.ToArray(), "tex/1"u8.ToArray(), "1e39"u8.ToArray(), "-1"u8.ToArray(), "NaN"u8.ToArray()],
        };

        yield return new FuzzTarget("ui-text-mesh", () => Texts.Select(t => Encoding.UTF8.GetBytes(t)), () =>
        {
            var host = new HeadlessHost(new HostConfig { WindowWidth = 800, WindowHeight = 600, InlineWorkers = true });
            var glyphs = new List<(int, int)>();
            // The font covers just these characters, while the seeds also use others such as 红 and
            // 大, so text without a glyph is laid out too.
            foreach (var c in "abc 你好กข\u00A0") glyphs.Add((c, 600));
            UiSystem.Current.DefaultFont = new FontChain("fuzz", [FontFace.Read("fuzz", FontFaceWriter.Write(glyphs), out _)!]);
            var root = UiRect.CreateObject("Canvas");
            root.Object.Add<Canvas>();
            var rect = UiRect.CreateObject("Label", root);
            var label = rect.Object.Add<UiText>();
            int round = 0;
            return new FuzzSession(input =>
            {
                // The first bytes choose the box and the style; the rest is the text.
                int width = input.Length > 0 ? input[0] * 2 : 100;
                // The font size is 1 to 64, or 20 when the byte is missing; the modulo below keeps
                // the alignment within 0 to 8.
                label.FontSize = input.Length > 1 ? 1 + input[1] % 64 : 20;
                label.Alignment = (TextAnchor)((input.Length > 2 ? input[2] : 0) % 9);
                // Even rounds wrap and odd rounds overflow, whatever the input holds, so replaying
                // one input alone tests it only with wrapping.
                label.HorizontalOverflow = round++ % 2 == 0 ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
                rect.SizeDelta = new Vector2(width, 60);
                label.Text = Encoding.UTF8.GetString(input.AsSpan(Math.Min(3, input.Length)));
                UiSystem.Current.RunPass();
                // Read after the pass, which works from the settings made above. The count below
                // includes one index past the end: 3 characters need at least 16 vertices.
                var mesh = label.Mesh;
                // Every string index keeps its four vertices, whatever the tags.
                if (mesh.VertexCount < 4 * (label.Text.Length + 1)) throw new InvalidOperationException($"{mesh.VertexCount} vertices for {label.Text.Length} indices");
                for (int i = 0; i < mesh.VertexCount; i++)
                    if (!float.IsFinite(mesh.GetVertex(i).Position.X) || !float.IsFinite(mesh.GetVertex(i).Position.Y)) throw new InvalidOperationException("a vertex is not finite");
            }, host.Dispose);
        })
        {
            TestInputs = 1500,
            MaxLength = 512,
            Tokens = ["<color="u8.ToArray(), "</color>"u8.ToArray(), "<size="u8.ToArray(), "</size>"u8.ToArray(), "<quad size=20 width=2/>"u8.ToArray(),
                "<b>"u8.ToArray(), "<i>"u8.ToArray(), "\n"u8.ToArray(), "\u00A0"u8.ToArray(), "#ff0000"u8.ToArray(), "1e39"u8.ToArray()],
        };
    }

    /// <summary>
    /// The leading control characters serve as the style bytes: 0x64, 0x14, 0x04 give width 200,
    /// font size 21 and alignment 4. A character from U+0080 up takes several UTF-8 bytes and moves
    /// what follows.
    /// </summary>
    private static readonly string[] Texts =
    [
        "\u0064\u0014\u0004你好 abc <color=#ff0000>红</color> def",
        "\u00c8\u0020\u0001<size=40>大</size> <b>b</b><i>i</i>",
        "\u0050\u0010\u0008กขก ab<quad name=x size=20 width=2 />c\nd",
    ];
}
