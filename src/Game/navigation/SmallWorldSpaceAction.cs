/*
 * Carries out trips that begin in a home. A target in the home the player already stands in is
 * walked to directly; one in the big world needs a request to enter a world line first, with the
 * rest of the trip run after the scene change. Dungeon and guild battle trips are handed on to the
 * big-world action once the player is out there.
 */
using System.Numerics;
using Game.Entity;
using Game.Util;

namespace Game.Navigation;

/// <summary>Legs from a home (own, visited or plundered).</summary>
public sealed class SmallWorldSpaceAction(ISpaceAction bigWorld) : BaseSpaceAction
{
    public readonly ISpaceAction m_bigWorldSpaceAction = bigWorld;

    // The loaded home is gbid's: the player stands in a home space owned by gbid.
    private static bool IsInHome(ulong gbid)
    {
        var entity = ViewEntityManager.Instance?.Player?.m_entity;
        // False when there is no player entity, so ToSmallWorld then does not take the owner match
        // as a reason to walk.
        return entity != null && MyUtils.SpaceInHome(entity.spaceNo) && entity.homeSpaceOwnerGbId == gbid;
    }

    public override void ToSmallWorld(uint mapId, ulong gbid, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery,
        bool mapChanged)
    {
        uint space = ViewEntityManager.Instance?.Player?.m_entity?.spaceNo ?? 0;
        // The && binds tighter than the ||: a matching owner is enough whatever mapChanged says,
        // while a plundered home counts just when mapChanged is false.
        if (IsInHome(gbid) || !mapChanged && MyUtils.SpaceInPlunderHome(space))
        {
            Set(onstart);
            Walk(pos, checkDistance, onfinish);
            return;
        }
        base.ToSmallWorld(mapId, gbid, pos, checkDistance, onstart, onfinish, skipQuery, mapChanged);
    }

    public override void ToBigWorldDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish,
        bool skipQuery, bool mapChanged) =>
        BigWorldDungeonThroughTheWorld(m_bigWorldSpaceAction, mapId, pos, checkDistance, taskId, onstart, onfinish, skipQuery, mapChanged);

    /// <summary>
    /// The walk waits for the scene change because pos lies in the world being entered. The
    /// teleporter nearest to pos is looked up before the request goes out, not in its callback.
    /// </summary>
    public override void ToBigWorld(int lineNo, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterWorldLine(lineNo, () =>
        {
            Set(onstart);
            RunAfterSceneChange(() => Walk(pos, checkDistance, onfinish));
        }, SkipOrExit(skipQuery), true, TeleporterManager.Instance.GetNearestTelID(pos));

    public override void ToDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish, bool skipQuery,
        bool mapChanged) =>
        Requests.ApplyEnterWorldLine(0, () =>
        {
            Set(onstart);
            RunAfterSceneChange(() => m_bigWorldSpaceAction.ToDungeon(mapId, pos, checkDistance, taskId, onstart, onfinish, skipQuery, mapChanged));
        }, skipQuery, true, 0);

    public override void ToGuildBattle(uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterWorldLine(0, () =>
        {
            Set(onstart);
            // Handed over only after the scene change, since the big-world action starts its leg
            // from the world and not from a home.
            RunAfterSceneChange(() => m_bigWorldSpaceAction.ToGuildBattle(mapId, pos, checkDistance, onstart, onfinish, skipQuery, mapChanged));
        }, skipQuery, true, 0);
}
