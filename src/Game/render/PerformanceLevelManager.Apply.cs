using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Ui;

namespace Game.Render;

// Applying a level: the row into the record, the white-list overrides, the custom settings, the quality
// switches, the render scale and the limits the views and effects read.
public sealed partial class PerformanceLevelManager
{
    /// <summary>Sends the shown-model counts to the server through the local player's script side.</summary>
    public static Action<byte, byte> SendShowCompleteNum { get; set; } = (avatars, pets) =>
    {
        if (ViewEntityManager.Instance?.PlayerEntity is not { luaAvatar: { } lua }) return;
        try { lua.setShowCompleteNum(avatars, pets); }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"render: setShowCompleteNum failed in the entity script and is dropped: {ex.Message}");
        }
    };

    private bool m_noCustomRowLogged;

    /// <summary>Applies a level (0 under the default type: the custom settings over the default level).</summary>
    public void SetPerformanceLevel(int level)
    {
        int rowId = m_performanceType switch
        {
            PerformanceType.Guide => LuaPerformance is { } lua ? Ask(() => lua.GetGuideLevel(level), level) : level,
            PerformanceType.Login => m_defaultLoginLevel,
            _ => level,
        };
        bool custom = false;
        if (level == 0 && m_performanceType == PerformanceType.Default)
        {
            custom = true;
            level = m_defaultLevel;
            // The custom settings lie over row 0; a table without it takes the default level's row.
            if (Row(0) == null)
            {
                if (!m_noCustomRowLogged)
                {
                    Log.Warning($"render: no custom performance row 0; the custom settings lie over the default level {m_defaultLevel}");
                    m_noCustomRowLogged = true;
                }
                rowId = m_defaultLevel;
            }
        }
        if (rowId == m_currentLevelInfo.RealLevel) return;
        var row = Row(rowId);
        if (row == null)
        {
            Log.Warning($"render: performance level row {rowId} is missing; level {m_currentLevelInfo.RealLevel} stays");
            return;
        }
        GetPerformanceLevelInfo(row);
        var info = m_currentLevelInfo;
        info.Level = level;
        var (pairScale, pairShadow) = m_performanceType switch
        {
            PerformanceType.Login => (m_defaultLoginScreenScale, m_defaultLoginShadowQuality),
            PerformanceType.Guide => (m_defaultGuideScreenScale, m_defaultGuideShadowQuality),
            _ => (m_defaultScreenScale, m_defaultShadowQuality),
        };
        float scale = !info.WhiteListControl || pairScale == 0 ? row.m_screenScale : pairScale;
        if (pairShadow >= 1 && info.WhiteListControl) info.Custom.ShadowQuality = pairShadow;
        SetFrameLimit(info.FrameLimit);
        SetScreenScale_RT(scale);
        SmoothLoadSqrFactor = row.m_SmoothLoaderRange;
        ViewEntityManager.Instance?.RefreshViewEntityLods();
        if (custom) GetCustomInfo();
        SetCurrentQuality();
        QualitySettings.MasterTextureLimit = Math.Max(0, info.MasterTextureLimit - 1);
        PushLimits();
        Log.Info($"render: performance level {info.Level} (row {info.RealLevel}, {m_performanceType}): render scale {info.ScreenScale:0.##}, shadows {(UpdateQualitySettings.ShadowQuality)info.Custom.ShadowQuality}, frame limit {info.FrameLimit}, effects {info.FxMaxNum}");
        EventMgr.Instance.SendEvent(EventDef.EVENT_REFRESH_QUALITY_SETTING, []);
        Log.Info($"render: quality refresh {(int)EventDef.EVENT_REFRESH_QUALITY_SETTING} sent for level {info.Level}");
        ViewEntityManager.Instance?.RefreshOulineVisiable();
        SendShowCompleteNum(ToByte(GetScreenAvatarMaxNum()), ToByte(info.Custom.ScreenPetMaxNum));
    }

    /// <summary>A count as one byte: clamped to 0..255 rather than wrapped.</summary>
    public static byte ToByte(int count) => (byte)Math.Clamp(count, 0, 255);

    /// <summary>Fills the current record from a row id; nothing when the row is missing.</summary>
    public void GetPerformanceLevelInfo(int rowId)
    {
        if (Row(rowId) is { } row) GetPerformanceLevelInfo(row);
    }

    private void GetPerformanceLevelInfo(performanceLevel_performanceLevel row)
    {
        var info = m_currentLevelInfo;
        info.SetRow(row);
        var set = Sheet();
        info.FxHitOtherMaxNum = set?.GetintVal(performanceLevel_set.int_hitFxMaxNum) ?? 0;
        info.FxAttackSelfMaxNum = set?.GetintVal(performanceLevel_set.int_selfHitFxMaxNum) ?? 0;
        MaxSimultaneousDownloads = info.ResloadNumOnetime;
        QualitySettings.SkinWeights = info.Blendweight;
        UpdateQualitySettings.SetReflectiveWaterPrecision(info.ReflectiveWaterPrecision);
        UpdateQualitySettings.SetReflectiveModelPrecision(info.ReflectiveModelPrecision);
    }

    /// <summary>How many bundles the downloader fetches at once, as the current level allows.</summary>
    public static int MaxSimultaneousDownloads { get; set; } = 100;

    /// <summary>Applies the level's limits to the effect and outline budgets of the views.</summary>
    public void ApplyRow(performanceLevel_performanceLevel row)
    {
        GetPerformanceLevelInfo(row);
        ViewEntityManager.Instance?.RefreshViewEntityLods();
    }

    // The views' budgets hold the level's effect and outline limits.
    private void PushLimits()
    {
        if (ViewEntityManager.Instance is not { } views) return;
        var info = m_currentLevelInfo;
        views.FxMaxNum = info.FxMaxNum;
        views.FxHitOtherMaxNum = info.FxHitOtherMaxNum;
        views.FxAttackSelfMaxNum = info.FxAttackSelfMaxNum;
        views.EnableMonsterOutline = info.EnableMonsterOutline;
        views.EnableNpcOutline = info.EnableNpcOutline;
        views.OutlineMaxNum = info.Custom.OutlineMaxNum;
    }

    /// <summary>Reads the custom settings text into the current record (nothing for an empty text).</summary>
    public void GetCustomInfo()
    {
        var text = SettingsStore.GetString(PerformanceCustomKey, "");
        if (string.IsNullOrEmpty(text)) return;
        int fields = m_currentLevelInfo.Custom.ReadSettingsText(text);
        if (fields < 8) Log.Warning($"render: the custom performance settings \"{text}\" hold {fields} of 8 fields; the level's values stand for the rest");
    }

    /// <summary>Writes the current record's custom part as the custom settings text.</summary>
    public void SaveCustomInfo()
    {
        SettingsStore.SetString(PerformanceCustomKey, m_currentLevelInfo.Custom.ToSettingsText());
        SettingsStore.Save();
    }

    /// <summary>Pushes the custom part into the quality switches (the desktop shadow quality is not applied here).</summary>
    public void SetCurrentQuality()
    {
        var c = m_currentLevelInfo.Custom;
        UpdateQualitySettings.SetShaderGlobalMaximumLOD((UpdateQualitySettings.ShaderLOD_Enum)c.ShaderLevel);
        UpdateQualitySettings.SetMSAAQuality((UpdateQualitySettings.MSAA_Quality)c.MSAAQuality);
        UpdateQualitySettings.SetShadowQuality((UpdateQualitySettings.ShadowQuality)c.ShadowQuality);
        UpdateQualitySettings.EnableDistanceShadowMask(c.EnableDistanceShadowMask);
        UpdateQualitySettings.EnablePostProcess(c.EnablePP);
        UpdateQualitySettings.EnableDOF(c.EnableDOF);
        UpdateQualitySettings.EnableBlur(c.EnableBlur);
        UpdateQualitySettings.EnableBloom(c.EnableBloom);
        UpdateQualitySettings.EnableHDR(c.EnableHDR);
    }

    public void SetFrameLimit(int fps) => GameTime.TargetFrameRate = fps;

    private static float ClampScale(float scale)
    {
        if (!float.IsFinite(scale)) return 1;
        scale = Math.Min(scale, 1);
        return scale <= 0 ? 1 : scale;
    }

    public void SetScreenScale(float scale) => SetScreenScale_RT(scale);

    /// <summary>Stores a render scale and has the open panels re-apply their masks, which re-targets the resolution.</summary>
    public void SetScreenScale_RT(float scale)
    {
        scale = ClampScale(scale);
        m_currentLevelInfo.ScreenScale = scale;
        QualitySettings.RenderScale = scale;
        if (UIManager.Singleton() is not { } ui || !EngineObject.IsAlive(ui)) return;
        var panels = ui.GetAllUIBase();
        UIBase? masked = null;
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            var panel = panels[i];
            if (!EngineObject.IsAlive(panel)) continue;
            panel.rtData.scale2D = 0;
            if (masked == null && EngineObject.IsAlive(panel.m_Property) && panel.m_Property.m_MaskType != UIMaskType.CUT_Null) masked = panel;
        }
        masked ??= panels.Count > 0 ? panels[0] : null;
        if (masked != null && EngineObject.IsAlive(masked)) masked.ProcessMaskType(true);
        // A panel that keeps the scene as it is (the main city's) asks for nothing: the request in force takes
        // the new scale itself.
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, [0.0f]);
    }

    /// <summary>Changes the real screen resolution to a fraction of the start-up size (windowed on the desktop).</summary>
    public void SetScreenScale_Screen(float scale)
    {
        scale = ClampScale(scale);
        int w = (int)MathF.Floor(scale * originScreen.Width), h = (int)MathF.Floor(scale * originScreen.Height);
        Screen.SetResolution(w, h, !DeviceProfile.IsDesktop);
        m_currentLevelInfo.ScreenScale = scale;
    }

    /// <summary>Stores a render scale and has dynamic resolution read it again.</summary>
    public void PowerModeSetScreenScale(float scale)
    {
        if (!float.IsFinite(scale) || scale > 1 || scale == 0) scale = 1;
        m_currentLevelInfo.ScreenScale = scale;
        QualitySettings.RenderScale = scale;
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, [0.0f]);
    }
}
