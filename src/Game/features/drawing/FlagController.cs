using Engine;

namespace Game.Features;

/// <summary>Shows the drawing on another object: its material's "_MarkTex" takes the live picture of the drawing camera.</summary>
public sealed class FlagController : Behaviour
{
    public static readonly int s_markTexId = DrawingShaderIds.Id("_MarkTex");

    public MeshRenderer? m_renderer;
    public RenderTexture? m_renderTexture;

    /// <summary>The picture shown on the flag, read back from the drawing (null where pixels cannot be read).</summary>
    public Texture2D? MarkTexture { get; private set; }

    protected override void OnStart()
    {
        if (!IsAlive(m_renderer)) m_renderer = Object.Get<MeshRenderer>();
        var effect = CameraDrawEffect.Instance;
        if (!IsAlive(m_renderer) || !IsAlive(effect) || !IsAlive(effect.m_renderTexture) || !IsAlive(m_renderer.SharedMaterial)) return;
        MarkTexture = RTBrushDrawer.Snapshot(effect.m_renderTexture);
        if (MarkTexture != null) m_renderer.SharedMaterial.SetTexture(DrawingShaderIds.Name(s_markTexId), MarkTexture);
    }
}
