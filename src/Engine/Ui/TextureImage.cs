namespace Engine;

/// <summary>A UI image of a whole texture (a video frame, a render texture's copy), with the part of it shown as a uv rectangle.</summary>
public sealed class TextureImage : UiGraphic
{
    [Serialized] private Texture2D? m_texture;
    [Serialized] private Rect m_uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => m_texture; set { if (m_texture == value) return; m_texture = value; MarkDirty(); } }

    /// <summary>The part of the texture shown, in texture coordinates (0..1, y up).</summary>
    public Rect UvRect { get => m_uvRect; set { if (m_uvRect == value) return; m_uvRect = value; MarkDirty(); } }

    public override Texture2D? MainTexture => m_texture;

    /// <summary>A render texture shown instead of <see cref="Texture"/> (a camera's preview); null shows the texture.</summary>
    public RenderTexture? RenderTexture { get => m_renderTexture; set { if (m_renderTexture == value) return; m_renderTexture = value; MarkDirty(); } }

    private RenderTexture? m_renderTexture;

    protected internal override void BuildMesh(MeshBuilder mesh, Rect rect, float canvasScale)
    {
        if (rect.Width > 0 && rect.Height > 0) mesh.AddRect(rect, m_uvRect, Color.White);
    }

    /// <summary>Sizes the rect to the texture's pixels.</summary>
    public void FitToTexture()
    {
        if (Transform is UiRect rect && IsAlive(m_texture)) rect.SizeDelta = new System.Numerics.Vector2(m_texture.Width, m_texture.Height);
    }
}
