using System.Numerics;
using Engine;
using Game.Resources;

namespace CustomFog;

/// <summary>
/// The fog in force for the whole process: it bakes the distance fog's gradient into a 128-texel texture and hands
/// texture, ranges and the fog keywords to every shader as global values.
/// </summary>
public sealed class FogManager
{
    public const string DefaultFogPath = "Assets/Res/art/scenes/fog/FogParams_Default.asset";
    public const string DistanceFogTexture = "_DistanceFogTexture";
    public const string DistanceFogParam1 = "_DistanceFogParam1";
    public const string DistanceFogParam2 = "_DistanceFogParam2";
    public const string NoCustomFog = "_NO_CUSTOM_FOG";
    public const string UseCustomDistanceFog = "_USE_CUSTOM_DISTANCE_FOG";
    public const string UseCustomHeightFog = "_USE_CUSTOM_HEIGHT_FOG";
    public const string UseCustomDistanceHeightFog = "_USE_CUSTOM_DISTANCE_HEIGHT_FOG";
    public const string GradientTextureName = "Internal Fog Gradient Texture";

    public const int m_CurvePrecision = 128;
    public const float m_CurveStep = 1f / m_CurvePrecision;

    public string m_FogParamDefaultResPath = "Assets/Editor/FogParams/FogParams.asset";
    public string m_FogParamsCreateResPath = "Assets/Editor/FogParams/";

    private static FogManager? s_instance;

    private FogData? m_Data;
    private Texture2D? m_CurveTexture;
    private readonly Color[] m_CurvePixels = new Color[m_CurvePrecision];

    /// <summary>Told after a switch that asked for it, for fog editing tools.</summary>
    public Action? OnRefreshEditor;

    /// <summary>The manager; while it has no fog it tries the default fog asset first.</summary>
    public static FogManager Instance
    {
        get
        {
            var m = s_instance ??= new FogManager();
            if (!EngineObject.IsAlive(m.m_Data)) m.m_Data = FogData.Load(DefaultFogPath);
            return m;
        }
    }

    public FogData? FogDataParams => m_Data;

    /// <summary>The 128 colours of the last bake (what the texture holds before it is stored in 8 bits).</summary>
    public ReadOnlySpan<Color> CurvePixels => m_CurvePixels;

    public void Init() { }

    public void SwitchToParams(FogData? data, bool needEditorRefresh)
    {
        if (!EngineObject.IsAlive(data)) return;
        m_Data = data;
        if (needEditorRefresh) OnRefreshEditor?.Invoke();
    }

    /// <summary>The engine keeps textures in 8-bit RGBA.</summary>
    public TextureFormat GetCurveFormat() => TextureFormat.RGBA32;

    /// <summary>Bakes the gradient: texel i samples it at i/128, so the last texel is 127/128, not 1.</summary>
    public Texture2D GetCurveTexture()
    {
        if (!EngineObject.IsAlive(m_CurveTexture))
            m_CurveTexture = new Texture2D(m_CurvePrecision, 1, GetCurveFormat()) { Name = GradientTextureName };
        if (m_Data != null)
        {
            var gradient = m_Data.m_DistanceFog_Gradient;
            for (int i = 0; i < m_CurvePrecision; i++) m_CurvePixels[i] = gradient.Evaluate(i * m_CurveStep);
            m_CurveTexture.SetPixels(m_CurvePixels);
            m_CurveTexture.Apply();
        }
        return m_CurveTexture;
    }

    public void FillShaderTextures()
    {
        if (m_Data == null) return;
        Shaders.SetGlobalTexture(DistanceFogTexture, GetCurveTexture());
    }

    public void FillShaderVariables()
    {
        if (m_Data is not { } d) return;
        Shaders.SetGlobalVector(DistanceFogParam1, new Vector4(d.m_DistanceFog_MinDistance, d.m_DistanceFog_MaxDistance, d.m_LinearHeightFog_Start, 0));
        Shaders.SetGlobalVector(DistanceFogParam2, new Vector4(d.m_DistanceFog_Pow, d.m_DistanceFog_MinDensity, d.m_DistanceFog_MaxDensity, 0));
    }

    /// <summary>
    /// Switches the fog keywords to the fog in force: "_NO_CUSTOM_FOG" off (a bag without fog had switched it on)
    /// and one of the three fog kinds on by <see cref="FogData.m_FogType"/>. This is the one place that maps the
    /// type: 1 = distance fog only, 2 = height fog only, anything else = distance and height fog.
    /// </summary>
    public void FillShaderVariants()
    {
        if (m_Data is not { } d) return;
        var kind = KeywordOf(d.m_FogType);
        Shaders.DisableKeyword(NoCustomFog);
        foreach (var k in FogKinds)
        {
            if (k == kind) Shaders.EnableKeyword(k);
            else Shaders.DisableKeyword(k);
        }
    }

    public static readonly string[] FogKinds = [UseCustomDistanceFog, UseCustomHeightFog, UseCustomDistanceHeightFog];

    public static string KeywordOf(int fogType) => fogType switch
    {
        1 => UseCustomDistanceFog,
        2 => UseCustomHeightFog,
        _ => UseCustomDistanceHeightFog,
    };

    /// <summary>No custom fog: "_NO_CUSTOM_FOG" on, the three fog kinds off; the fog data in force stays.</summary>
    public static void SwitchOff()
    {
        Shaders.EnableKeyword(NoCustomFog);
        foreach (var k in FogKinds) Shaders.DisableKeyword(k);
    }

    private FogData Data => m_Data ?? throw new InvalidOperationException("no fog data is loaded");

    public int FogType { get => Data.FogType; set => Data.FogType = value; }
    public Gradient DistanceFogGradient { get => Data.DistanceFog_Gradient; set => Data.DistanceFog_Gradient = value; }
    public float DistanceFogMinDistance { get => Data.DistanceFog_MinDistance; set => Data.DistanceFog_MinDistance = value; }
    public float DistanceFogMaxDistance { get => Data.DistanceFog_MaxDistance; set => Data.DistanceFog_MaxDistance = value; }
    public float DistanceFogPow { get => Data.DistanceFog_Pow; set => Data.DistanceFog_Pow = value; }
    public float DistanceFogMinDensity { get => Data.DistanceFog_MinDensity; set => Data.DistanceFog_MinDensity = value; }
    public float DistanceFogMaxDensity { get => Data.DistanceFog_MaxDensity; set => Data.DistanceFog_MaxDensity = value; }
    public Color SunFogColor { get => Data.SunFog_Color; set => Data.SunFog_Color = value; }
    public float SunFogPow { get => Data.SunFog_Pow; set => Data.SunFog_Pow = value; }
    public Color HeightFogColor { get => Data.HeightFog_Color; set => Data.HeightFog_Color = value; }
    public float HeightFogDensity { get => Data.HeightFog_Density; set => Data.HeightFog_Density = value; }
    public float HeightFogExp { get => Data.HeightFog_Exp; set => Data.HeightFog_Exp = value; }
    public float HeightFogOffset { get => Data.HeightFog_Offset; set => Data.HeightFog_Offset = value; }
    public float HeightFogToneParam { get => Data.HeightFog_ToneParam; set => Data.HeightFog_ToneParam = value; }
    public float LinearHeightFogStart { get => Data.LinearHeightFog_Start; set => Data.LinearHeightFog_Start = value; }
    public float LinearHeightFogEnd { get => Data.LinearHeightFog_End; set => Data.LinearHeightFog_End = value; }
    public float LinearHeightFogMinDensity { get => Data.LinearHeightFog_MinDensity; set => Data.LinearHeightFog_MinDensity = value; }
    public float LinearHeightFogMaxDensity { get => Data.LinearHeightFog_MaxDensity; set => Data.LinearHeightFog_MaxDensity = value; }
    public float LinearHeightFogPow { get => Data.LinearHeightFog_Pow; set => Data.LinearHeightFog_Pow = value; }

    /// <summary>Forgets the manager, its data and its texture (tests start from none).</summary>
    internal static void ResetForTests() => s_instance = null;
}
