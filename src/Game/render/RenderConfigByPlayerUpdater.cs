using Engine;

namespace Game.Render;

// Stands in for the player's render-config updater: only the shadow-distance lock the helper library switches.
public sealed class RenderConfigByPlayerUpdater : Behaviour
{
    /// <summary>True while the per-frame shadow-distance updates are stopped.</summary>
    public bool Locked { get; private set; }

    public void SetupQualitySettingsAndLock(float shadowDistance)
    {
        QualitySettings.ShadowDistance = shadowDistance;
        Locked = true;
    }

    public void UnlockQualitySettings()
    {
        if (EngineObject.IsAlive(Camera.Main)) Locked = false;
    }
}
