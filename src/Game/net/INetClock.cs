namespace Game.Net;

/// <summary>A monotonic millisecond clock for heartbeat, stall and upload timing; setting the wall clock cannot move it.</summary>
public interface INetClock
{
    long NowMs { get; }
}
