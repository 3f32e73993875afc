namespace Engine;

/// <summary>The time of one engine context; <see cref="GameTime"/> reads the current one.</summary>
public sealed class TimeState
{
    private readonly IClock m_clock;
    private readonly double m_origin;
    private double m_lastNow;
    private float m_scale = 1f;
    private double m_sceneLoadElapsed;

    internal TimeState(IClock clock, float fixedDelta, int targetFrameRate)
    {
        m_clock = clock;
        m_origin = m_lastNow = clock.Now;
        FixedDelta = fixedDelta;
        TargetFrameRate = targetFrameRate;
    }

    public IClock Clock => m_clock;

    /// <summary>Game time of this frame (scaled); inside a fixed step, the fixed step.</summary>
    public float Delta => InFixedStep ? FixedDelta : m_delta;
    private float m_delta;

    public float UnscaledDelta { get; private set; }
    public float FixedDelta { get; set; }

    /// <summary>The longest frame the game sees: a stall of the process counts as this much.</summary>
    public float MaxDelta { get; set; } = 1f / 3f;

    public float Scale
    {
        get => m_scale;
        set
        {
            if (float.IsNaN(value) || value < 0 || value > 100)
            {
                Log.Error($"Time scale {value} refused; it must be between 0 and 100.");
                return;
            }
            m_scale = value;
        }
    }

    public double Elapsed { get; private set; }
    public double UnscaledElapsed { get; private set; }
    public double RealSinceStartup => m_clock.Now - m_origin;
    public double SinceSceneLoad => Elapsed - m_sceneLoadElapsed;
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the desktop host paces to; −1 runs uncapped.</summary>
    public int TargetFrameRate { get; set; }

    internal bool InFixedStep { get; set; }

    internal void BeginFrame()
    {
        double now = m_clock.Now;
        double raw = Math.Max(0, now - m_lastNow);
        m_lastNow = now;
        double unscaled = Math.Min(raw, MaxDelta);
        double scaled = unscaled * m_scale;
        UnscaledDelta = (float)unscaled;
        m_delta = (float)scaled;
        UnscaledElapsed += unscaled;
        Elapsed += scaled;
        FrameCount++;
    }

    internal void MarkSceneLoad() => m_sceneLoadElapsed = Elapsed;
}
