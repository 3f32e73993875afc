/*
 * Answers the limit-load rules from the client's singletons and config tables, and passes their
 * few actions on. Where a singleton, player or table is missing, the queries fall back to zero,
 * false, null or an empty sequence, which the manager's checks handle without exceptions.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Render;
using Game.Util;

namespace Game.World;

/// <summary>The limit-load rules' view of the running client.</summary>
public sealed class LimitLoadWorld : ILimitLoadWorld
{
    public bool TryGetPlayer(out uint level, out uint mapId)
    {
        // Set before the early return, so a caller that ignores the result sees level 0 and map 0.
        level = 0;
        mapId = 0;
        if (KBEngineApp.app?.player() is not EntityCommon player) return false;
        (level, mapId) = (player.level, MyUtils.GetMapId(player.spaceNo));
        return true;
    }

    public int CurrentSpaceType() => (int)MyUtils.GetCurrentSpaceType();

    /// <summary>
    /// The lookup takes an int; 2147483648 would become negative in the cast, so it yields state 0
    /// instead.
    /// </summary>
    public int GetTaskState(uint taskId) => taskId > int.MaxValue ? 0 : (int)MyUtils.GetTaskState((int)taskId);

    public string? GetTaskExtraJson(int taskId) => MyUtils.GetTaskData(taskId)?.extraJson;

    /// <summary>
    /// Without a manager hawk-eye counts as off, so option 1 limits and -1 does not.
    /// </summary>
    public bool UseGlobalHawkEye => Nimbrel.PostProcess.PostProcessManager.Instance?.UseGlobalHawkEye ?? false;

    /// <summary>
    /// An entity of another type also yields null, which the manager treats as gone.
    /// </summary>
    public EntityCommon? FindEntity(int id) => KBEngineApp.app?.findEntity(id) as EntityCommon;

    // Views are removed by their registry once it offers removal by id; until then the entity keeps its view.
    public void RemoveViewEntity(int id) => Dbg.DEBUG_MSG("LimitLoadWorld::RemoveViewEntity: " + id);

    public void AddLoadLimitTaskId(uint taskId) => DataUserInfoManager.Instance.luaDataUserInfoManager?.AddLoadLimitTaskId(taskId);

    public void SetHawkEyeMaterials(SceneObject root, HawkEyeMode mode) =>
        LimitLoadManager.Instance?.SetMaterialByHawkEyeAndAmbientLightMode(root, mode, false, 0, false, System.Numerics.Vector3.Zero);

    public IEnumerable<worldMonsterRefresh_loadLimit> Rows()
    {
        // The manager caches the map built from these rows, so the table must be loaded before its
        // first lookup.
        return ConfigDataMP.worldMonsterRefresh_loadLimits?.m_items.Values ?? Enumerable.Empty<worldMonsterRefresh_loadLimit>();
    }
}
