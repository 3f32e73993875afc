using Engine;
using Game.Config;

namespace Game.Entity;

/// <summary>A patrol NPC that stands at its spot and now and then plays a leisure animation.</summary>
public sealed class PatrolIdle : Behaviour, IPatrolAction
{
    public const string DefaultIdle = "idle01";

    public SimplePatrolIdleConfig? m_config;
    public float m_elapse;
    public Animator? m_animator;
    public float m_transDuration = 0.2f;
    public bool m_fixCD;
    public float m_nextCD = 10;

    public void Init(SimplePatrolIdleConfig config)
    {
        m_config = config;
        m_animator = Object.FindInTree<Animator>(true);
        if (m_animator == null) return;
        m_animator.CrossFade(Animator.StringToHash(string.IsNullOrEmpty(config.InitAnim) ? DefaultIdle : config.InitAnim), m_transDuration);
        m_fixCD = config.LeisureCDShake >= 1;
        m_nextCD = config.LeisureCD;
    }

    public void Execute()
    {
        if (m_animator == null || m_config == null) return;
        m_elapse += GameTime.Delta;
        if (m_elapse <= m_nextCD || string.IsNullOrEmpty(m_config.LeisureAnim)) return;
        if (!m_fixCD) m_nextCD = m_config.LeisureCD * EngineRandom.Range(m_config.LeisureCDShake, 1f);
        // The interval just drawn is taken off, so a short draw after a long wait plays the next one sooner.
        m_elapse -= m_nextCD;
        m_animator.CrossFade(Animator.StringToHash(m_config.LeisureAnim), m_transDuration, 0);
    }

    public void Pause() { }

    public void Resume() { }
}
