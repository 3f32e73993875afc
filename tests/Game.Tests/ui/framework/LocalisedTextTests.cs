/*
 * Checks how labels and images take on language-dependent content: translation, Thai wrapping and
 * tone marks, per-font size scaling, visibility by language, table-driven styles and localised
 * sprites. Most tests choose a language first, then build an object switched off, fill in its
 * fields and switch it on, so that its components wake with the final values. The constructor
 * replaces process-wide state, the data root and MyUtils.Config, and Dispose puts both back.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Tests.Core;
using Game.Tests.Util;
using Game.Ui;
using Game.Util;

namespace Game.Tests.Ui;

/// <summary>
/// The tests swap statics that other test classes also read. xUnit does not run the tests of one
/// collection in parallel, so sharing this collection keeps them from overwriting each other's
/// values.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LocalisedTextTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own directory
    /// and no language table is left over from another case.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "lantext-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host;
    /// <summary>
    /// Field initialisers run before the constructor body, so this field and the next hold the
    /// values from before the constructor overwrites them.
    /// </summary>
    private readonly string m_savedRoot = MainStart.LocalDataRootPath;
    private readonly IMyUtilsConfig m_savedConfig = MyUtils.Config;
    private readonly FakeUtilsConfig m_config = new();
    private ConfigTableFixture? m_tables;

    public LocalisedTextTests()
    {
        Directory.CreateDirectory(m_root);
        m_host = new HeadlessHost(new HostConfig { PersistentDataPath = m_root, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly });
        _ = m_host.LogCapture;
        GlobalState.ResetAll();
        MainStart.LocalDataRootPath = m_root + "/";
        MyUtils.Config = m_config;
    }

    public void Dispose()
    {
        // Null unless the test went through Styled, which is what creates the tables.
        m_tables?.Dispose();
        m_host.Dispose();
        GlobalState.ResetAll();
        MainStart.LocalDataRootPath = m_savedRoot;
        MyUtils.Config = m_savedConfig;
        // Comes last, after the host that uses this directory as its persistent data path has been
        // disposed.
        Directory.Delete(m_root, recursive: true);
    }

    /// <summary>
    /// Makes code the single configured language and, if a table is given, writes it to
    /// configs/mp/(code)/lan.txt under the test root and loads it. Without a table it returns early
    /// and loads no translations. Call it before Label, because the authored text is translated
    /// when the label wakes.
    /// </summary>
    private void Language(string code, string? table = null)
    {
        LoadingConfigManager.Instance.Init($$"""{ "AppVersion4Stop": "1.0", "Languages": ["{{code}}"] }""");
        if (table == null) return;
        var dir = Path.Combine(m_root, "configs", "mp", code);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "lan.txt"), table);
        LanguageManager.Instance.LoadCommonTranslate();
    }

    /// <summary>A label with its companion, woken with the authored text.</summary>
    private static LanguageText Label(string authored, Action<LanguageText>? set = null, string font = "mono")
    {
        var rect = UiRect.CreateObject("label");
        rect.SizeDelta = new Vector2(400, 100);
        // Off while the fields are filled in; otherwise the components could wake before the text,
        // the font and the changes made by set are in place.
        rect.Object.Activate(false);
        var label = rect.Object.Add<UiText>();
        label.Font = new UiFont(font, 10, 10);
        label.FontSize = 16;
        label.Text = authored;
        var t = rect.Object.Add<LanguageText>();
        t.needAutoSetMultiFont = false;
        set?.Invoke(t);
        rect.Object.Activate(true);
        return t;
    }

    /// <summary>
    /// A table line is the source text, ^^^ and the translation. The rows cover a match, a text
    /// with no entry, a language with no table at all, and Thai, where the ₵ marker disappears and
    /// the space becomes a no-break space.
    /// </summary>
    [Theory]
    [InlineData("en", "你好^^^hello", "你好", "hello")]
    [InlineData("en", "你好^^^hello", "再见", "再见")]
    [InlineData("chs", null, "名字", "名字")]
    [InlineData("tha", "x^^^y", "ก₵ข ค", "กข\u00A0ค")]
    public void TheAuthoredTextIsShownTranslatedOrAsItIsAndWrapped(string language, string? table, string authored, string shown)
    {
        Language(language, table);
        var t = Label(authored);
        Assert.Equal(shown, t.text);
        Assert.Equal(shown, t.Object.Get<UiText>()!.Text);
    }

    /// <summary>
    /// The first row is measured as hello: 5 × 16 = 80 on one line. The second joins 2 × 15 = 30
    /// characters that have no entry: the preferred width is the unwrapped 480, while the height
    /// counts the two lines needed in the box, 2 × 19 = 38.
    /// </summary>
    [Theory]
    [InlineData("你好", 1, 80f, 19f)]
    [InlineData("再见", 15, 480f, 38f)]
    public void ThePreferredSizeIsMeasuredOnTheShownText(string authored, int repeat, float width, float height)
    {
        Language("en", "你好^^^hello");
        var t = Label(string.Concat(Enumerable.Repeat(authored, repeat)));
        // Each character of the mono font advances 16 at size 16; a line is 19 high; the box is 400 wide.
        Assert.Equal(width, t.preferredWidth);
        Assert.Equal(height, t.preferredHeight);
    }

    /// <summary>
    /// 你好 has a translation, yet it stays as written because it is set after waking. The first
    /// write changes the text and marks one rebuild; the second finds the same text, so the count
    /// stays at 1.
    /// </summary>
    [Fact]
    public void WrittenTextIsNotTranslatedAndTheSameTextMarksNothing()
    {
        Language("en", "你好^^^hello");
        var t = Label("再见");
        t.text = "你好";
        t.text = "你好";
        Assert.Equal(1, t.RebuildMarks);
        Assert.Equal("你好", t.Object.Get<UiText>()!.Text);
    }

    /// <summary>
    /// The callback writes the empty text before waking, while the UiText still holds 你好, which the
    /// table could translate. Waking must keep the written empty text and not fall back to the
    /// authored one.
    /// </summary>
    [Fact]
    public void AnEmptyTextShowsNothingAndIsNeverTranslatedAfterwards()
    {
        Language("en", "你好^^^hello");
        var t = Label("你好", l => l.text = "");
        Assert.Equal("", t.text);
        Assert.Equal("", t.Object.Get<UiText>()!.Text);
    }

    [Theory]
    [InlineData("tha", 4f)]
    [InlineData("chs", 0f)]
    public void ThaiToneMarksRiseOnlyInThai(string language, float lift)
    {
        Language(language);
        var t = Label("ก่า");
        // Three characters at four vertices each. They start at zero, so the Y read afterwards is
        // the lift itself.
        var vertices = Enumerable.Repeat(Vector3.Zero, 12).ToList();
        t.LiftToneMarks(vertices);
        // The tone mark is the second visible character: its quad alone rises, by 8 × 16 / 32.
        Assert.Equal([0f, 0, 0, 0, lift, lift, lift, lift, 0, 0, 0, 0], vertices.Select(v => v.Y));
    }

    /// <summary>
    /// 16 × 1.25 = 20, and 16 × 0.8 = 12.8 gives 12, so the scaled size is cut down, not rounded. A
    /// font that the sheet does not name keeps 16.
    /// </summary>
    [Theory]
    [InlineData("kp001", 20)]
    [InlineData("kp002", 12)]
    [InlineData("other", 16)]
    public void FontsThatNeedItScaleTheTextSize(string font, int size)
    {
        m_config.Sheet[("localizeConst_localizeConst", "dynamicTextSizeFont01")] = "kp001";
        m_config.Sheet[("localizeConst_localizeConst", "dynamicTextSizeProp01")] = 1.25f;
        m_config.Sheet[("localizeConst_localizeConst", "dynamicTextSizeFont02")] = "kp002";
        m_config.Sheet[("localizeConst_localizeConst", "dynamicTextSizeProp02")] = 0.8f;
        Language("chs");
        LanguageManager.Instance.IsInitMessagePackComplete = true;
        var t = Label("名字", font: font);
        m_host.Step();
        Assert.Equal(size, t.Object.Get<UiText>()!.FontSize);
    }

    /// <summary>
    /// With no flag set the object is hidden, one matching flag among several is enough to show it,
    /// and a language without a flag of its own stays hidden even when all nine listed flags are
    /// set.
    /// </summary>
    [Theory]
    [InlineData("", "chs", false)]
    [InlineData("en", "en", true)]
    [InlineData("en", "chs", false)]
    [InlineData("tha,mal", "mal", true)]
    [InlineData("chs,cht,en,kor,jap,tha,vie,ind,mal", "xx", false)]
    public void AnObjectShowsOnlyInTheLanguagesItIsMeantFor(string flags, string language, bool shown)
    {
        Language(language);
        var obj = new SceneObject("Badge");
        obj.Activate(false);
        var v = obj.Add<UIVisibleByLanguage>();
        // Each name is looked up as a public field, so a misspelt one fails the test with a null
        // reference. Dropping empty entries makes the empty string mean no flags, not one flag
        // with an empty name.
        foreach (var f in flags.Split(',', StringSplitOptions.RemoveEmptyEntries))
            typeof(UIVisibleByLanguage).GetField(f)!.SetValue(v, true);
        obj.Activate(true);
        m_host.Step();
        Assert.Equal(shown, obj.SelfActive);
    }

    /// <summary>
    /// Builds a label that wakes with the given style id. Style 1 asks for font kp001, size 30,
    /// colour 5 and alpha 128; style 2 names colour 99, which the colour table lacks. The tables
    /// must exist before the object is switched on, since that is when the style is applied.
    /// </summary>
    private UiText Styled(int style, string font)
    {
        m_tables = new ConfigTableFixture();
        m_tables.Keyed("uiConfig_textType.txt", new()
        {
            [1] = [1u, "title", "kp001", 30, 5, 128],
            [2] = [2u, "broken", "kp001", 30, 99, 255],
        });
        m_tables.Keyed("uiConfig_color.txt", new() { [5] = [5u, "red", new[] { 255, 0, 0 }, "", ""] });
        var obj = new SceneObject("Styled");
        obj.Activate(false);
        var label = obj.Add<UiText>();
        label.Font = new UiFont(font, 10, 10);
        label.FontSize = 16;
        obj.Add<TextStyleSetting>().id = style;
        obj.Activate(true);
        return label;
    }

    /// <summary>
    /// The style's font has the same name as the label's, so nothing needs loading, and the log is
    /// searched for the font file's name to show it. The colour joins two tables: red from colour 5
    /// and alpha 128 / 255 from the style.
    /// </summary>
    [Fact]
    public void AStyleNamingTheAssignedFontLoadsNothingAndSetsSizeAndColour()
    {
        var label = Styled(1, "kp001");
        var font = label.Font;
        Assert.Same(font, label.Font);
        Assert.Equal(30, label.FontSize);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), label.Color);
        Assert.DoesNotContain(m_host.LogCapture.Entries, e => e.Message.Contains("kp001.TTF", StringComparison.Ordinal));
    }

    /// <summary>
    /// Style 7 has no record, while style 2 has one whose colour is missing. Even then its size of
    /// 30 is not applied: the label stays wholly as authored. SetStyle repeats the attempt made on
    /// waking, so a single error shows that the repeat is not logged again.
    /// </summary>
    [Theory]
    [InlineData(7, "uiConfig_textType")]
    [InlineData(2, "uiConfig_color")]
    public void AStyleOrColourWithoutItsRecordLeavesTheLabelAndIsLoggedOnce(int style, string table)
    {
        var label = Styled(style, "mono");
        label.Object.Get<TextStyleSetting>()!.SetStyle(style);
        Assert.Equal(("mono", 16, Color.White), (label.Font!.Name, label.FontSize, label.Color));
        Assert.Single(m_host.LogCapture.Errors, m => m.Contains(table, StringComparison.Ordinal));
    }

    /// <summary>
    /// No sprite can be loaded from this path. The failure must neither clear the image nor switch
    /// its object off.
    /// </summary>
    [Fact]
    public void ALocalisedSpriteThatCannotBeLoadedLeavesTheAuthoredOne()
    {
        var obj = new SceneObject("Banner");
        obj.Activate(false);
        var image = obj.Add<UiImage>();
        var authored = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.Zero);
        image.Sprite = authored;
        var loc = obj.Add<UIImageMulLanguage>();
        loc.m_Image = image;
        loc.m_SpritePath = "Assets/Res/ui/texturenp/none.png";
        obj.Activate(true);
        Assert.Same(authored, image.Sprite);
        Assert.True(obj.ActiveInTree);
    }
}
