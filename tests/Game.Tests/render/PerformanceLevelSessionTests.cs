/*
 * Runs a PerformanceLevelManager inside a headless host and reads the result from its level info,
 * the engine's static settings and a list of recorded events. The constructor loads the config
 * tables, registers the listeners and plugs in the fake scripts before it builds the manager. It
 * leaves Init to the tests, because the device model, the script estimates and the saved settings
 * must be in place before Init chooses a level. Dispose releases the manager first and then clears
 * the static state that other test classes would otherwise inherit.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Render;
using static Game.Render.UpdateQualitySettings;

namespace Game.Tests.Render;

/// <summary>
/// The device's performance level through its whole road, on the shipped tables with a stand-in for the scripts'
/// performance object: the desktop default at start-up, a repeat that changes nothing, the offer of a lower level
/// after a slow minute, and the login level around the login scene.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PerformanceLevelSessionTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly PerformanceLevelManager m_manager;
    /// <summary>
    /// Holds the three event kinds registered in the constructor, in the order they were sent; a
    /// test clears it to count from that point on.
    /// </summary>
    private readonly List<(EventDef Id, object[]? Args)> m_events = new();
    private readonly FakeScripts m_scripts = new();

    internal sealed class FakeScripts : LuaPerformanceManager
    {
        /// <summary>
        /// Zero means no estimate: with both at 0 the level falls back to the desktop default of
        /// 103.
        /// </summary>
        public int ByGpu, ByMemory;
        public bool Hdr = true;
        public bool IsEnableHDR() => Hdr;
        public int GetLevelByGpu() => ByGpu;
        public int GetLevelByMemory() => ByMemory;
        /// <summary>
        /// Gives 150 whatever the play level, which is why the login step expects a RealLevel of
        /// 150 while the saved level is 102.
        /// </summary>
        public int GetLoginLevel(int level) => 150;
        public int GetGuideLevel(int level) => level;
        public int GetMinLevel() => 100;
        public int GetMinLoginLevel() => 150;
        public int GetMinGuideLevel() => 100;
    }

    public PerformanceLevelSessionTests()
    {
        // Listeners and config tables are static, so leftovers go before new ones are registered
        // and loaded.
        EventMgr.ResetForTests();
        ConfigDataMP.ClearConfigs();
        var configs = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", "configs", "mp") + "/";
        ConfigDataMP.SetLoadInfo(configs, null, "", "en");
        foreach (var id in new[] { EventDef.EVENT_REFRESH_QUALITY_SETTING, EventDef.EVENT_UI_MSG_SHOW_MSG, EventDef.EVENT_POSTPROCESS_ENABLE })
        {
            // The arguments do not say which event they belong to, so each listener keeps its own
            // id to record with them.
            var captured = id;
            EventMgr.Instance.RegistListener(id, args => m_events.Add((captured, args)));
        }
        // The source hands out the same fake at each call, so a test can still change its fields
        // after this constructor, as long as it does so before Init.
        PerformanceLevelManager.ScriptObjectSource = () => m_scripts;
        Game.Util.MyUtils.UiVisibleRule = _ => true;
        // The manager writes the effect limit of a level into this instance, and the tests read it
        // back as FxMaxNum.
        ViewEntityManager.Instance = new ViewEntityManager();
        m_manager = new PerformanceLevelManager();
    }

    public void Dispose()
    {
        // The manager is released while the host and the config tables still exist; the static
        // state goes last.
        m_manager.Release();
        m_host.Dispose();
        ConfigDataMP.SetLoadInfo(null, null, null, null);
        ConfigDataMP.ClearConfigs();
        GlobalState.ResetAll();
    }

    private int Count(EventDef id) => m_events.Count(e => e.Id == id);

    /// <summary>
    /// The steps build on each other: start-up gives 103, the repeat leaves it alone, the accepted
    /// offer makes it 102, and 102 is what leaving the login level must bring back.
    /// </summary>
    [Fact]
    public void TheDesktopRunsAtItsLevelOffersALowerOneWhenSlowAndUsesTheLoginLevelAroundLogin()
    {
        // Start-up on the desktop: the sheet's desktop default, its quality applied, one refresh.
        m_manager.Init();
        var info = m_manager.CurrentPerformanceLevelInfo;
        // The two values agree at an ordinary play level. They part under custom settings, where
        // Level is 103 and RealLevel is 0.
        Assert.Equal((103, 103), (info.Level, info.RealLevel));
        Assert.Equal(1, Count(EventDef.EVENT_REFRESH_QUALITY_SETTING));
        Assert.Equal(1f, info.ScreenScale);
        Assert.Equal(1f, QualitySettings.RenderScale);
        Assert.Equal(100, ViewEntityManager.Instance!.FxMaxNum);
        Assert.Equal(60, GameTime.TargetFrameRate);
        Assert.Equal(ShadowQuality.HIGH_SOFT, GetShadowQuality());
        Assert.Equal(ShadowMode.All, QualitySettings.Shadows);
        Assert.True(Shaders.IsKeywordEnabled(s_ShadowSoftKeyword));
        Assert.Equal(ShaderLOD_Enum.VeryHigh, GetShaderGlobalMaximumLOD());
        Assert.Equal(MSAA_Quality.High, GetMSAAQuality());
        Assert.True(GetIf_PostProcessEnabled() && GetIf_HDREnabled() && GetIf_DOFEnabled());
        Assert.Equal(40, m_manager.GetScreenAvatarMaxNum());

        // The same level again changes nothing and tells no one.
        m_events.Clear();
        m_manager.SetPerformanceLevel(103);
        Assert.Empty(m_events);

        // A minute at 20 frames a second against a limit of 25 makes one offer, even with the game clock slowed.
        GameTime.Scale = 0.2f;
        // 1210 steps of 0.05 s make 60.5 s, just past the minute. At scale 0.2 the game clock
        // moves only 12.1 s, so an offer shows that the watch runs on unscaled time.
        m_host.Step(1210, 0.05f);
        var offer = Assert.Single(m_events, e => e.Id == EventDef.EVENT_UI_MSG_SHOW_MSG);
        Assert.Equal(1801u, offer.Args![2]);
        // No second offer while the first is open.
        m_host.Step(1300, 0.05f);
        Assert.Equal(1, Count(EventDef.EVENT_UI_MSG_SHOW_MSG));

        // Accepting lowers the level by one, saves it and drops the custom settings.
        SettingsStore.SetString(PerformanceLevelManager.PerformanceCustomKey, "2,20,1,1,1,1,1,1");
        ((Action)offer.Args![0])();
        // The info object was fetched after Init, so this also requires the manager to update that
        // object in place rather than replace it.
        Assert.Equal((102, 102), (info.Level, info.RealLevel));
        Assert.Equal(102, SettingsStore.GetInt(PerformanceLevelManager.PerformanceLevelKey));
        Assert.False(SettingsStore.Contains(PerformanceLevelManager.PerformanceCustomKey));
        Assert.Equal(ShadowMode.HardOnly, QualitySettings.Shadows);
        Assert.Equal(60, ViewEntityManager.Instance.FxMaxNum);

        // The login scene runs at the login level; entering the world returns to the saved play level.
        new SceneObject("scenes").Add<Game.World.GameSceneManager>();
        // An empty loader is enough, because the switch to the login level needs the scene to load
        // but nothing in it.
        SceneSystem.Register("login", _ => { });
        SceneSystem.LoadNow("login");
        m_host.Step();
        Assert.Equal(PerformanceLevelManager.PerformanceType.Login, m_manager.CurrentType);
        Assert.Equal(150, info.RealLevel);
        Assert.Equal(0.85f, info.ScreenScale);
        Assert.Equal(ShadowMode.Disable, QualitySettings.Shadows);
        // No host step follows, so the return to the play level must happen inside the event call.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, []);
        Assert.Equal(PerformanceLevelManager.PerformanceType.Default, m_manager.CurrentType);
        Assert.Equal((102, 102), (info.Level, info.RealLevel));
        Assert.Equal(1f, info.ScreenScale);
    }

    [Fact]
    public void AWhiteListedDeviceTakesItsRowsLevelAndScale()
    {
        // Has to be set before Init, which takes the level from the matching row: 100 here instead
        // of the desktop's 103.
        DeviceProfile.Model = "Vendor LowEndBox 2";
        m_manager.Init();
        var info = m_manager.CurrentPerformanceLevelInfo;
        Assert.Equal(100, m_manager.m_defaultLevel);
        Assert.Equal((100, 100), (info.Level, info.RealLevel));
        Assert.Equal(0.75f, info.ScreenScale);
        Assert.Equal(ShadowMode.Disable, QualitySettings.Shadows);
        Assert.Equal(20, ViewEntityManager.Instance!.FxMaxNum);
        // The lowest level is never watched.
        m_host.Step(1300, 0.05f);
        Assert.Equal(0, Count(EventDef.EVENT_UI_MSG_SHOW_MSG));
    }

    [Theory]
    [InlineData(0, 0, 103)]
    [InlineData(101, 0, 101)]
    [InlineData(0, 102, 102)]
    public void WithoutAWhiteListMatchTheScriptsEstimateChoosesTheLevel(int byGpu, int byMemory, int level)
    {
        // In the rows at most one estimate is above zero, and that one becomes the level,
        // whichever of the two it is.
        m_scripts.ByGpu = byGpu;
        m_scripts.ByMemory = byMemory;
        m_manager.Init();
        Assert.Equal(level, m_manager.CurrentPerformanceLevelInfo.RealLevel);
    }

    // Level 0 is the custom settings over row 0; a damaged text keeps the row's values for what it lacks.
    [Theory]
    [InlineData("1,20,2,0,0,0,0,0", 1, 20, MSAA_Quality.High, false, false)]
    [InlineData("2,x,1,1,1,1,1,2", 2, 0, MSAA_Quality.Low, true, false)]
    [InlineData("1,15", 1, 15, MSAA_Quality.Low, true, true)]
    [InlineData("", 3, 30, MSAA_Quality.Low, true, true)]
    [InlineData(",,,,,,,,,,,", 0, 0, MSAA_Quality.No, false, false)]
    public void CustomSettingsLieOverRowZero(string text, int shader, int avatars, MSAA_Quality msaa, bool pp, bool hdr)
    {
        // The saved level must be in the store before Init, which reads it and lays the custom
        // text over row 0.
        SettingsStore.SetInt(PerformanceLevelManager.PerformanceLevelKey, 0);
        if (text.Length > 0) SettingsStore.SetString(PerformanceLevelManager.PerformanceCustomKey, text);
        m_manager.Init();
        var info = m_manager.CurrentPerformanceLevelInfo;
        Assert.Equal((103, 0), (info.Level, info.RealLevel));
        Assert.Equal(shader, info.Custom.ShaderLevel);
        // A field that is present but not a number counts as 0, so "2,x,..." gives 0 avatars. A
        // field missing from the end keeps the row's value, so "1,15" still has Low MSAA,
        // post-processing and HDR. With no text saved, the row's own 3 and 30 stand.
        Assert.Equal(avatars, info.Custom.ScreenAvatarMaxNum);
        Assert.Equal(msaa, GetMSAAQuality());
        Assert.Equal(pp, GetIf_PostProcessEnabled());
        Assert.Equal(hdr, GetIf_HDREnabled());
    }

    [Fact]
    public void HdrStaysOffWhileTheScriptsForbidIt()
    {
        m_scripts.Hdr = false;
        m_manager.Init();
        Assert.False(GetIf_HDREnabled());
        Assert.Equal(RenderTextureFormat.RGBA8, RenderUtils.GetProperRenderTextureFormat(new SceneObject("c").Add<Camera>()));
    }

    [Fact]
    public void PowerSavingResetsTheWatchAndHidesEffects()
    {
        m_manager.Init();
        EventMgr.Instance.SendEvent(EventDef.EVENT_SAVE_POWER_MODE_CHANGE, [true]);
        // 65 s at 20 frames a second, which brings an offer when power saving is off.
        m_host.Step(1300, 0.05f);
        Assert.Equal(0, Count(EventDef.EVENT_UI_MSG_SHOW_MSG));
        var fx = new SceneObject("fx");
        // The call asks for the effect to be shown, yet the object ends up inactive because the
        // power mode wins.
        m_manager.ActiveEffectByPowerMode(fx, true);
        Assert.False(fx.SelfActive);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void TheRenderScaleIsAtMostOneAndZeroMeansFull(float asked, float stored)
    {
        m_manager.SetScreenScale_RT(asked);
        Assert.Equal(stored, m_manager.CurrentPerformanceLevelInfo.ScreenScale);
        Assert.Equal(stored, QualitySettings.RenderScale);
    }

    /// <summary>
    /// A plain cast would wrap 300 to 44 and -5 to 251.
    /// </summary>
    [Theory]
    [InlineData(300, 255)]
    [InlineData(-5, 0)]
    [InlineData(42, 42)]
    public void CountsSentAsBytesAreClampedNotWrapped(int count, byte sent) => Assert.Equal(sent, PerformanceLevelManager.ToByte(count));
}
