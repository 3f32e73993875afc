using Game.Net;
using Engine;
using Game.Entity;
using Game.Render;

namespace Game.Util;

// The helper library's level of detail for views, and locking the player's quality settings.
public static partial class MyUtils
{
    /// <summary>Rescales the LOD groups of a view's model from their base levels, which the view keeps on first sight.</summary>
    public static void RefreshLod(ViewEntity viewEntity, float lodFactor)
    {
        if (!EngineObject.IsAlive(viewEntity)) return;
        RefreshLod(viewEntity.Object, lodFactor, viewEntity, static (group, viewEntity) =>
        {
            if (viewEntity.HasLodInfo(group))
            {
                viewEntity.ResetOriginLod(group);
                return;
            }
            var levels = group.GetLods();
            if (levels.Length == 3)
                viewEntity.SaveOriginLodInfo(group, levels[0].ScreenRelativeTransitionHeight, levels[1].ScreenRelativeTransitionHeight, levels[2].ScreenRelativeTransitionHeight);
            else if (levels.Length == 2)
                viewEntity.SaveOriginLodInfo(group, levels[0].ScreenRelativeTransitionHeight, levels[1].ScreenRelativeTransitionHeight);
        });
    }

    private static RenderConfigByPlayerUpdater? PlayerRenderUpdater()
    {
        var player = ViewEntityManager.Instance?.Player;
        // A view not yet woken on an object has no model to carry the updater.
        if (!EngineObject.IsAlive(player) || !EngineObject.IsAlive(player.m_trans)) return null;
        var updater = player.m_trans.Object.Get<RenderConfigByPlayerUpdater>();
        return EngineObject.IsAlive(updater) ? updater : null;
    }

    public static void LockQualitySettings() => PlayerRenderUpdater()?.SetupQualitySettingsAndLock(QualitySettings.ShadowDistance);

    public static void UnlockQualitySettings() => PlayerRenderUpdater()?.UnlockQualitySettings();
}
