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
}
