using Engine;

namespace Game.Render;

/// <summary>
/// Placed in scenes whose water was modelled as a plain mesh: when it wakes, gives the first known water mesh of
/// the scene the reflective water material and the reflective water component. A scene without any of them is left
/// as it is.
/// </summary>
public sealed class SceneWithGrabPassAddThis : Behaviour
{
    public const string ReflectiveWaterShaderName = "Rovask/Scene/ReflectiveWater";

    /// <summary>The water meshes looked for, in this order; the second is modelled turned and is set straight.</summary>
    public static readonly string[] WaterObjectNames = ["mesh_bsd_shui", "mesh_xuanjue_shui", "mesh_jianyu_shui01"];

    /// <summary>The name of the reflective water component added to the mesh (found among the component types).</summary>
    public static string WaterComponentName { get; set; } = "ReflectiveWaterScript";

    private static bool s_noComponentLogged;

    protected override void OnAwake() => SetupWater();

    /// <summary>The water object the component found and set up; null when the scene has none.</summary>
    public SceneObject? Water { get; private set; }

    private void SetupWater()
    {
        var found = SceneObject.FindByName(WaterObjectNames[0]);
        if (found == null)
        {
            found = SceneObject.FindByName(WaterObjectNames[1]);
            if (found != null) found.Transform.Rotation = System.Numerics.Quaternion.Identity;
        }
        found ??= SceneObject.FindByName(WaterObjectNames[2]);
        if (found == null) return;
        Water = found;
        var shader = ShaderUtils.GetShader(ReflectiveWaterShaderName);
        if (shader == null) Log.Warning($"render: no shader \"{ReflectiveWaterShaderName}\"; the water of {found.Name} keeps its look");
        else if (found.Get<MeshRenderer>() is { } renderer) renderer.SharedMaterial = new Material(shader, ReflectiveWaterShaderName);
        if (ComponentRegistry.Find(WaterComponentName) is { } type)
        {
            if (found.Get(type) == null) found.Add(type);
        }
        else if (!s_noComponentLogged)
        {
            s_noComponentLogged = true;
            Log.Warning($"render: no water component \"{WaterComponentName}\" in this build; {found.Name} is not reflected");
        }
    }
}
