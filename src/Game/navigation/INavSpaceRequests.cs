/*
 * Sends the player's line and space changes to the player's script object. Most requests clear old
 * waits if auto is false, then go through WithRule, which looks up what the current space permits
 * and runs the request followed by onSuccess, either directly or from a confirmation message.
 * ApplySwitchLine consults no rule, and ReqEnterTaskTargetDungeon clears no waits. Because
 * onSuccess means sent and not arrived, callers use it to queue their wait for the change.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;

namespace Game.Navigation;

/// <summary>
/// The player view's space requests the cross-map legs use. Each calls <c>onSuccess</c> once the request has gone
/// to the player entity's scripts, or refuses with a message of its own and never calls back. With <c>auto</c>
/// false each first drops the pending space-change waits.
/// </summary>
public interface INavSpaceRequests
{
    /// <summary>
    /// PlayerSpaceRequests ignores skipQuery here, because a line switch consults no rule that
    /// could ask a question.
    /// </summary>
    void ApplySwitchLine(int lineNo, Action onSuccess, bool skipQuery, bool auto);
    void ApplyEnterWorldLine(int lineNo, Action onSuccess, bool skipQuery, bool auto, int desTelId);
    void ApplyEnterMyHome(Action onSuccess, bool skipQuery, bool auto);
    void ApplyVisitHome(ulong playergbId, Action onSuccess, bool skipQuery, bool auto);
    /// <summary>
    /// A guildUUID of 0 means the player's own guild.
    /// </summary>
    void ApplyEnterGuild(ulong guildUUID, Action onSuccess, bool skipQuery, string? guildName, string? taskName, bool auto);
    void ReqEnterTaskTargetDungeon(uint mapId, uint taskId, Action onSuccess, bool skipQuery);
}

/// <summary>The requests through the space rules of the current map and the player entity's scripts.</summary>
public sealed class PlayerSpaceRequests : INavSpaceRequests
{
    /// <summary>
    /// Looked up afresh on each access; null without a view manager, a player or an entity of type
    /// Avatar.
    /// </summary>
    private static Avatar? PlayerEntity => ViewEntityManager.Instance?.Player?.m_entity as Avatar;

    private static void ClearWaits(bool auto)
    {
        // This must come before the request, since onSuccess registers new waits that a later
        // clear would drop.
        if (!auto) EventMgr.Instance.SendEvent(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER, EventMgr.EmptyArgs);
    }

    // The current space's rule: allowed goes on, a question asks first unless skipped, a refusal shows its tip.
    private static void WithRule(GamePlayActionEnum action, bool skipQuery, Action<LuaAvatar> request, Action onSuccess)
    {
        var entity = PlayerEntity;
        // Without a script object the request ends here, before the rule is looked up, and
        // onSuccess is not called.
        if (entity?.luaAvatar is not { } lua)
        {
            Log.Warning($"cross-map navigation: no player script side for the {action} request; nothing is sent");
            return;
        }
        // The unused parameter gives Go the shape of the callback sent with the question. The
        // request comes first, so if it throws, onSuccess does not run and no wait is left for a
        // change that was never requested.
        void Go(object? _)
        {
            request(lua);
            onSuccess();
        }
        var rule = MyUtils.GetGamePlayAction(entity.spaceNo, action, out var tipsId, out var modalId);
        switch (rule)
        {
            case GamePlayIfEnterMapType.Yes:
                Go(null);
                break;
            // The guarded case has to stand before the plain Query case, which would otherwise
            // take every question.
            case GamePlayIfEnterMapType.Query when skipQuery:
                Go(null);
                break;
            case GamePlayIfEnterMapType.Query:
                // The method returns without waiting for an answer. Nothing is sent and no
                // continuation is queued until the receiver of the message invokes Go.
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [new Action<object?>(Go), null!, modalId]);
                break;
            // Any rule value other than Yes or Query counts as a refusal, so a newly added value
            // is denied until it gets its own case.
            default:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [tipsId]);
                break;
        }
    }

    public void ApplySwitchLine(int lineNo, Action onSuccess, bool skipQuery, bool auto)
    {
        ClearWaits(auto);
        // Without a script object this returns with no log entry, unlike WithRule.
        if (PlayerEntity?.luaAvatar is not { } lua) return;
        // An sbyte holds -128 to 127. In an unchecked context 200 would turn into -56, so line
        // numbers must stay within that range.
        lua.applySwitchLine((sbyte)lineNo);
        onSuccess();
    }

    public void ApplyEnterWorldLine(int lineNo, Action onSuccess, bool skipQuery, bool auto, int desTelId)
    {
        ClearWaits(auto);
        WithRule(GamePlayActionEnum.CrossSceneNav, skipQuery, lua => lua.enterWorldLine((sbyte)lineNo, desTelId), onSuccess);
    }

    public void ApplyEnterMyHome(Action onSuccess, bool skipQuery, bool auto)
    {
        ClearWaits(auto);
        WithRule(GamePlayActionEnum.EnterInnerWorld, skipQuery, lua => lua.applyEnterMyHome(Game.Features.DoraZaduBuildingManager.NeedBuildingInfo()), onSuccess);
    }

    public void ApplyVisitHome(ulong playergbId, Action onSuccess, bool skipQuery, bool auto)
    {
        ClearWaits(auto);
        WithRule(GamePlayActionEnum.EnterOthersInnerWorld, skipQuery, lua => lua.applyVisitHome(playergbId), onSuccess);
    }

    public void ApplyEnterGuild(ulong guildUUID, Action onSuccess, bool skipQuery, string? guildName, string? taskName, bool auto)
    {
        ClearWaits(auto);
        var entity = PlayerEntity;
        if (entity == null) return;
        // With no guild requested and none joined there is nothing to enter, so a configured
        // message is shown instead.
        if (guildUUID == 0 && entity.guildUUID == 0)
        {
            int msg = NavCrossSceneManager.SpaceConfig.GetMatchConfigInt(teamMatch_matchConfig.int_clientNavigationNoGuild);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [msg.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            return;
        }
        // For a member of guild 7, both 0 and 7 use the EnterGuild rule, while 9 uses
        // EnterEnemyGuild. The request itself still carries the 0 unresolved.
        bool own = guildUUID == 0 || guildUUID == entity.guildUUID;
        WithRule(own ? GamePlayActionEnum.EnterGuild : GamePlayActionEnum.EnterEnemyGuild, skipQuery, lua => lua.enterGuildSpaceToCell(guildUUID), onSuccess);
    }

    /// <summary>
    /// The script call takes the task first and the map second, the reverse of this signature. Both
    /// are uint, so the compiler would not notice a swap.
    /// </summary>
    public void ReqEnterTaskTargetDungeon(uint mapId, uint taskId, Action onSuccess, bool skipQuery) =>
        WithRule(GamePlayActionEnum.EnterDungeon, skipQuery, lua => lua.reqEnterTaskTargetDungeon(taskId, mapId), onSuccess);
}
