using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;

namespace Game.Audio;

/// <summary>
/// The sounds an animator state plays at points of its model, each at its own time, and the player's footsteps at
/// fixed moments of each loop of the state.
/// </summary>
public sealed class FmodStateBehaviour : StateBehaviour
{
    private const float NaturalEnd = 0.999f;

    /// <summary>One owner model's sounds and footstep times.</summary>
    public struct DataStruct
    {
        public string ownerName;
        public List<FmodDataStruct> fmodDataList;
        public float footstep1, footstep2;
    }

    /// <summary>One sound at a point of the model, from its start time to its end time in the state.</summary>
    public struct FmodDataStruct
    {
        public int soundID;
        public string rootHierarchy;
        public float startTime, endTime;
        /// <summary>Plays the owner's mount sound instead of <see cref="soundID"/>.</summary>
        public bool isOnRide;
    }

    public List<DataStruct> dataList = new();
    public List<FmodDataStruct> fmodDataList = new();
    public float footstep1, footstep2;
    public List<FmodSoundInstance?> fmodInstanceList = new();
    // The life each slot's holder was in when the slot took it, so a slot never stops a holder that moved on.
    private readonly List<int> m_slotGenerations = new();
    public bool hasInitSoundList;
    public List<TimerItem> timerList = new();
    public bool footstepLoop1, footstepLoop2;
    public int loopCount;
    public float footstepPer1, footstepPer2;
    public ViewEntity? m_viewEnity;
    public bool isPlayer;
    public bool stopSoundsWhenBreak;

    public override void OnStateEnter(Animator animator, StateStatus state)
    {
        if (dataList.Count == 0) return;
        var chosen = dataList[0];
        if (m_viewEnity == null)
        {
            m_viewEnity = AnimatorStateBehaviour.ViewOf(animator);
            if (m_viewEnity != null) isPlayer = m_viewEnity.isPlayer;
        }
        if (dataList.Count > 1)
        {
            foreach (var set in dataList)
            {
                string owner = set.ownerName ?? "";
                bool match = m_viewEnity != null
                    ? m_viewEnity.resourcePath.Contains(owner, StringComparison.Ordinal)
                    : EngineObject.IsAlive(animator) && animator.Object.Name == owner;
                if (!match) continue;
                chosen = set;
                break;
            }
        }
        fmodDataList = chosen.fmodDataList ?? new();
        footstep1 = chosen.footstep1;
        footstep2 = chosen.footstep2;
        // The slots are made on the first entry; a later entry may choose a longer set (the view's model changed),
        // whose extra sounds would otherwise find no slot and stay silent.
        hasInitSoundList = true;
        while (fmodInstanceList.Count < fmodDataList.Count) fmodInstanceList.Add(null);
        while (m_slotGenerations.Count < fmodInstanceList.Count) m_slotGenerations.Add(0);

        bool canPlay = FMODManager.CanPlaySound();
        for (int i = 0; i < fmodDataList.Count; i++)
        {
            var entry = fmodDataList[i];
            if (!entry.isOnRide && entry.startTime > 0) After(animator, entry.startTime, i, StartEntry);
            else if (!entry.isOnRide) { if (canPlay) Play(i, entry.soundID, isPlayer); }
            else if (canPlay && RideSound() is { } ride) Play(i, ride, false);
            if (entry.endTime < state.Length) After(animator, entry.endTime, i, StopEntry);
        }

        if (!isPlayer) return;
        loopCount = 0;
        if (footstep1 > 0)
        {
            footstepLoop1 = false;
            footstepPer1 = Fraction(footstep1, state.Length);
        }
        if (footstep2 > 0)
        {
            footstepLoop2 = false;
            footstepPer2 = Fraction(footstep2, state.Length);
        }
    }

    // A footstep time as a fraction of the state; a state without length has no moment to reach, so its step is skipped.
    private static float Fraction(float time, float length) => length > 0 && float.IsFinite(length) ? time / length : float.PositiveInfinity;

    public override void OnStateUpdate(Animator animator, StateStatus state)
    {
        if (!isPlayer || (footstep1 <= 0 && footstep2 <= 0)) return;
        float whole = MathF.Floor(state.NormalizedTime);
        if (whole > loopCount)
        {
            footstepLoop1 = footstepLoop2 = false;
            loopCount = (int)Math.Min(whole, int.MaxValue);
        }
        if (!FMODManager.CanPlaySound()) return;
        float fraction = state.NormalizedTime - whole;
        if (footstep1 > 0 && !footstepLoop1 && fraction >= footstepPer1)
        {
            m_viewEnity?.PlayFootstepsSound();
            footstepLoop1 = true;
        }
        if (footstep2 > 0 && !footstepLoop2 && fraction >= footstepPer2)
        {
            m_viewEnity?.PlayFootstepsSound();
            footstepLoop2 = true;
        }
    }

    public override void OnStateExit(Animator animator, StateStatus state)
    {
        float fraction = state.NormalizedTime - MathF.Floor(state.NormalizedTime);
        if (fraction < NaturalEnd && stopSoundsWhenBreak) StopAll();
    }

    /// <summary>Cancels the pending start and end times and stops every sound the state started.</summary>
    public void StopAll()
    {
        foreach (var t in timerList) TimerManager.Instance?.UnRegistTimer(t);
        timerList.Clear();
        for (int i = 0; i < fmodInstanceList.Count; i++) StopSlot(i);
    }

    private void After(Animator animator, float seconds, int index, Action<int> then)
    {
        if (TimerManager.Instance is not { } timers) return;
        TimerItem? item = null;
        item = timers.RegistLoopTimer(animator, seconds, 0, 1, _ =>
        {
            if (item != null) timerList.Remove(item);
            then(index);
        }, index);
        timerList.Add(item);
    }

    private void StartEntry(int index)
    {
        if (index >= fmodDataList.Count || !FMODManager.CanPlaySound()) return;
        Play(index, fmodDataList[index].soundID, isPlayer);
    }

    private void StopEntry(int index)
    {
        if (index >= fmodInstanceList.Count) return;
        StopSlot(index);
    }

    // A stopped holder goes back to the pool and may serve another sound: the slot lets go of it.
    private void StopSlot(int index)
    {
        int generation = index < m_slotGenerations.Count ? m_slotGenerations[index] : 0;
        fmodInstanceList[index]?.Stop(SoundStopMode.AllowFadeOut, generation);
        fmodInstanceList[index] = null;
    }

    // A sound at the entry's point of the owner; without the owner or the point nothing plays.
    private void Play(int index, int soundId, bool playerSelf)
    {
        if (index >= fmodInstanceList.Count || !EngineObject.IsAlive(m_viewEnity)) return;
        if (m_viewEnity.Transform.FindPath(fmodDataList[index].rootHierarchy ?? "") is not { } point) return;
        var sound = FMODManager.PlaySoundFX(soundId, point.Object, playerSelf, true, null);
        fmodInstanceList[index] = sound;
        while (m_slotGenerations.Count <= index) m_slotGenerations.Add(0);
        m_slotGenerations[index] = sound.Generation;
    }

    // Only an avatar rides: its mount's row names the sound.
    private int? RideSound()
    {
        if (m_viewEnity is not ViewAvatar avatar || avatar.MountId == 0) return null;
        try
        {
            return ConfigDataMP.Getmounts_mounts((uint)avatar.MountId) is ({ } row, true) ? row.m_mountsAppearSound : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }
}
