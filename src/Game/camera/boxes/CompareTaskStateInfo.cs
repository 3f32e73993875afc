using Game.Util;

namespace Game.Cameras;

/// <summary>One term of a camera box's task condition: the state a task must be in, and the state it is in.</summary>
public class CompareTaskStateInfo
{
    public TaskState needState;
    public TaskState curState;
}
