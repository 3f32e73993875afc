using Game.Core;

namespace Game.Login;

// The service's replies: characters, server statuses and lists, friends, QR codes and the keep-alive tick.
public sealed partial class LoginClient
{
    /// <summary>The characters, most recent login first.</summary>
    public override void OnGetCharacterInfo(CharacterInfo arg)
    {
        var list = new List<ChracterData>(arg.Info.Count);
        foreach (var val in arg.Info)
        {
            list.Add(new ChracterData
            {
                serverId = invariant(val.HostId),
                name = val.Name,
                school = val.School,
                gens = val.Gens,
                sex = val.Sex,
                level = val.Level,
                lastLoginTime = val.TLastLogin,
            });
        }
        list.Sort((a, b) => b.lastLoginTime.CompareTo(a.lastLoginTime));
        m_events.SendEvent(EventDef.EVENT_LOGIN_CHARACTER_INFO_CALLBACK, [list]);
    }

    /// <summary>Host id (decimal) to server status. A host named twice keeps its last status instead of losing the whole reply.</summary>
    public override void OnListServers(ServerInfo arg)
    {
        var states = new Dictionary<string, int>(Util.CustomOrdinalStringComparer.GetComparer());
        foreach (var val in arg.Servers)
        {
            var host = invariant(val.HostId);
            if (states.ContainsKey(host))
                Engine.Log.Warning($"login: server state reply names host {host} twice; the last status counts");
            states[host] = (int)val.Status;
        }
        m_events.SendEvent(EventDef.EVENT_LOGIN_SERVER_STATE_CALLBACK, [states]);
    }

    public override void OnGetServerListDir(ServerListReply arg) =>
        m_events.SendEvent(EventDef.EVENT_SORREL_ON_GET_SERVERLISTDIR, [arg.IsSorrel, arg.ServerListInfo]);

    /// <summary>
    /// Friends by level, highest first, with the exchange sort the scripts have always seen: equal levels are
    /// never swapped with each other directly, so their order follows from the swaps around them.
    /// </summary>
    public override void OnGetKelqFriendInfo(KelqFriendReply arg)
    {
        var friends = arg.Friends;
        for (int i = 0; i < friends.Count; i++)
        {
            for (int j = i + 1; j < friends.Count; j++)
            {
                if (friends[i].Level < friends[j].Level)
                    (friends[i], friends[j]) = (friends[j], friends[i]);
            }
        }
        m_events.SendEvent(EventDef.EVENT_LOGIN_IN_GAME_FRIEND_INFO_CALLBACK, [friends]);
    }

    public override void OnGetQRCodeInfo(QRCodeReply arg) => m_events.SendEvent(EventDef.EVENT_GET_QRCODE_SUCCESS, [arg]);

    public override void OnScanReplyPC(QRScanInfo arg) => m_events.SendEvent(EventDef.EVENT_SCAN_QRCODE_REPLY_PC, [arg]);

    public override void OnScanReplyPhone(QRScanInfo arg) => m_events.SendEvent(EventDef.EVENT_SCAN_QRCODE_REPLY_PHONE, [arg]);

    public override void ActiveTickCallback(Void arg) => tickSendTime = 0;
}
