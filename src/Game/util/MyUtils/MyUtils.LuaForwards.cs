using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;
using Game.Ui;
using Ravel;

namespace Game.Util;

// The helper library's calls into the scripts: task records, treasure maps, chat links and script buttons.
public static partial class MyUtils
{
    /// <summary>The task's script record as a <see cref="TASK_CLIENT_VAL"/>; null without the task manager or the record.</summary>
    public static TASK_CLIENT_VAL? GetTaskData(int taskId)
    {
        var manager = TaskManagerSource();
        if (manager == null) return null;
        var table = manager.GetTaskValue(taskId);
        if (table == null) return null;
        try
        {
            return table.Cast<TASK_CLIENT_VAL>();
        }
        catch (InvalidCastException ex)
        {
            Log.Error($"tasks: the script record of task {taskId} is not a task record: {ex.Message}");
            return null;
        }
    }

    public static bool IsInTreasureMapRange() => luaUtil?.IsInTreasureMapRange() ?? false;

    public static LuaTable? GetNearestTreasureMap() => luaUtil?.GetNearestTreasureMap();

    public static Vector3 GetTreasureMapPosition(LuaTable itemInfo) => luaUtil?.GetTreasureMapPosition(itemInfo) ?? Vector3.Zero;

    /// <summary>The chat text with its links parsed by the scripts; the text as it came when the scripts cannot parse it.</summary>
    public static string GetLinkString(string _data)
    {
        var util = luaUtil;
        if (util == null) return _data;
        try
        {
            return util.ParseChatString(_data, false) ?? _data;
        }
        catch (LuaException ex)
        {
            Log.Error("chat: the link parser failed: " + ex.Message);
            return _data;
        }
    }

    public static Transform? FindBtnInLua(LuaTable luaTable, Transform root, string subPath, LuaFunction call)
    {
        var node = string.IsNullOrEmpty(subPath) ? (EngineObjectIsNull(root) ? null : root) : FindTrans(root, subPath);
        if (node == null) return null;
        UIEventTriggerListener.Get(node.Object).SetLuaOnClick(luaTable, call);
        return node;
    }

    public static LuaBehaviour? GetLuaBehaviourInChildren(SceneObject parent) => EngineObjectIsNull(parent) ? null : parent.FindInTree<LuaBehaviour>();
}
