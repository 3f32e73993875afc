using Engine;

namespace Game.Render;

/// <summary>
/// The colour format of a camera's render textures by what they are for, the graphics tier and HDR formats of the
/// device, and an immediate blur of one texture into another.
/// </summary>
public static class RenderUtils
{
    public const int MAX_ITERATION = 10;
    public const string EffectShaderName = "Hidden/PostProcess/PostProcess Controller";
    public const string BloomAmountName = "_BloomAmount";
    public const string BlurAmountName = "_BlurAmount";
    public const string BloomThresholdName = "_BloomThreshold";
    public const string BlurTexName = "_BlurTex";
    public const string TempDownName = "RenderUtils.tempRTDown";
    public const string TempUpName = "RenderUtils.tempRTUp";

    /// <summary>The passes of the post-process shader; the blur here uses the dual-filtering down and up passes.</summary>
    public enum Pass
    {
        blurDownSampleBox = 0,
        blurDownSampleDualFiltering = 1,
        bloomFirstBox = 2,
        bloomFirstDualFiltering = 3,
        blurUpSampleBox = 4,
        blurUpSampleDualFiltering = 5,
        bloomFinal = 6,
        depthOfFieldCombine = 7,
    }

    public static RenderTextureFormat CurrentHdrRenderTextureFormat = RenderTextureFormat.R11G11B10F;
    public static RenderTextureFormat CurrentHdrAlphaRenderTextureFormat = RenderTextureFormat.RGBAHalf;
    public static RenderTextureProcessMode s_DefaultRTProcessMode = RenderTextureProcessMode.normal;

    private static Material? m_effectMaterial;

    /// <summary>The blur material, made on first use.</summary>
    public static Material EffectMaterial =>
        EngineObject.IsAlive(m_effectMaterial) ? m_effectMaterial : m_effectMaterial = new Material(ShaderUtils.GetShader(EffectShaderName) ?? Shader.Find(EffectShaderName), "RenderUtils.Blur");

    /// <summary>Whether a camera lets its image be HDR; every camera does unless a host says otherwise.</summary>
    public static Func<Camera, bool> CameraAllowsHdr { get; set; } = _ => true;

    /// <summary>
    /// Draws a source through one pass of a material into a target (null: the screen) at once: the engine's blit,
    /// which the drawing host draws on the GPU targets. Tests hand in their own to see the passes.
    /// </summary>
    public static Action<RenderTexture?, RenderTexture?, Material, int> Blit { get; set; } = (source, target, material, pass) => Draw.Blit(source, target, material, pass);

    public static RenderTextureFormat GetProperRenderTextureFormat(Camera? camera, RenderTextureProcessMode? mode = null)
    {
        var m = mode ?? s_DefaultRTProcessMode;
        bool hdr = camera != null && EngineObject.IsAlive(camera) && UpdateQualitySettings.GetIf_HDREnabled() && CameraAllowsHdr(camera);
        switch (m)
        {
            case RenderTextureProcessMode.normal:
                return hdr ? CurrentHdrRenderTextureFormat : RenderTextureFormat.RGBA8;
            case RenderTextureProcessMode.useAlpha:
                return hdr ? CurrentHdrAlphaRenderTextureFormat : RenderTextureFormat.RGBA8;
            case RenderTextureProcessMode.cheap:
                return RenderTexture.Supports(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565 : RenderTextureFormat.RGBA8;
            case RenderTextureProcessMode.depthOfField:
                if (hdr && RenderTexture.Supports(RenderTextureFormat.RGBAHalf)) return RenderTextureFormat.RGBAHalf;
                if (hdr && RenderTexture.Supports(RenderTextureFormat.RGBAFloat)) return RenderTextureFormat.RGBAFloat;
                return RenderTextureFormat.RGBA8;
            default:
                return RenderTextureFormat.RGBA8;
        }
    }

    /// <summary>The graphics tier and the two HDR formats from what the device supports.</summary>
    public static void UpdateTierSettings(bool enableHDR)
    {
        if (!enableHDR)
        {
            QualitySettings.GraphicsTier = 1;
            CurrentHdrRenderTextureFormat = RenderTextureFormat.RGBA8;
            CurrentHdrAlphaRenderTextureFormat = RenderTextureFormat.RGBA8;
            return;
        }
        if (RenderTexture.Supports(RenderTextureFormat.R11G11B10F))
        {
            QualitySettings.GraphicsTier = 2;
            CurrentHdrRenderTextureFormat = RenderTextureFormat.R11G11B10F;
        }
        else if (RenderTexture.Supports(RenderTextureFormat.RGBAHalf))
        {
            QualitySettings.GraphicsTier = 3;
            CurrentHdrRenderTextureFormat = RenderTextureFormat.RGBAHalf;
        }
        else
        {
            QualitySettings.GraphicsTier = 1;
            CurrentHdrRenderTextureFormat = RenderTextureFormat.RGBA8;
        }
        CurrentHdrAlphaRenderTextureFormat = RenderTexture.Supports(RenderTextureFormat.RGBAHalf) ? RenderTextureFormat.RGBAHalf
            : RenderTexture.Supports(RenderTextureFormat.RGBAFloat) ? RenderTextureFormat.RGBAFloat
            : RenderTextureFormat.RGBA8;
    }

    private static RenderTexture?[]? s_down, s_up;

    /// <summary>
    /// Blurs <paramref name="source"/> into <paramref name="target"/> at once: down through 1 to
    /// <see cref="MAX_ITERATION"/> halving levels, the first at <paramref name="downSize"/> of the source's size, and up again.
    /// </summary>
    public static void ApplyBlurEffect(RenderTexture? source, RenderTexture? target, float downSize, int blurIterationCount, float blurAmount, float bloomIntensity, float bloomThreshold)
    {
        if (!EngineObject.IsAlive(source))
        {
            Log.Error("render: a blur without a source texture draws nothing");
            return;
        }
        var format = RenderTexture.Supports(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565 : source.Format;
        int n = Math.Clamp(blurIterationCount, 1, MAX_ITERATION);
        var material = EffectMaterial;
        material.SetFloat(BloomAmountName, bloomIntensity);
        material.SetFloat(BloomThresholdName, bloomThreshold);
        material.SetFloat(BlurAmountName, blurAmount);
        float scale = float.IsFinite(downSize) && downSize > 0 ? downSize : 1;
        int w = Math.Max(1, (int)MathF.Floor(source.Width * scale)), h = Math.Max(1, (int)MathF.Floor(source.Height * scale));
        var down = s_down ??= new RenderTexture?[MAX_ITERATION];
        var up = s_up ??= new RenderTexture?[MAX_ITERATION];
        RenderTexture current = source;
        for (int i = 0; i < n; i++)
        {
            down[i] = RenderTexture.RentTemporary(w, h, 0, format);
            down[i]!.Name = TempDownName;
            if (i < n - 1)
            {
                up[i] = RenderTexture.RentTemporary(w, h, 0, format);
                up[i]!.Name = TempUpName;
            }
            Blit(current, down[i], material, (int)Pass.blurDownSampleDualFiltering);
            current = down[i]!;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        for (int i = n - 2; i >= 0; i--)
        {
            // The up pass adds the level below it, read as "_BlurTex".
            Shaders.SetGlobalRenderTexture(BlurTexName, down[i]);
            Blit(current, up[i], material, (int)Pass.blurUpSampleDualFiltering);
            current = up[i]!;
        }
        for (int i = 0; i < n; i++)
        {
            if (!ReferenceEquals(down[i], current)) RenderTexture.ReturnTemporary(down[i]);
            if (i < n - 1 && !ReferenceEquals(up[i], current)) RenderTexture.ReturnTemporary(up[i]);
            down[i] = up[i] = null;
        }
        Blit(current, target, material, (int)Pass.blurUpSampleDualFiltering);
        RenderTexture.ReturnTemporary(current);
    }
}
