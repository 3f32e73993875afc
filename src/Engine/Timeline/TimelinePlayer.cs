namespace Engine;

/// <summary>What the director does when its time reaches the timeline's duration.</summary>
public enum TimelineExtrapolation
{
    /// <summary>The time stays at the end and the last frame keeps being evaluated.</summary>
    Hold,
    /// <summary>The time wraps to the start.</summary>
    Loop,
    /// <summary>The last frame is evaluated once and the director stops.</summary>
    None,
}

/// <summary>Which clock advances the director.</summary>
public enum TimelineUpdateMode
{
    GameTime,
    UnscaledGameTime,
    /// <summary>Only <see cref="TimelinePlayer.Time"/> and <see cref="TimelinePlayer.Evaluate"/> move it.</summary>
    Manual,
}

/// <summary>
/// The director of a timeline: it builds a graph of the timeline's tracks (a mixer per track, a logic per clip),
/// advances its time each frame and evaluates the graph. <see cref="Speed"/> is the speed of the root playable: at 0
/// the director keeps playing but its time stands still. A disabled director keeps its graph and its time, and goes
/// on where it stood when enabled again. Reaching the end with <see cref="TimelineExtrapolation.None"/>, or
/// <see cref="Stop"/>, destroys the graph and raises <see cref="Stopped"/>.
/// </summary>
public sealed partial class TimelinePlayer : Behaviour
{
    private readonly List<Action<TimelinePlayer>> m_stopped = new();
    private readonly List<Action<TimelinePlayer>> m_played = new();
    private TimelineAsset? m_asset;
    private double? m_duration;

    /// <summary>The timeline file a template gives the director (read on first need).</summary>
    public TextAsset? Source;

    public double Time { get; set; }
    public double Speed { get; set; } = 1;
    public bool IsPlaying { get; private set; }
    public TimelineExtrapolation Extrapolation { get; set; } = TimelineExtrapolation.None;
    public TimelineUpdateMode UpdateMode { get; set; } = TimelineUpdateMode.GameTime;

    /// <summary>The timeline played; setting it destroys a built graph (the next evaluation builds the new one).</summary>
    public TimelineAsset? Asset
    {
        get
        {
            if (m_asset == null && Source is { } src && IsAlive(src))
            {
                m_asset = TimelineFile.Read(src.Name, src.Bytes, out var error);
                if (m_asset == null) Log.Error($"timeline \"{src.Name}\" is not played: {error}");
                Source = null;
            }
            return m_asset;
        }
        set
        {
            DestroyGraph();
            m_asset = value;
            Source = null;
        }
    }

    /// <summary>The length of the timeline: the asset's duration unless set here.</summary>
    public double Duration
    {
        get => m_duration ?? Asset?.Duration ?? 0;
        set => m_duration = value;
    }

    public event Action<TimelinePlayer> Stopped
    {
        add => m_stopped.Add(value);
        remove => m_stopped.Remove(value);
    }

    public event Action<TimelinePlayer> Played
    {
        add => m_played.Add(value);
        remove => m_played.Remove(value);
    }

    /// <summary>Builds the graph when there is none and plays from the current time.</summary>
    public void Play()
    {
        EnsureGraph();
        IsPlaying = true;
        Raise(m_played, "Played");
    }

    /// <summary>Holds the time where it is; the graph stays.</summary>
    public void Pause() => IsPlaying = false;

    /// <summary>Destroys the graph, puts the time back to 0 and raises <see cref="Stopped"/> when it was playing.</summary>
    public void Stop()
    {
        bool was = IsPlaying;
        IsPlaying = false;
        DestroyGraph();
        Time = 0;
        if (was) Raise(m_stopped, "Stopped");
    }

    /// <summary>Destroys the graph and builds it again at the current time (after a binding changed).</summary>
    public void Rebuild()
    {
        DestroyGraph();
        EnsureGraph();
    }

    /// <summary>Evaluates the graph at the current time (building it when there is none).</summary>
    public void Evaluate()
    {
        EnsureGraph();
        EvaluateGraph(Time);
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying || UpdateMode == TimelineUpdateMode.Manual) return;
        double dt = UpdateMode == TimelineUpdateMode.UnscaledGameTime ? GameTime.UnscaledDelta : GameTime.Delta;
        Time += dt * Speed;
        double duration = Duration;
        if (Time < duration)
        {
            Evaluate();
            return;
        }
        switch (Extrapolation)
        {
            case TimelineExtrapolation.Loop when duration > 0:
                Time %= duration;
                Evaluate();
                break;
            case TimelineExtrapolation.Hold:
                Time = duration;
                Evaluate();
                break;
            default:
                Time = duration;
                if (m_graph != null) EvaluateGraph(Time);
                Stop();
                break;
        }
    }

    protected override void OnDestroyed() => DestroyGraph();

    private void Raise(List<Action<TimelinePlayer>> handlers, string name)
    {
        if (handlers.Count == 0) return;
        foreach (var handler in handlers.ToArray())
        {
            try
            {
                handler(this);
            }
            catch (Exception ex)
            {
                LogHookFailure(ex, name);
            }
        }
    }
}
