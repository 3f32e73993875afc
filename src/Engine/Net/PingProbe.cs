using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// One echo to an address, started at once in the background under the host's network policy. <see cref="IsDone"/>
/// turns true when the answer came or the echo failed; <see cref="Time"/> is then the round trip in milliseconds,
/// or -1 when nothing answered or the policy refused the address.
/// </summary>
public sealed class PingProbe
{
    private const int TimeoutMs = 3000;
    private volatile bool m_done;
    private volatile int m_time = -1;

    public PingProbe(string address)
    {
        Address = address;
        var policy = EngineContext.Current.Config.NetPolicy;
        _ = Task.Run(async () =>
        {
            try
            {
                var targets = await policy.ResolveAllowedAsync(address, CancellationToken.None).ConfigureAwait(false);
                using var ping = new Ping();
                var reply = await ping.SendPingAsync(targets[0], TimeoutMs).ConfigureAwait(false);
                if (reply.Status == IPStatus.Success) m_time = (int)reply.RoundtripTime;
            }
            catch (Exception)
            {
                // No answer: the time stays -1.
            }
            m_done = true;
        });
    }

    public string Address { get; }

    public bool IsDone => m_done;

    public int Time => m_time;
}
