using Engine;

namespace Game.World;

/// <summary>
/// Drives a looping scene animation by hand so that every client shows the same phase: the first loop runs on
/// local time from 0, and at each wrap the time base moves to the server clock, so the phase becomes server
/// time modulo the loop length.
/// </summary>
public sealed class TimeStampAnimation : Behaviour
{
    /// <summary>The clock in milliseconds; installed once by scene switching, idle until then.</summary>
    public static Func<long>? m_getTimeMs;

    public Animator? m_animator;
    public double m_playTime;

    private int m_stateHash;
    private double m_lastPlayTime;
    private float m_animLength;
    private float m_animLengthInverse;
    private double m_startTime;

    protected override void OnStart()
    {
        if (!EngineObject.IsAlive(m_animator)) return;
        var state = m_animator.Current(0);
        m_stateHash = state.NameHash;
        m_animLength = state.Length;
        m_animLengthInverse = 1f / state.Length;
        // This component is the only thing that advances the controller; its own per-frame advance would
        // double the speed and undo the alignment.
        m_animator.Speed = 0;
        m_animator.Play(m_stateHash, 0, 0);
    }

    protected override void OnUpdate() => Advance(GameTime.Delta);

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        var clock = m_getTimeMs;
        if (!EngineObject.IsAlive(m_animator) || clock == null || !(m_animLength > 0)) return;
        m_startTime += dt;
        float t = (float)(m_startTime % m_animLength);
        m_playTime = m_animLength * (m_animLengthInverse * t);
        m_animator.Step((float)(m_playTime - m_lastPlayTime));
        if (m_playTime < m_lastPlayTime) m_startTime = clock() * 0.001;
        m_lastPlayTime = m_playTime;
    }
}
