/*
 * Routes trips that start in a dungeon or a similar closed space. A dungeon target in the current
 * map is walked to, and another one is entered through DungeonEntry without a world-line request
 * from here. The open world and guild battles are reached by asking for a world line, with the
 * follow-up queued in the success callback. Trips to big-world dungeons are left to a base-class
 * helper that is given the big-world action.
 */
using System.Numerics;

namespace Game.Navigation;

/// <summary>Legs from a dungeon, battlefield, jail, tower, marriage or guild-league space.</summary>
public sealed class DungeonSpaceAction(ISpaceAction bigWorld) : BaseSpaceAction
{
    public readonly ISpaceAction m_bigWorldSpaceAction = bigWorld;

    public override void ToDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish, bool skipQuery,
        bool mapChanged)
    {
        if (mapId == CurrentMapId)
        {
            Call(onstart);
            Walk(pos, checkDistance, onfinish);
            return;
        }
        DungeonEntry(mapId, taskId, skipQuery, () =>
        {
            Set(onstart);
            Call(onstart);
            // The wait is queued only once entry has been requested. Since onstart has already
            // gone to Set and Call, null is passed on.
            RunAfterSceneChange(() => m_bigWorldSpaceAction.ToDungeon(mapId, pos, checkDistance, taskId, null, onfinish, skipQuery, mapChanged));
        });
    }

    public override void ToBigWorld(int lineNo, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterWorldLine(lineNo, () =>
        {
            Set(onstart);
            RunAfterSceneChange(() => Walk(pos, checkDistance, onfinish));
        }, SkipOrExit(skipQuery), true, 0);

    public override void ToBigWorldDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish,
        bool skipQuery, bool mapChanged) =>
        BigWorldDungeonThroughTheWorld(m_bigWorldSpaceAction, mapId, pos, checkDistance, taskId, onstart, onfinish, skipQuery, mapChanged);

    /// <summary>
    /// Here skipQuery reaches the request unchanged, whereas ToBigWorld passes it through
    /// SkipOrExit, so the caller's flag alone decides whether a question is skipped.
    /// </summary>
    public override void ToGuildBattle(uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterWorldLine(0, () =>
        {
            Set(onstart);
            Call(onstart);
            RunAfterSceneChange(() => m_bigWorldSpaceAction.ToGuildBattle(mapId, pos, checkDistance, null, onfinish, skipQuery, mapChanged));
        }, skipQuery, true, 0);
}
