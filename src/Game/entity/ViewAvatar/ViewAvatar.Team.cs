/*
 * Gathers small services of the player's view, most of which check a condition, stop automatic
 * movement if needed and pass a request to the entity's script. Requests go through
 * RequestByScript, which logs a script failure and drops the call, so callers carry on. Team
 * events arrive as loosely typed arguments: TeamGbIds turns them into global ids, and the matching
 * views then refresh their visibility. The auto-match handler switches a detector component on the
 * same object on and off.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Features;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// The player view's smaller services: team changes and following the team captain, the captain's inactivity
// watch, the experience text, the spirit beast, the scale tween, the bird-view centre and forwarding requests.
public partial class ViewAvatar
{
    /// <summary>
    /// Selects the row whose format the gain is written in, and goes along with the text to the
    /// damage display.
    /// </summary>
    public const uint ExpHudId = 118;

    public int m_lingshouID;
    public ulong m_lingshouGbID;
    public Tween? m_selfScaleTween;

    public int LingshouID { get => m_lingshouID; set => m_lingshouID = value; }

    public ulong LingshouGbId
    {
        get => m_lingshouGbID;
        set
        {
            // The value is stored before the event goes out, so a listener reading the property
            // sees the new one. The event is sent on each assignment, even of an equal value.
            m_lingshouGbID = value;
            if (isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_MYLINGSHOU_ID_CHANGE, [value]);
        }
    }

    /// <summary>
    /// Zero stands for an entity that is not an avatar.
    /// </summary>
    public virtual ulong TeamId => m_entity is Avatar a ? a.teamId : 0;

    public ulong GetBattleFieldReputationNumWeekly() => m_entity is Avatar a ? a.weeklyGetBattleFieldReputationNum : 0;

    public void RunGmCommand(string cmd) => RequestByScript(nameof(LuaAvatar.RunGmCommand), a => a.RunGmCommand(cmd));

    /// <summary>The experience gained, as a floating number in its row's format.</summary>
    public void OnHandleOnGetTotalExp(object[] data)
    {
        if (!isPlayer || data.Length == 0) return;
        // Going through invariant text accepts the number types a script may send: a double 1500
        // becomes "1500" and parses, while 12.5 or a negative amount is logged and not shown.
        if (!ulong.TryParse(Convert.ToString(data[0], CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var exp))
        {
            Log.Warning($"player view: the experience gain \"{data[0]}\" is not a number; not shown");
            return;
        }
        string text = exp.ToString(CultureInfo.InvariantCulture);
        // Without a row or a format the plain number is shown.
        if (DamageNumRow(ExpHudId)?.m_textStatus is { Length: > 0 } format) text = SafeFormat(format, text, ExpHudId);
        SendDamageValue(true, ExpHudId, text);
    }

    public void SetSelfScale(Vector3 targetScale, float tweenTime)
    {
        // A tween still running is stopped first, otherwise two would drive the scale at once.
        m_selfScaleTween?.Stop();
        m_selfScaleTween = Transform.LocalScale(targetScale, tweenTime);
    }

    public void ApplyFollowTeamCaptain()
    {
        // The player's own navigation ends first, so it does not compete with following the
        // captain.
        StopNaviAgentMove(true);
        if (m_avatar?.luaAvatar is not { } lua) return;
        bool elsewhere = false;
        try
        {
            // A captain's space of 0 counts as unknown, not as elsewhere. With the player in space
            // 7, a captain in 12 gives true, while one in 7 or 0 gives false.
            elsewhere = lua.HasTeam() && DataUserInfoManager.Instance.luaDataUserInfoManager?.GetCaptainSpaceNo() is { } space and not 0 && space != m_entity!.spaceNo;
        }
        catch (Ravel.LuaException ex)
        {
            // After a failure elsewhere is still false, so the request is sent directly without a
            // scene change.
            Log.Error($"player view: the team query failed in the scripts: {ex.Message}");
        }
        // With the captain in another space, the request is handed to EnterScene as its callback
        // instead of being sent at once.
        if (elsewhere)
            EnterScene(_ => RequestByScript(nameof(LuaAvatar.applyFollowTeamCaptain), a => a.applyFollowTeamCaptain()), false, GamePlayActionEnum.CrossSceneNav, "", "");
        else RequestByScript(nameof(LuaAvatar.applyFollowTeamCaptain), a => a.applyFollowTeamCaptain());
    }

    public void ApplyFollowTeamCaptainTransDirectlyBeNotified(byte agree)
    {
        StopNaviAgentMove(true);
        RequestByScript(nameof(LuaAvatar.applyFollowTeamCaptainTransDirectlyBeNotified), a => a.applyFollowTeamCaptainTransDirectlyBeNotified(agree));
    }

    public void ApplyFollowTeamCaptainTransToTelBeNotified(byte agree)
    {
        StopNaviAgentMove(true);
        RequestByScript(nameof(LuaAvatar.applyFollowTeamCaptainTransToTelBeNotified), a => a.applyFollowTeamCaptainTransToTelBeNotified(agree));
    }

    public void ReplyFollowTeamCaptain(bool agree)
    {
        // A refusal leaves the player's current movement running; only agreeing to follow stops
        // it.
        if (agree) StopNaviAgentMove(true);
        RequestByScript(nameof(LuaAvatar.replyFollowTeamCaptain), a => a.replyFollowTeamCaptain(agree ? 1 : 0));
    }

    public void StartAutoCombat()
    {
        StopNaviAgentMove(true);
        // Sends 1 while the joystick is in control, otherwise 0.
        byte suspend = (byte)(m_isJysticControl ? 1 : 0);
        RequestByScript(nameof(LuaAvatar.startAutoCombat), a => a.startAutoCombat(suspend));
    }


    /// <summary>Members joined the team: their views re-evaluate whether they show.</summary>
    public void OnJoinTeam(object[] args) => RefreshTeamMembers(args);

    /// <summary>Members left the team: their views re-evaluate whether they show.</summary>
    public void OnLeaveTeam(object[] args) => RefreshTeamMembers(args);

    private static void RefreshTeamMembers(object[] args)
    {
        // A null list drops the whole event, so no view is refreshed from a partly readable one.
        if (args.Length == 0 || TeamGbIds(args[0]) is not { } ids) return;
        var manager = ViewEntityManager.Instance;
        if (manager == null) return;
        // Members without a view in the scene are skipped.
        foreach (var id in ids)
            if (FindAvatarByGbId(manager, id) is { } view) view.SetVisibility();
    }

    // The global ids of a team event: a script table or a list of numbers; null when it is neither or an entry is
    // not a whole number.
    public static List<ulong>? TeamGbIds(object? value)
    {
        var ids = new List<ulong>();
        bool ok = true;
        switch (value)
        {
            case Ravel.LuaTable t:
                try
                {
                    t.ForEach<object, object>((_, item) =>
                    {
                        // A bad entry only sets the flag and the walk goes on; the result is
                        // decided once at the end.
                        if (Combat.BattleArgs.TryULong(item, out ulong id)) ids.Add(id);
                        else ok = false;
                    });
                }
                catch (Exception)
                {
                    // An error while walking the table is treated like a bad entry, so the event
                    // is ignored instead of failing in the caller.
                    ok = false;
                }
                break;
            // A string is excluded because it is itself a sequence, of characters, and would be
            // read one by one.
            case System.Collections.IEnumerable list and not string:
                foreach (var item in list)
                {
                    if (Combat.BattleArgs.TryULong(item, out ulong id)) ids.Add(id);
                    else ok = false;
                }
                break;
            default:
                return null;
        }
        if (!ok) Log.Warning("team: a member of the team event is not a global id; the event is ignored");
        // All or nothing: two good ids and one bad entry give null, not two ids. An empty list
        // gives an empty result, not null.
        return ok ? ids : null;
    }

    private static ViewEntity? FindAvatarByGbId(ViewEntityManager manager, ulong gbId)
    {
        // Walks all views because the manager is keyed by another id; a view without an entity
        // never matches.
        foreach (var view in manager.GetAllViewEntities().Values)
            if (view is ViewAvatar && IsAlive(view) && view.m_entity?.gbId == gbId) return view;
        return null;
    }

    /// <summary>
    /// The team's auto-match changed: a captain whose team auto-matches is watched for inactivity (the watch starts
    /// over), otherwise the watch stops.
    /// </summary>
    public void OnHandleTeamAutoMatch(object[] args)
    {
        if (!isPlayer || ViewEntityManager.Instance?.PlayerIsTeamCaptain() != true) return;
        var detector = Object.Get<TeamLeaderInactiveDetector>();
        // Stays 0 when there is no player data or the query fails, which below counts as not
        // matching and stops the watch.
        uint matchTime = 0;
        try
        {
            matchTime = ViewEntityManager.PlayerData()?.GetTeamInfoAttr(TeamLeaderInactiveDetector.AutoMatchAttr) ?? 0;
        }
        catch (Ravel.LuaException ex)
        {
            Log.Error($"player view: the team query failed in the scripts: {ex.Message}");
        }
        if (matchTime != 0)
        {
            detector ??= Object.Add<TeamLeaderInactiveDetector>();
            // Switching off and on again restarts the watch; setting true alone would change
            // nothing on a detector already enabled.
            detector.Enabled = false;
            detector.Enabled = true;
        }
        else if (detector != null) detector.Enabled = false;
    }

    /// <summary>The local player's bird-view centre.</summary>
    public void SetBirdViewPosition(Vector3 position)
    {
        // Calls on other views are ignored.
        if (isPlayer) m_birdviewPosition = position;
    }

    // Kept for their callers: there is no walkable test display and no height limit on this client.
    public void UpdateTestWalkableInfo() { }

    public void UpdateYLimit() { }
}
