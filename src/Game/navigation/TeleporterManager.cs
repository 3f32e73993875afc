using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;

namespace Game.Navigation;

/// <summary>
/// The open world's fixed teleporters: their map-entity records by config id, the ids the player has activated
/// and those closed during a guild battle (both kept by the scripts), the teleporter the player stands in, and
/// the hand-over of teleport requests to the player's or the teleporter's script side. Main thread only.
/// </summary>
public sealed class TeleporterManager
{
    public const string TeleporterCategory = "Teleporter";
    private const uint OpenWorldMapId = 1;
    private const float NearTeleporterSqr = 9.0f;

    private static readonly Lazy<TeleporterManager> s_instance = new(() => new TeleporterManager());

    public static TeleporterManager Instance => s_instance.Value;

    public int inTelCfgID = -1;
    public readonly Dictionary<int, MapEntity> m_teleporterCfg = new();
    public readonly Dictionary<int, ViewTeleporter> m_allTelViewEntity = new();
    public List<int> ActiveTelIds = new();
    public List<int> InvalidTelIds_GuildBattle = new();
    public int CurTeleporterID = -1;
    public int TargetTeleporterID = -1;
    public List<int> retList = new();

    // How often the player data was reset, for the tools that follow a reset.
    public int ResetCount { get; private set; }

    /// <summary>The map-1 entities of category "Teleporter" by entity id, read while the map is empty (a later record wins).</summary>
    public void InitTeleporterConfig()
    {
        if (m_teleporterCfg.Count > 0) return;
        List<MapEntity> records;
        try
        {
            records = ConfigDataMPMap.Instance.GetMapEntitiesByCategory(OpenWorldMapId, TeleporterCategory);
        }
        catch (Exception ex)
        {
            Log.Error($"teleporters: the open world's teleporter records could not be read: {ex.Message}");
            return;
        }
        foreach (var record in records) m_teleporterCfg[record.EntityID] = record;
    }

    private Dictionary<int, MapEntity> TeleporterCfg
    {
        get
        {
            if (m_teleporterCfg.Count == 0) InitTeleporterConfig();
            return m_teleporterCfg;
        }
    }

    public List<int> GetAllActiveTel() => ActiveTelIds;

    public List<int> GetAllActiveTelProp() => ActiveTelIds;

    /// <summary>A new list: the active ids in order, without those closed by a guild battle.</summary>
    public List<int> GetAllValidTel()
    {
        var valid = new List<int>(ActiveTelIds.Count);
        foreach (int id in ActiveTelIds)
            if (!InvalidTelIds_GuildBattle.Contains(id)) valid.Add(id);
        return valid;
    }

    public List<int> GetAllInvalidTel() => InvalidTelIds_GuildBattle;

    public void SetInvalidTelInGuildBattle(List<int> idList) => InvalidTelIds_GuildBattle = idList ?? new List<int>();

    public bool IsTelActive(int cfgID) => ActiveTelIds.Contains(cfgID);

    public bool IsTelValid(int cfgID) => GetAllValidTel().Contains(cfgID);

    public Vector3 GetTelPosition(int cfgId) => TeleporterCfg.TryGetValue(cfgId, out var r) ? r.Position : Vector3.Zero;

    public string GetTelName(int cfgId) => TeleporterCfg.TryGetValue(cfgId, out var r) ? r.Name ?? "" : "";

    /// <summary>The active teleporter nearest to the position (a later one in the list wins a tie); 0 when none has a record.</summary>
    public int GetNearestTelID(Vector3 position)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        var cfg = TeleporterCfg;
        for (int i = ActiveTelIds.Count - 1; i >= 0; i--)
        {
            if (!cfg.TryGetValue(ActiveTelIds[i], out var r)) continue;
            float d = Vector3.Distance(position, r.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = ActiveTelIds[i];
            }
        }
        return best;
    }

    public Dictionary<int, ViewTeleporter> GetAllTelViewEntity()
    {
        m_allTelViewEntity.Clear();
        var views = ViewEntityManager.Instance?.GetAllViewEntities();
        if (views == null) return m_allTelViewEntity;
        foreach (var (id, view) in views)
            if (view is ViewTeleporter tel && EngineObject.IsAlive(tel)) m_allTelViewEntity[id] = tel;
        return m_allTelViewEntity;
    }

    /// <summary>
    /// A forced request teleports from anywhere through the player's script side; otherwise the player must stand
    /// within 3 units (horizontally) of a teleporter view, whose entity then asks for the teleport.
    /// </summary>
    public void DoTeleport(int targetTeleportID, bool isAutoNavigation, int lineNo, bool isForce)
    {
        Core.DataUserInfoManager.Instance.TeleportByAutoNavigation = isAutoNavigation;
        var player = ViewEntityManager.Instance?.Player;
        if (!EngineObject.IsAlive(player)) return;
        if (isForce)
        {
            TargetTeleporterID = targetTeleportID;
            if (isAutoNavigation) lineNo = NavCrossSceneManager.Instance?.m_pathFindingLineNo ?? -1;
            if ((player.m_entity as Avatar)?.luaAvatar is { } lua) lua.telToTeleporter(TargetTeleporterID, lineNo);
            else Log.Warning($"teleporters: the player has no script side to teleport to {targetTeleportID}");
            return;
        }
        ViewTeleporter? near = null;
        var at = player.Transform.Position;
        foreach (var view in GetAllTelViewEntity().Values)
            if (NavUtility.GetDistanceSqrXZ(view.Transform.Position, at) < NearTeleporterSqr) near = view;
        if (near == null) return;
        TargetTeleporterID = targetTeleportID;
        if (isAutoNavigation) lineNo = NavCrossSceneManager.Instance?.m_pathFindingLineNo ?? -1;
        near.DoTeleport(targetTeleportID, lineNo);
    }

    public void Clear() => inTelCfgID = -1;

    public void ResetData()
    {
        ActiveTelIds.Clear();
        CurTeleporterID = TargetTeleporterID = -1;
        ResetCount++;
    }
}
