using System.Buffers.Binary;
using System.Net.Sockets;

namespace Game.Login;

/// <summary>
/// The TCP transport of the login service: one connection attempt per instance, never reused after
/// <see cref="reset"/>. Requests are framed and written on the caller's thread; a background worker
/// connects and then receives into a small ring that <see cref="process"/> cuts into frames on the main thread.
/// Frame: int32 LE length (= 2 + payload), int16 LE method index, protobuf payload.
/// </summary>
public sealed partial class RpcChannel
{
    public const int DATA_LENGTH_SIZE = 4;
    public const int DATA_METHOD_INDEX_SIZE = 2;
    public const int BUFFER_SZ = 1024;
    public const int MAX_LEGNTH = 16777215;

    internal const int SOCKET_TIMEOUT_MS = 5000;
    internal const int CONNECT_TIMEOUT_MS = 30000;

    /// <summary>The endpoint told about frames and connection changes; cleared by <see cref="reset"/>.</summary>
    public ServiceBase? service;

    /// <summary>The socket; made by the connect worker, cleared by <see cref="reset"/>.</summary>
    public Socket? channelClient;

    internal readonly byte[] socketBuffer = new byte[BUFFER_SZ];
    internal int _wpos;
    internal int _rpos;

    private int m_connState = (int)ConnState.CONN_NULL;

    // Guards the hand-over of socket and service between the main thread and the worker.
    private readonly object m_linkLock = new();

    // A service unlinked by a reset the channel made itself (peer closed, send failed, bad framing); it is told
    // once on the next process, so that its owner can fail over at once instead of waiting for a keep-alive.
    private ServiceBase? m_lostService;

    private Thread? m_worker;

    // Cancelled by a reset, so that a connect still in progress gives up at once.
    private readonly CancellationTokenSource m_cancel = new();

    public RpcChannel(ServiceBase s)
    {
        service = s;
        resetMessage();
    }

    public ConnState connState => (ConnState)Volatile.Read(ref m_connState);

    /// <summary>How long the connect step waits; shorter only in tests.</summary>
    internal int ConnectTimeoutMs { get; set; } = CONNECT_TIMEOUT_MS;

    /// <summary>Frames and sends one request synchronously. Dropped in <c>CONN_NULL</c>; a failed write resets the channel.</summary>
    public void callMethod(short methodIndex, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (connState == ConnState.CONN_NULL) return;
        if (data.Length > MAX_LEGNTH - DATA_METHOD_INDEX_SIZE)
        {
            // The peer would refuse the length word and drop the connection; keep the connection instead.
            Engine.Log.Error($"login channel: request {methodIndex} of {data.Length} bytes is too long to frame; not sent");
            return;
        }
        var frame = new byte[data.Length + DATA_LENGTH_SIZE + DATA_METHOD_INDEX_SIZE];
        BinaryPrimitives.WriteInt32LittleEndian(frame, data.Length + DATA_METHOD_INDEX_SIZE);
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(DATA_LENGTH_SIZE), methodIndex);
        data.CopyTo(frame, DATA_LENGTH_SIZE + DATA_METHOD_INDEX_SIZE);

        var client = channelClient;
        try
        {
            if (client == null) throw new InvalidOperationException("no socket");
            for (int sent = 0; sent < frame.Length;)
                sent += client.Send(frame, sent, frame.Length - sent, SocketFlags.None);
        }
        catch (Exception ex)
        {
            if (client != null) Engine.Log.Warning($"login channel: sending request {methodIndex} failed ({ex.GetType().Name}); closing");
            resetCore(tellService: true);
        }
    }

    /// <summary>Drops the connection at the owner's request; the service is not told.</summary>
    public void reset() => resetCore(tellService: false);

    private void resetCore(bool tellService)
    {
        Socket? client;
        lock (m_linkLock)
        {
            if (!tellService) m_lostService = null;
            else if (service != null) m_lostService = service;
            client = channelClient;
            channelClient = null;
            service = null;
            Volatile.Write(ref m_connState, (int)ConnState.CONN_RESET);
        }
        // Closing also unblocks a receive worker waiting without a time-out, so no thread outlives the channel.
        try
        {
            m_cancel.Cancel();
            client?.Close();
        }
        catch { /* closing a broken socket may throw; it is gone either way */ }
    }

    /// <summary>Lets tests check that no worker outlives a closed channel.</summary>
    internal bool WaitForWorkerExit(int milliseconds) => m_worker?.Join(milliseconds) ?? true;
}
