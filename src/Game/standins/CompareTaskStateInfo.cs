using Game.Util;

namespace Game.Cameras;

/// <summary>Stands in for the cameras' task condition record until that subsystem lands: met when the two states agree.</summary>
public class CompareTaskStateInfo
{
    public TaskState needState;
    public TaskState curState;
}
