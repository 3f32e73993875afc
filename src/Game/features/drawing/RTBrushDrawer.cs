/*
 * Ties the base class's strokes to a camera effect that holds their picture, to a canvas object
 * animated by STAnim, and to the drawing sounds. OnAwake finds or adds the effect, and OnStart
 * hands it ComposeGrade. The end of a drawing is a chain: OnEnd keeps a copy of the picture, the
 * hide animation calls OnHidden, and Grade asks the effect for the counts a frame later and passes
 * them to m_endCalback. Clearing also spans a frame, in ClearPicture. The camera, effect, canvas
 * and quad may be missing, so they are checked before use.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Audio;
using Game.Config;

namespace Game.Features;

/// <summary>
/// The drawing game's canvas: the stroke drawer whose picture is kept in the drawing camera's render texture, shown
/// on the canvas with a show and hide animation and graded against the figure when a stroke ends. The scripts get
/// (inside, outside, total) through <see cref="RegisterEndCallback"/> and decide what they are worth.
/// </summary>
public class RTBrushDrawer : BrushDrawer
{
    /// <summary>The reference width-to-height ratio.</summary>
    public const float DefaultWDH = 16f / 9f;

    public Vector2 m_markScale = Vector2.One;
    public Vector2 m_markOffset;
    public TextureImage? m_rawImage;
    public UiText? m_text;
    public MeshRenderer? m_renderer;
    public SceneObject? m_canvas;
    public CameraDrawEffect? m_cameraEffect;
    public RenderTexture? m_renderTexture;
    public Texture2D? m_checkTexture;
    public Action<int, int, int>? m_endCalback;
    public int m_checkTexId, m_bgTexId, m_ratioId, m_mainTexId, m_bloomTexId, m_subBloomTexId, m_markTexId;
    public float m_showTime = 0.5f;
    public float m_hideTime = 0.5f;
    public FmodSoundInstance? soundIns;
    /// <summary>
    /// Zero means not looked up yet; Begin asks the config again at each stroke until it gets
    /// another value.
    /// </summary>
    public int drawSound;
    public int endDrawSound;

    /// <summary>The kept drawing read back for materials (null where pixels cannot be read).</summary>
    public Texture2D? m_markTexture;

    protected override void OnAwake()
    {
        if (IsAlive(m_camera))
        {
            m_cameraEffect = m_camera.Object.Get<CameraDrawEffect>() ?? m_camera.Object.Add<CameraDrawEffect>();
            m_cameraEffect.Enabled = true;
        }
        LookUpIds();
    }

    private void LookUpIds()
    {
        m_checkTexId = DrawingShaderIds.Id("_CheckTex");
        m_bgTexId = DrawingShaderIds.Id("_BgTex");
        m_ratioId = DrawingShaderIds.Id("_Ratio");
        m_mainTexId = DrawingShaderIds.Id("_MainTex");
        m_bloomTexId = DrawingShaderIds.Id("_BloomTex");
        m_subBloomTexId = DrawingShaderIds.Id("_SubBloomTex");
        m_markTexId = DrawingShaderIds.Id("_MarkTex");
    }

    private static Material? MaterialOf(SceneObject? o) =>
        IsAlive(o) && o.Get<MeshRenderer>() is { } r && IsAlive(r) && IsAlive(r.SharedMaterial) ? r.SharedMaterial : null;

    private Material? QuadMaterial => IsAlive(m_renderer) && IsAlive(m_renderer.SharedMaterial) ? m_renderer.SharedMaterial : null;

    protected override void OnStart()
    {
        base.OnStart();
        if (IsAlive(m_cameraEffect)) m_cameraEffect.m_composeGrade = ComposeGrade;
        // Width over height of the quad: a scale of (16, 9) gives about 1.78. A missing quad or a
        // height of 0 gives 1 and avoids the division.
        float ratio = IsAlive(m_renderer) && m_renderer.Transform.LocalScale.Y != 0
            ? m_renderer.Transform.LocalScale.X / m_renderer.Transform.LocalScale.Y : 1;
        // Scale in x and y, offset in z and w. ComposeGrade samples the figure with the same four
        // numbers, so the two must change together or the graded figure no longer lies where the
        // shown one does.
        var st = new Vector4(m_markScale, m_markOffset.X, m_markOffset.Y);
        if (MaterialOf(m_canvas) is { } canvas)
        {
            canvas.SetVector("_BgTex_ST", st);
            canvas.SetFloat("_Ratio", ratio);
        }
        if (QuadMaterial is { } quad)
        {
            quad.SetFloat("_Ratio", ratio);
            quad.SetVector("_CheckTex_ST", st);
        }
        if (IsAlive(m_rawImage) && IsAlive(m_cameraEffect)) m_rawImage.RenderTexture = m_cameraEffect.m_renderTexture;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The copy kept by OnEnd is held until here; clearing the field keeps it from being used
        // after its return.
        RenderTexture.ReturnTemporary(m_renderTexture);
        m_renderTexture = null;
        StopDrawSound();
    }

    public void RegisterEndCallback(Action<int, int, int>? endCallback) => m_endCalback = endCallback;

    /// <summary>Sets the figure on the canvas quad ("_CheckTex") and the canvas ("_BgTex").</summary>
    public void SetCheckTexture(Texture2D? tex)
    {
        // The figure may be set before OnAwake has run, while the ids are still 0.
        if (m_checkTexId < 1) LookUpIds();
        // Stored ahead of the early returns, so grading has the figure even when no material can
        // show it.
        m_checkTexture = tex;
        if (QuadMaterial is not { } quad) return;
        quad.SetTexture("_CheckTex", tex);
        if (MaterialOf(m_canvas) is not { } canvas) return;
        canvas.SetTexture("_BgTex", tex);
    }

    public void ShowCanvas()
    {
        if (IsAlive(m_rawImage)) m_rawImage.Enabled = true;
        if (IsAlive(m_cameraEffect)) m_cameraEffect.Enabled = true;
        if (!IsAlive(m_canvas)) return;
        m_canvas.Activate(true);
        // Takes "_Scale" from 1 to 2; OnEnd runs the same range backwards.
        Anim()?.Begin(1, 2, 0, 0, m_showTime, 0, null, false);
    }

    public void HideCanvas()
    {
        if (IsAlive(m_rawImage)) m_rawImage.Enabled = false;
        if (IsAlive(m_cameraEffect)) m_cameraEffect.Enabled = false;
    }

    public void ResetCanvas()
    {
        Clear();
        if (IsAlive(m_canvas)) m_canvas.Activate(false);
    }

    /// <summary>Puts the kept drawing into "_MarkTex" of <paramref name="mat"/>.</summary>
    public void SetCanvasTexture(Material? mat)
    {
        if (!IsAlive(mat)) return;
        // The earlier snapshot is overwritten when its size still fits, so materials that already
        // hold it show the new drawing too. A failed read leaves null here, and null goes to the
        // material.
        if (IsAlive(m_renderTexture)) m_markTexture = Snapshot(m_renderTexture, m_markTexture);
        mat.SetTexture("_MarkTex", m_markTexture);
    }

    private STAnim? Anim() => IsAlive(m_canvas) ? m_canvas.Get<STAnim>() : null;

    public override void Begin()
    {
        base.Begin();
        if (IsAlive(m_cameraEffect)) m_cameraEffect.Enabled = true;
        if (IsAlive(m_rawImage)) m_rawImage.Enabled = true;
        if (drawSound == 0) drawSound = (int)SpeelSound(speel_set.uint_speel_draw_soundID);
        // An instance still held is kept, so a second Begin without a Stop does not start the
        // sound twice.
        if (soundIns == null && FMODManager.CanPlaySound() && FMODManager.Instance is { } sounds)
        {
            soundIns = sounds.Play2dSoundFx(drawSound);
            soundIns.notRecycledByFmodManager = true;
        }
    }

    public override void Stop()
    {
        base.Stop();
        if (IsAlive(m_rawImage)) m_rawImage.Enabled = false;
        // Comes before the check below, so the stroke's sound ends even if sounds may no longer be
        // played.
        StopDrawSound();
        if (!FMODManager.CanPlaySound()) return;
        if (endDrawSound == 0) endDrawSound = (int)SpeelSound(speel_set.uint_speel_enddraw_soundID);
        FMODManager.PlaySoundFX(endDrawSound, false);
    }

    private void StopDrawSound()
    {
        soundIns?.Stop(SoundStopMode.AllowFadeOut);
        soundIns = null;
    }

    private static uint SpeelSound(string key)
    {
        try { return ConfigDataMP.Getspeel_set()?.GetuintVal(key) ?? 0; }
        catch (ConfigTableUnavailableException) { return 0; }
    }

    protected override void OnEnd()
    {
        // Must come before the canvas is hidden and graded: SetCanvasTexture reads this copy
        // later. The field goes in by reference and takes the result, so it names the texture that
        // OnDestroyed returns.
        if (IsAlive(m_cameraEffect)) m_renderTexture = m_cameraEffect.RenderToTexDownSample(ref m_renderTexture);
        base.OnEnd();
        var anim = Anim();
        // STAnim.Begin returns without calling back when it has no material. Without this check
        // OnHidden would then not run, and the drawing would not be graded.
        if (anim != null && IsAlive(anim.m_material)) anim.Begin(2, 1, 0, 0, m_hideTime, 0, OnHidden, false);
        else OnHidden();
    }

    private void OnHidden()
    {
        // Without a canvas the chain ends here and no counts are reported.
        if (!IsAlive(m_canvas)) return;
        m_canvas.Activate(false);
        StartRoutine(Grade());
    }

    private IEnumerator Grade()
    {
        yield return null;
        if (!IsAlive(m_shape) || !IsAlive(m_cameraEffect)) yield break;
        m_shape.Activate(false);
        // The lambda reads m_endCalback when the counts arrive, so a callback registered after the
        // stroke ended still receives them.
        m_cameraEffect.CheckGrade((inside, outside, total) => m_endCalback?.Invoke(inside, outside, total));
        foreach (var stamp in m_brushInstance)
            if (IsAlive(stamp)) stamp.Activate(true);
    }

    protected override void Clear()
    {
        ClearData();
        StartRoutine(ClearPicture());
    }

    // One frame without the old canvas quad: the picture is drawn once over it.
    private IEnumerator ClearPicture()
    {
        // Read before the effect is forced on, so a canvas hidden by HideCanvas goes back to
        // hidden after the wipe.
        bool wasOn = IsAlive(m_cameraEffect) && m_cameraEffect.Enabled;
        if (IsAlive(m_cameraEffect)) m_cameraEffect.Enabled = true;
        if (IsAlive(m_renderer)) m_renderer.Object.Activate(false);
        if (IsAlive(m_camera))
        {
            // The solid white clear lasts one frame and wipes the old strokes.
            m_camera.Clear = CameraClear.Solid;
            m_camera.Background = Color.White;
        }
        yield return null;
        if (IsAlive(m_renderer)) m_renderer.Object.Activate(true);
        // From here on the camera clears nothing, so each frame's drawing stays and strokes add
        // up.
        if (IsAlive(m_camera)) m_camera.Clear = CameraClear.Nothing;
        if (IsAlive(m_cameraEffect)) m_cameraEffect.Enabled = wasOn;
    }

    /// <summary>
    /// The grading picture: the figure's blue marks ("_CheckTex", with the mark's scale and offset) over the strokes'
    /// green read back from the picture; a stroke pixel is one whose green stands well above its red (white is not).
    /// </summary>
    public void ComposeGrade(Texture2D picture)
    {
        ComposeGrade(picture, m_checkTexture, m_markScale, m_markOffset);
    }

    /// <summary>
    /// Works in place and needs at least three channels. Red ends at 0, green marks a stroke and
    /// blue marks the figure, so a pixel where both meet has green and blue at 255. Both marks are
    /// worked out before the pixel is overwritten, since the stroke test reads its old red and
    /// green. For example, red 128 with green 255 is a stroke (255 &gt; 160), while white is not,
    /// as 255 is not above 287.
    /// </summary>
    public static void ComposeGrade(Texture2D picture, Texture2D? figure, Vector2 markScale, Vector2 markOffset)
    {
        int w = picture.Width, h = picture.Height, c = picture.Channels;
        var data = picture.RawData;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * c;
                // Green well above red: a stamp, or a stamp's edge blended into the white ground when the copy shrank it.
                bool stroke = data[i + 1] > 128 && data[i + 1] > data[i] + 32;
                bool onFigure = false;
                if (figure != null && IsAlive(figure))
                {
                    // Samples at the pixel's centre: x = 1 of w = 4 gives 0.375, which with scale
                    // 1 and offset 0 is column 37 of a figure 100 wide. Points outside 0 to 1
                    // count as off the figure.
                    float u = ((x + 0.5f) / w) * markScale.X + markOffset.X, v = ((y + 0.5f) / h) * markScale.Y + markOffset.Y;
                    if (u >= 0 && u < 1 && v >= 0 && v < 1)
                        onFigure = figure.GetPixel((int)(u * figure.Width), (int)(v * figure.Height)).B > 0.5f;
                }
                data[i] = 0;
                data[i + 1] = stroke ? (byte)255 : (byte)0;
                data[i + 2] = onFigure ? (byte)255 : (byte)0;
                if (c == 4) data[i + 3] = 255;
            }
        picture.Apply();
    }

    /// <summary>A readable copy of a render texture's pixels; null where the device keeps none.</summary>
    public static Texture2D? Snapshot(RenderTexture source, Texture2D? reuse = null)
    {
        // A texture of another size is left alone and a new one is made, so callers must keep the
        // returned texture, not the one they passed in.
        var tex = reuse != null && IsAlive(reuse) && reuse.Width == source.Width && reuse.Height == source.Height
            ? reuse : new Texture2D(source.Width, source.Height);
        return source.ReadPixels(tex) ? tex : null;
    }
}
