namespace Engine;

/// <summary>
/// An effect emitter: its playback state and speed, its timing and start size, and the particles it holds (this
/// engine layer emits nothing by itself; what holds particles sets them).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>One live particle: where it is in the world.</summary>
    public struct Particle
    {
        public System.Numerics.Vector3 position;
    }

    private Particle[] m_live = [];
    private int m_liveCount;

    public float SimulationSpeed { get; set; } = 1;

    /// <summary>Whether the emitter starts over when its duration has run.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds of one run of the emitter.</summary>
    public float Duration { get; set; } = 5;

    /// <summary>The size a particle starts with.</summary>
    public float StartSize { get; set; } = 1;

    /// <summary>The live particles now.</summary>
    public int ParticleCount => m_liveCount;

    /// <summary>Copies up to the buffer's length of live particles into it; the number copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, m_liveCount);
        Array.Copy(m_live, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="count"/> of <paramref name="particles"/>.</summary>
    public void SetParticles(Particle[] particles, int count)
    {
        count = Math.Clamp(count, 0, particles.Length);
        if (m_live.Length < count) m_live = new Particle[count];
        Array.Copy(particles, m_live, count);
        m_liveCount = count;
    }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        IsPaused = false;
    }

    /// <summary>Pauses this emitter and, with <paramref name="withChildren"/>, the emitters below it.</summary>
    public void Pause(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var p in Object.FindAllInTree<ParticleSystem>(includeInactive: true)) p.PauseSelf();
        }
        else PauseSelf();
    }

    private void PauseSelf()
    {
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Times the emitter was cleared of what it had emitted.</summary>
    public int ClearCount { get; private set; }

    /// <summary>Stops this emitter and, with <paramref name="withChildren"/>, the emitters below it.</summary>
    public void Stop(bool withChildren = true)
    {
        foreach (var p in Family(withChildren))
        {
            p.IsPlaying = false;
            p.IsPaused = false;
        }
    }

    /// <summary>Drops what this emitter (and those below it) has emitted, leaving the playback state alone.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var p in Family(withChildren)) p.ClearCount++;
    }

    /// <summary>Plays this emitter and those below it at a speed.</summary>
    public void Play(float speed, bool withChildren = true)
    {
        foreach (var p in Family(withChildren))
        {
            p.SimulationSpeed = speed;
            p.Play();
        }
    }

    private IEnumerable<ParticleSystem> Family(bool withChildren) =>
        withChildren ? Object.FindAllInTree<ParticleSystem>(includeInactive: true) : [this];
}
