namespace Engine;

/// <summary>A clock that moves only when told to: tests drive frames with it.</summary>
public sealed class ManualClock : IClock
{
    private double m_now;

    public double Now => Volatile.Read(ref m_now);

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Volatile.Write(ref m_now, m_now + seconds);
    }
}
