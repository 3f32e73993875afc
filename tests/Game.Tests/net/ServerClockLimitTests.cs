using Game.Features;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>
/// The server clock at and past the limits of a date: the server's time is outside input, and a clock set near the
/// last date keeps running. No reading of it throws; past the limits it reads the first or the last date.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ServerClockLimitTests : IDisposable
{
    private readonly Func<DateTime> m_saved = KBEngineTime.utcNow;
    private DateTime m_device = new(2026, 5, 6, 12, 0, 0, DateTimeKind.Utc);

    public ServerClockLimitTests() => KBEngineTime.utcNow = () => m_device;

    public void Dispose()
    {
        KBEngineTime.utcNow = m_saved;
        KBEngineTime.ResetForTests();
    }

    // The last millisecond a date holds, since 1970.
    private const long LastMs = 253402300799999;

    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(LastMs)]
    [InlineData(LastMs + 1)]
    [InlineData(-62135596800000)]
    [InlineData(-62135596800001)]
    [InlineData(0L)]
    public void AServersTimeAtOrPastTheLimitsIsReadWithoutAnError(long serverMs)
    {
        KBEngineTime.SetDeltaTime(serverMs);
        for (int second = 0; second < 3; second++, m_device = m_device.AddSeconds(1))
        {
            var now = KBEngineTime.GetServerDateTime(KBEngineTime.GetServerRealTimeMS());
            Assert.Equal(now, LocalEventPushManager.ServerNow());
            _ = KBEngineTime.GetServerRealTimeMSWithTimeZone();
        }
    }

    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(LastMs + 1)]
    public void ATimePastTheLastDateReadsTheLastDate(long ms) => Assert.Equal(DateTime.MaxValue, KBEngineTime.GetServerDateTime(ms));

    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(-62135596800001)]
    public void ATimeBeforeTheFirstDateReadsTheFirstDate(long ms) => Assert.Equal(DateTime.MinValue, KBEngineTime.GetServerDateTime(ms));
}
