using System.Net;
using System.Net.Sockets;
using Game.Util;

namespace Game.Login;

// The connect on a background worker and the receive loop that fills the ring for the main thread.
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
        // Read on the main thread: the worker has no engine context of its own.
        var policy = Engine.EngineContext.Current.Config.NetPolicy;
        bool ipv6Only = MyUtils.IsInAudit();
        var worker = new Thread(() => _asyncConnect(addr, port, policy, ipv6Only)) { IsBackground = true, Name = "login-channel" };
        m_worker = worker;
        worker.Start();
    }

    private void _asyncConnect(string addr, int port, Engine.NetPolicy policy, bool ipv6Only)
    {
        if (Interlocked.CompareExchange(ref m_connState, (int)ConnState.CONN_CONNECTING, (int)ConnState.CONN_NULL) != (int)ConnState.CONN_NULL)
            return; // reset before the worker got going: this attempt is over

        Socket socket;
        try
        {
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(m_cancel.Token);
            wait.CancelAfter(ConnectTimeoutMs);
            socket = connectSocket(addr, port, policy, ipv6Only, wait.Token);
        }
        catch (OperationCanceledException)
        {
            // The wait ran out (nothing is logged), or a reset gave up the attempt.
            Interlocked.CompareExchange(ref m_connState, (int)ConnState.CONN_CONNECT_FAIL, (int)ConnState.CONN_CONNECTING);
            return;
        }
        catch (Exception ex)
        {
            if (connState == ConnState.CONN_CONNECTING)
                Engine.Log.Warning(string.Format("Channel, connect to '{0}:{1}' fault! error = '{2}'", addr, port, ex.Message));
            Interlocked.CompareExchange(ref m_connState, (int)ConnState.CONN_CONNECT_FAIL, (int)ConnState.CONN_CONNECTING);
            return;
        }

        lock (m_linkLock)
        {
            if (connState != ConnState.CONN_CONNECTING)
            {
                socket.Dispose();
                return;
            }
            channelClient = socket;
        }
        _asyncReveive(socket);
    }

    /// <summary>
    /// Resolves through the network policy and connects to the first address that answers; in store-review mode
    /// only IPv6 addresses are tried.
    /// </summary>
    private static Socket connectSocket(string addr, int port, Engine.NetPolicy policy, bool ipv6Only, CancellationToken ct)
    {
        var addresses = policy.ResolveAllowedAsync(addr, ct).GetAwaiter().GetResult();
        if (ipv6Only) addresses = addresses.Where(a => a.AddressFamily == AddressFamily.InterNetworkV6).ToArray();
        if (addresses.Length == 0) throw new SocketException((int)SocketError.AddressFamilyNotSupported);
        Exception? last = null;
        foreach (var address in addresses)
        {
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
            {
                SendTimeout = SOCKET_TIMEOUT_MS,
                ReceiveTimeout = SOCKET_TIMEOUT_MS,
            };
            try
            {
                socket.ConnectAsync(new IPEndPoint(address, port), ct).AsTask().GetAwaiter().GetResult();
                return socket;
            }
            catch (SocketException ex)
            {
                socket.Dispose();
                last = ex;
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }
        throw last!;
    }

    private void _asyncReveive(Socket socket)
    {
        try
        {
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
