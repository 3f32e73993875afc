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
