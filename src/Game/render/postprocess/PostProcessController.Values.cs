using System.Numerics;
using Engine;

namespace Game.Render;

// The controller's values as the scripts and the step builders set them, each setter keeping its range.
public sealed partial class PostProcessController
{
    /// <summary>Switching blur on switches bloom off.</summary>
    public bool blur
    {
        get => m_Blur;
        set
        {
            m_Blur = value;
            if (value) m_Bloom = false;
        }
    }

    /// <summary>Switching bloom on switches blur off.</summary>
    public bool bloom
    {
        get => m_Bloom;
        set
        {
            m_Bloom = value;
            if (value) m_Blur = false;
        }
    }

    public bool depthOfField { get => m_DepthOfField; set => m_DepthOfField = value; }
    public float BlurAmount { get => m_BlurAmount; set => m_BlurAmount = Math.Clamp(value, 0, 10); }
    public int BlurIterations { get => m_BlurIterations; set => m_BlurIterations = Math.Clamp(value, 1, 5); }
    public int BlurDownSampleSize { get => m_BlurDownSampleSize; set => m_BlurDownSampleSize = Math.Clamp(value, 1, 16); }
    public float BloomIntensity { get => m_BloomIntensity; set => m_BloomIntensity = Math.Clamp(value, 0, 10); }
    public float BloomThreshold { get => m_BloomThreshold; set => m_BloomThreshold = Math.Clamp(value, 0, 10); }
    public bool UseDualFiltering { get => m_UseDualFiltering; set => m_UseDualFiltering = value; }
    public int GrabScreenDownSize { get => m_GrabScreenDownSize; set => m_GrabScreenDownSize = Math.Clamp(value, 1, 16); }
    public float DofFocusDistance { get => m_DofFocusDistance; set => m_DofFocusDistance = Math.Max(0, value); }
    public float DofFocusAreaRadius { get => m_DofFocusAreaRadius; set => m_DofFocusAreaRadius = Math.Max(0, value); }
    public float DofBokehRadius { get => m_DofBokehRadius; set => m_DofBokehRadius = Math.Clamp(value, 0.001f, 10); }
    public float ToneMappingExposure { get => m_ToneMappingExposure; set => m_ToneMappingExposure = Math.Clamp(value, 0, 50); }
    public float ToneMappingIntensity { get => m_ToneMappingIntensity; set => m_ToneMappingIntensity = Math.Clamp(value, 0, 1); }
    public bool MSAA { get => m_MSAA; set => m_MSAA = value; }

    /// <summary>The tone curve's coefficients a, b, c, d.</summary>
    public Vector4 ToneMappingACESCurveParams { get => m_ToneMappingACESparams; set => m_ToneMappingACESparams = value; }

    /// <summary>Exposure, saturation, contrast and 0, as the grading pass reads them.</summary>
    public Vector4 ColorGradingParams => new(m_ToneMappingExposure, m_Saturate, m_Contrast, 0);

    /// <summary>The camera's HDR wish; writing it also sets the camera's HDR to the value and the HDR quality switch.</summary>
    public bool DebugDoHDR
    {
        get => m_Camera != null && IsAlive(m_Camera) && m_Camera.AllowHdr;
        set
        {
            m_ThisCamNeedHDR = value;
            if (m_Camera == null || !IsAlive(m_Camera)) return;
            m_Camera.AllowHdr = value && UpdateQualitySettings.GetIf_HDREnabled();
        }
    }
}
