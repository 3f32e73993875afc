namespace Engine;

/// <summary>
/// Plays a timeline of a given duration. <see cref="Speed"/> is the speed of the root playable: at 0 the
/// player keeps playing but its time stands still. Reaching the end, or <see cref="Stop"/>, raises
/// <see cref="Stopped"/>.
/// </summary>
public sealed class TimelinePlayer : Behaviour
{
    private readonly List<Action<TimelinePlayer>> m_stopped = new();

    public double Time { get; set; }
    public double Duration { get; set; }
    public double Speed { get; set; } = 1;
    public bool IsPlaying { get; private set; }

    public event Action<TimelinePlayer> Stopped
    {
        add => m_stopped.Add(value);
        remove => m_stopped.Remove(value);
    }

    public void Play() => IsPlaying = true;

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Time = 0;
        foreach (var handler in m_stopped.ToArray())
        {
            try
            {
                handler(this);
            }
            catch (Exception ex)
            {
                LogHookFailure(ex, "Stopped");
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying) return;
        Time += GameTime.Delta * Speed;
        if (Time >= Duration) Stop();
    }
}
