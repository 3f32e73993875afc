/*
 * Gives milliseconds from the Stopwatch counter, which wall-clock changes do not move.
 */
using System.Diagnostics;

namespace Game.Net;

public sealed class MonotonicNetClock : INetClock
{
    public static readonly MonotonicNetClock Instance = new();

    public long NowMs => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;
}
