/*
 * Lets a trip be split into legs: the action for the starting space leaves it, then passes the
 * target on to the action for the next space. The onfinish callback travels along to the final
 * walk, while onstart may be null on a later leg because it has already been handled. A refused
 * request can end a trip without onfinish being called.
 */
using System.Numerics;

namespace Game.Navigation;

/// <summary>The legs of a cross-map trip from one kind of space, by the target's space type.</summary>
public interface ISpaceAction
{
    void ToBigWorldDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged);
    void ToGuild(uint mapId, Vector3 pos, ulong uuid, string? taskName, string? guildName, float checkDistance, Action? onstart, Action<bool>? onfinish,
        bool skipQuery, bool mapChanged);
    void ToSmallWorld(uint mapId, ulong gbid, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged);
    /// <summary>
    /// BigWorldSpaceAction takes a lineNo of -1 as the current line; actions starting elsewhere put
    /// the number into their world-line request as it is.
    /// </summary>
    void ToBigWorld(int lineNo, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged);
    void ToDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged);
    void ToJail(int lineNo, uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged);
    void ToGuildBattle(uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged);
    bool NavigateToTargetPointWithoutSceneLoading(Vector3 targetPoint, float checkDistance, Action<bool>? onfinish);
}
