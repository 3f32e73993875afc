using System.Net.Sockets;
using Game.Standins;

namespace Game.Login;

public sealed partial class RpcChannel
{
    internal const int FULL_RING_WAITS = 100;
    internal const int FULL_RING_WAIT_MS = 5;

    /// <summary>Starts the connect step on a background worker and returns at once.</summary>
    public void doConnect(string addr, int port)
    {
        if (port is < 1 or > 65535 || string.IsNullOrWhiteSpace(addr))
        {
            Engine.Log.Error($"login channel: cannot connect to '{addr}:{port}': bad address or port");
            Interlocked.CompareExchange(ref m_connState, (int)ConnState.CONN_CONNECT_FAIL, (int)ConnState.CONN_NULL);
            return;
        }
        var worker = new Thread(() => _asyncConnect(addr, port)) { IsBackground = true, Name = "login-channel" };
        m_worker = worker;
        worker.Start();
    }

    private void _asyncConnect(string addr, int port)
    {
        TcpClient client;
        try
        {
            client = MyUtils.IsInAudit() ? new TcpClient(AddressFamily.InterNetworkV6) : new TcpClient();
            client.SendTimeout = SOCKET_TIMEOUT_MS;
            client.ReceiveTimeout = SOCKET_TIMEOUT_MS;
        }
        catch (Exception ex)
        {
            connectFault(addr, port, ex);
            return;
        }

        lock (m_linkLock)
        {
            // Reset before the worker got going: this attempt is over.
            if (Interlocked.CompareExchange(ref m_connState, (int)ConnState.CONN_CONNECTING, (int)ConnState.CONN_NULL) != (int)ConnState.CONN_NULL)
            {
                client.Dispose();
                return;
            }
            channelClient = client;
        }

        try
        {
            using var timeout = new CancellationTokenSource(ConnectTimeoutMs);
            client.ConnectAsync(addr, port, timeout.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            Interlocked.CompareExchange(ref m_connState, (int)ConnState.CONN_CONNECT_FAIL, (int)ConnState.CONN_CONNECTING);
            return;
        }
        catch (Exception ex)
        {
            connectFault(addr, port, ex);
            return;
        }

        bool stillOurs;
        lock (m_linkLock) stillOurs = channelClient == client && client.Connected;
        if (stillOurs) _asyncReveive(client);
    }

    private void connectFault(string addr, int port, Exception ex)
    {
        // A reset during the connect closes the socket and makes it throw; that is no fault worth a line.
        var state = connState;
        if (state is ConnState.CONN_RESET) return;
        Engine.Log.Warning(string.Format("Channel, connect to '{0}:{1}' fault! error = '{2}'", addr, port, ex.Message));
        Interlocked.CompareExchange(ref m_connState, (int)ConnState.CONN_CONNECT_FAIL, (int)ConnState.CONN_CONNECTING);
        Interlocked.CompareExchange(ref m_connState, (int)ConnState.CONN_CONNECT_FAIL, (int)ConnState.CONN_NULL);
    }

    private void _asyncReveive(TcpClient client)
    {
        try
        {
            var socket = client.Client;
            socket.ReceiveTimeout = 0;
            while (true)
            {
                int free = _free();
                for (int i = 0; free == 0 && i <= FULL_RING_WAITS; i++)
                {
                    if (i > 0) Thread.Sleep(FULL_RING_WAIT_MS);
                    free = _free();
                }
                if (free == 0)
                {
                    Engine.Log.Warning("login channel: received data not taken for half a second; closing");
                    break;
                }
                int w = Volatile.Read(ref _wpos);
                int n = socket.Receive(socketBuffer, w, free, SocketFlags.None);
                if (n < 1) break;
                Interlocked.Add(ref _wpos, n);
            }
        }
        catch (Exception)
        {
            // A read error or a socket closed under us ends the loop like the peer closing does.
        }
        resetCore(tellService: true);
    }

    /// <summary>
    /// Contiguous free bytes at <c>_wpos</c>. One byte stays free when the writer is behind the reader,
    /// so that equal positions always mean an empty ring.
    /// </summary>
    internal int _free()
    {
        int r = Volatile.Read(ref _rpos);
        int w = Volatile.Read(ref _wpos);
        if (w == BUFFER_SZ)
        {
            if (r == 0) return 0;
            Interlocked.Exchange(ref _wpos, 0);
            w = 0;
        }
        return r > w ? r - 1 - w : BUFFER_SZ - w;
    }
}
