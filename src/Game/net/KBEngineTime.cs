namespace Game.Net;

/// <summary>The offset between the device clock and the game server's clock, taken from the base app's hello reply.</summary>
public static class KBEngineTime
{
    private static long deltaTimeClientMinusServer = long.MaxValue;
    public static readonly DateTime oDT1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The engine's running time in seconds, single precision as the engine reports it.</summary>
    public static Func<float> engineRealtime = static () =>
    {
        try { return (float)Engine.GameTime.RealSinceStartup; }
        catch (InvalidOperationException) { return (float)(Environment.TickCount64 / 1000.0); }
    };

    /// <summary>The device's UTC clock; replaceable for tests.</summary>
    public static Func<DateTime> utcNow = static () => DateTime.UtcNow;

    public static long deltaTime => Interlocked.Read(ref deltaTimeClientMinusServer);

    private static long deviceMs() => (long)((utcNow() - oDT1970).Ticks * 0.0001);

    public static long SetDeltaTime(long serverMs)
    {
        var now = deviceMs();
        // A server's time is outside input: an offset beyond 64 bits is held at their end, short of the unset marker.
        Interlocked.Exchange(ref deltaTimeClientMinusServer, Math.Clamp(Saturated((Int128)now - serverMs), long.MinValue + 1, long.MaxValue - 1));
        return now;
    }

    private static long Saturated(Int128 v) => long.CreateSaturating(v);

    /// <summary>
    /// Sets the server clock to run <paramref name="serverMinusDeviceMs"/> milliseconds ahead of the device clock, as
    /// the hello reply does; with <see cref="utcNow"/> replaced it gives a fake server clock.
    /// </summary>
    public static void SetOffsetMs(long serverMinusDeviceMs) => Interlocked.Exchange(ref deltaTimeClientMinusServer, -serverMinusDeviceMs);

    /// <summary>Milliseconds the server clock runs ahead of the device clock; 0 before the hello reply set it.</summary>
    public static long OffsetMs => deltaTime == long.MaxValue ? 0 : -deltaTime;

    /// <summary>The server's time in milliseconds since 1970; held at the ends of 64 bits rather than wrapping round.</summary>
    public static long GetServerRealTimeMS() => Saturated((Int128)deviceMs() - deltaTime);

    public static long GetServerRealTimeS() => GetServerRealTimeMS() / 1000;

    public static long GetServerRealTimeMSWithTimeZone()
    {
        var local = utcNow().ToLocalTime();
        var ms = (new DateTime(local.Ticks, DateTimeKind.Unspecified) - oDT1970).TotalMilliseconds;
        return (long)(ms - deltaTime);
    }

    public static long GetGameTimeMS() => (long)(engineRealtime() * 1000f);

    // The first and the last millisecond a date holds, counted from 1970.
    private static readonly long s_firstMs = (DateTime.MinValue.Ticks - oDT1970.Ticks) / TimeSpan.TicksPerMillisecond;
    private static readonly long s_lastMs = (DateTime.MaxValue.Ticks - oDT1970.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// The local date of a server time; a time before the first date or after the last one (a server's value, or a
    /// clock set near the end that ran on) reads that first or last date.
    /// </summary>
    public static DateTime GetServerDateTime(long serverTime)
    {
        if (serverTime < s_firstMs) return DateTime.MinValue;
        if (serverTime > s_lastMs) return DateTime.MaxValue;
        return new DateTime(oDT1970.Ticks + serverTime * TimeSpan.TicksPerMillisecond, DateTimeKind.Utc).ToLocalTime();
    }

    /// <summary>Back to the unset marker; for tests.</summary>
    internal static void ResetForTests() => Interlocked.Exchange(ref deltaTimeClientMinusServer, long.MaxValue);
}
