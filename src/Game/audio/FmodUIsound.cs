using System.Text;
using Engine;

namespace Game.Audio;

/// <summary>
/// The sounds of an interface control: its main sound, played on a click, when it shows, hides, starts or goes,
/// and any number of extra sounds with their own triggers. A sound started on show with the stop type
/// <see cref="StopTriggerType.OnDisable"/> is held and silenced when the control hides.
/// </summary>
public sealed class FmodUIsound : Behaviour, IClickHandler
{
    /// <summary>Interface sound kinds; each but <see cref="UI_FreeDefine"/> maps to a sound id by the interface sound table.</summary>
    public enum UICommonSoundIdEnum
    {
        None = 0,
        UI_Open = 1,
        UI_Close = 2,
        UI_Toggle = 3,
        UI_Click = 4,
        UI_FreeDefine = 5,
        UI_Click_Str = 6,
        UI_Unfold = 7,
        UI_Fold = 8,
    }

    public enum TriggerType
    {
        None = 0,
        ClickButton = 1,
        Start = 2,
        OnDestroy = 3,
        ClickToggle = 4,
        OnEnable = 5,
        OnDisable = 6,
    }

    public enum StopTriggerType
    {
        None = 0,
        OnDisable = 1,
    }

    /// <summary>One extra sound with its own trigger.</summary>
    public sealed class UISoundPlayParams
    {
        public TriggerType m_triggerType;
        public UICommonSoundIdEnum m_SoundIdEnum;
        public int m_freeDefineSoundId;
        public StopTriggerType m_stopType;
        public FmodSoundInstance? m_fmodInstance;
        internal int m_generation;
    }

    public const int UI_FreeDefine = (int)UICommonSoundIdEnum.UI_FreeDefine;

    public TriggerType m_triggerType;
    public UICommonSoundIdEnum m_SoundIdEnum;
    public int m_freeDefineSoundId;
    public StopTriggerType m_stopType;
    public FmodSoundInstance? m_fmodSoundInstance;
    private int m_generation;
    public List<UISoundPlayParams> playParams = new();
    public bool needLog;
    public string nodePath = "";

    /// <summary>The sound id of a kind: the free id for <see cref="UICommonSoundIdEnum.UI_FreeDefine"/>, else the table's.</summary>
    public static int SoundIdOf(UICommonSoundIdEnum kind, int freeDefineSoundId) =>
        kind == UICommonSoundIdEnum.UI_FreeDefine ? freeDefineSoundId : FMODManager.GetUISoundIdByEnum(kind);

    /// <summary>The main sound's id.</summary>
    public int SoundId => SoundIdOf(m_SoundIdEnum, m_freeDefineSoundId);

    protected override void OnEnabled()
    {
        if (m_triggerType == TriggerType.OnEnable)
        {
            PrintPlayInfo();
            if (m_stopType == StopTriggerType.OnDisable) Hold(ref m_fmodSoundInstance, ref m_generation, SoundId);
            else FMODManager.PlayUISound(SoundId);
        }
        ProcessUiSoundPlayParams(TriggerType.OnEnable);
    }

    protected override void OnDisabled()
    {
        if (m_triggerType == TriggerType.OnDisable)
        {
            PrintPlayInfo();
            FMODManager.PlayUISound(SoundId);
        }
        if (m_triggerType == TriggerType.OnEnable && m_stopType == StopTriggerType.OnDisable) Release(ref m_fmodSoundInstance, m_generation);
        ProcessUiSoundPlayParams(TriggerType.OnDisable);
    }

    protected override void OnDestroyed()
    {
        if (m_triggerType == TriggerType.OnDestroy)
        {
            PrintPlayInfo();
            FMODManager.PlayUISound(SoundId);
        }
        ProcessUiSoundPlayParams(TriggerType.OnDestroy);
    }

    void IClickHandler.OnClick(PointerEvent e) => PlaySound(e);

    /// <summary>A click on the control: the main click sound, then the toggle entries and the button entries.</summary>
    public void PlaySound(PointerEvent? pointerEvent)
    {
        if (m_triggerType is TriggerType.ClickToggle or TriggerType.ClickButton)
        {
            FMODManager.PlayUISound(SoundId);
            if (needLog) PrintPlayInfo();
        }
        ProcessUiSoundPlayParams(TriggerType.ClickToggle);
        ProcessUiSoundPlayParams(TriggerType.ClickButton);
    }

    /// <summary>Plays (or, on hide, silences) the extra sounds of a trigger, from the last to the first.</summary>
    public void ProcessUiSoundPlayParams(TriggerType trigger)
    {
        if (playParams == null || playParams.Count == 0) return;
        for (int i = playParams.Count - 1; i >= 0; i--)
        {
            var p = playParams[i];
            if (p == null) continue;
            if (trigger == TriggerType.OnDisable && p.m_triggerType == TriggerType.OnEnable && p.m_stopType == StopTriggerType.OnDisable && p.m_fmodInstance != null)
                Release(ref p.m_fmodInstance, p.m_generation);
            else if (p.m_triggerType == trigger)
            {
                int id = SoundIdOf(p.m_SoundIdEnum, p.m_freeDefineSoundId);
                if (p.m_stopType == StopTriggerType.OnDisable) Hold(ref p.m_fmodInstance, ref p.m_generation, id);
                else FMODManager.PlayUISound(id);
            }
        }
    }

    private static void Hold(ref FmodSoundInstance? holder, ref int generation, int soundId)
    {
        if (FMODManager.Instance is not { } m || !IsAlive(m)) return;
        holder = m.Play2dSoundFx(soundId);
        generation = holder.Generation;
    }

    private static void Release(ref FmodSoundInstance? holder, int generation)
    {
        holder?.Stop(SoundStopMode.AllowFadeOut, generation);
        holder = null;
    }

    /// <summary>Recomputes <see cref="nodePath"/>.</summary>
    public void PrintPlayInfo() => nodePath = GetNodePath(Transform);

    /// <summary>The names from the root down to the transform, joined by "/".</summary>
    public static string GetNodePath(Transform? transform)
    {
        var sb = new StringBuilder();
        for (var t = transform; t != null && IsAlive(t); t = t.Parent)
        {
            if (sb.Length > 0) sb.Insert(0, '/');
            sb.Insert(0, t.Object.Name);
        }
        return sb.ToString();
    }
}
