/*
 * Carries out trips from the open world and completes those that other space actions hand over
 * once they have left their own space. A dungeon trip has two stages: ToBigWorld walks on the
 * current line to an entry entity, and only a successful walk lets DungeonEntry ask for entry and
 * queue the final walk. A failed approach reports false through onfinish, while a missing entry
 * entity only logs a warning.
 */
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.Navigation;

/// <summary>The open world's legs: the hub the other actions hand over to; it walks to dungeon entry points and asks for entry.</summary>
public sealed class BigWorldSpaceAction : BaseSpaceAction
{
    public const string RebornPosCategory = "RebornPos";
    private const uint OpenWorldMapId = 1;

    public override void ToBigWorld(int lineNo, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged)
    {
        Set(onstart);
        Call(onstart);
        if (lineNo == -1 || lineNo == CurrentLineNo)
        {
            Walk(pos, checkDistance, onfinish);
            return;
        }
        // With auto false, PlayerSpaceRequests sends the event that clears pending waits before
        // switching. The new wait is registered in the callback, after that event, and must stay
        // there.
        Requests.ApplySwitchLine(lineNo, () =>
        {
            Set(onstart);
            Call(onstart);
            RunAfterSceneChange(() => Walk(pos, checkDistance, onfinish));
        }, true, false);
    }

    public override void ToBigWorldDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish,
        bool skipQuery, bool mapChanged)
    {
        Set(onstart);
        var config = NavCrossSceneManager.SpaceConfig;
        int n = config.GetTeleportNpc(mapId);
        // With n at 0 the entry is the first RebornPos entity of the target map; with n at 12 it
        // is entity 12 of the open world, map 1.
        MapEntity? entry = n < 1 ? config.GetMapEntitiesByCategory(mapId, RebornPosCategory).FirstOrDefault() : config.GetMapEntity(OpenWorldMapId, n);
        if (entry == null)
        {
            Log.Warning($"cross-map navigation: map {mapId} has no entry point (teleport NPC {n}); the trip ends");
            return;
        }
        Call(onstart);
        ToBigWorld(CurrentLineNo, entry.Position, checkDistance, onstart, reached =>
        {
            if (!reached)
            {
                onfinish?.Invoke(false);
                return;
            }
            DungeonEntry(mapId, taskId, skipQuery, () => RunAfterSpaceChange(() => Walk(pos, checkDistance, onfinish), mapId));
        }, skipQuery, mapChanged);
    }

    public override void ToDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish, bool skipQuery,
        bool mapChanged)
    {
        Set(onstart);
        int n = NavCrossSceneManager.SpaceConfig.GetTeleportNpc(mapId);
        // Without a teleport NPC there is nowhere to walk to, so entry is asked for from the
        // player's present position. This leg has no RebornPos fallback.
        if (n <= 0)
        {
            DungeonEntry(mapId, taskId, skipQuery, () => RunAfterSceneChange(() => Walk(pos, checkDistance, onfinish)));
            return;
        }
        var entry = NavCrossSceneManager.SpaceConfig.GetMapEntity(OpenWorldMapId, n);
        if (entry == null)
        {
            Log.Warning($"cross-map navigation: the teleport NPC {n} of map {mapId} is not in the open world; the trip ends");
            return;
        }
        Call(onstart);
        ToBigWorld(CurrentLineNo, entry.Position, checkDistance, onstart, reached =>
        {
            if (!reached)
            {
                onfinish?.Invoke(false);
                return;
            }
            DungeonEntry(mapId, taskId, skipQuery, () => RunAfterSceneChange(() => Walk(pos, checkDistance, onfinish)));
        }, skipQuery, mapChanged);
    }

    public override void ToGuildBattle(uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged)
    {
        Set(onstart);
        Call(onstart);
        // The navigator's map is set to the value of OpenWorldMapId before the walk starts.
        // Without a navigator the walk still starts.
        if (NavCrossSceneManager.Instance is { } navigator) navigator.m_currentNavMapId = 1;
        Walk(pos, checkDistance, onfinish);
    }
}
