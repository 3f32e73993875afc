using System.Numerics;
using Engine;

namespace Game.World;

// Stands in for the hawk-eye material pass: the mode's marker value on the materials under a root that carry the property.
public sealed partial class LimitLoadManager
{
    public const string HawkEyeProperty = "_HawkEyeMode";
    public const string CustomLightModeProperty = "_CustomLightMode";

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
