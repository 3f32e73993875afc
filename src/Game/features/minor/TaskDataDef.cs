using Engine;
using Game.Util;

namespace Game.Features;

/// <summary>The kinds of task.</summary>
public enum TaskType
{
    None = 0,
    MainLine = 1,
    SubLine = 2,
    Daily = 3,
    Activity = 4,
    HandUp = 5,
    NewHand = 6,
    Guide = 7,
}

/// <summary>A task by id and name, for the scripts.</summary>
public sealed class Task
{
    public int TaskID;
    public string TaskName = "";
}

/// <summary>Marks an object that task guidance points at.</summary>
public sealed class TaskGuideAction : Behaviour
{
}

/// <summary>The scripts' conversions between task numbers and their kinds and states.</summary>
public static class TaskDataDef
{
    public static TaskType GetTaskType(int type) => (TaskType)type;

    public static int GetTaskType(TaskType type) => (int)type;

    public static TaskState GetTaskState(int state) => (TaskState)state;

    public static int GetTaskState(TaskState state) => (int)state;
}
