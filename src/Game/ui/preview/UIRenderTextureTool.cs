using Engine;
using Game.Render;

namespace Game.Ui;

/// <summary>
/// Renders a preview camera into a pooled temporary texture and shows it in a raw image of the panel; the
/// texture follows the performance level's screen scale, so a panel opened again reuses pooled memory.
/// </summary>
public sealed class UIRenderTextureTool : Behaviour
{
    public const string TextureName = "UIRenderTextrueTools.Texture";

    public Camera? sourceCamera;
    public TextureImage? targetRawImage;
    public int width = 800;
    public int height = 800;
    public bool needHighQuality = true;
    public bool useAlpha = true;

    private TextureImage? m_targetImage;
    private RenderTexture? m_texture;

    /// <summary>The render scale of the current performance level.</summary>
    public static Func<float> ScreenScale { get; set; } = () => UIBase.ScreenScale();

    public TextureImage? TargetImage
    {
        get
        {
            if (IsAlive(m_targetImage)) return m_targetImage;
            m_targetImage = IsAlive(targetRawImage) ? targetRawImage : Object.Get<TextureImage>();
            return m_targetImage;
        }
    }

    /// <summary>The preview texture, rented on first read; null when the scaled size has no pixels.</summary>
    public RenderTexture? Texture
    {
        get
        {
            if (IsAlive(m_texture)) return m_texture;
            var mode = useAlpha ? RenderTextureProcessMode.useAlpha : needHighQuality ? RenderTextureProcessMode.normal : RenderTextureProcessMode.cheap;
            var format = RenderUtils.GetProperRenderTextureFormat(sourceCamera, mode);
            float s = ScreenScale();
            int w = (int)(s * width), h = (int)(s * height);
            if (w < 1 || h < 1)
            {
                Log.Warning($"preview \"{Object.Name}\": a texture of {w}×{h} pixels has none; nothing is shown");
                return null;
            }
            m_texture = RenderTexture.RentTemporary(w, h, 16, format);
            m_texture.Name = TextureName;
            return m_texture;
        }
    }

    protected override void OnAwake() => Init();

    protected override void OnDestroyed() => ReleaseTexture();

    public void Init()
    {
        var image = TargetImage;
        if (!IsAlive(sourceCamera) || image == null) return;
        var texture = Texture;
        if (texture == null) return;
        image.RenderTexture = texture;
        sourceCamera.TargetTexture = texture;
    }

    public void ReleaseTexture()
    {
        if (IsAlive(sourceCamera) && sourceCamera.TargetTexture == m_texture) sourceCamera.TargetTexture = null;
        if (IsAlive(m_targetImage) && m_targetImage.RenderTexture == m_texture) m_targetImage.RenderTexture = null;
        RenderTexture.ReturnTemporary(m_texture);
        m_texture = null;
    }
}
