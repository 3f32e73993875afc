using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class LanguageManagerTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "lan-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host;
    private readonly string m_savedRoot = MainStart.LocalDataRootPath;

    public LanguageManagerTests()
    {
        Directory.CreateDirectory(m_root);
        m_host = new HeadlessHost(new HostConfig { PersistentDataPath = m_root, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly });
        _ = m_host.LogCapture;
        GlobalState.ResetAll();
        MainStart.LocalDataRootPath = m_root + "/";
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
        MainStart.LocalDataRootPath = m_savedRoot;
        Directory.Delete(m_root, recursive: true);
    }

    private void Boot(string? languages, string? stored)
    {
        if (languages != null) LoadingConfigManager.Instance.Init($$"""{ "AppVersion4Stop": "1.0", "Languages": {{languages}} }""");
        if (stored != null) SettingsStore.SetString(LanguageManager.LanguageKey, stored);
    }

    private void WriteTable(string language, string text)
    {
        var dir = Path.Combine(m_root, "configs", "mp", language);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "lan.txt"), text);
    }

    [Theory]
    [InlineData("""["chs", "tha"]""", "tha", "tha", true)]
    [InlineData("""["chs", "tha"]""", "kor", "chs", false)]
    [InlineData(null, null, "chs", false)]
    [InlineData("[]", "en", "chs", false)]
    [InlineData("""["en", "chs"]""", null, "en", true)]
    public void TheLanguageIsTheStoredOneWhenTheEditionHasItElseTheFirst(string? languages, string? stored, string expected, bool table)
    {
        Boot(languages, stored);
        WriteTable(expected, "你好^^^hello");
        var lm = LanguageManager.Instance;
        lm.LoadCommonTranslate();
        Assert.Equal(expected, lm.CurLanguage);
        Assert.Equal(table, lm.HasValue);
        Assert.Equal(table ? "hello" : "你好", lm.Translate("你好"));
        Assert.Equal(expected == "tha", lm.IsThaLanguage());
    }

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
        Assert.Single(m_host.LogCapture.Errors, e => e.Contains("坏", StringComparison.Ordinal));
    }

    [Fact]
    public void UnderTheBaseLanguageTheSameTextObjectComesBack()
    {
        Boot("""["chs"]""", null);
        WriteTable("chs", "你好^^^hello");
        var lm = LanguageManager.Instance;
        lm.LoadCommonTranslate();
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
        Assert.Equal("hello", lm.Translate("你好"));
        Assert.Equal(1, changes);
        Assert.True(NonBreakingSpaceText.IsActive);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("Assets/Res/art/x.png", "Assets/Res/art/x.png")]
    [InlineData("Assets/Res/ui/font/kp001.TTF", "Assets/Res/ui/localize/chs/font/kp001.TTF")]
    public void LocalizedPathsGoUnderTheLanguagesFolder(string path, string expected)
    {
        Boot("""["chs"]""", null);
        Assert.Equal(expected, LanguageManager.Instance.GetLocalizationPath(path));
    }
}
