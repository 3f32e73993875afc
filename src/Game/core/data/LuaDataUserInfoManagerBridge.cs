/*
 * Turns typed calls into calls on the Lua table. Methods go through Do or Ask to Invoke, which
 * looks the function up and returns null only when it is missing; Ask then converts the first
 * result or takes the fallback. Properties go straight to the table's fields and keep no copy, so
 * host and scripts see each other's writes.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Game.Util;
using Ravel;

namespace Game.Core;

/// <summary>
/// Calls the Lua table "g_DataUserInfoManager" through <see cref="LuaDataUserInfoManager"/>: each method calls the
/// table's function of that name with the table first, each property reads or writes the table's field. The scripts
/// may define only the functions they use: a function the table does not define gives the answer the client takes
/// when there is no table at all (nothing done, false, 0, no table, the view's own name type, the relation by
/// forces), so a table made for one purpose does not take the client's own answers away elsewhere.
/// </summary>
internal sealed class LuaDataUserInfoManagerBridge(LuaTable table) : LuaInterfaceBridge(table), LuaDataUserInfoManager
{
    /// <summary>
    /// Names already reported as missing. It is static, so bridges over different tables share it
    /// and a name is logged once per run.
    /// </summary>
    private static readonly HashSet<string> s_told = new(StringComparer.Ordinal);

    /// <summary>
    /// For calls without an answer: results are dropped, and a missing function does nothing beyond
    /// the log line.
    /// </summary>
    private void Do(string name, params object?[] args) => Invoke(name, args);

    /// <summary>
    /// Uses the type's default as the fallback: false, 0 or null.
    /// </summary>
    private T Ask<T>(string name, params object?[] args) => Ask(name, () => default(T)!, args);

    /// <summary>
    /// The fallback is a delegate so that it runs only when the function is missing. A lambda as
    /// the second argument selects this overload and also lets T be inferred from what it returns.
    /// </summary>
    private T Ask<T>(string name, Func<T> absent, params object?[] args)
    {
        var r = Invoke(name, args);
        // Only a missing function reaches the fallback. One that exists but returns nothing or nil
        // yields default(T): IsCurrentBaitEmpty then gives false, while a missing function gives
        // true.
        if (r == null) return absent();
        var v = r.Length > 0 ? r[0] : null;
        // A result that already has the wanted type, such as a table or a bool, needs no
        // conversion.
        if (v is T t) return t;
        if (v == null) return default!;
        // A Lua number may arrive in another numeric type than T. A long 3 becomes int 3, a double
        // 2.5 becomes int 2 (halves round to even), and -1 for a uint throws OverflowException. A
        // value that cannot be converted, such as text where a table is wanted, throws as well.
        return (T)Convert.ChangeType(v, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    // Null when the table does not define the function.
    private object?[]? Invoke(string name, object?[] args)
    {
        // Looked up on every call, so a function the scripts define or replace later is used from
        // the next call on.
        if (m_table.Get<LuaFunction>(name) is not { } fn)
        {
            // HashSet is not made for concurrent writers; the lock keeps the check and the
            // insertion one step.
            lock (s_told)
            {
                // Add returns false for a name already in the set, which keeps repeated calls from
                // flooding the log.
                if (s_told.Add(name)) Log.Info($"player data: the scripts' table has no {name}; the client's own answer is used");
            }
            return null;
        }
        // One slot more than the arguments, for the table as self, as Lua's colon call passes it:
        // arguments 7 and 12 become table, 7, 12.
        var all = new object?[args.Length + 1];
        all[0] = m_table;
        Array.Copy(args, 0, all, 1, args.Length);
        // An empty array stands for no results, because null is reserved for a missing function.
        return fn.Call(all) ?? [];
    }

    // A field the table has not set reads as the type's zero, as without a table.
    private T Value<T>(string name) where T : struct => m_table.Get<object>(name) == null ? default : Field<T>(name);

    public long m_collectEndServerTime { get => Value<long>(nameof(m_collectEndServerTime)); set => m_table.Set(nameof(m_collectEndServerTime), value); }
    public int m_currentCollectEntityId { get => Value<int>(nameof(m_currentCollectEntityId)); set => m_table.Set(nameof(m_currentCollectEntityId), value); }
    /// <summary>
    /// Value accepts only value types, so this reference goes through Field directly, without the
    /// zero default.
    /// </summary>
    public SceneObject cinemaParent { get => Field<SceneObject>(nameof(cinemaParent)); set => m_table.Set(nameof(cinemaParent), value); }
    public LuaTable GetTeammateInfoDic() => Ask<LuaTable>(nameof(GetTeammateInfoDic));
    public bool IsOpenActListContainEliteInvasionActId(uint actId) => Ask<bool>(nameof(IsOpenActListContainEliteInvasionActId), actId);
    public bool PlayerSafeAreaChange() => Ask<bool>(nameof(PlayerSafeAreaChange));
    public uint GetTeamInfoAttr(string attrName) => Ask<uint>(nameof(GetTeamInfoAttr), attrName);
    public bool IsInSameTeam(ulong a, ulong b) => Ask<bool>(nameof(IsInSameTeam), a, b);
    public LuaTable GetTeamMembersGbId() => Ask<LuaTable>(nameof(GetTeamMembersGbId));
    public LuaTable GetTeammateInfoByGbid(ulong gbId) => Ask<LuaTable>(nameof(GetTeammateInfoByGbid), gbId);
    public ulong GetRaidInfoAttr(string attrName) => Ask<ulong>(nameof(GetRaidInfoAttr), attrName);
    public uint GetCaptainSpaceNo() => Ask<uint>(nameof(GetCaptainSpaceNo));
    public void UpdatePlayerRaidMemberName(ViewEntity ve) => Do(nameof(UpdatePlayerRaidMemberName), ve);
    public bool PlayerIsTeamCaptain() => Ask<bool>(nameof(PlayerIsTeamCaptain));
    public bool IsEntityMyCaptain(ulong gbId) => Ask<bool>(nameof(IsEntityMyCaptain), gbId);
    public bool IsTeammate(ulong gbId) => Ask<bool>(nameof(IsTeammate), gbId);
    public bool PlayerIsRaidLeader() => Ask<bool>(nameof(PlayerIsRaidLeader));
    public bool IsInMyRaid(ulong gbId) => Ask<bool>(nameof(IsInMyRaid), gbId);
    public bool IsInMyRaidTeam(ulong gbId) => Ask<bool>(nameof(IsInMyRaidTeam), gbId);
    public bool IsCurrentBaitEmpty() => Ask(nameof(IsCurrentBaitEmpty), static () => true);
    public bool EntityHaveBuff(int entityId, int buffId) => Ask<bool>(nameof(EntityHaveBuff), entityId, buffId);
    public bool EntityHaveBuffTag(int entityId, int buffId) => Ask<bool>(nameof(EntityHaveBuffTag), entityId, buffId);
    public void EntityRemoveAllBuff(int entityId) => Do(nameof(EntityRemoveAllBuff), entityId);
    public void EntityBuffSoundClear(int entityId) => Do(nameof(EntityBuffSoundClear), entityId);
    public void GetGuildMemberList(object jsonObj) => Do(nameof(GetGuildMemberList), jsonObj);
    public void GetGuildEventLog(object jsonObj) => Do(nameof(GetGuildEventLog), jsonObj);
    public int MyAuthority() => Ask<int>(nameof(MyAuthority));
    public bool IsGuildMember(ulong gbId) => Ask<bool>(nameof(IsGuildMember), gbId);
    public int GetTitleQuality_CS(uint titleId, List<string> titleRTFs) => Ask<int>(nameof(GetTitleQuality_CS), titleId, titleRTFs);
    public Dictionary<int, byte> m_bigworldWeatherType => Field<Dictionary<int, byte>>(nameof(m_bigworldWeatherType));
    public int m_curWeatherType { get => Value<int>(nameof(m_curWeatherType)); set => m_table.Set(nameof(m_curWeatherType), value); }
    public int m_curWeatherLevel { get => Value<int>(nameof(m_curWeatherLevel)); set => m_table.Set(nameof(m_curWeatherLevel), value); }
    /// <summary>
    /// Gathering is allowed unless a script function says otherwise.
    /// </summary>
    public bool CanGatherCollectEntity(int entityId) => Ask(nameof(CanGatherCollectEntity), static () => true, entityId);
    public void RefreshBossBloodBarInView(int entityId, int isBoss, bool manuSelect) => Do(nameof(RefreshBossBloodBarInView), entityId, isBoss, manuSelect);
    public bool IsBossInView(int entityId) => Ask<bool>(nameof(IsBossInView), entityId);
    public bool IsInGuildBattleState() => Ask<bool>(nameof(IsInGuildBattleState));
    public int GetGuildBattleMapId(Vector3 position) => Ask<int>(nameof(GetGuildBattleMapId), position);
    public void PlayCinema(uint storyId) => Do(nameof(PlayCinema), storyId);
    /// <summary>
    /// The argument is passed as a boxed GameSceneType, not as an int.
    /// </summary>
    public int GetMusicIdByGameSceneType(GameSceneType type) => Ask<int>(nameof(GetMusicIdByGameSceneType), type);
    public void AddLoadLimitTaskId(uint taskId) => Do(nameof(AddLoadLimitTaskId), taskId);
    public void BridgeReceiverProcess(string msg) => Do(nameof(BridgeReceiverProcess), msg);
    /// <summary>
    /// A byte[] does not convert to object[], so params wraps it as one argument instead of
    /// spreading its bytes.
    /// </summary>
    public void onGetHotfixData(byte[] data) => Do(nameof(onGetHotfixData), data);
    /// <summary>
    /// The fallback captures self and target, so it cannot be static. It calls RelationByForces
    /// only when the function is missing, so self may not be null in that case.
    /// </summary>
    public int GetEntityRelation(ViewEntity self, int sceneType, ViewEntity target) => Ask(nameof(GetEntityRelation), () => self.RelationByForces(target), self, sceneType, target);
    /// <summary>
    /// The view's enum value is cast to int to match the number a script would return.
    /// </summary>
    public int GetNameType(GameSceneType type, ViewEntity ve) => Ask(nameof(GetNameType), () => (int)ve.nameType, type, ve);
}
