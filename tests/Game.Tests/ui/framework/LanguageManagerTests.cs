/*
 * Tests how the game picks its language and translates texts. Each test gets a headless host with
 * a temporary data folder and reset global state; Boot supplies the edition's languages and a
 * stored choice, and WriteTable supplies a translation file. Both have to run before the language
 * manager is first used, since it chooses the language and loads its table from them. The static
 * data path is shared by the process, so it is saved, replaced and put back.
 */
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class LanguageManagerTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "lan-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path as it was before
    /// the test replaced it.
    /// </summary>
    private readonly string m_savedRoot = MainStart.LocalDataRootPath;

    public LanguageManagerTests()
    {
        Directory.CreateDirectory(m_root);
        m_host = new HeadlessHost(new HostConfig { PersistentDataPath = m_root, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly });
        _ = m_host.LogCapture;
        GlobalState.ResetAll();
        MainStart.LocalDataRootPath = m_root + "/";
        // The machine's own locale must not choose for the tests.
        Game.Services.AllSDKManager.Instance.ReadEnvironment = name => m_env.GetValueOrDefault(name);
    }

    /// <summary>
    /// The constructor's lambda looks names up here at the time of the call, so a test can add
    /// variables after construction. Left empty, it reports every variable as unset.
    /// </summary>
    private readonly Dictionary<string, string> m_env = new();

    public void Dispose()
    {
        // The host goes first because its persistent data lies in the folder deleted at the end.
        m_host.Dispose();
        GlobalState.ResetAll();
        MainStart.LocalDataRootPath = m_savedRoot;
        Directory.Delete(m_root, recursive: true);
    }

    /// <summary>
    /// A null argument leaves that source untouched, which is how the cases without a configuration
    /// or a stored choice are made. The languages are inserted as raw JSON and so bring their own
    /// brackets and quotes.
    /// </summary>
    private void Boot(string? languages, string? stored)
    {
        if (languages != null) LoadingConfigManager.Instance.Init($$"""{ "AppVersion4Stop": "1.0", "Languages": {{languages}} }""");
        if (stored != null) SettingsStore.SetString(LanguageManager.LanguageKey, stored);
    }

    /// <summary>
    /// Each line of the file reads key^^^translation.
    /// </summary>
    private void WriteTable(string language, string text)
    {
        var dir = Path.Combine(m_root, "configs", "mp", language);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "lan.txt"), text);
    }

    /// <summary>
    /// In the second row kor is not among chs and tha, so the first entry wins; without any list
    /// the result is chs. The last column is false for chs, the base language, which takes no
    /// table.
    /// </summary>
    [Theory]
    [InlineData("""["chs", "tha"]""", "tha", "tha", true)]
    [InlineData("""["chs", "tha"]""", "kor", "chs", false)]
    [InlineData(null, null, "chs", false)]
    [InlineData("[]", "en", "chs", false)]
    [InlineData("""["en", "chs"]""", null, "en", true)]
    public void TheLanguageIsTheStoredOneWhenTheEditionHasItElseTheFirst(string? languages, string? stored, string expected, bool table)
    {
        Boot(languages, stored);
        // The file is written for chs as well, so an unset HasValue shows that the table was
        // ignored and not merely absent.
        WriteTable(expected, "你好^^^hello");
        var lm = LanguageManager.Instance;
        lm.LoadCommonTranslate();
        Assert.Equal(expected, lm.CurLanguage);
        Assert.Equal(table, lm.HasValue);
        Assert.Equal(table ? "hello" : "你好", lm.Translate("你好"));
        Assert.Equal(expected == "tha", lm.IsThaLanguage());
    }

    /// <summary>
    /// The rows show that text after a second separator is dropped, a line without a separator
    /// translates to itself, a carriage return is kept, the later of two equal keys wins, and an
    /// unknown escape leaves the whole text as written.
    /// </summary>
    [Theory]
    [InlineData("键^^^第一\\n行^^^第三", "键", "第一\n行")]
    [InlineData("没有分隔", "没有分隔", "没有分隔")]
    [InlineData("回车^^^text\r\n", "回车", "text\r")]
    [InlineData("a^^^1\na^^^2", "a", "2")]
    [InlineData("tab^^^x\\ty", "tab", "x\ty")]
    [InlineData("坏^^^bad \\q escape", "坏", "bad \\q escape")]
    public void TranslationLinesFollowTheFileRules(string file, string key, string expected)
    {
        Boot("""["en"]""", null);
        WriteTable("en", file);
        var lm = LanguageManager.Instance;
        lm.LoadCommonTranslate();
        Assert.Equal(expected, lm.Translate(key));
    }

    [Fact]
    public void AnUnresolvableEscapeIsLoggedOncePerKey()
    {
        Boot("""["en"]""", null);
        WriteTable("en", "坏^^^bad \\q escape");
        var lm = LanguageManager.Instance;
        lm.LoadCommonTranslate();
        lm.Translate("坏");
        lm.Translate("坏");
        // The second lookup of the same key must still return its text but add no further error.
        Assert.Single(m_host.LogCapture.Errors, e => e.Contains("坏", StringComparison.Ordinal));
    }

    [Fact]
    public void UnderTheBaseLanguageTheSameTextObjectComesBack()
    {
        Boot("""["chs"]""", null);
        WriteTable("chs", "你好^^^hello");
        var lm = LanguageManager.Instance;
        lm.LoadCommonTranslate();
        // Building the string from characters gives an object distinct from the literal, so
        // Assert.Same proves that the argument itself came back and not an equal copy.
        var text = new string("你好".ToCharArray());
        Assert.Same(text, lm.Translate(text));
    }

    [Fact]
    public void SwitchingTheLanguageStoresItAndKeepsTheRunsTable()
    {
        Boot("""["chs", "en"]""", "en");
        WriteTable("en", "你好^^^hello");
        var lm = LanguageManager.Instance;
        lm.LoadCommonTranslate();
        var changes = 0;
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_LANGUAGE_CHANGED, _ => changes++);
        lm.CurLanguage = "chs";
        Assert.Equal("chs", SettingsStore.GetString(LanguageManager.LanguageKey));
        // The table loaded for en keeps answering although the current language is now chs.
        Assert.Equal("hello", lm.Translate("你好"));
        Assert.Equal(1, changes);
        Assert.True(NonBreakingSpaceText.IsActive);
    }

    /// <summary>
    /// Only the path under Assets/Res/ui gains localize and the language code, inserted right after
    /// ui; an art path and an empty one come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Assets/Res/art/x.png", "Assets/Res/art/x.png")]
    [InlineData("Assets/Res/ui/font/kp001.TTF", "Assets/Res/ui/localize/chs/font/kp001.TTF")]
    public void LocalizedPathsGoUnderTheLanguagesFolder(string path, string expected)
    {
        Boot("""["chs"]""", null);
        Assert.Equal(expected, LanguageManager.Instance.GetLocalizationPath(path));
    }

    /// <summary>
    /// Among the variables LC_ALL outranks LC_MESSAGES, which outranks LANG. In the seventh row
    /// LC_ALL=C names no language yet still hides en_GB, so the edition's first language is taken.
    /// </summary>
    [Theory]
    [InlineData("""["chs", "en"]""", null, "LANG=en_US.UTF-8", "en", "locale")]
    [InlineData("""["chs", "en"]""", "chs", "LANG=en_US.UTF-8", "chs", "stored")]
    [InlineData("""["chs", "en"]""", "kor", "LANG=ko_KR.UTF-8", "chs", "first of Languages")]
    [InlineData("""["chs", "en"]""", null, "LANG=C.UTF-8", "chs", "first of Languages")]
    [InlineData("""["chs", "en"]""", null, "", "chs", "first of Languages")]
    [InlineData("""["cht", "en"]""", null, "LC_ALL=zh_TW.UTF-8 LANG=en_US.UTF-8", "cht", "locale")]
    [InlineData("""["chs", "en"]""", null, "LC_ALL=C LANG=en_GB", "chs", "first of Languages")]
    [InlineData("""["chs", "en"]""", null, "LC_MESSAGES=en_AU LANG=zh_CN.UTF-8", "en", "locale")]
    public void AStoredChoiceWinsThenTheLocaleThenTheEditionsFirstLanguage(string languages, string? stored, string env, string expected, string source)
    {
        // The variables are set before the manager is first used, because the choice is made from
        // them then.
        foreach (var pair in env.Split(' ', StringSplitOptions.RemoveEmptyEntries)) m_env[pair.Split('=')[0]] = pair.Split('=')[1];
        Boot(languages, stored);
        var lm = LanguageManager.Instance;
        Assert.Equal(expected, lm.CurLanguage);
        Assert.Equal(source, lm.CurLanguageSource);
        Assert.Contains(m_host.LogCapture.Entries, e => e.Message.StartsWith($"language: \"{expected}\" ({source};", StringComparison.Ordinal));
    }

    /// <summary>
    /// The encoding and the modifier after @ play no part. For Chinese the region or script
    /// decides: CN gives chs, HK and Hant give cht. An unsupported or empty name gives an empty
    /// code.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("zh_CN.GB18030", "chs")]
    [InlineData("zh_HK", "cht")]
    [InlineData("zh-Hant-TW", "cht")]
    [InlineData("ja_JP@euro", "jap")]
    [InlineData("th_TH", "tha")]
    [InlineData("fr_FR.UTF-8", "")]
    [InlineData("", "")]
    [InlineData("_", "")]
    public void LocaleNamesMapToTheGamesLanguageCodes(string locale, string code) =>
        Assert.Equal(code, Game.Services.AllSDKManager.LanguageCodeOf(locale));

    [Fact]
    public void ChoosingALanguageStoresItForTheNextStartAndKeepsThisRunsTexts()
    {
        Boot("""["chs", "en"]""", null);
        WriteTable("en", "账号^^^Account");
        var lm = LanguageManager.Instance;
        Assert.Equal("chs", lm.CurLanguage);
        lm.LoadCommonTranslate();
        var labelObject = new SceneObject("label");
        labelObject.Add<UiText>().Text = "账号";
        labelObject.Add<LanguageText>();
        m_host.Step();
        var changes = 0;
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_LANGUAGE_CHANGED, _ => changes++);

        // The menu's call, as its script makes it: stored and announced, and nothing shown changes in this run.
        using (var lua = new Ravel.LuaEnv())
            Assert.Equal(true, lua.DoString("return CS.LanguageManager.Instance:ChangeLanguage('en')")![0]);
        Assert.Equal(1, changes);
        Assert.Equal("en", SettingsStore.GetString(LanguageManager.LanguageKey));
        Assert.False(lm.HasValue);
        Assert.Equal("账号", lm.Translate("账号"));
        Assert.Equal("账号", labelObject.Get<UiText>()!.Text);
        // A language outside the edition's list is refused: the call returns false, the stored
        // choice stays en and no event is raised.
        Assert.False(lm.ChangeLanguage("kor"));
        Assert.Equal("en", SettingsStore.GetString(LanguageManager.LanguageKey));
        Assert.Equal(1, changes);

        // The next start takes the stored choice and its texts.
        LanguageManager.ResetForTests();
        // The manager is fetched again because the old variable still refers to the one that chose
        // chs.
        lm = LanguageManager.Instance;
        lm.LoadCommonTranslate();
        Assert.Equal("en", lm.CurLanguage);
        Assert.Equal("stored", lm.CurLanguageSource);
        Assert.Equal("Account", lm.Translate("账号"));
    }
}
