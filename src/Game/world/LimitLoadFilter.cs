using Engine;

namespace Game.World;

/// <summary>The limit-load rule of one client-placed scene object: its task conditions and hawk-eye option.</summary>
public sealed class LimitLoadFilter : Behaviour
{
    /// <summary>One task condition of a limit-load rule: the task and the state it is compared with.</summary>
    public sealed class LimitLoadTaskValue
    {
        public uint taskId;
        public byte taskState;
    }

    public short m_limitOption = 1;
    public List<LimitLoadTaskValue> m_taskValues = new();
    public short m_hawkEyeOption;
    public HawkEyeMode m_hawkEyeValue = HawkEyeMode.Normal;

    public short LimitOprion => m_limitOption;
    public List<LimitLoadTaskValue> TaskValues => m_taskValues;
    public short HawkEyeOption => m_hawkEyeOption;
    public HawkEyeMode HawkEyeValue => m_hawkEyeValue;

    protected override void OnDestroyed() => LimitLoadManager.Instance?.m_allLimitedFilters.Remove(this);
}
