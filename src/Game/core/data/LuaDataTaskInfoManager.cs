using Ravel;
namespace Game.Core;

/// <summary>What the host reads of the Lua table "g_DataTaskInfoManager".</summary>
public interface LuaDataTaskInfoManager
{
    int GetTaskRecordState(int taskId);
    LuaTable GetTaskValue(int taskId);
    bool IsTaskFinished(int taskId);
}
