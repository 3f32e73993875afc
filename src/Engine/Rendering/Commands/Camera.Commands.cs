namespace Engine;

// The camera's command buffers at its render events, and the render state the post passes ask of it.
public sealed partial class Camera
{
    private List<CommandBuffer>?[]? m_commandBuffers;

    /// <summary>The runner of the current context's command buffers where no drawer runs them (the headless host).</summary>
    public static CommandBufferRunner HeadlessCommands => RenderWorld.Of(EngineContext.Current).Commands;

    /// <summary>Whether the camera may draw in high dynamic range (into a float target where it draws through one).</summary>
    public bool AllowHdr { get; set; } = true;

    /// <summary>Whether the camera may draw multisampled; our hosts draw single-sampled whatever it says.</summary>
    public bool AllowMsaa { get; set; } = true;

    /// <summary>Whether the camera's temporary textures may be scaled by the dynamic resolution.</summary>
    public bool AllowDynamicResolution { get; set; }

    /// <summary>Draw the scene into a texture of the camera's size first, even without buffers that need it.</summary>
    public bool ForceIntoRenderTexture { get; set; }

    /// <summary>Occlusion culling; kept as state, as neither host culls by occlusion.</summary>
    public bool UseOcclusionCulling { get; set; } = true;

    /// <summary>The extra textures drawn for the passes that follow; with depth, the depth-texture events run.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>The buffers attached at <paramref name="evt"/>, in the order they run.</summary>
    public IReadOnlyList<CommandBuffer> GetCommandBuffers(RenderEvent evt) =>
        m_commandBuffers?[(int)evt] is { } list ? list : Array.Empty<CommandBuffer>();

    /// <summary>How many buffers are attached at <paramref name="evt"/>.</summary>
    public int CommandBufferCount(RenderEvent evt) => m_commandBuffers?[(int)evt]?.Count ?? 0;

    /// <summary>Attaches a buffer at an event; it runs after those attached there before it.</summary>
    public void AddCommandBuffer(RenderEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // The drawing state runs the buffers at each render: made now if no renderer made it yet.
        RenderWorld.Of(m_context);
        m_commandBuffers ??= new List<CommandBuffer>?[4];
        (m_commandBuffers[(int)evt] ??= new List<CommandBuffer>()).Add(buffer);
    }

    /// <summary>Detaches one buffer (by reference) from an event; one not attached there is ignored.</summary>
    public void RemoveCommandBuffer(RenderEvent evt, CommandBuffer buffer) => m_commandBuffers?[(int)evt]?.Remove(buffer);

    /// <summary>Detaches every buffer at an event, whoever attached it.</summary>
    public void RemoveCommandBuffers(RenderEvent evt) => m_commandBuffers?[(int)evt]?.Clear();

    public void RemoveAllCommandBuffers()
    {
        if (m_commandBuffers == null) return;
        foreach (var list in m_commandBuffers) list?.Clear();
    }
}
