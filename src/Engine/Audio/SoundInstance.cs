using System.Numerics;

namespace Engine;

/// <summary>Where an instance is in its life; <see cref="InvalidHandle"/> answers for a handle that no longer names one.</summary>
public enum SoundPlaybackState
{
    Playing,
    Stopped,
    Stopping,
    InvalidHandle,
}

/// <summary>How an instance ends: fading out over a short ramp, or cut at once.</summary>
public enum SoundStop
{
    FadeOut,
    Now,
}

/// <summary>
/// One playing copy of an event, pooled by its studio. Callers hold it through a <see cref="SoundHandle"/>, whose
/// generation tells a recycled instance from the one they were given.
/// </summary>
internal sealed class SoundInstance
{
    public int Generation;
    public SoundEventInfo? Event;
    public AudioClip? Clip;
    public int Cursor;
    public bool Live;      // in the studio's mixing list
    public bool Started;
    public bool Paused;
    public bool Released;
    public bool Freed = true;
    public float Volume = 1;
    public float ParameterGain = 1;
    public float Fade = 1;
    public bool Fading;
    public Vector3 Position;
    public SoundPlaybackState State = SoundPlaybackState.Stopped;
    public readonly Dictionary<string, float> Parameters = new(StringComparer.Ordinal);

    public void Reset(SoundEventInfo info)
    {
        Generation++;
        Event = info;
        Clip = null;
        Cursor = 0;
        Started = Paused = Released = Fading = false;
        Freed = false;
        Volume = ParameterGain = Fade = 1;
        Position = Vector3.Zero;
        State = SoundPlaybackState.Stopped;
        Parameters.Clear();
        foreach (var p in info.Parameters) Parameters[p.Name] = p.Default;
        UpdateParameterGain();
    }

    public void UpdateParameterGain()
    {
        float gain = 1;
        if (Event != null)
            foreach (var p in Event.Parameters)
                if (p.Effect == "volume" && Parameters.TryGetValue(p.Name, out float v)) gain *= Math.Clamp(v, 0, Math.Max(p.Max, 0));
        ParameterGain = gain;
    }
}

/// <summary>
/// The caller's name for a sound instance. A default handle, one made for a missing event, and one whose instance
/// has ended after its release are invalid: every call on them does nothing and the state reads
/// <see cref="SoundPlaybackState.InvalidHandle"/>.
/// </summary>
public readonly struct SoundHandle : IEquatable<SoundHandle>
{
    private readonly SoundStudio? m_studio;
    private readonly SoundInstance? m_instance;

    internal SoundHandle(SoundStudio studio, SoundInstance instance)
    {
        m_studio = studio;
        m_instance = instance;
        Generation = instance.Generation;
    }

    /// <summary>The generation of the instance when this handle was made; a reused instance has a higher one.</summary>
    public int Generation { get; }

    private SoundInstance? Own => m_instance is { Freed: false } i && i.Generation == Generation ? i : null;

    public bool IsValid => Own != null;

    /// <summary>The event this instance plays; null for an invalid handle.</summary>
    public SoundEventInfo? Description => Own?.Event;

    public SoundPlaybackState State => Own?.State ?? SoundPlaybackState.InvalidHandle;

    /// <summary>Starts the instance, from the beginning when it played before.</summary>
    public void Start()
    {
        if (Own is { } i) m_studio!.Start(i);
    }

    public void Stop(SoundStop mode)
    {
        if (Own is { } i) m_studio!.Stop(i, mode);
    }

    /// <summary>Lets the instance go: it plays on to its end (a one-shot) and is then freed; a stopped one is freed at once.</summary>
    public void Release()
    {
        if (Own is { } i) m_studio!.Release(i);
    }

    public float Volume
    {
        get => Own?.Volume ?? 0;
        set
        {
            if (Own is { } i) i.Volume = float.IsFinite(value) ? Math.Max(0, value) : 0;
        }
    }

    public bool Paused
    {
        get => Own?.Paused ?? false;
        set
        {
            if (Own is { } i) i.Paused = value;
        }
    }

    /// <summary>Where a 3-D instance sounds from (world space).</summary>
    public Vector3 Position => Own?.Position ?? Vector3.Zero;

    public void SetPose3D(Vector3 position)
    {
        if (Own is { } i && float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)) i.Position = position;
    }

    /// <summary>Sets a parameter by name; false when the event has no such parameter.</summary>
    public bool SetParameter(string name, float value)
    {
        if (Own is not { } i || !i.Parameters.ContainsKey(name) || !float.IsFinite(value)) return false;
        i.Parameters[name] = value;
        i.UpdateParameterGain();
        return true;
    }

    public float GetParameter(string name) => Own is { } i && i.Parameters.TryGetValue(name, out float v) ? v : 0;

    /// <summary>Seconds played since the last start.</summary>
    public double TimePlayed => Own is { } i ? (double)i.Cursor / AudioClip.MixRate : 0;

    public bool Equals(SoundHandle other) => ReferenceEquals(m_instance, other.m_instance) && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is SoundHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(m_instance, Generation);

    public static bool operator ==(SoundHandle a, SoundHandle b) => a.Equals(b);

    public static bool operator !=(SoundHandle a, SoundHandle b) => !a.Equals(b);
}
