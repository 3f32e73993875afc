using Engine;

namespace Game.Render;

/// <summary>
/// On the camera that takes map pictures: asks the camera for its depth and draws height contour lines over its
/// image, from <see cref="m_ContourHeightStart"/> to <see cref="m_ContourHeightEnd"/> every
/// <see cref="m_ContourHeightStep"/> units, each <see cref="m_ContourHeightRadius"/> wide. Without its camera or
/// material the image passes through unchanged.
/// </summary>
public sealed class CaptureMapPostProcessManager : Behaviour
{
    public const string CaptureMapShaderName = "Rovask/PostProcess/CaptureMap";
    public const string MainTexName = "_MainTex";
    public const string ContourStartHeightName = "_ContourStartHeight";
    public const string ContourEndHeightName = "_ContourEndHeight";
    public const string ContourHeightStepName = "_ContourHeightStep";
    public const string ContourHeightRadiusName = "_ContourHeightRadius";

    public float m_ContourHeightStart = 100;
    public float m_ContourHeightEnd = 600;
    public float m_ContourHeightStep = 30;
    public float m_ContourHeightRadius = 2;
    public Camera? m_Camera;
    public Material? m_Mat;

    /// <summary>Copies an image unchanged from a source to a destination (null: the screen): the engine's blit of a plain copy.</summary>
    public static Action<RenderTexture?, RenderTexture?> CopyImage { get; set; } = (source, destination) => Draw.Blit(source, destination, CopyMaterial, 0);

    private static Material? s_copy;

    // A material of no pass of its own: the blit copies.
    private static Material CopyMaterial => EngineObject.IsAlive(s_copy) ? s_copy : s_copy = new Material(Shader.Find("Hidden/BlitCopy"), "CaptureMap.Copy");

    private Camera? m_hooked;
    private Action<Camera>? m_onPreCull;
    private Action<RenderTexture, RenderTexture?>? m_onImage;

    /// <summary>The camera whose image gets the contours.</summary>
    public Camera? masterCamera => m_Camera;

    protected override void OnStart()
    {
        m_Camera = Object.Get<Camera>();
        var shader = Shader.Find(CaptureMapShaderName);
        if (shader == null) Log.Warning($"render: no shader \"{CaptureMapShaderName}\"; map pictures are taken without contours");
        else m_Mat = new Material(shader, CaptureMapShaderName);
        Hook();
    }

    protected override void OnEnabled()
    {
        if (EngineObject.IsAlive(m_Camera)) Hook();
    }

    protected override void OnDisabled() => Unhook();

    protected override void OnDestroyed() => Unhook();

    // The camera runs the two steps: before its cull, and with its finished image.
    private void Hook()
    {
        if (ReferenceEquals(m_hooked, m_Camera)) return;
        Unhook();
        if (!EngineObject.IsAlive(m_Camera)) return;
        m_hooked = m_Camera;
        m_hooked.BeforeCull += m_onPreCull ??= _ => OnPreCull();
        m_hooked.ImageFinished += m_onImage ??= OnRenderImage;
    }

    private void Unhook()
    {
        if (m_hooked == null) return;
        if (m_onPreCull != null) m_hooked.BeforeCull -= m_onPreCull;
        if (m_onImage != null) m_hooked.ImageFinished -= m_onImage;
        m_hooked = null;
    }

    /// <summary>Before the camera culls: it is to draw its depth, which the contours read.</summary>
    public void OnPreCull()
    {
        if (EngineObject.IsAlive(m_Camera)) m_Camera.DepthTextureMode = DepthTextureMode.Depth;
    }

    /// <summary>
    /// When the camera's image is finished: draws it into <paramref name="destination"/> through the contour
    /// material's first pass on the unit square (the source as "_MainTex"), or copies it unchanged without camera
    /// or material.
    /// </summary>
    public void OnRenderImage(RenderTexture? source, RenderTexture? destination)
    {
        if (!EngineObject.IsAlive(m_Camera) || !EngineObject.IsAlive(m_Mat))
        {
            CopyImage(source, destination);
            return;
        }
        m_Mat.SetFloat(ContourStartHeightName, m_ContourHeightStart);
        m_Mat.SetFloat(ContourEndHeightName, m_ContourHeightEnd);
        m_Mat.SetFloat(ContourHeightStepName, m_ContourHeightStep);
        m_Mat.SetFloat(ContourHeightRadiusName, m_ContourHeightRadius);
        RenderUtils.Blit(source, destination, m_Mat, 0);
    }
}
