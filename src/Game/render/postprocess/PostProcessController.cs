/*
 * Keeps a camera's post-processing ready between enabling and disabling. OnEnabled finds the
 * camera, makes the material and the command-buffer context, subscribes to the two post-processing
 * events and applies the first preset. Each event applies the current preset again through
 * UpdatePropertiesByPresets, so a changed switch takes effect without re-enabling. OnDisabled
 * undoes this, but only if OnEnabled got past its camera check, which m_ScriptEnabled records.
 * Camera, material, context and current preset are state shared by the whole partial class.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Render;

/// <summary>
/// Owns one scene camera's post-processing: takes its settings from a preset per camera render mode, masks each
/// effect with the quality switches, sets the camera's render state and records one command buffer, "Post
/// Process Stack", run before image effects: bloom or blur, then depth of field, or a lone colour grading, the last
/// step grading and tone-mapping; the result is published as "_PostRT" (or "_PostRT1"). It wakes switched off;
/// dynamic resolution, the UI masks and the debug tools switch it on.
/// </summary>
public sealed partial class PostProcessController : Behaviour
{
    public enum RenderMode
    {
        Normal = 0,
        BackGround = 1,
        Dialog = 2,
        RenderMode03 = 3,
        RenderMode04 = 4,
        RenderMode05 = 5,
        RenderMode06 = 6,
        RenderMode07 = 7,
        RenderMode08 = 8,
        RenderMode09 = 9,
    }

    /// <summary>The last step of the chain, which also grades and tone-maps.</summary>
    public enum PostProcessStep
    {
        Bloom = 0,
        Blur = 1,
        DepthOfField = 2,
        ColorGrading = 3,
    }

    public const string DefaultShaderName = "Hidden/PostProcess/PostProcess Controller";
    public const string BeforeDepthBufferName = "Before Depth";
    public const string AfterDepthBufferName = "After Depth";
    public const string RenderingDepthTextureKeyword = "_RENDERING_DEPTH_TEXTURE";
    public const string FinalBloomKeyword = "FINAL_BLOOM";
    public const string FinalDofKeyword = "FINAL_DOF";
    public const string CameraHudLayer = "Camera_Hud";
    public const string HudCanvasName = "Canvas";
    public const string BloomAmountName = "_BloomAmount";
    public const string BlurAmountName = "_BlurAmount";
    public const string BloomThresholdName = "_BloomThreshold";
    public const string BlurTexName = "_BlurTex";
    public const string DofParamsName = "_DofParams";
    public const string ToneMappingCurveParamsName = "_ToneMappingCurveParams";
    public const string ColorGradingParamsName = "_ColorGradingParams";
    public const string ToneMappingIntensityName = "_ToneMappingIntensity";
    public const int k_MaxPyramidSize = 5;
    public const int MAX_ITERATION = 10;

    public static float s_BlurAmountDefault = 5.0f;
    public static int s_BlurIterateDefault = 2;

    public bool m_UpdateEffectsInInEditor;
    private PostProcessContextForCmdBuf? m_Context;
    public bool m_MSAA = true;
    public PostProcessPresetData?[]? m_PostProcessPresets;
    public bool m_DoPostProcess = true;
    /// <summary>
    /// The blur and bloom properties keep this and m_Bloom from both being true; a direct write to
    /// either field bypasses that.
    /// </summary>
    public bool m_Blur;
    public bool m_Bloom;
    public bool m_DepthOfField;
    /// <summary>
    /// Holds the wish alone: DebugDoHDR stores it here even when the quality switch keeps the
    /// camera's AllowHdr false.
    /// </summary>
    public bool m_ThisCamNeedHDR;
    public bool m_ColorGradingAndToneMapping = true;
    public bool IsDebugging;
    public Shader? m_ShaderPostProcessController;
    public float m_BlurAmount = 2;
    public bool m_UseDualFiltering = true;
    public float m_BloomIntensity = 1.16f;
    /// <summary>
    /// The BlurIterations property clamps to 1 to 5, so setting 9 through it stores 5, while
    /// writing 9 to this field keeps 9. The other clamped values differ from their fields in the
    /// same way.
    /// </summary>
    public int m_BlurIterations = 3;
    public int m_BlurDownSampleSize = 4;
    public float m_BloomThreshold = 1;
    private Material? m_Material;
    private Camera? m_Camera;
    public PostProcessStep finalStep = PostProcessStep.Bloom;
    public List<RtLevel>? m_RTlevels;
    public float m_DofFocusDistance = 0.5f;
    public float m_DofFocusAreaRadius = 4;
    public float m_DofBokehRadius = 1.5f;
    public Vector4 m_ToneMappingACESparams = new(2.2112f, 0.78f, 2.2448f, 0.4f);
    public float m_ToneMappingExposure = 0.8f;
    public float m_ToneMappingIntensity = 1;
    public float m_Saturate = 1;
    public float m_Contrast = 1;
    public int m_GrabScreenDownSize = 4;
    public float m_CheckGrabTimerGap = 3;
    public bool m_IsPostRT = true;
    public string m_PostProcessShaderName = DefaultShaderName;
    /// <summary>
    /// Also the key under which OnPostProcessEnable remembers an on/off override.
    /// </summary>
    public PostProcessPresetData? m_CurrentPostPresets;
    /// <summary>
    /// True from an OnEnabled that found a camera until OnDisabled. Unlike Enabled, it tells
    /// whether there is anything to tear down.
    /// </summary>
    public bool m_ScriptEnabled;
    public RenderTexture? m_TargetTexture;

    /// <summary>
    /// Kept in fields so that OnDisabled unregisters the same delegate objects that OnEnabled
    /// registered; they are reused by later enables.
    /// </summary>
    private EventDelegate? m_onEnable, m_onHdr;

    public Camera? Camera => m_Camera;
    public Material? Material => m_Material;
    public bool ColorGrading => m_ColorGradingAndToneMapping;

    public PostProcessContextForCmdBuf? Context
    {
        get => m_Context;
        set => m_Context = value;
    }

    protected override void OnAwake()
    {
        // A destroyed camera can still be referenced here, so the null test alone is not enough
        // and IsAlive is asked too.
        if (m_Camera == null || !IsAlive(m_Camera)) m_Camera = Object.Get<Camera>();
        if (m_Camera == null) return;
        m_Camera.AllowHdr = false;
        m_Camera.AllowMsaa = false;
        m_Camera.ForceIntoRenderTexture = false;
        Enabled = false;
        m_ScriptEnabled = false;
    }

    protected override void OnEnabled()
    {
        if (m_Camera == null || !IsAlive(m_Camera)) m_Camera = Object.Get<Camera>();
        if (m_Camera == null) return;
        m_ScriptEnabled = true;
        MakeMaterial();
        m_Context = new PostProcessContextForCmdBuf(m_Camera);
        m_RTlevels = new List<RtLevel>();
        m_onEnable ??= OnPostProcessEnable;
        m_onHdr ??= OnPostProcessHdrEnable;
        EventMgr.Instance.RegistListener(EventDef.EVENT_POSTPROCESS_ENABLE, m_onEnable);
        EventMgr.Instance.RegistListener(EventDef.EVENT_POSTPROCESS_HDR_ENABLE, m_onHdr);
        m_UpdateEffectsInInEditor = false;
        // A missing or empty array gives null, and so may an empty first slot;
        // UpdatePropertiesByPresets is called in either case.
        m_CurrentPostPresets = m_PostProcessPresets is { Length: > 0 } presets ? presets[0] : null;
        UpdatePropertiesByPresets(m_CurrentPostPresets);
        Log.Info(Describe());
    }

    /// <summary>What the chain records, for the log: its buffer's passes and where the result goes (ours).</summary>
    public string Describe()
    {
        var cmd = m_chainAttached;
        if (cmd == null) return $"post-processing: {Object.Name} renders without a chain (post-processing {(m_DoPostProcess ? "on, nothing recorded" : "off")})";
        // Lists the draws in recording order: meshes drawn with passes 2, 0 and 5 give "2,0,5",
        // and commands of other kinds are left out.
        var passes = new System.Text.StringBuilder();
        foreach (var c in cmd.Commands)
            if (c.Kind == RenderCommandKind.DrawMesh) passes.Append(passes.Length == 0 ? "" : ",").Append(c.Pass.ToString(CultureInfo.InvariantCulture));
        return $"post-processing: {Object.Name} records \"{cmd.Name}\" ({finalStep} last, passes {passes}) into \"{(m_IsPostRT ? ShaderUtils.SceneFinalRT : ShaderUtils.SceneFinalRT1)}\"";
    }

    private void MakeMaterial()
    {
        // The debug path makes a new material on each call. Without a living shader it leaves
        // m_Material as it is and does not fall back to the shader name.
        if (IsDebugging)
        {
            if (m_ShaderPostProcessController != null && IsAlive(m_ShaderPostProcessController))
                m_Material = new Material(m_ShaderPostProcessController, MaterialName(m_ShaderPostProcessController.Name));
            return;
        }
        // A living material is kept, so calling this again does not replace it.
        if (m_Material != null && IsAlive(m_Material)) return;
        // A bundle pool without it falls back to the engine's shader of that name, which every name resolves to.
        var shader = ShaderUtils.GetShader(m_PostProcessShaderName) ?? Shader.Find(m_PostProcessShaderName);
        if (shader == null)
        {
            // Nothing is thrown, so OnEnabled still registers its listeners and applies the
            // preset.
            Log.Error($"post-processing: no shader \"{m_PostProcessShaderName}\"; the camera renders without its chain");
            return;
        }
        // Made at run time and never saved with the scene.
        m_Material = new Material(shader, MaterialName(m_PostProcessShaderName));
    }

    private static string MaterialName(string shaderName)
    {
        // "Hidden/PostProcess/PostProcess Controller" gives "PostProcess - PostProcess
        // Controller"; a name without a slash is used whole.
        int slash = shaderName.LastIndexOf('/');
        return string.Format(CultureInfo.InvariantCulture, "PostProcess - {0}", slash >= 0 ? shaderName[(slash + 1)..] : shaderName);
    }

    protected override void OnDisabled()
    {
        // Covers a disable that follows no successful enable, where no listeners were registered.
        if (!m_ScriptEnabled) return;
        m_ScriptEnabled = false;
        // Dropped so that the next OnEnabled makes a new material instead of keeping this one.
        m_Material = null;
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_POSTPROCESS_ENABLE, m_onEnable!);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_POSTPROCESS_HDR_ENABLE, m_onHdr!);
        m_Context = null;
        RenderTexture.ReturnTemporary(m_TargetTexture);
        // Cleared after the return so that a second disable cannot hand the same texture back
        // twice.
        m_TargetTexture = null;
        // Must come before the camera is looked up again below, because the buffers belong to the
        // camera held until now.
        if (m_Camera != null && IsAlive(m_Camera)) RemoveOwnBuffers(m_Camera);
        m_DoPostProcess = false;
        if (m_Camera == null || !IsAlive(m_Camera)) m_Camera = Object.Get<Camera>();
        if (m_Camera != null)
        {
            RefreshCameraState(m_Camera);
            m_Camera.ForceIntoRenderTexture = false;
        }
    }

    /// <summary>Hands the controller a shader object for its material instead of a shader name.</summary>
    public void Debug_CallAtAwake(Shader? shader)
    {
        // MakeMaterial reads both values, so call this before enabling; a material already made is
        // not changed by this call. A null shader still selects the debug path, which then makes
        // no material.
        IsDebugging = true;
        m_ShaderPostProcessController = shader;
    }

    private void OnPostProcessEnable(object[] args)
    {
        if (!Game.Util.MyUtils.AssertParamsLength(1, args)) return;
        if (args[0] is not bool on) return;
        // The override is stored beside the preset, not in it, because other controllers may share
        // that preset. Without a current preset the switch is not remembered.
        if (m_CurrentPostPresets != null) m_doPostProcessOverride[m_CurrentPostPresets] = on;
        UpdatePropertiesByPresets(m_CurrentPostPresets);
    }

    /// <summary>
    /// The arguments are not read; the event only causes the current preset to be applied again.
    /// </summary>
    private void OnPostProcessHdrEnable(object[] args) => UpdatePropertiesByPresets(m_CurrentPostPresets);
}
