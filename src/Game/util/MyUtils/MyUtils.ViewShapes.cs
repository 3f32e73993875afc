using Engine;
using Game.Entity;

namespace Game.Util;

// The helper library's scaling of an object to the width of a view's shape.
public static partial class MyUtils
{
    /// <summary>Scales <paramref name="obj"/> uniformly to the width of a view's character controller or first collider, never below 1.</summary>
    public static void AdjustObjLocalScaleWithTargetShape(Transform obj, ViewEntity target)
    {
        if (EngineObjectIsNull(obj) || EngineObjectIsNull(target) || EngineObjectIsNull(target.m_trans)) return;
        Collider? shape = EngineObjectIsNull(target.m_characterController) ? target.m_trans!.Object.Get<Collider>() : target.m_characterController;
        ScaleToShapeWidth(obj, shape, target.m_trans!);
    }
}
