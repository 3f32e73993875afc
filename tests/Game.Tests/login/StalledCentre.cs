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
        for (int i = 0; i < MaxFillers; i++)
        {
            var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
            try
            {
                probe.ConnectAsync(IPAddress.Loopback, Port, wait.Token).AsTask().GetAwaiter().GetResult();
                m_fillers.Add(probe);
            }
            catch (OperationCanceledException)
            {
                // The queue is full: this handshake got no answer, and neither will the caller's.
                probe.Dispose();
                return;
            }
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
