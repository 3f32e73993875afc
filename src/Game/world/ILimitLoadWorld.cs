using Engine;
using Game.Net;

namespace Game.World;

/// <summary>What the limit-load rules read of the rest of the client: the player, tasks, hawk-eye and views.</summary>
public interface ILimitLoadWorld
{
    /// <summary>The local player's level and current map id; false when there is no local player.</summary>
    bool TryGetPlayer(out uint level, out uint mapId);

    /// <summary>0 none, 1 own guild, 2 other guild, 3 own home, 4 other home, 5 home under plunder.</summary>
    int CurrentSpaceType();

    /// <summary>The task's current state; 0 when the task has no record.</summary>
    int GetTaskState(uint taskId);

    /// <summary>The task record's extra JSON text; null when there is no record.</summary>
    string? GetTaskExtraJson(int taskId);

    bool UseGlobalHawkEye { get; }

    EntityCommon? FindEntity(int id);

    void RemoveViewEntity(int id);

    /// <summary>Tells the scripts a task whose changes must re-check the limits.</summary>
    void AddLoadLimitTaskId(uint taskId);

    /// <summary>Gives a scene object the materials of a hawk-eye mode.</summary>
    void SetHawkEyeMaterials(SceneObject root, HawkEyeMode mode);

    /// <summary>The rows of the limit-load table; empty when it is not loaded.</summary>
    IEnumerable<Config.worldMonsterRefresh_loadLimit> Rows();
}
