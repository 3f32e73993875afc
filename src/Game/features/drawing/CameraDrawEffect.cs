using Engine;

namespace Game.Features;

/// <summary>
/// The drawing camera's effect: the camera draws into <see cref="m_targetTex"/>, and after each render the picture is
/// copied into <see cref="m_renderTexture"/>, the live picture the canvas shows. On request it grades the next
/// picture: a <see cref="m_checkWith"/> × <see cref="m_checkHeight"/> copy is read back and its pixels counted
/// (blue marks the figure, green the strokes), then the effect switches itself off.
/// </summary>
public sealed class CameraDrawEffect : Behaviour
{
    public static CameraDrawEffect? Instance;

    public RenderTexture? m_renderTexture;
    public RenderTexture? m_smallRenderTexture;
    public bool m_checkGrade;
    public Texture2D? m_texture2D;
    public int m_checkWith = 128;
    public int m_checkHeight = 64;
    public Action<int, int, int>? m_onGradeChecked;
    public RenderTexture? m_targetTex;
    public float m_blurAmount = 2;
    public int m_blurIteration = 2;
    public float m_downSize = 0.5f;
    public float m_subBlurAmount = 2;
    public int m_subBlurIteration = 2;
    public float m_subDownSize = 0.5f;
    public Texture2D? m_canvasTex;
    public Texture2D? m_outputTex;

    /// <summary>
    /// Turns the read-back picture into the grading picture: by default the picture itself. The canvas puts its
    /// figure into the blue channel here.
    /// </summary>
    public Action<Texture2D>? m_composeGrade;

    private Camera? m_camera;
    private Action? m_afterRender;
    private FrameLoop? m_loop;

    protected override void OnAwake()
    {
        Instance = this;
        m_camera = Object.Get<Camera>();
        float scale = BrushDrawer.ScreenScale;
        int width = Math.Max(1, (int)(Screen.Width * scale)), height = Math.Max(1, (int)(Screen.Height * scale));
        m_renderTexture = RenderTexture.RentTemporary(width, height, 0);
        m_renderTexture.Name = "CameraDrawEffect.RenderTexture";
        m_texture2D = new Texture2D(Math.Max(1, m_checkWith), Math.Max(1, m_checkHeight));
        m_targetTex = RenderTexture.RentTemporary(width, height, 0);
        m_targetTex.Name = "CameraDrawEffect.TargetTex";
        if (IsAlive(m_camera)) m_camera.TargetTexture = m_targetTex;
    }

    protected override void OnEnabled()
    {
        m_afterRender ??= AfterRender;
        m_loop ??= EngineContext.Current.Loop;
        m_loop.AfterRender += m_afterRender;
    }

    protected override void OnDisabled()
    {
        if (m_afterRender != null && m_loop != null) m_loop.AfterRender -= m_afterRender;
    }

    protected override void OnDestroyed()
    {
        // The drawing's pictures go back to the pool with the drawing.
        if (IsAlive(m_camera) && m_camera.TargetTexture == m_targetTex) m_camera.TargetTexture = null;
        RenderTexture.ReturnTemporary(m_renderTexture);
        RenderTexture.ReturnTemporary(m_targetTex);
        RenderTexture.ReturnTemporary(m_smallRenderTexture);
        m_renderTexture = m_targetTex = m_smallRenderTexture = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>Asks for one grading of the next rendered picture.</summary>
    public void CheckGrade(Action<int, int, int>? onGradeGet)
    {
        m_onGradeChecked = onGradeGet;
        m_checkGrade = true;
    }

    public void EnableBlurRender(bool enable) { }

    /// <summary>A quarter-size copy of the live picture, made on first use and overwritten by every later call.</summary>
    public RenderTexture? RenderToTexDownSample(ref RenderTexture? renderTexture)
    {
        if (!IsAlive(m_renderTexture)) return renderTexture;
        if (!IsAlive(renderTexture))
        {
            var format = RenderTexture.Supports(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565 : RenderTextureFormat.RGBA8;
            renderTexture = RenderTexture.RentTemporary(Math.Max(1, m_renderTexture.Width / 4), Math.Max(1, m_renderTexture.Height / 4), 0, format);
            renderTexture.Name = "CameraDrawEffect.RenderToTexDownSample";
        }
        m_renderTexture.CopyTo(renderTexture);
        return renderTexture;
    }

    private void AfterRender()
    {
        if (!IsAlive(m_targetTex) || !IsAlive(m_renderTexture)) return;
        if (!IsAlive(m_camera) || m_camera.TargetTexture != m_targetTex || !m_camera.ActiveAndEnabled) return;
        m_targetTex.CopyTo(m_renderTexture);
        if (!m_checkGrade) return;
        if (!IsAlive(m_smallRenderTexture))
        {
            m_smallRenderTexture = RenderTexture.RentTemporary(Math.Max(1, m_checkWith), Math.Max(1, m_checkHeight), 0);
            m_smallRenderTexture.Name = "CameraDrawEffect.SmallRenderTexture";
        }
        if (!IsAlive(m_texture2D)) m_texture2D = new Texture2D(Math.Max(1, m_checkWith), Math.Max(1, m_checkHeight));
        ClearPixels(m_texture2D);
        if (m_targetTex.CopyTo(m_smallRenderTexture)) m_smallRenderTexture.ReadPixels(m_texture2D);
        m_composeGrade?.Invoke(m_texture2D);
        var (inside, outside, total) = CountGrade(m_texture2D);
        m_checkGrade = false;
        Enabled = false;
        RenderTexture.ReturnTemporary(m_smallRenderTexture);
        m_smallRenderTexture = null;
        var callback = m_onGradeChecked;
        if (callback == null) return;
        try { callback(inside, outside, total); }
        catch (Exception ex) { Log.Error($"drawing: the grade's receiver failed and is skipped: {ex.Message}"); }
    }

    private const byte Half = 128, StrokeOff = 230;

    private static void ClearPixels(Texture2D texture) => Array.Clear(texture.RawData);

    /// <summary>
    /// Counts a grading picture: a pixel with blue over 0.5 is part of the figure (total) and, with green over 0.5,
    /// covered (inside); any other pixel with green over 0.9 is a stroke off the figure (outside).
    /// </summary>
    public static (int inside, int outside, int total) CountGrade(Texture2D picture)
    {
        var data = picture.RawData;
        int channels = picture.Channels;
        int inside = 0, outside = 0, total = 0;
        // In stored bytes: a channel holding the byte of 0.5 (128) or of 0.9 (230) is not over it.
        for (int i = 0; i + 2 < data.Length; i += channels)
        {
            byte g = data[i + 1], b = data[i + 2];
            if (b > Half)
            {
                total++;
                if (g > Half) inside++;
            }
            else if (g > StrokeOff) outside++;
        }
        return (inside, outside, total);
    }
}
