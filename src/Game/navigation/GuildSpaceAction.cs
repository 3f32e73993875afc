/*
 * Routes trips that start in a guild space. Going to the guild the player is already visiting is
 * only a walk, and another guild is left to the base class. The other legs here ask for a world
 * line and, in the success callback, queue either a walk or a call into the big-world action for
 * after the scene change. They pass skipQuery on unchanged, so a rule that asks a question does so
 * unless the caller opted out.
 */
using System.Numerics;
using Game.Entity;
using Game.Util;

namespace Game.Navigation;

/// <summary>Legs from a guild space.</summary>
public sealed class GuildSpaceAction(ISpaceAction bigWorld) : BaseSpaceAction
{
    public readonly ISpaceAction m_bigWorldSpaceAction = bigWorld;

    public override void ToGuild(uint mapId, Vector3 pos, ulong uuid, string? taskName, string? guildName, float checkDistance, Action? onstart,
        Action<bool>? onfinish, bool skipQuery, bool mapChanged)
    {
        var entity = ViewEntityManager.Instance?.Player?.m_entity;
        // A uuid of 0 stands for the player's own guild. If that guild is 7, the target becomes 7,
        // and a player standing in guild 9 does not match and takes the base leg.
        ulong target = uuid != 0 ? uuid : entity?.guildUUID ?? 0;
        // The space check is needed beside the id check: for a player without a guild the target
        // can be 0, which would match a curEnterGuildUUID of 0 anywhere.
        if (entity != null && MyUtils.SpaceInGuild(entity.spaceNo) && target == entity.curEnterGuildUUID)
        {
            Call(onstart);
            Set(onstart);
            Walk(pos, checkDistance, onfinish);
            return;
        }
        // The original uuid is passed on, not the resolved target; ApplyEnterGuild also reads 0 as
        // the player's own guild.
        base.ToGuild(mapId, pos, uuid, taskName, guildName, checkDistance, onstart, onfinish, skipQuery, mapChanged);
    }

    public override void ToBigWorldDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish,
        bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterWorldLine(0, () =>
        {
            Set(onstart);
            Call(onstart);
            RunAfterSceneChange(() => m_bigWorldSpaceAction.ToBigWorldDungeon(mapId, pos, checkDistance, taskId, onstart, onfinish, skipQuery, mapChanged));
        }, skipQuery, true, 0);

    /// <summary>
    /// The id of the teleporter nearest pos is looked up before the request is made and travels
    /// with it as desTelId.
    /// </summary>
    public override void ToBigWorld(int lineNo, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterWorldLine(lineNo, () =>
        {
            Call(onstart);
            RunAfterSceneChange(() => Walk(pos, checkDistance, onfinish));
        }, skipQuery, true, TeleporterManager.Instance.GetNearestTelID(pos));

    public override void ToDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish, bool skipQuery,
        bool mapChanged) =>
        Requests.ApplyEnterWorldLine(0, () =>
        {
            Call(onstart);
            RunAfterSceneChange(() => m_bigWorldSpaceAction.ToDungeon(mapId, pos, checkDistance, taskId, onstart, onfinish, skipQuery, mapChanged));
        }, skipQuery, true, 0);

    public override void ToGuildBattle(uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterWorldLine(0, () =>
        {
            Call(onstart);
            // Call has already received onstart, so the big-world action gets null and does not
            // hand it over again.
            RunAfterSceneChange(() => m_bigWorldSpaceAction.ToGuildBattle(mapId, pos, checkDistance, null, onfinish, skipQuery, mapChanged));
        }, skipQuery, true, TeleporterManager.Instance.GetNearestTelID(pos));
}
