namespace Game.World;

// The record of one load-limit row as the limit-load rules read it.
public sealed partial class LimitLoadManager
{
    /// <summary>One `worldMonsterRefresh_loadLimit` row as the limit-load rules read it.</summary>
    public sealed class LimitLoadConfigData
    {
        public int id;
        public uint level;
        public uint mapId;
        public int AppointShowMapId;
        public int collectTaskId;
        public int collectLimitTime;
        public int operateType;
        public int checkEye;
        public int hawyeyeMode;
        public List<LimitLoadFilter.LimitLoadTaskValue> tasks = new();
    }
}
