using Engine;

namespace Game.Render;

// Applying presets: the masked copy, the camera state, and the command buffers rebuilt from scratch.
public sealed partial class PostProcessController
{
    // Mode switches and event 415 change what this controller applies, not the preset assets other controllers share.
    private readonly Dictionary<PostProcessPresetData, bool> m_doPostProcessOverride = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PostProcessPresetData, float> m_focusOverride = new(ReferenceEqualityComparer.Instance);

    // The buffers this controller attached, so a rebuild removes those and no other component's.
    private CommandBuffer? m_beforeDepth, m_afterDepth, m_chainAttached;
    private CommandBufferBloomOrBlur? m_bloomBuilder;
    private CommandBufferDepthOfField? m_dofBuilder;
    private CommandBufferColorGrading? m_gradingBuilder;
    private string? m_destinationName;

    private static readonly int s_postRT = Shaders.PropertyToId(ShaderUtils.SceneFinalRT);
    private static readonly int s_postRT1 = Shaders.PropertyToId(ShaderUtils.SceneFinalRT1);

    /// <summary>
    /// Selects the preset of a render mode and applies it; nothing for a missing or empty preset array or an index
    /// outside it. A focus distance of 0 or more replaces the preset's for this controller (-1 keeps it).
    /// </summary>
    public void SetCameraRenderMode(RenderMode renderMode, float dofFocusDistance)
    {
        var presets = m_PostProcessPresets;
        int i = (int)renderMode;
        if (presets == null || presets.Length == 0 || i < 0 || i >= presets.Length) return;
        var preset = presets[i];
        if (preset != null && dofFocusDistance >= 0) m_focusOverride[preset] = dofFocusDistance;
        m_CurrentPostPresets = preset;
        UpdatePropertiesByPresets(preset);
        Log.Info($"post-processing: render mode {renderMode}; {Describe()}");
    }

    /// <summary>
    /// Asks a camera's controller for a render mode (ours: the way the close-up camera and the UI masks reach it);
    /// nothing for a camera without one. <paramref name="switchOn"/> switches an off controller on first.
    /// </summary>
    public static void SetMode(Camera? camera, int mode, float dofFocusDistance, bool switchOn)
    {
        if (camera == null || !IsAlive(camera)) return;
        var controller = camera.Object.Get<PostProcessController>();
        if (controller == null) return;
        if (switchOn && !controller.Enabled) controller.Enabled = true;
        controller.SetCameraRenderMode((RenderMode)mode, dofFocusDistance);
    }

    /// <summary>The stored presets of the render modes the main camera is switched to, in mode order.</summary>
    public static readonly string[] PresetPaths =
    [
        "Assets/Res/art/postprocess/PostProcess_Normal.asset",
        "Assets/Res/art/postprocess/PostProcess_BackGround.asset",
        "Assets/Res/art/postprocess/PostProcess_Dialog.asset",
        "Assets/Res/art/postprocess/PostProcess_CloseUp.asset",
        "Assets/Res/art/postprocess/PostProcess_Photo.asset",
    ];

    /// <summary>
    /// The camera's controller, added (switched off, over the stored presets) when it has none (ours: our generated
    /// scenes place no controller on their main camera). Null without a camera.
    /// </summary>
    public static PostProcessController? EnsureOn(Camera? camera)
    {
        if (camera == null || !IsAlive(camera)) return null;
        var controller = camera.Object.Get<PostProcessController>();
        if (controller != null) return controller;
        controller = camera.Object.Add<PostProcessController>();
        var presets = new PostProcessPresetData?[PresetPaths.Length];
        for (int i = 0; i < presets.Length; i++) presets[i] = PostProcessPresetData.Load(PresetPaths[i]);
        controller.m_PostProcessPresets = presets;
        return controller;
    }

    /// <summary>The focus distance this controller applies with a preset: its own override, else the preset's.</summary>
    public float FocusDistanceOf(PostProcessPresetData preset) => m_focusOverride.TryGetValue(preset, out var f) ? f : preset.m_DofFocusDistance;

    /// <summary>The post-processing switch this controller applies with a preset: the last event's for it, else the preset's.</summary>
    public bool DoPostProcessOf(PostProcessPresetData preset) => m_doPostProcessOverride.TryGetValue(preset, out var on) ? on : preset.m_DoPostProcess;

    /// <summary>Copies a preset in (masked by the quality switches; none re-applies the current values) and rebuilds camera state and chain.</summary>
    public void UpdatePropertiesByPresets(PostProcessPresetData? data)
    {
        if (data != null)
        {
            m_DoPostProcess = DoPostProcessOf(data) && UpdateQualitySettings.GetIf_PostProcessEnabled();
            m_Blur = data.m_Blur && UpdateQualitySettings.GetIf_BlurEnabled();
            m_Bloom = data.m_Bloom && UpdateQualitySettings.GetIf_BloomEnabled();
            m_DepthOfField = data.m_DepthOfField && UpdateQualitySettings.GetIf_DOFEnabled();
            m_ThisCamNeedHDR = data.m_HDR;
            m_MSAA = data.m_MSAA;
            m_Saturate = data.m_Saturate;
            m_Contrast = data.m_Contrast;
            m_ToneMappingACESparams = data.m_ToneMappingACESParams;
            m_ToneMappingExposure = data.m_ToneMappingExposure;
            m_ToneMappingIntensity = data.m_ToneMappingIntensity;
            m_BlurAmount = data.m_BlurAmount;
            m_UseDualFiltering = data.m_UseDualFiltering;
            m_BloomIntensity = data.m_BloomIntensity;
            m_BlurIterations = data.m_BlurIterations;
            m_BloomThreshold = data.m_BloomThreshold;
            m_BlurDownSampleSize = data.m_BlurDownSampleSize;
            m_DofBokehRadius = data.m_DofBokehRadius;
            m_DofFocusDistance = FocusDistanceOf(data);
            m_DofFocusAreaRadius = data.m_DofFocusAreaRadius;
        }
        if (m_Camera == null || !IsAlive(m_Camera)) m_Camera = Object.Get<Camera>();
        if (m_Camera == null) return;
        RefreshCameraState(m_Camera);
        m_Context?.UpdateParams();
        RebuildCommandBuffers();
    }

    private void RefreshCameraState(Camera camera)
    {
        camera.AllowHdr = m_ThisCamNeedHDR && UpdateQualitySettings.GetIf_HDREnabled() && m_DoPostProcess;
        camera.AllowMsaa = m_MSAA && UpdateQualitySettings.GetMSAAQuality() != UpdateQualitySettings.MSAA_Quality.No;
        camera.UseOcclusionCulling = false;
        camera.ForceIntoRenderTexture = true;
        camera.DepthTextureMode = m_DepthOfField && m_DoPostProcess ? camera.DepthTextureMode | DepthTextureMode.Depth : DepthTextureMode.None;
    }

    // Only what this controller attached goes: another component's buffers at the same events stay.
    private void RemoveOwnBuffers(Camera camera)
    {
        if (m_beforeDepth != null) camera.RemoveCommandBuffer(RenderEvent.BeforeDepthTexture, m_beforeDepth);
        if (m_afterDepth != null) camera.RemoveCommandBuffer(RenderEvent.AfterDepthTexture, m_afterDepth);
        if (m_chainAttached != null) camera.RemoveCommandBuffer(RenderEvent.BeforeImageEffects, m_chainAttached);
        m_chainAttached = null;
    }

    private void RebuildCommandBuffers()
    {
        var camera = m_Camera;
        var ctx = m_Context;
        if (camera == null || !IsAlive(camera) || m_Material == null || !IsAlive(m_Material) || ctx?.cmd == null) return;
        var cmd = ctx.cmd;
        cmd.Clear();
        RemoveOwnBuffers(camera);

        // Shaders can tell when they draw into the depth texture.
        m_beforeDepth ??= new CommandBuffer(BeforeDepthBufferName);
        m_beforeDepth.Clear();
        m_beforeDepth.EnableShaderKeyword(RenderingDepthTextureKeyword);
        camera.AddCommandBuffer(RenderEvent.BeforeDepthTexture, m_beforeDepth);
        m_afterDepth ??= new CommandBuffer(AfterDepthBufferName);
        m_afterDepth.Clear();
        m_afterDepth.DisableShaderKeyword(RenderingDepthTextureKeyword);
        camera.AddCommandBuffer(RenderEvent.AfterDepthTexture, m_afterDepth);

        CameraSetup.LoadStoreActionSetup(camera, new Color(0.5f, 0.5f, 0.5f, 1));
        if (!m_DoPostProcess) return;

        CalcTheFinalStepAndSetupKeyWords();
        ctx.sourceFormat = RenderUtils.GetProperRenderTextureFormat(camera, RenderTextureProcessMode.normal);
        ctx.UpdateParams();

        RenderTexture.ReturnTemporary(m_TargetTexture);
        m_TargetTexture = RenderTexture.RentTemporary(Math.Max(1, ctx.width), Math.Max(1, ctx.height), 0, ctx.sourceFormat);
        m_destinationName ??= camera.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_ContextDestRT";
        m_TargetTexture.Name = m_destinationName;

        camera.AddCommandBuffer(RenderEvent.BeforeImageEffects, cmd);
        m_chainAttached = cmd;
        ctx.source = RenderTargetId.CameraTarget;
        ctx.destination = RenderTargetId.Of(m_TargetTexture);

        if (m_Bloom || m_Blur)
        {
            if (m_bloomBuilder == null) m_bloomBuilder = new CommandBufferBloomOrBlur(this);
            else m_bloomBuilder.Record(this);
        }
        if (m_DepthOfField)
        {
            if (m_dofBuilder == null) m_dofBuilder = new CommandBufferDepthOfField(this);
            else m_dofBuilder.Record(this);
        }
        if (!m_Bloom && !m_Blur && !m_DepthOfField)
        {
            if (m_gradingBuilder == null) m_gradingBuilder = new CommandBufferColorGrading(this);
            else m_gradingBuilder.Record(this);
        }
        cmd.SetGlobalTexture(m_IsPostRT ? s_postRT : s_postRT1, ctx.destination);
    }

    /// <summary>Decides the chain's last step and marks it on the material; depth of field, then blur before bloom.</summary>
    public void CalcTheFinalStepAndSetupKeyWords()
    {
        var m = IsAlive(m_Material) ? m_Material : null;
        if (m_DepthOfField)
        {
            Keyword(m, false, FinalBloomKeyword);
            Keyword(m, true, FinalDofKeyword);
            finalStep = PostProcessStep.DepthOfField;
            return;
        }
        if (m_Blur)
        {
            Keyword(m, false, FinalBloomKeyword);
            finalStep = PostProcessStep.Blur;
        }
        else if (m_Bloom)
        {
            Keyword(m, true, FinalBloomKeyword);
            finalStep = PostProcessStep.Bloom;
        }
        else
        {
            Keyword(m, false, FinalBloomKeyword);
            finalStep = PostProcessStep.ColorGrading;
        }
        Keyword(m, false, FinalDofKeyword);
    }

    private static void Keyword(Material? m, bool on, string keyword)
    {
        if (m is null) return;
        if (on) m.EnableKeyword(keyword);
        else m.DisableKeyword(keyword);
    }
}
