using System.Diagnostics;

namespace Engine;

/// <summary>Real time from the high-resolution timer.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long m_origin = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - m_origin) / (double)Stopwatch.Frequency;
}
