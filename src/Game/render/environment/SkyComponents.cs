using System.Numerics;
using Engine;
using Game.Cameras;

namespace Game.Render.Environment;

/// <summary>Turns the sky with the camera rig: from 1 s after start, every second, it takes the rig's angles when its yaw differs.</summary>
public sealed class SynSkyBoxRot : Behaviour
{
    private float m_next = 1;
    private float m_elapsed;

    protected override void OnUpdate()
    {
        m_elapsed += GameTime.Delta;
        if (m_elapsed < m_next) return;
        m_next += 1;
        if (MainCamera.Instance is not { } cam || !IsAlive(cam) || cam.Transform.Parent is not { } rig) return;
        if (MathF.Abs(Yaw(Transform.Rotation) - Yaw(rig.Rotation)) > 1e-3f) Transform.Rotation = rig.Rotation;
    }

    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }
}

/// <summary>
/// Hands the scene's main light over to a replacement light while the component is enabled: the replacement takes
/// the main light's kind, colour and intensity and the main light goes dark.
/// </summary>
public sealed class ApplyMainLight : Behaviour
{
    public LightType lightType = LightType.Directional;
    public int layerName;
    public Light? replaceLight;
    public Light? mainLight;

    protected override void OnStart()
    {
        mainLight = SceneObject.FindAllOfType<Light>().FirstOrDefault(l => l.Type == lightType && l.Object.Layer == layerName && !ReferenceEquals(l, replaceLight) && !ReferenceEquals(l.Object, Object));
        if (mainLight == null) return;
        var replacement = replaceLight ?? Object.Get<Light>();
        if (replacement == null) return;
        replacement.Type = mainLight.Type;
        replacement.Color = mainLight.Color;
        replacement.Intensity = mainLight.Intensity;
        replacement.BounceIntensity = mainLight.BounceIntensity;
        mainLight.Enabled = false;
    }

    protected override void OnEnabled()
    {
        if (IsAlive(mainLight)) mainLight.Enabled = false;
    }

    protected override void OnDisabled()
    {
        if (IsAlive(mainLight)) mainLight.Enabled = true;
    }
}

/// <summary>
/// A one-off timed blend, set up with the scene, of the sun light, the engine fog and a procedural sky material:
/// while the start flag is set it moves every value from its start to its target by the elapsed time over the last
/// duration, then keeps the elapsed time as the next duration (at most three seconds).
/// </summary>
public sealed class ChangeSkyBox : Behaviour
{
    public const float maxChangeDuring = 3.0f;

    public static readonly string[] SkyColors = ["_AmbientSky", "_AmbientHorizon", "_AmbientGround", "_CubeTint"];
    public static readonly string[] SkyFloats = ["_TopSkyFalloff", "_BottomSkyFalloff", "_SunFalloff", "_SkyIntensity", "_SunIntensity", "_SunSize", "_CubeExposure"];

    public bool isStart;
    public Light? sunLight;
    public Transform? sunTransform;
    public Material? skyMat;
    public Color startLightColor = Color.White, targetLightColor = Color.White;
    public float startLightIntensity = 1, targetLightIntensity = 1;
    public Color startFogColor = Color.White, targetFogColor = Color.White;
    public float startFogStart, targetFogStart, startFogEnd, targetFogEnd;
    public Color[] startSkyColors = new Color[4], targetSkyColors = new Color[4];
    public float[] startSkyFloats = new float[7], targetSkyFloats = new float[7];
    public float lastChangeDuring = maxChangeDuring;
    public float curChangeDuring;
    public float changeRatio;

    protected override void OnAwake()
    {
        var child = Transform.FindPath("Directional Light");
        sunLight = child?.Object.Get<Light>();
        sunTransform = sunLight?.Transform;
        skyMat = RenderEnvironment.Skybox;
    }

    protected override void OnUpdate()
    {
        if (!isStart) return;
        curChangeDuring += GameTime.Delta;
        changeRatio = lastChangeDuring > 0 ? curChangeDuring / lastChangeDuring : float.PositiveInfinity;
        if (changeRatio <= 1)
        {
            float f = changeRatio;
            if (IsAlive(sunLight))
            {
                sunLight.Color = Tweens.Lerp(startLightColor, targetLightColor, f);
                sunLight.Intensity = Tweens.Lerp(startLightIntensity, targetLightIntensity, f);
            }
            RenderEnvironment.FogColor = Tweens.Lerp(startFogColor, targetFogColor, f);
            if (targetFogStart != 0 && targetFogStart != startFogStart) RenderEnvironment.FogStartDistance = Tweens.Lerp(startFogStart, targetFogStart, f);
            if (targetFogEnd != 0 && targetFogEnd != startFogEnd) RenderEnvironment.FogEndDistance = Tweens.Lerp(startFogEnd, targetFogEnd, f);
            if (IsAlive(skyMat))
            {
                for (int i = 0; i < SkyColors.Length && i < startSkyColors.Length && i < targetSkyColors.Length; i++)
                    skyMat.SetColor(SkyColors[i], Tweens.Lerp(startSkyColors[i], targetSkyColors[i], f));
                for (int i = 0; i < SkyFloats.Length && i < startSkyFloats.Length && i < targetSkyFloats.Length; i++)
                    skyMat.SetFloat(SkyFloats[i], Tweens.Lerp(startSkyFloats[i], targetSkyFloats[i], f));
            }
            return;
        }
        lastChangeDuring = curChangeDuring > 0 && curChangeDuring <= maxChangeDuring ? curChangeDuring : maxChangeDuring;
        isStart = false;
    }
}
