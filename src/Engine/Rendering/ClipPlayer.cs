namespace Engine;

/// <summary>
/// Plays clips without a skeleton on its object: clips are added under names, one plays at a time, and the pose
/// is sampled after the frame's updates. Disabling the player stops and rewinds it, so a disable and enable
/// starts the next play from the first frame.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly List<(string Name, AnimationClip Clip)> m_clips = new();
    private string? m_playing;
    private float m_time;

    /// <summary>The clip <see cref="Play()"/> plays and <see cref="PlayAutomatically"/> starts.</summary>
    [field: Serialized]
    public AnimationClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the player is enabled.</summary>
    [field: Serialized]
    public bool PlayAutomatically { get; set; }

    /// <summary>Wraps every clip at its end; otherwise a clip that does not loop itself stops on its last frame.</summary>
    [field: Serialized]
    public bool Loop { get; set; }

    /// <summary>How fast the clip's time runs against the game's (1: as authored).</summary>
    [field: Serialized]
    public float Speed { get; set; } = 1;

    /// <summary>Seconds into the playing clip.</summary>
    public float Time { get => m_time; set => m_time = float.IsFinite(value) ? Math.Max(0, value) : 0; }

    public bool IsPlaying => m_playing is not null;

    public int ClipCount => m_clips.Count;

    /// <summary>An event of the playing clip was passed.</summary>
    public event Action<ClipPlayer, ClipEvent>? EventReached;

    /// <summary>Adds (or replaces) the clip under <paramref name="name"/>.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int i = IndexOf(name);
        if (i >= 0) m_clips[i] = (name, clip);
        else m_clips.Add((name, clip));
    }

    public AnimationClip? GetClip(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? m_clips[i].Clip : null;
    }

    /// <summary>Removes every name holding <paramref name="clip"/>; a playing one stops.</summary>
    public void RemoveClip(AnimationClip clip)
    {
        for (int i = m_clips.Count - 1; i >= 0; i--)
            if (ReferenceEquals(m_clips[i].Clip, clip)) RemoveAt(i);
        if (ReferenceEquals(Clip, clip)) Clip = null;
    }

    public void RemoveClip(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        if (m_playing == m_clips[i].Name) Stop();
        m_clips.RemoveAt(i);
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < m_clips.Count; i++) if (m_clips[i].Name == name) return i;
        return -1;
    }

    public bool IsPlayingClip(string name) => m_playing == name;

    /// <summary>Plays <see cref="Clip"/> (under any name it was added with, else its own name); false without one.</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        foreach (var (name, clip) in m_clips)
            if (ReferenceEquals(clip, Clip)) return Play(name);
        AddClip(Clip, Clip.Name);
        return Play(Clip.Name);
    }

    /// <summary>
    /// Plays the clip added as <paramref name="name"/> from its start, stopping another; a clip already playing
    /// goes on. False when no clip has that name or the player is not active.
    /// </summary>
    public bool Play(string name)
    {
        if (IndexOf(name) < 0 || !ActiveAndEnabled) return false;
        if (m_playing == name) return true;
        m_playing = name;
        m_time = 0;
        return true;
    }

    /// <summary>Applies the pose of the playing clip at the current time now, not after the frame's updates.</summary>
    public void Sample()
    {
        var clip = PlayingClip;
        if (clip is not null) clip.SampleInto(Object, WrappedTime(clip));
    }

    /// <summary>Stops and rewinds; the pose stays as last sampled.</summary>
    public void Stop()
    {
        m_playing = null;
        m_time = 0;
    }

    public void Stop(string name)
    {
        if (m_playing == name) Stop();
    }

    private AnimationClip? PlayingClip => m_playing is null ? null : GetClip(m_playing);

    private bool Loops(AnimationClip clip) => Loop || clip.Loops;

    private float WrappedTime(AnimationClip clip)
    {
        if (clip.Length <= 0) return 0;
        return Loops(clip) ? m_time % clip.Length : Math.Min(m_time, clip.Length);
    }

    protected override void OnEnabled()
    {
        if (PlayAutomatically) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnLateUpdate()
    {
        var clip = PlayingClip;
        if (clip is null) return;
        float before = m_time;
        m_time += GameTime.Delta * Speed;
        RaiseEvents(clip, before, m_time);
        if (m_playing is null) return; // an event handler stopped it
        if (!Loops(clip) && m_time >= clip.Length)
        {
            clip.SampleInto(Object, clip.Length);
            Stop();
            return;
        }
        clip.SampleInto(Object, WrappedTime(clip));
    }

    private void RaiseEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        if (events.Count == 0 || EventReached is null) return;
        bool loops = Loops(clip) && clip.Length > 0;
        // Each event fires once as the time passes it (from, to]; one at 0 fires on the first frame. A looping
        // clip passes its events once per lap; a long frame covers at most a few laps.
        double lapStart = loops ? Math.Floor(from / clip.Length) * clip.Length : 0;
        for (int lap = 0; lap < 8 && lapStart <= to; lap++, lapStart += clip.Length)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double t = lapStart + events[i].Time;
                if (t > to) break;
                if (t > from || (from == 0 && t == 0)) EventReached(this, events[i]);
                if (m_playing is null) return;
            }
            if (!loops) return;
        }
    }
}
