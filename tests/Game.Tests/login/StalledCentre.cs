using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Login;

/// <summary>
/// A loopback port whose connects hang: it listens with no backlog and one connection already waits in it,
/// so further handshakes get no answer until the caller gives up.
/// </summary>
internal sealed class StalledCentre : IDisposable
{
    private readonly Socket m_listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly TcpClient m_filler = new();

    public StalledCentre()
    {
        m_listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        m_listener.Listen(0);
        Port = ((IPEndPoint)m_listener.LocalEndPoint!).Port;
        m_filler.Connect(IPAddress.Loopback, Port);
    }

    public int Port { get; }

    public string Entry => $"127.0.0.1:{Port}";

    public void Dispose()
    {
        m_filler.Dispose();
        m_listener.Dispose();
    }
}
