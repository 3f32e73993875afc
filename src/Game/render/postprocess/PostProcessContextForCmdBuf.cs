using Engine;

namespace Game.Render;

/// <summary>
/// The context of one camera's post-processing chain: its command buffer, what the next step reads and writes,
/// the camera's size and the template of the chain's temporary textures.
/// </summary>
public sealed class PostProcessContextForCmdBuf
{
    public const string CommandBufferName = "Post Process Stack";

    public Camera? m_Camera;
    public CommandBuffer? cmd;
    public RenderTargetId source;
    public RenderTargetId destination;
    public RenderTargetId[] protectedRTs = [];
    public RenderTextureFormat sourceFormat = RenderTextureFormat.RGBA8;
    public int width, height;
    public TextureDescriptor m_sourceDescriptor;

    public PostProcessContextForCmdBuf(Camera? camera)
    {
        m_Camera = camera;
        source = RenderTargetId.Temporary(0);
        destination = RenderTargetId.Temporary(0);
        if (camera != null && EngineObject.IsAlive(camera))
        {
            width = camera.PixelWidth;
            height = camera.PixelHeight;
            cmd = new CommandBuffer(CommandBufferName);
        }
        SetupDescriptor();
    }

    private void SetupDescriptor()
    {
        m_sourceDescriptor = new TextureDescriptor(width, height, sourceFormat, 0) { MsaaSamples = 1, UseMipMap = false };
    }

    /// <summary>Reads the camera's pixel size again (and the source format into the template).</summary>
    public void UpdateParams()
    {
        if (m_Camera == null || !EngineObject.IsAlive(m_Camera)) return;
        width = m_Camera.PixelWidth;
        height = m_Camera.PixelHeight;
        m_sourceDescriptor.Width = width;
        m_sourceDescriptor.Height = height;
        m_sourceDescriptor.ColorFormat = sourceFormat;
    }

    /// <summary>A texture template of the chain's size and format with the given depth bits, format and colour space.</summary>
    public TextureDescriptor GetDescriptor(int depthBufferBits = 0, RenderTextureFormat? colorFormat = null, ColorSpace readWrite = ColorSpace.Default)
    {
        var s = m_sourceDescriptor;
        return new TextureDescriptor(s.Width, s.Height, colorFormat ?? s.ColorFormat, depthBufferBits)
        {
            VolumeDepth = s.VolumeDepth,
            MsaaSamples = s.MsaaSamples,
            Memoryless = s.Memoryless,
            UseMipMap = s.UseMipMap,
            AutoGenerateMips = s.AutoGenerateMips,
            EnableRandomWrite = s.EnableRandomWrite,
            ShadowSampling = s.ShadowSampling,
            Srgb = readWrite != ColorSpace.Linear,
        };
    }

    /// <summary>Records the allocation of a temporary texture under <paramref name="nameID"/> of the chain's size unless overridden.</summary>
    public void GetScreenSpaceTemporaryRT(CommandBuffer cmd, int nameID, int depthBufferBits = 0, RenderTextureFormat? colorFormat = null,
        ColorSpace readWrite = ColorSpace.Default, bool bilinear = true, int widthOverride = 0, int heightOverride = 0)
    {
        var desc = GetDescriptor(depthBufferBits, colorFormat, readWrite);
        if (widthOverride > 0) desc.Width = widthOverride;
        if (heightOverride > 0) desc.Height = heightOverride;
        desc.UseDynamicScale = m_Camera != null && EngineObject.IsAlive(m_Camera) && m_Camera.AllowDynamicResolution;
        cmd.GetTemporaryRT(nameID, desc, bilinear, readWrite);
    }

    /// <summary>Ends a step: the source's temporary is released unless protected, and the next step's source and destination are set.</summary>
    public void FinishCurrentStep(RenderTargetId sourceForNextStep, RenderTargetId destForNextStep)
    {
        if (Array.IndexOf(protectedRTs, source) < 0 && source.Kind == RenderTargetId.Kinds.Temporary) cmd?.ReleaseTemporaryRT(source.NameId);
        source = sourceForNextStep;
        destination = destForNextStep;
    }
}
