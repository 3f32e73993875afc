/*
 * The lighting part of an environment change: it moves the sun, the ambient colour and two global
 * shader vectors from their present values to those of a bag. Init looks up the sun and has to run
 * again for each scene. CrossFacde records a start and a target for each value and starts a tween,
 * and Step writes the mix at each fraction the tween hands it. Only one blend's values are held at
 * a time.
 */
using System.Numerics;
using Engine;

namespace Game.Render.Environment;

/// <summary>Blends the sun light, the ambient light, the indirect light tint and the light on characters.</summary>
public sealed class LightCtrl : IEnvironmentCtrl
{
    public const string SunPath = "Light/Directional Light";
    public const string IndirectLightTint = "_IndirectLightTint";
    public const string CharacterMainLight = "_CharacterMainLight";

    public Light? dirlight;
    public Tween? tweener;

    // Start and target of the running blend; the tween's step reads them, so a blend allocates nothing per frame.
    private float m_fromIntensity, m_toIntensity;
    private Color m_fromColor, m_toColor, m_fromAmbient, m_toAmbient;
    private Vector4 m_fromTint, m_toTint, m_fromCharacter, m_toCharacter;
    private readonly Action<float> m_step;

    public LightCtrl() => m_step = Step;

    public void Init()
    {
        dirlight = SceneObject.FindByName(SunPath)?.Get<Light>();
        // The shaders light the scene with the sun this controller drives.
        if (dirlight != null) RenderEnvironment.Sun = dirlight;
    }

    public void CrossFacde(EnvirmonmentParam param, float duration)
    {
        // Without a living sun the starts are 0 and clear; Step then skips the sun but still
        // blends the ambient light and both shader vectors.
        var sun = EngineObject.IsAlive(dirlight) ? dirlight : null;
        m_fromIntensity = sun?.Intensity ?? 0;
        m_fromColor = sun?.Color ?? Color.Clear;
        m_fromAmbient = RenderEnvironment.AmbientLight;
        m_fromTint = Shaders.GetGlobalVector(IndirectLightTint);
        m_fromCharacter = Shaders.GetGlobalVector(CharacterMainLight);
        // The start value doubles as the default, so a value the bag lacks keeps still: from 0.8
        // with no LightIntensity the target is 0.8 too.
        m_toIntensity = param.GetData(EnvirmonmentParam.Type.LightIntensity, m_fromIntensity);
        m_toColor = param.GetData(EnvirmonmentParam.Type.LightColor, m_fromColor);
        m_toAmbient = param.GetData(EnvirmonmentParam.Type.AmbientColor, m_fromAmbient);
        m_toTint = param.GetData(EnvirmonmentParam.Type.LightTint, m_fromTint);
        // The bag holds a colour but the shader global is a vector, so this one is converted, and
        // without the entry the current vector stays.
        m_toCharacter = param.HasData(EnvirmonmentParam.Type.CharacterLightColor)
            ? EnvirmonmentParam.ToVector(param.GetData(EnvirmonmentParam.Type.CharacterLightColor, Color.White))
            : m_fromCharacter;
        Tweens.Blend(ref tweener, null, duration, m_step);
    }

    private void Step(float f)
    {
        // Checked at each step because the sun can be destroyed while the tween runs.
        if (EngineObject.IsAlive(dirlight))
        {
            dirlight.Intensity = Tweens.Lerp(m_fromIntensity, m_toIntensity, f);
            dirlight.Color = Tweens.Lerp(m_fromColor, m_toColor, f);
        }
        RenderEnvironment.AmbientLight = Tweens.Lerp(m_fromAmbient, m_toAmbient, f);
        Shaders.SetGlobalVector(IndirectLightTint, Vector4.Lerp(m_fromTint, m_toTint, f));
        Shaders.SetGlobalVector(CharacterMainLight, Vector4.Lerp(m_fromCharacter, m_toCharacter, f));
    }

    public void Dispose() { }
}
