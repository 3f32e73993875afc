using System.Numerics;

namespace Game.Navigation;

// Stands in for the navigation subsystem's water query: this build has no water data, so nothing counts as deep water.
public static class NavUtility
{
    public static bool IsInDeepWaterArea(Vector3 position, float checkDepth) => false;
}
