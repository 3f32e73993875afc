namespace Engine;

/// <summary>
/// A held key fires on its press, then after <see cref="Delay"/> every <see cref="Interval"/> seconds; it reads the
/// keys as they are, for the text field that holds the keyboard.
/// </summary>
public sealed class KeyRepeat
{
    public const float Delay = 0.5f;
    public const float Interval = 0.05f;

    private Key m_key;
    private double m_next;

    /// <summary>Whether <paramref name="key"/> fires this frame at time <paramref name="now"/>.</summary>
    public bool Fires(Key key, double now)
    {
        if (Input.Typing.Pressed(key))
        {
            m_key = key;
            m_next = now + Delay;
            return true;
        }
        if (!Input.Typing.IsDown(key) || m_key != key || now < m_next) return false;
        m_next += Interval;
        if (m_next < now) m_next = now + Interval;
        return true;
    }
}
