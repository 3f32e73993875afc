using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Features;

/// <summary>
/// Watches a team captain while the team auto-matches: any key or button restarts the wait, and a captain who
/// touches nothing for the configured time is reported once, after which the detector switches itself off. It also
/// switches itself off as soon as the team no longer auto-matches or the player no longer leads it.
/// </summary>
public sealed class TeamLeaderInactiveDetector : Behaviour
{
    public const string AutoMatchAttr = "teamAutoMatchTime";
    public const int DefaultActiveSeconds = 60;

    /// <summary>Whether the team auto-matches with the player as captain; by default the scripts' team data answers.</summary>
    public static Func<bool> IsWatched { get; set; } = DefaultWatched;

    /// <summary>The server time in milliseconds; replaceable for tests.</summary>
    public static Func<long> ServerMs { get; set; } = KBEngineTime.GetServerRealTimeMS;

    private static long ServerNowS() => ServerMs() / 1000;

    /// <summary>The server time in seconds of the captain's last activity.</summary>
    public long m_startTime;

    /// <summary>The seconds a captain may stay idle.</summary>
    public float m_fixedTime = DefaultActiveSeconds;

    private static bool DefaultWatched()
    {
        var data = ViewEntityManager.PlayerData();
        if (data == null) return false;
        try
        {
            return data.GetTeamInfoAttr(AutoMatchAttr) != 0 && (ViewEntityManager.Instance?.PlayerIsTeamCaptain() ?? false);
        }
        catch (Ravel.LuaException ex)
        {
            Log.Error($"team: the auto-match query failed in the scripts: {ex.Message}");
            return false;
        }
    }

    /// <summary>The seconds a captain may stay idle: the match setting, 60 when it is unset.</summary>
    public static int ActiveSeconds()
    {
        int s = 0;
        try
        {
            s = ConfigDataMP.GetteamMatch_matchConfig()?.GetintVal(teamMatch_matchConfig.int_captainActiveTime) ?? 0;
        }
        catch (ConfigTableUnavailableException) { }
        return s > 0 ? s : DefaultActiveSeconds;
    }

    protected override void OnAwake() => m_fixedTime = ActiveSeconds();

    protected override void OnEnabled() => m_startTime = ServerNowS();

    protected override void OnUpdate()
    {
        long now = ServerNowS();
        if (Input.AnyDown) m_startTime = now;
        if (!IsWatched())
        {
            Enabled = false;
            return;
        }
        if (now - m_startTime < m_fixedTime) return;
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_TEAM_CAPTAININACTIVE, []);
        Enabled = false;
    }
}
