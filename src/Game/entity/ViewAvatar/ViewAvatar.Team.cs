using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// The player view's smaller services: following the team captain, the experience text, the spirit beast, the scale
// tween and forwarding requests.
public partial class ViewAvatar
{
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
            m_lingshouGbID = value;
            if (isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_MYLINGSHOU_ID_CHANGE, [value]);
        }
    }

    public virtual ulong TeamId => m_entity is Avatar a ? a.teamId : 0;

    public ulong GetBattleFieldReputationNumWeekly() => m_entity is Avatar a ? a.weeklyGetBattleFieldReputationNum : 0;

    public void RunGmCommand(string cmd) => RequestByScript(nameof(LuaAvatar.RunGmCommand), a => a.RunGmCommand(cmd));

    /// <summary>The experience gained, as a floating number in its row's format.</summary>
    public void OnHandleOnGetTotalExp(object[] data)
    {
        if (!isPlayer || data.Length == 0) return;
        if (!ulong.TryParse(Convert.ToString(data[0], CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var exp))
        {
            Log.Warning($"player view: the experience gain \"{data[0]}\" is not a number; not shown");
            return;
        }
        string text = exp.ToString(CultureInfo.InvariantCulture);
        if (DamageNumRow(ExpHudId)?.m_textStatus is { Length: > 0 } format) text = SafeFormat(format, text, ExpHudId);
        SendDamageValue(true, ExpHudId, text);
    }

    public void SetSelfScale(Vector3 targetScale, float tweenTime)
    {
        m_selfScaleTween?.Stop();
        m_selfScaleTween = Transform.LocalScale(targetScale, tweenTime);
    }

    public void ApplyFollowTeamCaptain()
    {
        StopNaviAgentMove(true);
        if (m_avatar?.luaAvatar is not { } lua) return;
        bool elsewhere = false;
        try
        {
            elsewhere = lua.HasTeam() && DataUserInfoManager.Instance.luaDataUserInfoManager?.GetCaptainSpaceNo() is { } space && space != m_entity!.spaceNo;
        }
        catch (Ravel.LuaException ex)
        {
            Log.Error($"player view: the team query failed in the scripts: {ex.Message}");
        }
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
        if (agree) StopNaviAgentMove(true);
        RequestByScript(nameof(LuaAvatar.replyFollowTeamCaptain), a => a.replyFollowTeamCaptain(agree ? 1 : 0));
    }

    public void StartAutoCombat()
    {
        StopNaviAgentMove(true);
        byte suspend = (byte)(m_isJysticControl ? 1 : 0);
        RequestByScript(nameof(LuaAvatar.startAutoCombat), a => a.startAutoCombat(suspend));
    }
}
