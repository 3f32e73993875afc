using Engine;

namespace Game.Render;

// Stands in for the render configuration: the engine stand-in has no quality tiers to set yet.
public static class UpdateQualitySettings
{
    public static void SetupRenderConfigForProject() =>
        Log.Info("render: project render settings (anti-aliasing 1, shadows off) have no quality tiers to apply in this build");
}
