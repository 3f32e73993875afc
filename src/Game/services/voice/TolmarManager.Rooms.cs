/*
 * Sends room joins, quits and role changes to the voice engine and turns its answers into game
 * events. A successful join records the room and the player's own member id; later member notices
 * are checked against that room and rebuild the list of other members, which is handed to the
 * engine for reports. The room type given to QuitRoom is kept until the quit notice, where it
 * selects the event.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Services.Voice;

// The national, team and raid rooms: joins, quits, roles and the members handed to reports.
public sealed partial class TolmarManager
{
    public int JoinNationalRoom(string? roomName, int role) =>
        TolmarEngine == null ? (int)ErrorNo.NeedAuthKey : (int)TolmarEngine.JoinNationalRoom(roomName, (MemberRole)role, RoomTimeout);

    public int JoinTeamRoom(string? roomName, int msTimeout) =>
        TolmarEngine == null ? (int)ErrorNo.NeedAuthKey : (int)TolmarEngine.JoinTeamRoom(roomName, msTimeout);

    public int QuitRoom(string? roomName, string? quitRoomType)
    {
        if (TolmarEngine == null) return (int)ErrorNo.NeedAuthKey;
        // Stored before the call because the quit notice does not carry the type.
        roomType = quitRoomType ?? "";
        return (int)TolmarEngine.QuitRoom(roomName, RoomTimeout);
    }

    /// <summary>
    /// Only role 1 becomes Anchor and any other number Audience, whereas JoinNationalRoom casts its
    /// number directly.
    /// </summary>
    public int ChangeRole(int role, string? roomName) =>
        TolmarEngine == null ? (int)ErrorNo.NeedAuthKey : (int)TolmarEngine.ChangeRole(role == 1 ? MemberRole.Anchor : MemberRole.Audience, roomName);

    public void OnJoinRoomComplete(CompleteCode code, string? roomName, int memberID)
    {
        if (code != CompleteCode.JoinRoomSucc)
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_JOIN_TEAM_FAIL, [(int)code]);
            return;
        }
        var avatar = ViewEntityManager.Instance?.PlayerEntity?.luaAvatar;
        // Raid is tested first, so a player who has both a raid and a team gets only the nation
        // room event.
        if (avatar != null && avatar.HasRaid()) EventMgr.Instance.SendEvent(EventDef.EVENT_JOIN_NATION_ROOM_SUCCESS, []);
        else if (avatar != null && avatar.HasTeam()) EventMgr.Instance.SendEvent(EventDef.EVENT_JOIN_TEAM_ROOM_SUCCESS, []);
        // RefreshRoomMembers reads both fields, so they must be set before it runs.
        memId = memberID;
        curRoom = roomName ?? "";
        RefreshRoomMembers();
    }

    public void OnQuitRoomComplete(CompleteCode code, string? roomName, int memberID)
    {
        if (code != CompleteCode.QuitRoomSucc) return;
        curRoom = "";
        if (roomType == "Raid") EventMgr.Instance.SendEvent(EventDef.EVENT_LEAVE_NATION_ROOM_SUCCESS, []);
        else if (roomType == "Team") EventMgr.Instance.SendEvent(EventDef.EVENT_LEAVE_TEAM_ROOM_SUCCESS, []);
    }

    public void OnRoleChangeComplete(CompleteCode code, string? roomName, int memberID, int role)
    {
        if (code != CompleteCode.RoleSucc || TolmarEngine == null) return;
        // The microphone follows the role only in the raid's room, whose name is the raid id in
        // plain digits: id 42 matches "42". Without a raid, or for another room, the notice is
        // ignored.
        var raid = DataUserInfoManager.Instance.luaDataUserInfoManager?.GetRaidInfoAttr("raidUUID");
        if (raid is null or 0 || roomName != raid.Value.ToString(CultureInfo.InvariantCulture)) return;
        if (role == (int)MemberRole.Audience) TolmarEngine.CloseMic();
        else if (role == (int)MemberRole.Anchor) TolmarEngine.OpenMic();
    }

    public void OnRoomMemberInfoChanged(CompleteCode code, string? roomName, int memid, string? openID)
    {
        if (curRoom.Length == 0 || code is not (CompleteCode.RoomMemberInRoom or CompleteCode.RoomMemberOutRoom) || roomName != curRoom) return;
        RefreshRoomMembers();
    }

    // The other members of the room, for reports: at most as many as the arrays hold.
    private void RefreshRoomMembers()
    {
        if (curRoom.Length == 0 || TolmarEngine == null) return;
        // With no array and -1 this call only asks for the count. Zero keeps the previous list, a
        // negative answer empties it.
        int count = TolmarEngine.GetRoomMembers(curRoom, null, -1);
        if (count == 0) return;
        if (count < 0)
        {
            memberCount = 0;
            return;
        }
        if (count > MaxRoomMembers)
        {
            Log.Warning($"voice: room \"{curRoom}\" has {count} members; the reports know the first {MaxRoomMembers}");
            count = MaxRoomMembers;
        }
        TolmarEngine.GetRoomMembers(curRoom, roomMembers, count);
        memberCount = 0;
        for (int i = 0; i < count; i++)
        {
            var member = roomMembers[i];
            // Skipping the player's own entry leaves no gap: with three members and the player at
            // index 1, members 0 and 2 land in slots 0 and 1 and memberCount is 2.
            if (member == null || member.memberid == memId) continue;
            reportedOpenId[memberCount] = member.openid;
            reportedMemberId[memberCount] = member.memberid;
            memberCount++;
        }
        if (memberCount > 0) TolmarEngine.SetReportedPlayerInfo(reportedOpenId, reportedMemberId, memberCount);
    }
}
