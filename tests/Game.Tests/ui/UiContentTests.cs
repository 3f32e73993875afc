using System.Text;
using System.Text.Json;
using ContentGen;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>
/// The committed UI content: the generated common atlas is what the generator makes today, byte for byte, and
/// the English translations cover every Chinese text of the sample panels and their scripts.
/// </summary>
public sealed class UiContentTests
{
    internal static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "LoadingConfig.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheCommittedAtlasIsWhatTheGeneratorMakes()
    {
        var output = new OutputSet();
        Families.Find("ui")!.Generate(output);
        Assert.NotEmpty(output.Files);
        foreach (var (path, bytes) in output.Files)
        {
            var committed = Path.Combine(Content(), path);
            Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- ui`");
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
        }
    }

    [Fact]
    public void EverySpriteAndItsBordersLieInsideTheTexture()
    {
        var image = PngCodec.Decode(File.ReadAllBytes(Path.Combine(Content(), UiAtlasFamily.Folder, UiAtlasFamily.TextureName)));
        Assert.Equal((UiAtlasFamily.Size, UiAtlasFamily.Size), (image.Width, image.Height));
        foreach (var file in new[] { "common.atlas", "common.png.tex.json" })
        {
            using var doc = JsonValues.Parse(File.ReadAllBytes(Path.Combine(Content(), UiAtlasFamily.Folder, file)));
            var sprites = doc.RootElement.GetProperty("sprites").EnumerateArray().ToList();
            Assert.Equal(UiAtlasFamily.Sprites.Select(s => s.Name), sprites.Select(s => s.GetProperty("name").GetString()));
            foreach (var s in sprites)
            {
                int[] r = [.. s.GetProperty("rect").EnumerateArray().Select(e => e.GetInt32())];
                int[] b = [.. s.GetProperty("border").EnumerateArray().Select(e => e.GetInt32())];
                Assert.True(r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= image.Width && r[1] + r[3] <= image.Height, $"{file}: {s} leaves the texture");
                Assert.True(b.All(v => v >= 0) && b[0] + b[2] <= r[2] && b[1] + b[3] <= r[3], $"{file}: the borders of {s} do not fit its rect");
            }
        }
        // Sprites do not overlap, so each one's pixels are its own.
        var boxes = UiAtlasFamily.Sprites;
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].X < boxes[j].X + boxes[j].Width && boxes[j].X < boxes[i].X + boxes[i].Width
                    && boxes[i].Y < boxes[j].Y + boxes[j].Height && boxes[j].Y < boxes[i].Y + boxes[i].Height, $"{boxes[i].Name} overlaps {boxes[j].Name}");
    }

    private static bool HasHan(string s) => s.Any(c => c is >= '\u3400' and <= '\u9fff' or >= '\uf900' and <= '\ufaff');

    /// <summary>Every text with a Chinese letter in the panel templates (any string value) and in the UI scripts' string literals.</summary>
    private static SortedSet<string> ChineseTexts()
    {
        var texts = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String when HasHan(e.GetString()!): texts.Add(e.GetString()!); break;
                case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Walk(x); break;
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Walk(p.Value); break;
            }
        }
        foreach (var file in Directory.GetFiles(Path.Combine(Content(), "Assets", "Res", "ui"), "*.tmpl", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            Walk(doc.RootElement);
        }
        foreach (var file in Directory.GetFiles(Path.Combine(Content(), "Lua", "UI"), "*.lua", SearchOption.AllDirectories))
            foreach (var literal in LuaStrings(File.ReadAllText(file)))
                if (HasHan(literal)) texts.Add(literal);
        return texts;
    }

    /// <summary>The quoted string literals of a script, comments skipped, escapes left as written.</summary>
    private static IEnumerable<string> LuaStrings(string lua)
    {
        for (int i = 0; i < lua.Length; i++)
        {
            if (lua[i] == '-' && i + 1 < lua.Length && lua[i + 1] == '-')
            {
                int end = lua.IndexOf('\n', i);
                i = end < 0 ? lua.Length : end;
                continue;
            }
            if (lua[i] is not ('"' or '\'')) continue;
            char quote = lua[i];
            var sb = new StringBuilder();
            for (i++; i < lua.Length && lua[i] != quote && lua[i] != '\n'; i++)
            {
                if (lua[i] == '\\' && i + 1 < lua.Length) sb.Append(lua[i++]);
                sb.Append(lua[i]);
            }
            yield return sb.ToString();
        }
    }

    private static Dictionary<string, string> Entries(string relative)
    {
        var text = File.ReadAllText(Path.Combine(Content(), relative));
        Assert.DoesNotContain('\r', text);
        Dictionary<string, string>? table = null;
        LanguageManager.ReadEntries(text, ref table);
        return table ?? new();
    }

    [Theory]
    [InlineData("configs/mp/en/lan.txt")]
    [InlineData("Resources/lan_en.txt")]
    public void TheEnglishTranslationsCoverEveryChineseTextOfThePanels(string file)
    {
        var entries = Entries(file);
        var missing = ChineseTexts().Where(t => !entries.ContainsKey(t)).ToList();
        Assert.True(missing.Count == 0, $"{file} lacks: {string.Join(" | ", missing)}");
        foreach (var (key, stored) in entries)
        {
            var english = LanguageManager.Unescape(stored);
            Assert.True(english is not null && !HasHan(english), $"the translation of \"{key}\" is not English text");
        }
    }

    [Fact]
    public void ThePackagedTranslationsAreTheCommonOnes() =>
        Assert.Equal(Entries("configs/mp/en/lan.txt"), Entries("Resources/lan_en.txt"));
}
