using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Login;

/// <summary>
/// A loopback port whose connects hang: it listens with no backlog and never accepts, and connections are put in
/// its queue until one more gets no answer, so further handshakes get none until the caller gives up. One filler
/// alone is not enough on a busy machine: the kernel may file its handshake only after the next connect came in,
/// which then went through.
/// </summary>
internal sealed class StalledCentre : IDisposable
{
    private const int MaxFillers = 16;
    private readonly Socket m_listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> m_fillers = new();

    public StalledCentre()
    {
        m_listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        m_listener.Listen(0);
        Port = ((IPEndPoint)m_listener.LocalEndPoint!).Port;
        int unanswered = 0;
        for (int i = 0; i < MaxFillers; i++)
        {
            var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            var connecting = probe.ConnectAsync(IPAddress.Loopback, Port);
            // Held whatever happens: on a loaded machine a handshake the kernel answered may be reported late, and a
            // probe let go then would free the place in the queue that the caller's connection is to find taken.
            m_fillers.Add(probe);
            if (connecting.Wait(TimeSpan.FromMilliseconds(unanswered == 0 ? 300 : 1000)))
            {
                unanswered = 0;
                continue;
            }
            _ = connecting.ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            // Two handshakes in a row with no answer, the second given longer: the queue is full, and the caller's
            // connection will get no answer either.
            if (++unanswered == 2) return;
        }
        throw new InvalidOperationException($"the loopback port {Port} took {MaxFillers} connections without accepting any; it cannot be made to stall");
    }

    public int Port { get; }

    public string Entry => $"127.0.0.1:{Port}";

    public void Dispose()
    {
        foreach (var f in m_fillers) f.Dispose();
        m_listener.Dispose();
    }
}
