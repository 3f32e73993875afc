/*
 * Lets a cut-scene timeline drive a letterbox image, a screen fade, a light, a line of text and
 * the game's time scale through weighted clips. A track turns a type name into a clip asset and
 * makes the mixer; the clip copies its values into a logic object, which the mixer reads on each
 * processed frame together with that input's weight. Mixers with a bound target share
 * CinemaBlendMixer, which reads the target's own values before the first write, so the blend has
 * something to fall back on and destruction can undo it. The time-scale mixer has no bound target
 * and keeps its default from construction instead.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Audio;

/// <summary>
/// The blending rule of the cut-scene's blending tracks: value = the sum of w_i x value_i plus (1 - W) x the
/// default, W being the sum of the weights; colours blend per channel from transparent black.
/// </summary>
internal static class CinemaBlend
{
    /// <summary>
    /// Counts each input whatever its logic is, and does not clamp. With weights 0.25 and 0.5 the
    /// default keeps a share of 0.25; a sum above 1 makes that share negative, so the default is
    /// then subtracted.
    /// </summary>
    public static float TotalWeight(ReadOnlySpan<MixerInput> inputs)
    {
        float w = 0;
        for (int i = 0; i < inputs.Length; i++) w += inputs[i].Weight;
        return w;
    }

    /// <summary>
    /// Alpha is weighted like the other channels and nothing is clamped, so the result is a proper
    /// mix only once the weights added up, default share included, reach 1.
    /// </summary>
    public static Color Add(Color sum, Color c, float w) => new(sum.R + c.R * w, sum.G + c.G * w, sum.B + c.B * w, sum.A + c.A * w);

    /// <summary>A blended font size, rounded to the nearest whole size (halves to even).</summary>
    public static int FontSize(float blended) => (int)Math.Round(blended, MidpointRounding.ToEven);

    /// <summary>The translation of a clip's text; a text without one stays as it is.</summary>
    public static string Translate(string? text)
    {
        // Null becomes an empty string here, so callers get a non-null text and the language
        // lookup is skipped when there is nothing to translate.
        if (string.IsNullOrEmpty(text)) return text ?? "";
        try
        {
            return LanguageManager.Instance.Translate(text);
        }
        catch (Exception ex)
        {
            // A failed lookup ends as a warning and the untranslated text, so the exception does
            // not reach the graph start that asked for the translation.
            Log.Warning($"cut-scene: the text \"{text}\" could not be translated ({ex.Message}); it shows as it is");
            return text;
        }
    }
}

/// <summary>
/// A mixer of a blending track: it takes the binding's defaults on the first frame it processes with a binding of
/// its kind, blends every frame, and puts the defaults back when it is destroyed.
/// </summary>
public abstract class CinemaBlendMixer<TBinding> : TrackMixer where TBinding : class
{
    /// <summary>
    /// True from the first frame with a usable binding until OnDestroy; it tells whether the
    /// subclass's default fields hold values read from the target.
    /// </summary>
    protected bool m_firstFrameHappened;

    public override void ProcessFrame(ReadOnlySpan<MixerInput> inputs, object? binding, double time)
    {
        // Returning before the flag is touched means a missing, dead or wrongly typed binding only
        // delays the capture: the defaults are read on the first later frame that has a usable
        // one.
        if (binding is not TBinding b || !EngineObject.IsAlive(b)) return;
        if (!m_firstFrameHappened)
        {
            // Must run before Blend, which overwrites the same properties; read afterwards, the
            // defaults would already be blended values.
            TakeDefaults(b);
            m_firstFrameHappened = true;
        }
        Blend(inputs, b, CinemaBlend.TotalWeight(inputs));
    }

    public override void OnDestroy(object? binding)
    {
        // The flag is remembered and cleared before the binding is checked, so a second call
        // restores nothing, and a mixer that never took defaults does not write its unset fields
        // to the target.
        bool had = m_firstFrameHappened;
        m_firstFrameHappened = false;
        if (had && binding is TBinding b && EngineObject.IsAlive(b)) Restore(b);
    }

    /// <summary>
    /// Must store each property that Blend writes, because both Blend and Restore rely on the
    /// stored values.
    /// </summary>
    protected abstract void TakeDefaults(TBinding binding);
    /// <summary>
    /// Called with a live binding and after TakeDefaults. It should compute from the stored
    /// defaults, not from the target's current values, or the result would drift from frame to
    /// frame.
    /// </summary>
    protected abstract void Blend(ReadOnlySpan<MixerInput> inputs, TBinding binding, float totalWeight);
    protected abstract void Restore(TBinding binding);
}


// ---- Letterbox curtain ----

public sealed class MovieCurtainClip : ClipAsset
{
    public float hight = 100;
    public override ClipCaps Caps => ClipCaps.Blending;
    /// <summary>
    /// The height is copied when the logic is created, so a later change to the clip asset does not
    /// reach a logic that already exists.
    /// </summary>
    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) => new MovieCurtainBehaviour { hight = hight };
}

public sealed class MovieCurtainBehaviour : ClipLogic
{
    public float hight = 100;
}

/// <summary>Letterbox curtains: the bound image's height blends from the clips' heights; its width stays.</summary>
public sealed class MovieCurtainTrack : Track
{
    public override Type? BindingType => typeof(UiImage);
    /// <summary>
    /// The accepted string is the class's own name, so renaming the clip class also changes the
    /// type name that callers must pass; other names give null.
    /// </summary>
    public override ClipAsset? CreateClipAsset(string type) => type == nameof(MovieCurtainClip) ? new MovieCurtainClip() : null;
    public override TrackMixer CreateMixer(TimelinePlayer director) => new MovieCurtainMixerBehaviour();
}

public sealed class MovieCurtainMixerBehaviour : CinemaBlendMixer<UiImage>
{
    public Vector2 m_DefaultSize;

    /// <summary>
    /// An image without a rect transform yields a zero size, and the writes below skip it in the
    /// same way.
    /// </summary>
    protected override void TakeDefaults(UiImage image) => m_DefaultSize = image.RectTransform is { } r ? r.SizeDelta : Vector2.Zero;

    /// <summary>
    /// With a default height of 20 and one clip of height 100 at weight 0.5, the height is 50 + 0.5
    /// x 20 = 60.
    /// </summary>
    protected override void Blend(ReadOnlySpan<MixerInput> inputs, UiImage image, float totalWeight)
    {
        float h = 0;
        for (int i = 0; i < inputs.Length; i++)
            if (inputs[i].Logic is MovieCurtainBehaviour b) h += inputs[i].Weight * b.hight;
        h += (1 - totalWeight) * m_DefaultSize.Y;
        if (image.RectTransform is { } r) r.SizeDelta = new Vector2(m_DefaultSize.X, h);
    }

    protected override void Restore(UiImage image)
    {
        if (image.RectTransform is { } r) r.SizeDelta = m_DefaultSize;
    }
}

// ---- Screen fader ----

public sealed class ScreenFaderClip : ClipAsset
{
    public Color color = Color.Black;
    public override ClipCaps Caps => ClipCaps.Blending;
    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) => new ScreenFaderBehaviour { color = color };
}

public sealed class ScreenFaderBehaviour : ClipLogic
{
    public Color color = Color.Black;
}

/// <summary>A screen fade: the bound image's colour blends from the clips' colours.</summary>
public sealed class ScreenFaderTrack : Track
{
    public override Type? BindingType => typeof(UiImage);
    public override ClipAsset? CreateClipAsset(string type) => type == nameof(ScreenFaderClip) ? new ScreenFaderClip() : null;
    public override TrackMixer CreateMixer(TimelinePlayer director) => new ScreenFaderMixerBehaviour();
}

public sealed class ScreenFaderMixerBehaviour : CinemaBlendMixer<UiImage>
{
    public Color m_DefaultColor;

    protected override void TakeDefaults(UiImage image) => m_DefaultColor = image.Color;

    /// <summary>
    /// A black clip at weight 0.25 over an opaque white default gives 0.75 in red, green and blue,
    /// and alpha 0.25 + 0.75 = 1.
    /// </summary>
    protected override void Blend(ReadOnlySpan<MixerInput> inputs, UiImage image, float totalWeight)
    {
        var c = new Color(0, 0, 0, 0);
        for (int i = 0; i < inputs.Length; i++)
            if (inputs[i].Logic is ScreenFaderBehaviour b) c = CinemaBlend.Add(c, b.color, inputs[i].Weight);
        image.Color = CinemaBlend.Add(c, m_DefaultColor, 1 - totalWeight);
    }

    protected override void Restore(UiImage image) => image.Color = m_DefaultColor;
}

// ---- Light ----

public sealed class LightControlClip : ClipAsset
{
    public Color color = Color.White;
    public float intensity = 1;
    public float bounceIntensity = 1;
    public float range = 10;
    public override ClipCaps Caps => ClipCaps.Blending;
    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) =>
        new LightControlBehaviour { color = color, intensity = intensity, bounceIntensity = bounceIntensity, range = range };
}

public sealed class LightControlBehaviour : ClipLogic
{
    public Color color = Color.White;
    public float intensity = 1;
    public float bounceIntensity = 1;
    public float range = 10;
}

/// <summary>A light's colour, intensity, bounce intensity and range blend from the clips'.</summary>
public sealed class LightControlTrack : Track
{
    public override Type? BindingType => typeof(Light);
    public override ClipAsset? CreateClipAsset(string type) => type == nameof(LightControlClip) ? new LightControlClip() : null;
    public override TrackMixer CreateMixer(TimelinePlayer director) => new LightControlMixerBehaviour();
}

public sealed class LightControlMixerBehaviour : CinemaBlendMixer<Light>
{
    private Color m_color;
    private float m_intensity, m_bounce, m_range;

    protected override void TakeDefaults(Light light)
    {
        m_color = light.Color;
        m_intensity = light.Intensity;
        m_bounce = light.BounceIntensity;
        m_range = light.Range;
    }

    protected override void Blend(ReadOnlySpan<MixerInput> inputs, Light light, float totalWeight)
    {
        var c = new Color(0, 0, 0, 0);
        float intensity = 0, bounce = 0, range = 0;
        for (int i = 0; i < inputs.Length; i++)
        {
            if (inputs[i].Logic is not LightControlBehaviour b) continue;
            float w = inputs[i].Weight;
            c = CinemaBlend.Add(c, b.color, w);
            intensity += w * b.intensity;
            bounce += w * b.bounceIntensity;
            range += w * b.range;
        }
        // One remainder serves all four properties, so they move together. A default intensity of
        // 2 with a clip of intensity 4 at weight 0.5 gives 2 + 1 = 3.
        float rest = 1 - totalWeight;
        light.Color = CinemaBlend.Add(c, m_color, rest);
        light.Intensity = intensity + rest * m_intensity;
        light.BounceIntensity = bounce + rest * m_bounce;
        light.Range = range + rest * m_range;
    }

    protected override void Restore(Light light)
    {
        light.Color = m_color;
        light.Intensity = m_intensity;
        light.BounceIntensity = m_bounce;
        light.Range = m_range;
    }
}

// ---- Texts: the hint line and the text switcher ----

public sealed class HintLineClip : ClipAsset
{
    public Color color = Color.White;
    public int fontSize = 40;
    public string text = "";
    public override ClipCaps Caps => ClipCaps.Blending;
    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) => new HintLineBehaviour { color = color, fontSize = fontSize, text = text };
}

public sealed class TextSwitcherClip : ClipAsset
{
    public Color color = Color.White;
    public int fontSize = 14;
    public string text = "";
    public override ClipCaps Caps => ClipCaps.Blending;
    /// <summary>
    /// Creates the same logic type as the hint line clip, which is what lets both text tracks use
    /// one mixer.
    /// </summary>
    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) => new HintLineBehaviour { color = color, fontSize = fontSize, text = text };
}

/// <summary>The values of a text clip; its text is replaced by its translation when the graph starts.</summary>
public sealed class HintLineBehaviour : ClipLogic
{
    public Color color = Color.White;
    public int fontSize = 40;
    public string text = "";

    /// <summary>
    /// Replaces only this logic's copy; the clip asset keeps its untranslated text.
    /// </summary>
    public override void OnGraphStart() => text = CinemaBlend.Translate(text);
}

/// <summary>A translated hint line on a text: colour and size blend, the text is the heaviest clip's.</summary>
public sealed class HintLineTrack : Track
{
    public override Type? BindingType => typeof(UiText);
    public override ClipAsset? CreateClipAsset(string type) => type == nameof(HintLineClip) ? new HintLineClip() : null;
    public override TrackMixer CreateMixer(TimelinePlayer director) => new HintLineMixerBehaviour();
}

/// <summary>As the hint line, for a text whose clips switch its content.</summary>
public sealed class TextSwitcherTrack : Track
{
    public override Type? BindingType => typeof(UiText);
    public override ClipAsset? CreateClipAsset(string type) => type == nameof(TextSwitcherClip) ? new TextSwitcherClip() : null;
    public override TrackMixer CreateMixer(TimelinePlayer director) => new HintLineMixerBehaviour();
}

public sealed class HintLineMixerBehaviour : CinemaBlendMixer<UiText>
{
    public Color m_DefaultColor;
    public int m_DefaultFontSize;
    public string m_DefaultText = "";

    protected override void TakeDefaults(UiText text)
    {
        m_DefaultColor = text.Color;
        m_DefaultFontSize = text.FontSize;
        m_DefaultText = text.Text;
    }

    protected override void Blend(ReadOnlySpan<MixerInput> inputs, UiText text, float totalWeight)
    {
        var c = new Color(0, 0, 0, 0);
        float size = 0, greatest = 0;
        // shown is the index of the heaviest text input, or -1 while none has a positive weight;
        // weighing counts the text inputs whose weight is not practically zero.
        int shown = -1, weighing = 0;
        for (int i = 0; i < inputs.Length; i++)
        {
            if (inputs[i].Logic is not HintLineBehaviour b) continue;
            float w = inputs[i].Weight;
            c = CinemaBlend.Add(c, b.color, w);
            size += w * b.fontSize;
            // The strict comparison keeps the earlier input on a tie: at 0.5 and 0.5 the first
            // clip's text shows.
            if (w > 0 && w > greatest)
            {
                greatest = w;
                shown = i;
            }
            if (!Approximately(w, 0)) weighing++;
        }
        float rest = 1 - totalWeight;
        text.Color = CinemaBlend.Add(c, m_DefaultColor, rest);
        // A default size of 14 and a clip of 40 at weight 0.25 blend to 10 + 10.5 = 20.5, which
        // rounds to the even 20.
        text.FontSize = CinemaBlend.FontSize(size + rest * m_DefaultFontSize);
        // Text cannot be mixed, so one source wins. A lone clip shows its text at any noticeable
        // weight, even 0.3 against a remainder of 0.7. With two clips at 0.2 and 0.3 the remainder
        // 0.5 beats the heaviest and the default text shows; at 0.3 and 0.4 the second clip's text
        // does.
        bool useDefault = shown < 0 || (weighing != 1 && rest > greatest);
        // The cast holds because shown is only set for inputs that passed the type test in the
        // loop.
        text.Text = useDefault ? m_DefaultText : ((HintLineBehaviour)inputs[shown].Logic).text;
    }

    private static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-6f;

    protected override void Restore(UiText text)
    {
        text.Color = m_DefaultColor;
        text.FontSize = m_DefaultFontSize;
        text.Text = m_DefaultText;
    }
}

// ---- Time dilation ----

public sealed class TimeDilationClip : ClipAsset
{
    public float timeScale = 1;
    public override ClipCaps Caps => ClipCaps.Blending | ClipCaps.Extrapolation;
    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip) => new TimeDilationBehaviour { timeScale = timeScale };
}

public sealed class TimeDilationBehaviour : ClipLogic
{
    public float timeScale = 1;
}

/// <summary>The game's time scale blends from the clips'; the scale in force when the track's mixer was made comes back after.</summary>
public sealed class TimeDilationTrack : Track
{
    public override ClipAsset? CreateClipAsset(string type) => type == nameof(TimeDilationClip) ? new TimeDilationClip() : null;
    public override TrackMixer CreateMixer(TimelinePlayer director) => new TimeDilationMixerBehaviour();
}

public sealed class TimeDilationMixerBehaviour : TrackMixer
{
    /// <summary>
    /// Read when the mixer is constructed, not on its first frame, so the mixer has to be created
    /// before anything it should not treat as the default changes the scale.
    /// </summary>
    public readonly float m_DefaultTimeScale = GameTime.Scale;

    public override void ProcessFrame(ReadOnlySpan<MixerInput> inputs, object? binding, double time)
    {
        float scale = 0;
        for (int i = 0; i < inputs.Length; i++)
            if (inputs[i].Logic is TimeDilationBehaviour b) scale += inputs[i].Weight * b.timeScale;
        scale += (1 - CinemaBlend.TotalWeight(inputs)) * m_DefaultTimeScale;
        // Keeps the scale from going below zero: two clips of scale 0 with weights adding up to
        // 1.5 over a default of 1 would otherwise give -0.5.
        GameTime.Scale = Math.Max(0, scale);
    }

    /// <summary>
    /// Needs no first-frame flag, since the default is known from construction; the scale is
    /// written back even if no frame was processed.
    /// </summary>
    public override void OnDestroy(object? binding) => GameTime.Scale = m_DefaultTimeScale;
}
