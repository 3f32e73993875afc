namespace Engine;

/// <summary>An effect emitter: its playback state and speed (this engine layer emits nothing).</summary>
public sealed class ParticleSystem : Behaviour
{
    public float SimulationSpeed { get; set; } = 1;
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
