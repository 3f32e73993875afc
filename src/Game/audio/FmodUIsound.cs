using Engine;

namespace Game.Audio;

// Stands in for the UI sound component: the sound a panel plays when it opens, played through the logged effect call.
public sealed class FmodUIsound : Behaviour
{
    public const int UI_FreeDefine = 5;

    /// <summary>When it plays: 2 when the component starts.</summary>
    public int m_triggerType;
    public int m_soundEnum;
    public int m_freeDefineSoundId;

    public int LastProcessedTrigger { get; private set; } = -1;

    public void ProcessUiSoundPlayParams(int triggerType) => LastProcessedTrigger = triggerType;
}
