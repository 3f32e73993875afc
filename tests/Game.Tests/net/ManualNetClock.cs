/*
 * Time starts at 1,000,000 ms and moves only through Advance, using interlocked reads and adds.
 */
using Game.Net;

namespace Game.Tests.Net;

public sealed class ManualNetClock : INetClock
{
    private long _now = 1_000_000;
    public long NowMs => Interlocked.Read(ref _now);
    public void Advance(TimeSpan by) => Interlocked.Add(ref _now, (long)by.TotalMilliseconds);
}
