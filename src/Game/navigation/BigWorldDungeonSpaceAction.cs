/*
 * Routes trips that start in a big-world dungeon. A target in the same map is only a walk. The
 * other legs here ask for a world line first and, in the request's success callback, queue the
 * rest with RunAfterSpaceChange for map 1. That rest is a plain walk for an open-world target, or
 * a call into the injected big-world action. A refused request never runs the callback, so nothing
 * is queued.
 */
using System.Numerics;

namespace Game.Navigation;

/// <summary>Legs from a big-world dungeon: out to the open world first (no question after a completed dungeon).</summary>
public sealed class BigWorldDungeonSpaceAction(ISpaceAction bigWorld) : BaseSpaceAction
{
    public readonly ISpaceAction m_bigWorldSpaceAction = bigWorld;
    private const uint OpenWorldMapId = 1;

    public override void ToBigWorldDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish,
        bool skipQuery, bool mapChanged)
    {
        if (mapId == CurrentMapId)
        {
            Call(onstart);
            Walk(pos, checkDistance, onfinish);
            return;
        }
        // Passing auto as true keeps the space-change waits already pending; false would make
        // PlayerSpaceRequests clear them first.
        Requests.ApplyEnterWorldLine(0, () =>
        {
            Set(onstart);
            Call(onstart);
            // The callback above has already handed onstart to Set and Call, so null keeps the
            // next action from doing so again.
            RunAfterSpaceChange(() => m_bigWorldSpaceAction.ToBigWorldDungeon(mapId, pos, checkDistance, taskId, null, onfinish, skipQuery, mapChanged),
                OpenWorldMapId);
        }, SkipOrExit(skipQuery), true, 0);
    }

    public override void ToBigWorld(int lineNo, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterWorldLine(lineNo, () =>
        {
            Set(onstart);
            Call(onstart);
            // The request already carried lineNo, so only the walk is left after arrival, with no
            // second line switch.
            RunAfterSpaceChange(() => Walk(pos, checkDistance, onfinish), OpenWorldMapId);
        }, SkipOrExit(skipQuery), true, 0);

    public override void ToDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish, bool skipQuery,
        bool mapChanged) =>
        Requests.ApplyEnterWorldLine(0, () =>
        {
            Set(onstart);
            Call(onstart);
            RunAfterSpaceChange(() => m_bigWorldSpaceAction.ToDungeon(mapId, pos, checkDistance, taskId, onstart, onfinish, skipQuery, mapChanged),
                OpenWorldMapId);
        }, SkipOrExit(skipQuery), true, 0);

    public override void ToGuildBattle(uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterWorldLine(0, () =>
        {
            Set(onstart);
            Call(onstart);
            RunAfterSpaceChange(() => m_bigWorldSpaceAction.ToGuildBattle(mapId, pos, checkDistance, onstart, onfinish, skipQuery, mapChanged),
                OpenWorldMapId);
        }, SkipOrExit(skipQuery), true, 0);
}
