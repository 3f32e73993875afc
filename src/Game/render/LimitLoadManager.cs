using System.Numerics;
using Engine;

namespace Game.Render;

// Stands in for the limit-load manager's hawk-eye material pass: it sets the mode's marker value on the
// materials under a root that carry the hawk-eye property; the per-mode property sets are that subsystem's.
public sealed class LimitLoadManager
{
    public const string HawkEyeProperty = "_HawkEyeMode";
    public const string CustomLightModeProperty = "_CustomLightMode";

    private static LimitLoadManager? s_instance;

    public static LimitLoadManager Instance => s_instance ??= new LimitLoadManager();

    // No limited entities or scene-object filters are kept by this stand-in; the reset is counted.
    public int ResetCount { get; private set; }

    public void ResetData() => ResetCount++;

    public void SetMaterialByHawkEyeAndAmbientLightMode(SceneObject root, HawkEyeMode mode, bool changeCustomLightMode,
        float newCustomLightMode, bool changeToonColor, Vector3 toonBrightColorRatio)
    {
        if (!EngineObject.IsAlive(root)) return;
        foreach (var r in root.FindAllInTree<Renderer>(includeInactive: true))
        {
            foreach (var m in r.SharedMaterials)
            {
                if (!EngineObject.IsAlive(m) || !m.HasProperty(HawkEyeProperty)) continue;
                m.SetFloat(HawkEyeProperty, (float)mode);
                m.SetFloat(CustomLightModeProperty, changeCustomLightMode ? newCustomLightMode : 0);
            }
        }
    }
}
