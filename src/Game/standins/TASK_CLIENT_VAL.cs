namespace Game.Net;

// Stands in for the generated entity-definition record of one task as the scripts hold it.
public sealed class TASK_CLIENT_VAL
{
    public uint taskId;
    public byte taskType;
    public uint startTime;
    public byte stat;
    public uint limitCount;
    public uint claimCount;
    public uint alreadyCount;
    public uint expiredTime;
    public uint parentTaskId;
    public string extraJson = "";
    public List<object> targets = new();
}
