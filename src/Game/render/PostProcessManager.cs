using Engine;
using Game.Core;

namespace Game.Render;

// Stands in for the post-processing manager: only the hawk-eye and time-freeze flags the player-data reset clears.
public sealed class PostProcessManager : Behaviour
{
    private bool m_useGlobalHawkEye;

    /// <summary>The manager of the current cameras, or null when none is awake.</summary>
    public static PostProcessManager? Instance { get; private set; }

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The global hawk-eye vision; every write tells the listeners, which re-check what they show.</summary>
    public bool UseGlobalHawkEye
    {
        get => m_useGlobalHawkEye;
        set
        {
            m_useGlobalHawkEye = value;
            EventMgr.Instance.SendEvent(EventDef.EVENT_CHANGEHAWKEYESTATE, []);
        }
    }

    public bool CachedDunTimeFreezeFlag { get; set; }

    public bool IsInDunTimeFreeze { get; set; }
}
