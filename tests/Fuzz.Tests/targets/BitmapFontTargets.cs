/*
 * Puts each input through the font reader and, if a font comes back, lays out one fixed string
 * with it. The host and the 64 by 64 picture live for the whole session, while each input gets its
 * own scene object, which is destroyed before the next.
 */
using Engine;

namespace Fuzz.Tests.Targets;

/// <summary>Art fonts (".fontsettings"): read against a small picture, then drawn as a text's mesh.</summary>
public sealed class BitmapFontTargets : IFuzzTargets
{
    private static IEnumerable<byte[]> Corpus() =>
    [
        """{"format":"fontsettings/1","texture":{"asset":"font.png"},"size":48,"glyphs":[{"char":"0","x":0,"y":0,"w":30,"h":48,"advance":28},{"char":"+","x":30,"y":0,"w":30,"h":48,"offsetX":-1,"offsetY":2}]}"""u8.ToArray(),
        """{"format":"fontsettings/1","size":12,"glyphs":[]}"""u8.ToArray(),
        """{"format":"fontsettings/1","size":1,"glyphs":[{"char":"😀","x":0,"y":0,"w":1,"h":1}]}"""u8.ToArray(),
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("fontsettings", Corpus, () =>
        {
            var host = new HeadlessHost();
            var picture = new Texture2D(64, 64) { Name = "font" };
            return new FuzzSession(input =>
            {
                // The resolver answers any asset name with the same picture, so no input reaches
                // for a file. A null font is a refusal and ends the run.
                var font = BitmapFont.Read("fuzz", input, _ => picture, out _);
                if (font == null) return;
                var obj = new SceneObject("ArtText");
                var text = obj.Add<UiText>();
                text.Font = font.ToUiFont();
                text.FontSize = 30;
                // The seeds define '+', '0' and the emoji but no comma or space, so both found and
                // missing glyphs are met.
                text.Text = "+1,234 -0 \U0001F600";
                var mesh = new MeshBuilder();
                text.BuildMesh(mesh, new Rect(0, 0, 200, 40), 1);
                EngineObject.Destroy(obj);
                host.Step();
            }, host.Dispose);
        })
        {
            TestInputs = 1500,
            MaxLength = 2048,
            Tokens = ["\"char\":"u8.ToArray(), "\"advance\":"u8.ToArray(), "\"offsetY\":-9000"u8.ToArray(), "2147483648"u8.ToArray(), "\"fontsettings/1\""u8.ToArray()],
        };
    }
}
