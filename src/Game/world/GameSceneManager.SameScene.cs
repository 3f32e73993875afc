/*
 * Runs a space change that stays in the active scene, as one of two coroutines that
 * TryStartSceneSwitch picks by the loading row. Both load the map around the player entity, run
 * OnSceneAndMapLoaded and OnInitSceneFinish, and end with the finish callback, WorldDungeonEvents.
 * Between steps they call CheckIncommingLoadingInfo; true means a newer request has already
 * started its own switch, so the routine must leave without touching the shared state. A switch
 * that finds no player entity ends in EndSwitchWithoutPlayer and does not reach finish.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Util;

namespace Game.World;

// Switches inside one engine scene: with the loading panel when the loading row asks for it, else only for a far
// or unloaded jump.
public sealed partial class GameSceneManager
{
    private IEnumerator ShowLoadingThenChangeSpace(float wait, DataLevelSendInfo request, Action finish)
    {
        // PreWorkBeforeEnter may set the progress back to zero, so it comes before the first
        // SetLoadingProgress, which ignores a value not above the current one.
        PreWorkBeforeEnter(request, true);
        SetLoadingProgress(0.05f);
        double start = GameTime.RealSinceStartup;
        yield return LoadClientAddTemplate(request.ToMapID);
        if (PlayerEntity() is null)
        {
            EndSwitchWithoutPlayer(request);
            yield break;
        }
        if (CrossServerType != 0 && request.NeedCreateViewAvatar) yield return CreateOrResetPlayerView(request);
        while (NeedsSync(request)) yield return null;
        if (CheckIncommingLoadingInfo()) yield break;

        var loader = BigMapLoader.Instance;
        if (PlayerEntity() is { } entity) loader.LoadMap(entity.position, false, null);
        while (!loader.IsBigMapLoadFinish)
        {
            // Each frame covers 4% of what is left: from 0.05 toward 0.6 the first step gives
            // 0.072. The call after the loop closes the remaining gap.
            CreepLoadingProgress(0.6f);
            yield return null;
        }
        SetLoadingProgress(0.6f);
        if (CheckIncommingLoadingInfo()) yield break;
        if (PlayerView() is { } view && PlayerEntity() is { } e) view.Transform.Position = e.position;

        yield return null;
        if (CheckIncommingLoadingInfo()) yield break;
        yield return null;
        if (CheckIncommingLoadingInfo()) yield break;
        while (!NearbyDetailLoaded())
        {
            CreepLoadingProgress(0.8f);
            yield return null;
        }
        SetLoadingProgress(0.8f);
        if (CheckIncommingLoadingInfo()) yield break;

        yield return OnSceneAndMapLoaded(request);
        SetLoadingProgress(0.9f);
        if (CheckIncommingLoadingInfo()) yield break;

        // The wait is a minimum for the whole switch, not an added pause: with 3 seconds asked and
        // 1.2 used, 1.8 remain; after 4 seconds the result is negative and nothing is waited.
        double left = wait - (GameTime.RealSinceStartup - start);
        if (left > 0) yield return Wait.RealSeconds(left);

        if (CheckIncommingLoadingInfo()) yield break;
        CheckPlayerWeaponState();
        yield return OnInitSceneFinish(request);
        if (CheckIncommingLoadingInfo()) yield break;
        finish();
    }

    private IEnumerator WaitForMapPrepared(DataLevelSendInfo request, Action finish)
    {
        while (PlayerEntity() != null && NeedsSync(request)) yield return null;
        if (PlayerEntity() is not { } entity)
        {
            EndSwitchWithoutPlayer(request);
            yield break;
        }
        var pos = entity.position;
        var loader = BigMapLoader.Instance;
        // The panel shows when there is no view, the target chunk is not loaded, or the view
        // stands farther off than the limit; exactly at the limit it does not. The view is tested
        // first because the distance needs it.
        bool showLoading = PlayerView() is not { } view
            || !loader.IsChunkLoaded(pos)
            || HorizontalDistance(pos, view.Transform.Position) > m_distanceToShowLoadingFx;
        PreWorkBeforeEnter(request, showLoading);
        yield return null;

        loader.LoadMap(pos, false, null);
        while (!loader.IsBigMapLoadFinish) yield return null;
        if (CheckIncommingLoadingInfo()) yield break;

        yield return LoadClientAddTemplate(request.ToMapID);
        if (CrossServerType != 0 && request.NeedCreateViewAvatar) yield return CreateOrResetPlayerView(request);

        if (CheckIncommingLoadingInfo()) yield break;
        yield return OnSceneAndMapLoaded(request);
        if (CheckIncommingLoadingInfo()) yield break;
        yield return null;

        while (!NearbyDetailLoaded()) yield return null;
        if (CheckIncommingLoadingInfo()) yield break;
        CheckPlayerWeaponState();
        yield return OnInitSceneFinish(request);
        if (CheckIncommingLoadingInfo()) yield break;
        finish();
    }

    // A switch inside one scene moves the player; without one it ends at once instead of holding every later switch.
    private void EndSwitchWithoutPlayer(DataLevelSendInfo request)
    {
        Log.Warning($"scene switch to space {request.SpaceNo} in the same scene: there is no player entity; the switch ends");
        if (m_lastMapLoadingName != null)
        {
            SendEvent(EventDef.EVENT_UI_HIDE_UI, [m_lastMapLoadingName]);
            m_lastMapLoadingName = null;
        }
        // The flag and the last request are set before the check below, which may start the
        // waiting request: that switch raises the flag again and reads m_lastDataLevelSendInfo for
        // its loading row.
        m_isLoadingScene = false;
        m_lastDataLevelSendInfo = m_curDataLevelSendInfo;
        CheckIncommingLoadingInfo();
    }

    /// <summary>
    /// Height is left out: (0, 0, 0) and (3, 100, 4) are 5 apart.
    /// </summary>
    private static float HorizontalDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The end of both same-scene switches: entering or leaving a world dungeon from the world line.</summary>
    private void WorldDungeonEvents()
    {
        // Both dungeon events carry the new space, even on leaving; without a player view neither
        // is sent, but the main-city refresh still is.
        uint newSpace = m_switchSpaceNo, oldSpace = m_switchLastSpaceNo;
        bool views = ViewEntityManager.Instance != null && PlayerView() != null;
        if (views && MyUtils.SpaceInWorldLine(oldSpace) && MyUtils.IsWorldDungeonSpace(newSpace))
            SendEvent(EventDef.EVENT_BIGWORLDDUNGEON_ENTER, [newSpace]);
        if (views && MyUtils.SpaceInWorldLine(newSpace) && MyUtils.IsWorldDungeonSpace(oldSpace))
            SendEvent(EventDef.EVENT_BIGWORLDDUNGEON_LEAVE, [newSpace]);
        SendEvent(EventDef.EVENT_UI_REFRESH_MAINCITY, EventMgr.EmptyArgs);
    }
}
