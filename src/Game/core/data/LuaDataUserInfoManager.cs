/*
 * Gives host code a typed view of a table that the scripts own. LuaDataUserInfoManagerBridge
 * implements it by passing each member's own name and its arguments in order, so names, spelling
 * and parameter order here are a contract with the scripts.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Game.Util;
using Ravel;

namespace Game.Core;

/// <summary>What the host reads and calls of the Lua table "g_DataUserInfoManager".</summary>
public interface LuaDataUserInfoManager
{
    long m_collectEndServerTime { get; set; }
    int m_currentCollectEntityId { get; set; }
    SceneObject cinemaParent { get; set; }
    /// <summary>
    /// Through the bridge this is null when the script function is absent or returns nil, so
    /// callers have to check it; the same holds for the other methods that return a table.
    /// </summary>
    LuaTable GetTeammateInfoDic();
    bool IsOpenActListContainEliteInvasionActId(uint actId);
    bool PlayerSafeAreaChange();
    uint GetTeamInfoAttr(string attrName);
    bool IsInSameTeam(ulong a, ulong b);
    LuaTable GetTeamMembersGbId();
    LuaTable GetTeammateInfoByGbid(ulong gbId);
    ulong GetRaidInfoAttr(string attrName);
    uint GetCaptainSpaceNo();
    void UpdatePlayerRaidMemberName(ViewEntity ve);
    bool PlayerIsTeamCaptain();
    bool IsEntityMyCaptain(ulong gbId);
    bool IsTeammate(ulong gbId);
    bool PlayerIsRaidLeader();
    bool IsInMyRaid(ulong gbId);
    bool IsInMyRaidTeam(ulong gbId);
    /// <summary>
    /// True, not false, is the bridge's answer when the scripts define no such function.
    /// </summary>
    bool IsCurrentBaitEmpty();
    bool EntityHaveBuff(int entityId, int buffId);
    bool EntityHaveBuffTag(int entityId, int buffId);
    void EntityRemoveAllBuff(int entityId);
    void EntityBuffSoundClear(int entityId);
    void GetGuildMemberList(object jsonObj);
    void GetGuildEventLog(object jsonObj);
    int MyAuthority();
    bool IsGuildMember(ulong gbId);
    int GetTitleQuality_CS(uint titleId, List<string> titleRTFs);
    /// <summary>
    /// Read-only here: the host cannot replace the dictionary through this interface.
    /// </summary>
    Dictionary<int, byte> m_bigworldWeatherType { get; }
    int m_curWeatherType { get; set; }
    int m_curWeatherLevel { get; set; }
    bool CanGatherCollectEntity(int entityId);
    void RefreshBossBloodBarInView(int entityId, int isBoss, bool manuSelect);
    bool IsBossInView(int entityId);
    bool IsInGuildBattleState();
    int GetGuildBattleMapId(Vector3 position);
    void PlayCinema(uint storyId);
    int GetMusicIdByGameSceneType(GameSceneType type);
    void AddLoadLimitTaskId(uint taskId);
    void BridgeReceiverProcess(string msg);
    void onGetHotfixData(byte[] data);
    /// <summary>
    /// Without a script function the bridge compares forces alone, and sceneType plays no part.
    /// </summary>
    int GetEntityRelation(ViewEntity self, int sceneType, ViewEntity target);
    int GetNameType(GameSceneType type, ViewEntity ve);
}
