/*
 * Checks the UI content in the repository from two sides. The atlas files are generated again in
 * memory and compared with those on disk, and their sprite geometry is verified. For the texts,
 * separate iterators collect what templates, table rows, scripts and client sources show;
 * ChineseTexts merges them into one set, which must be covered by both English translation files,
 * while the per-source lists are checked for texts not written in Chinese. The checks read
 * repository files directly and start no game, and every path hangs off Content().
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using ContentGen;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>
/// The committed UI content: the generated common atlas is what the generator makes today, byte for byte, and
/// the sample's shown texts (panels, scripts, tables, the client's own) are written in Chinese and the English
/// translations cover every one of them.
/// </summary>
public sealed class UiContentTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries towards the drive root and takes the first
    /// content folder that holds LoadingConfig.json; the marker file keeps an unrelated folder of
    /// the same name from being chosen. Parent is null above the root, which ends the loop and
    /// leads to the exception.
    /// </summary>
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
        // Without this check a generator that yields nothing would pass, since the loop below
        // would have nothing to compare.
        Assert.NotEmpty(output.Files);
        foreach (var (path, bytes) in output.Files)
        {
            var committed = Path.Combine(Content(), path);
            Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- ui`");
            // Comparing bytes rather than decoded content means that a change in encoding or
            // formatting alone also fails.
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
        }
    }

    [Fact]
    public void EverySpriteAndItsBordersLieInsideTheTexture()
    {
        var image = PngCodec.Decode(File.ReadAllBytes(Path.Combine(Content(), UiAtlasFamily.Folder, UiAtlasFamily.TextureName)));
        Assert.Equal((UiAtlasFamily.Size, UiAtlasFamily.Size), (image.Width, image.Height));
        // Both descriptions of the texture must list the same sprites in the order of
        // UiAtlasFamily.Sprites, as the name comparison below is a sequence comparison.
        foreach (var file in new[] { "common.atlas", "common.png.tex.json" })
        {
            using var doc = JsonValues.Parse(File.ReadAllBytes(Path.Combine(Content(), UiAtlasFamily.Folder, file)));
            var sprites = doc.RootElement.GetProperty("sprites").EnumerateArray().ToList();
            Assert.Equal(UiAtlasFamily.Sprites.Select(s => s.Name), sprites.Select(s => s.GetProperty("name").GetString()));
            foreach (var s in sprites)
            {
                // The rect reads as x, y, width, height.
                int[] r = [.. s.GetProperty("rect").EnumerateArray().Select(e => e.GetInt32())];
                // Entries 0 and 2 of the border share the sprite's width, 1 and 3 its height. With
                // a width of 20, borders of 8 and 8 fit and leave 4 for the middle, while 12 and 9
                // fail.
                int[] b = [.. s.GetProperty("border").EnumerateArray().Select(e => e.GetInt32())];
                Assert.True(r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= image.Width && r[1] + r[3] <= image.Height, $"{file}: {s} leaves the texture");
                Assert.True(b.All(v => v >= 0) && b[0] + b[2] <= r[2] && b[1] + b[3] <= r[3], $"{file}: the borders of {s} do not fit its rect");
            }
        }
        // Sprites do not overlap, so each one's pixels are its own.
        var boxes = UiAtlasFamily.Sprites;
        // Starting j after i visits each pair once and never compares a box with itself. The
        // strict comparisons allow touching boxes: one at X 0 with width 10 and one at X 10 give
        // 10 < 10, which is false, so they do not overlap.
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].X < boxes[j].X + boxes[j].Width && boxes[j].X < boxes[i].X + boxes[i].Width
                    && boxes[i].Y < boxes[j].Y + boxes[j].Height && boxes[j].Y < boxes[i].Y + boxes[i].Height, $"{boxes[i].Name} overlaps {boxes[j].Name}");
    }

    /// <summary>
    /// One character in these ranges is enough, so a text mixing Chinese with Latin letters or
    /// digits counts as Chinese. Full-width punctuation such as U+FF0C lies outside them and does
    /// not count by itself.
    /// </summary>
    private static bool HasHan(string s) => s.Any(c => c is >= '\u3400' and <= '\u9fff' or >= '\uf900' and <= '\ufaff');

    /// <summary>
    /// Looks for ASCII letters only; digits, punctuation and placeholders such as {0} leave a text
    /// without a language.
    /// </summary>
    private static bool HasLetter(string s) => s.Any(c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z');

    // The developer scenes' own samples (their panels and scripts) are no part of what a player meets.
    private static readonly string[] s_developerSamples = ["UIListSample.tmpl", "UIWidgetSample.tmpl"];

    /// <summary>
    /// The exclusion compares file names alone, so a developer sample is left out whichever
    /// subfolder it is in.
    /// </summary>
    private static IEnumerable<string> Templates() =>
        Directory.GetFiles(Path.Combine(Content(), "Assets", "Res", "ui"), "*.tmpl", SearchOption.AllDirectories)
            .Where(f => !s_developerSamples.Contains(Path.GetFileName(f)));

    /// <summary>
    /// Separators on both sides make the filter match a whole folder named Sample, not a file or
    /// folder whose name merely contains that word.
    /// </summary>
    private static IEnumerable<string> Scripts() =>
        Directory.GetFiles(Path.Combine(Content(), "Lua"), "*.lua", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "Sample" + Path.DirectorySeparatorChar, StringComparison.Ordinal));

    /// <summary>Every text with a Chinese letter in the panel templates (any string value) and in the scripts' string literals.</summary>
    private static SortedSet<string> ChineseTexts()
    {
        // The set folds a text used in several places into one entry, and ordinal order keeps the
        // list in a failure message the same under every culture.
        var texts = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                // A string without Chinese fails the guard and matches no other case, so it is
                // dropped like numbers and booleans. Only property values are walked, never
                // property names.
                case JsonValueKind.String when HasHan(e.GetString()!): texts.Add(e.GetString()!); break;
                case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Walk(x); break;
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Walk(p.Value); break;
            }
        }
        foreach (var file in Templates())
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            Walk(doc.RootElement);
        }
        foreach (var file in Scripts())
            foreach (var literal in LuaStrings(File.ReadAllText(file)))
                if (HasHan(literal)) texts.Add(literal);
        // Table and code texts arrive unfiltered, because the base-language test needs to see the
        // English ones as well; the Chinese filter is therefore applied here.
        foreach (var (_, text) in TableTexts().Concat(CodeTexts()))
            if (HasHan(text)) texts.Add(text);
        return texts;
    }

    /// <summary>The label texts of the templates: (where, authored text, whether a localised-text companion drives it).</summary>
    private static IEnumerable<(string Where, string Text, bool Localised)> TemplateLabels()
    {
        // Builds the path on the way down, so a child Title of a root Panel is reported as
        // Panel/Title, and a node without a name property shows as a question mark.
        static IEnumerable<(string, string, bool)> Walk(JsonElement node, string path)
        {
            var name = node.TryGetProperty("name", out var n) ? n.GetString() : "?";
            path = path.Length == 0 ? name! : path + "/" + name;
            if (node.TryGetProperty("components", out var components))
            {
                // The types of all components are gathered first, because LanguageText may stand
                // after the UiText it drives in the same list.
                var types = components.EnumerateArray().Select(c => c.TryGetProperty("type", out var t) ? t.GetString() : null).ToList();
                foreach (var c in components.EnumerateArray())
                    if (c.TryGetProperty("type", out var t) && t.GetString() == "UiText" && c.TryGetProperty("fields", out var fields)
                        && fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty("Text", out var text) && text.ValueKind == JsonValueKind.String)
                        yield return (path, text.GetString()!, types.Contains("LanguageText"));
            }
            if (node.TryGetProperty("children", out var children))
                foreach (var child in children.EnumerateArray())
                    foreach (var found in Walk(child, path))
                        yield return found;
        }
        foreach (var file in Templates())
        {
            // The document stays open while the caller consumes this iterator, which the lazily
            // walked elements need; the yielded values are plain strings that outlive it.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var (where, text, localised) in Walk(doc.RootElement.GetProperty("root"), ""))
                yield return (Path.GetFileName(file) + ":" + where, text, localised);
        }
    }

    // The table fields whose texts the player reads: prompts and their buttons, dialog lines, the logs and pushes,
    // the names on plates, in the charge bar, on loot, in the rune choice and the map name.
    private static readonly (string Table, string[] Fields)[] s_shownFields =
    [
        ("message_Message", ["m_Message", "m_confirmFunc", "m_cancelFunc"]),
        ("message_battleLog", ["m_battleLog"]),
        ("message_guildLog", ["m_log"]),
        ("message_push", ["m_pushMessage"]),
        ("NPC_NPC", ["m_name"]),
        ("creep_base", ["m_name"]),
        ("petData_petData", ["m_name"]),
        ("petData_appearance", ["m_name"]),
        ("gamePlay_gamePlay", ["m_name"]),
        ("skill_skill", ["m_name"]),
        ("itemData_itemData", ["m_name"]),
        ("gearBase_gearBase", ["m_name"]),
        ("rune_rune", ["m_name", "m_description"]),
    ];

    // The patch screen's step texts of the login settings sheet.
    private static readonly string[] s_shownLoginTexts =
        ["drevin_decompressionPackOver", "drevin_checkPatchText", "drevin_checkPackText", "drevin_decompressionPackText", "drevin_downloadPackText", "drevin_downloadPatchText"];

    /// <summary>
    /// The row files lie outside content, in the tools folder next to it, hence the step up.
    /// </summary>
    private static string Rows(string table) => Path.Combine(Content(), "..", "tools", "TableTool", "rows", table + ".json");

    /// <summary>The shown texts of the table rows the sample tables are made from.</summary>
    private static IEnumerable<(string Where, string Text)> TableTexts()
    {
        foreach (var (table, fields) in s_shownFields)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Rows(table)));
            // Rows may omit a field, hold a non-string or leave it empty; such cells show nothing
            // and are skipped. A missing row file throws instead, so a renamed table cannot drop
            // out unnoticed.
            foreach (var row in doc.RootElement.EnumerateArray())
                foreach (var field in fields)
                    if (row.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0)
                        yield return ($"{table}.{field}", v.GetString()!);
        }
        // This sheet keeps its rows under baselist instead of in a top-level array, so it cannot
        // go through the loop above. The length pattern rejects both a JSON null and an empty
        // title.
        using (var npc = JsonDocument.Parse(File.ReadAllBytes(Rows("clientnpcconfig"))))
            foreach (var row in npc.RootElement.GetProperty("baselist").EnumerateArray())
                if (row.TryGetProperty("NPCTitle", out var title) && title.GetString() is { Length: > 0 } t)
                    yield return ("clientnpcconfig.NPCTitle", t);
        using var login = JsonDocument.Parse(File.ReadAllBytes(Rows("login_set")));
        var strings = login.RootElement.GetProperty("strings");
        foreach (var key in s_shownLoginTexts)
            if (strings.TryGetProperty(key, out var v) && v.GetString() is { Length: > 0 } t)
                yield return ("login_set." + key, t);
    }

    /// <summary>
    /// Matches only a call whose whole argument is one ordinary literal: Translate("a" + b) is
    /// passed over because the closing bracket must follow the quote. The \\. branch consumes an
    /// escaped quote as a pair, so it does not end the literal.
    /// </summary>
    private static readonly Regex s_translateLiteral = new(@"Translate\(\s*""((?:[^""\\\n]|\\.)*)""\s*\)", RegexOptions.Compiled);
    /// <summary>
    /// Group 1 is the constant's name, which CodeTexts searches for in a Translate call, and group
    /// 2 its value with the escapes as written.
    /// </summary>
    private static readonly Regex s_constant = new(@"const string (\w+) = ""((?:[^""\\\n]|\\.)*)""", RegexOptions.Compiled);

    // Client files that build labels of their own, every Chinese literal of which is shown (translated when shown).
    private static readonly string[] s_labelSources = ["PatchPanelLayout.cs", "UIMonsterFilter.cs"];
    /// <summary>
    /// Matches one literal or several joined by plus signs, across line breaks too. For "甲" + "乙" +
    /// "丙" group 1 captures 甲 and 乙 in turn and group 2 holds 丙.
    /// </summary>
    private static readonly Regex s_literalChain = new(@"(?:""((?:[^""\\\n]|\\.)*)""\s*\+\s*)*""((?:[^""\\\n]|\\.)*)""", RegexOptions.Compiled);

    /// <summary>
    /// The client code's own shown texts: the literals it translates, the constants it translates by name and the
    /// Chinese literals (joined where one is added to the next) of the files that build labels.
    /// </summary>
    private static IEnumerable<(string Where, string Text)> CodeTexts()
    {
        var src = Path.Combine(Content(), "..", "src");
        foreach (var file in Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var code = File.ReadAllText(file);
            if (s_labelSources.Contains(Path.GetFileName(file)))
                foreach (Match m in s_literalChain.Matches(code))
                {
                    // Captures gives every repetition of group 1, where Value would give only the
                    // last one. Joining them restores the text the player sees, which is also the
                    // key the translation needs.
                    var text = string.Concat(m.Groups[1].Captures.Select(c => Regex.Unescape(c.Value))) + Regex.Unescape(m.Groups[2].Value);
                    if (HasHan(text)) yield return (Path.GetFileName(file), text);
                }
            // Literals are returned even without Chinese, so that an English one passed to
            // Translate is reported by the base-language test.
            foreach (Match m in s_translateLiteral.Matches(code))
                yield return (Path.GetFileName(file), Regex.Unescape(m.Groups[1].Value));
            // A constant counts only when it holds Chinese and the same source file passes it to
            // Translate by name.
            foreach (Match m in s_constant.Matches(code))
                if (HasHan(m.Groups[2].Value) && Regex.IsMatch(code, @"Translate\(\s*" + m.Groups[1].Value + @"\s*\)"))
                    yield return (Path.GetFileName(file), Regex.Unescape(m.Groups[2].Value));
        }
    }

    /// <summary>The literals a script passes to the language service.</summary>
    private static IEnumerable<(string Where, string Text)> ScriptTranslatedTexts()
    {
        foreach (var file in Scripts())
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"Translate\(\s*""((?:[^""\\\n]|\\.)*)""\s*\)"))
                yield return (Path.GetFileName(file), m.Groups[1].Value);
    }

    [Fact]
    public void EveryAuthoredChineseLabelFollowsTheLanguage()
    {
        // A Chinese label needs a LanguageText component on the same object; the authored text
        // would otherwise stay whatever the language.
        var stuck = TemplateLabels().Where(l => HasHan(l.Text) && !l.Localised).Select(l => $"{l.Where} \"{l.Text}\"").ToList();
        Assert.True(stuck.Count == 0, "labels that stay Chinese in every language: " + string.Join(" | ", stuck));
    }

    /// <summary>
    /// The sample's shown texts are written in the base language, Chinese, with their translations in the tables:
    /// an English text among them would show English in a Chinese session. Texts without letters (numbers, formats)
    /// belong to no language.
    /// </summary>
    [Theory]
    [InlineData("templates")]
    [InlineData("tables")]
    [InlineData("scripts")]
    [InlineData("code")]
    public void EveryShownTextIsWrittenInTheBaseLanguage(string source)
    {
        var texts = source switch
        {
            "templates" => TemplateLabels().Select(l => (l.Where, l.Text)),
            "tables" => TableTexts(),
            "scripts" => ScriptTranslatedTexts(),
            _ => CodeTexts(),
        };
        // The sources are lazy iterators that read files, so the list saves a second pass over the
        // disk. The check for emptiness catches a search pattern or path that no longer finds
        // anything.
        var list = texts.ToList();
        Assert.NotEmpty(list);
        // Under this rule "Start" is reported, while "50/100" has no letters and "HP恢复" has
        // Chinese, so both pass.
        var foreign = list.Where(t => HasLetter(t.Text) && !HasHan(t.Text)).Select(t => $"{t.Where} \"{t.Text}\"").ToList();
        Assert.True(foreign.Count == 0, "texts not written in Chinese: " + string.Join(" | ", foreign));
    }

    /// <summary>The quoted string literals of a script, comments skipped, escapes left as written.</summary>
    private static IEnumerable<string> LuaStrings(string lua)
    {
        // A single index runs through the script. Each branch leaves it on the last character it
        // consumed, and the loop's own increment steps past that.
        for (int i = 0; i < lua.Length; i++)
        {
            // This is tested only outside literals, as the inner loop consumes those whole; two
            // dashes inside a quoted text therefore do not start a comment.
            if (lua[i] == '-' && i + 1 < lua.Length && lua[i + 1] == '-')
            {
                int end = lua.IndexOf('\n', i);
                i = end < 0 ? lua.Length : end;
                continue;
            }
            if (lua[i] is not ('"' or '\'')) continue;
            char quote = lua[i];
            var sb = new StringBuilder();
            // Starts after the opening quote and ends at the same kind of quote, so an apostrophe
            // inside a double-quoted text is kept. A line break ends the literal as well, which
            // limits an unclosed quote to its line.
            for (i++; i < lua.Length && lua[i] != quote && lua[i] != '\n'; i++)
            {
                // Appends the backslash and moves on, so the next statement appends the escaped
                // character without the loop testing it. The script text "a\"b" thus yields a\"b
                // instead of stopping after the backslash.
                if (lua[i] == '\\' && i + 1 < lua.Length) sb.Append(lua[i++]);
                sb.Append(lua[i]);
            }
            yield return sb.ToString();
        }
    }

    private static Dictionary<string, string> Entries(string relative)
    {
        var text = File.ReadAllText(Path.Combine(Content(), relative));
        // The reader splits at line feeds and would keep a carriage return as the last character
        // of each translation.
        Assert.DoesNotContain('\r', text);
        Dictionary<string, string>? table = null;
        LanguageManager.ReadEntries(text, ref table);
        // A file without entries becomes an empty table, so the tests fail with a list of missing
        // texts and not with a null reference.
        return table ?? new();
    }

    [Theory]
    [InlineData("configs/mp/en/lan.txt")]
    [InlineData("Resources/lan_en.txt")]
    public void TheEnglishTranslationsCoverEveryChineseTextShownToThePlayer(string file)
    {
        var entries = Entries(file);
        // Keys are compared exactly as collected, so a difference in one space or punctuation mark
        // makes a text missing.
        var missing = ChineseTexts().Where(t => !entries.ContainsKey(t)).ToList();
        Assert.True(missing.Count == 0, $"{file} lacks: {string.Join(" | ", missing)}");
        foreach (var (key, stored) in entries)
        {
            // Stored values still carry their escapes. A null from Unescape fails the check, as
            // does a translation that still contains Chinese.
            var english = LanguageManager.Unescape(stored);
            Assert.True(english is not null && !HasHan(english), $"the translation of \"{key}\" is not English text");
        }
    }

    /// <summary>
    /// The dictionaries are compared by content, so the two files may order their lines differently
    /// but must agree on each key and value.
    /// </summary>
    [Fact]
    public void ThePackagedTranslationsAreTheCommonOnes() =>
        Assert.Equal(Entries("configs/mp/en/lan.txt"), Entries("Resources/lan_en.txt"));
}
