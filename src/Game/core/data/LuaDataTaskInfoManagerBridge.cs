/*
 * Passes each method's own name to Call, so renaming a method here also changes the name asked of
 * Lua. The type arguments give the parameter type, then the result type.
 */
using Ravel;

namespace Game.Core;

/// <summary>Calls the Lua table "g_DataTaskInfoManager" through <see cref="LuaDataTaskInfoManager"/>.</summary>
internal sealed class LuaDataTaskInfoManagerBridge(LuaTable table) : LuaInterfaceBridge(table), LuaDataTaskInfoManager
{
    public int GetTaskRecordState(int taskId) => Call<int, int>(nameof(GetTaskRecordState), taskId);
    public LuaTable GetTaskValue(int taskId) => Call<int, LuaTable>(nameof(GetTaskValue), taskId);
    public bool IsTaskFinished(int taskId) => Call<int, bool>(nameof(IsTaskFinished), taskId);
}
