using Engine;
using Game.Core;

namespace Game.Render;

/// <summary>
/// The switchboard between the chosen quality and the renderer: shader level, anti-aliasing, shadows, the
/// post-processing switches, HDR, mip-map bias, reflection sizes, memoryless targets and screen grabbing. The
/// performance levels push the player's settings through it; the post-processing, resolution and render-texture
/// code read it.
/// </summary>
public static class UpdateQualitySettings
{
    public const int m_MinQuality = 100;
    public const int m_MaxQuality = 103;

    public const string PostProcessKeyword = "_POST_PROCESS_ON";
    public const string ShadowDistanceName = "_ShadowDistance";

    public static int s_GameQuality = 103;
    public static int MSAAQuality = 1;
    public static string s_ShadowSoftKeyword = "_SHADOW_SOFT_2X2";
    public static SampleMipmapBiasEnum s_SampleMipmapBias = SampleMipmapBiasEnum.High;
    public static int s_ReflectiveWaterRTPrecision = 512;
    public static int s_ReflectiveModelRTPrecision = 512;
    public static bool s_GameQuality_DoPostProcess = true;
    public static bool s_GameQuality_EnableHDR = true;
    public static bool s_GameQuality_EnableDOF = true;
    public static bool s_GameQuality_EnableBlur = true;
    public static bool s_GameQuality_EnableBloom = true;
    public static ShadowQuality s_GameQuality_ShadowQuality = ShadowQuality.MEDIUM_SOFT;
    public static bool s_GameQuality_ForceMemorylessNone;
    public static string s_Bigworld_BakedMeshesRoot = "BigWorldMapRoot";
    public static string s_Smallworld_BakedMeshesRoot = "3DRoot";
    public static bool s_StaticGOCastShadow = true;
    public static bool s_GameQuality_AllowGrabScreen;
    public static int s_GameQuality_GrabScreenDownSize = 4;

    public enum ShaderLOD_Enum { Low = 0, Medium = 1, High = 2, VeryHigh = 3 }

    public enum MSAA_Quality { No = 0, Low = 1, High = 2, VeryHigh = 3 }

    public enum ShadowQuality
    {
        NO_SHADOW = 0,
        LOW_HARD = 1,
        LOW_SOFT = 2,
        MEDIUM_HARD = 3,
        MEDIUM_SOFT = 4,
        HIGH_HARD = 5,
        HIGH_SOFT = 6,
        VERY_HIGH_HARD = 7,
        VERY_HIGH_SOFT = 8,
    }

    public enum SampleMipmapBiasEnum { Low = 0, Medium = 1, High = 2 }

    public enum ReflectiveWaterPrecisionEnum { NoReflection = 0, Low = 256, Medium = 512, High = 1024 }

    public enum ReflectMode { Simple = 0, ReflectiveWater = 1, TransparentReflectiveModel = 2 }

    /// <summary>Whether HDR may be on at all: the scripts' answer, through the performance levels.</summary>
    public static Func<bool> ForceEnableHDR { get; set; } = () => PerformanceLevelManager.Instance.ForceEnableHDR;

    private static void Send(EventDef id, object[]? args) => EventMgr.Instance.SendEvent(id, args);

    private static void SendPostProcess() => Send(EventDef.EVENT_POSTPROCESS_ENABLE, [s_GameQuality_DoPostProcess]);

    private static void SendScreenScaleUpdate() => Send(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, []);

    /// <summary>Sets the global shader level of detail; only the top level allows screen grabbing and forbids memoryless targets.</summary>
    public static void SetShaderGlobalMaximumLOD(ShaderLOD_Enum level)
    {
        int lod = level switch
        {
            ShaderLOD_Enum.Low => 300,
            ShaderLOD_Enum.Medium => 400,
            ShaderLOD_Enum.High => 500,
            ShaderLOD_Enum.VeryHigh => 600,
            _ => -1,
        };
        if (lod > 0) Shaders.GlobalMaximumLod = lod;
        bool top = level == ShaderLOD_Enum.VeryHigh;
        s_GameQuality_ForceMemorylessNone = top;
        s_GameQuality_AllowGrabScreen = top;
        SendScreenScaleUpdate();
    }

    public static ShaderLOD_Enum GetShaderGlobalMaximumLOD() => LodOf(Shaders.GlobalMaximumLod);

    /// <summary>The level a global shader level of detail stands for; a value of no level reads as the lowest.</summary>
    public static ShaderLOD_Enum LodOf(int lod) => lod switch
    {
        400 => ShaderLOD_Enum.Medium,
        500 => ShaderLOD_Enum.High,
        600 => ShaderLOD_Enum.VeryHigh,
        _ => ShaderLOD_Enum.Low,
    };

    public static void EnablePostProcess(bool enable)
    {
        s_GameQuality_DoPostProcess = enable;
        if (enable) Shaders.EnableKeyword(PostProcessKeyword);
        else Shaders.DisableKeyword(PostProcessKeyword);
        SendPostProcess();
    }

    public static void EnableDOF(bool enable)
    {
        s_GameQuality_EnableDOF = enable;
        SendPostProcess();
    }

    public static void EnableBlur(bool enable)
    {
        s_GameQuality_EnableBlur = enable;
        SendPostProcess();
    }

    public static void EnableBloom(bool enable)
    {
        s_GameQuality_EnableBloom = enable;
        SendPostProcess();
    }

    /// <summary>HDR stays off while the scripts forbid it; the render formats follow the stored switch.</summary>
    public static void EnableHDR(bool enable)
    {
        s_GameQuality_EnableHDR = enable && ForceEnableHDR();
        RenderUtils.UpdateTierSettings(s_GameQuality_EnableHDR);
        SendPostProcess();
        SendScreenScaleUpdate();
    }

    public static bool GetIf_PostProcessEnabled() => s_GameQuality_DoPostProcess;
    public static bool GetIf_DOFEnabled() => s_GameQuality_EnableDOF;
    public static bool GetIf_BlurEnabled() => s_GameQuality_EnableBlur;
    public static bool GetIf_BloomEnabled() => s_GameQuality_EnableBloom;
    public static bool GetIf_HDREnabled() => s_GameQuality_EnableHDR;

    public static void SetMSAAQuality(MSAA_Quality quality)
    {
        MSAAQuality = quality switch
        {
            MSAA_Quality.No => 1,
            MSAA_Quality.Low => 2,
            MSAA_Quality.High => 4,
            MSAA_Quality.VeryHigh => 8,
            _ => MSAAQuality,
        };
        QualitySettings.AntiAliasing = MSAAQuality;
        SendPostProcess();
        SendScreenScaleUpdate();
    }

    public static MSAA_Quality GetMSAAQuality() => MSAAQuality switch
    {
        2 => MSAA_Quality.Low,
        4 => MSAA_Quality.High,
        8 => MSAA_Quality.VeryHigh,
        _ => MSAA_Quality.No,
    };

    /// <summary>Sets the engine's shadows and the soft-shadow keyword; a value outside the list changes nothing.</summary>
    public static void SetShadowQuality(ShadowQuality quality)
    {
        if (quality < ShadowQuality.NO_SHADOW || quality > ShadowQuality.VERY_HIGH_SOFT) return;
        int q = (int)quality;
        QualitySettings.ShadowResolution = q <= 2 ? ShadowResolution.Low : (ShadowResolution)((q - 1) / 2);
        QualitySettings.Shadows = quality == ShadowQuality.NO_SHADOW ? ShadowMode.Disable : q % 2 == 1 ? ShadowMode.HardOnly : ShadowMode.All;
        // Even values are the soft ones; no shadow leaves the keyword on as well.
        if (q % 2 == 0) Shaders.EnableKeyword(s_ShadowSoftKeyword);
        else Shaders.DisableKeyword(s_ShadowSoftKeyword);
        s_GameQuality_ShadowQuality = quality;
    }

    public static ShadowQuality GetShadowQuality() => s_GameQuality_ShadowQuality;

    public static void EnableDistanceShadowMask(bool enable)
    {
        Shaders.SetGlobalFloat(ShaderUtils.DistanceShadowMaskID, enable ? 1 : 0);
        UpdateStaticObjectCastShadowInScene(enable);
        UpdateStaticObjectCastShadowForWillLoad(enable);
    }

    public static bool GetIf_EnableDistanceShadowMask() => s_StaticGOCastShadow;

    private static List<MeshRenderer>? s_meshRenderers;

    /// <summary>Every active mesh renderer under the open world's and the other scenes' baked roots casts shadows or not.</summary>
    public static void UpdateStaticObjectCastShadowInScene(bool enable)
    {
        var list = s_meshRenderers ??= new List<MeshRenderer>();
        foreach (var rootName in new[] { s_Bigworld_BakedMeshesRoot, s_Smallworld_BakedMeshesRoot })
        {
            if (SceneObject.FindByName(rootName) is not { } root) continue;
            list.Clear();
            root.FindAllInTree(list);
            foreach (var r in list)
                if (EngineObject.IsAlive(r)) r.ShadowCasting = enable;
        }
        list.Clear();
    }

    public static void UpdateStaticObjectCastShadowForWillLoad(bool enable) => s_StaticGOCastShadow = enable;

    public static void SetSampleMipmapBias(SampleMipmapBiasEnum bias)
    {
        switch (bias)
        {
            case SampleMipmapBiasEnum.Low: Shaders.SetGlobalFloat(ShaderUtils.SampleMipmapBias, 0); break;
            case SampleMipmapBiasEnum.Medium: Shaders.SetGlobalFloat(ShaderUtils.SampleMipmapBias, -1); break;
            case SampleMipmapBiasEnum.High: Shaders.SetGlobalFloat(ShaderUtils.SampleMipmapBias, -2); break;
        }
        QualitySettings.MipMapBias = Shaders.GetGlobalFloat(ShaderUtils.SampleMipmapBias);
        s_SampleMipmapBias = bias;
    }

    public static SampleMipmapBiasEnum GetSampleMipmapBias() => s_SampleMipmapBias;

    public static void SetReflectiveWaterPrecision(int size) => s_ReflectiveWaterRTPrecision = size;

    public static void SetReflectiveModelPrecision(int size) => s_ReflectiveModelRTPrecision = size;

    public static int GetReflectivePrecision(ReflectMode mode) =>
        mode == ReflectMode.TransparentReflectiveModel ? s_ReflectiveModelRTPrecision : s_ReflectiveWaterRTPrecision;

    /// <summary>Which buffers of a render texture may stay in tile memory: none when forced, else depth and the MSAA samples.</summary>
    public static MemorylessMode GetMemorylessModeForRT() =>
        s_GameQuality_ForceMemorylessNone ? MemorylessMode.None : MemorylessMode.Depth | MemorylessMode.MSAA;

    public static void ForceMemorylessNone(bool force) => s_GameQuality_ForceMemorylessNone = force;

    public static bool GetIfForceMemroylessNone() => s_GameQuality_ForceMemorylessNone;

    public static void AllowGrabScreen(bool allow) => s_GameQuality_AllowGrabScreen = allow;

    public static bool GetAllowGrabScreen() => s_GameQuality_AllowGrabScreen;

    public static void SetGrabScreenRTSizeDownSize(int downSize) => s_GameQuality_GrabScreenDownSize = Math.Clamp(downSize, 1, 128);

    public static int GrabScreenRTSizeDownSize() => s_GameQuality_GrabScreenDownSize;

    /// <summary>The start-up defaults, once from the boot sequence: no HDR formats, anti-aliasing 1, no shadows, the high mip-map bias.</summary>
    public static void SetupRenderConfigForProject()
    {
        RenderUtils.UpdateTierSettings(false);
        QualitySettings.AntiAliasing = 1;
        QualitySettings.Shadows = ShadowMode.Disable;
        QualitySettings.ShadowResolution = ShadowResolution.Low;
        SetSampleMipmapBias(SampleMipmapBiasEnum.High);
        Log.Info("render: project render defaults applied (anti-aliasing 1, shadows off, mip-map bias high)");
    }
}

/// <summary>Which buffers of a render texture may be kept in tile memory only.</summary>
[Flags]
public enum MemorylessMode
{
    None = 0,
    Color = 1,
    Depth = 2,
    MSAA = 4,
}
