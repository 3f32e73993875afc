using System.Buffers.Binary;
using System.Net.Sockets;

namespace Game.Login;

// The main thread's frame step: connection state changes, cutting frames and handing them to the service.
public sealed partial class RpcChannel
{
    private DataState state;
    private int needLength;
    private byte[] buffer = new byte[1024];
    private int bufferCount;

    /// <summary>
    /// Once per frame on the main thread: advances the connection state, tells the service, and delivers
    /// every complete received frame. All service callbacks come from here.
    /// </summary>
    public void process()
    {
        switch (connState)
        {
            case ConnState.CONN_NULL:
                return;
            case ConnState.CONN_RESET:
                _onDisconnect();
                return;
            case ConnState.CONN_CONNECT_FAIL:
                _onDisconnect();
                reset();
                return;
            case ConnState.CONN_CONNECTED:
                if (channelClient is not { Connected: true })
                {
                    _onDisconnect();
                    return;
                }
                break;
            case ConnState.CONN_CONNECTING:
                if (channelClient is { Connected: true }
                    && Interlocked.CompareExchange(ref m_connState, (int)ConnState.CONN_CONNECTED, (int)ConnState.CONN_CONNECTING) == (int)ConnState.CONN_CONNECTING)
                {
                    var s = service;
                    if (s != null)
                    {
                        try { s.onConnected(); }
                        catch (Exception ex) { Engine.Log.Exception(ex, "login channel: onConnected failed"); }
                    }
                    if (connState != ConnState.CONN_CONNECTED) return;
                }
                break;
        }

        int w = Volatile.Read(ref _wpos);
        int r = Volatile.Read(ref _rpos);
        if (w > r)
        {
            processData(socketBuffer, r, w - r);
        }
        else if (w < r)
        {
            processData(socketBuffer, r, BUFFER_SZ - r);
            processData(socketBuffer, 0, w);
        }
        Volatile.Write(ref _rpos, w);
    }

    private void _onDisconnect()
    {
        ServiceBase? s;
        Socket? client;
        lock (m_linkLock)
        {
            s = service ?? m_lostService;
            m_lostService = null;
            // A channel tells its service of the end at most once; it is never used again.
            service = null;
            client = channelClient;
            channelClient = null;
            Volatile.Write(ref m_connState, (int)ConnState.CONN_NULL);
        }
        try { client?.Close(); }
        catch { /* already broken */ }
        if (s == null) return;
        try { s.onDisconnected(); }
        catch (Exception ex) { Engine.Log.Exception(ex, "login channel: onDisconnected failed"); }
    }

    private void resetMessage()
    {
        state = DataState.NEED_SIZE;
        needLength = DATA_LENGTH_SIZE;
        bufferCount = 0;
    }

    /// <summary>
    /// Cuts received bytes into frames. The parser state survives between calls, so a frame may span any
    /// number of chunks. A length word outside 2..<see cref="MAX_LEGNTH"/> means the stream can no longer be
    /// framed: the channel closes with a logged reason.
    /// </summary>
    internal void processData(byte[] data, int offset, int dataLen)
    {
        while (dataLen > 0)
        {
            // A handler may have dropped this channel; the rest of its bytes belong to no one.
            if (service == null) return;

            if (dataLen < needLength)
            {
                append(data, offset, dataLen);
                needLength -= dataLen;
                return;
            }

            if (state == DataState.NEED_SIZE)
            {
                int length;
                if (bufferCount == 0)
                {
                    length = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(offset, DATA_LENGTH_SIZE));
                }
                else
                {
                    append(data, offset, needLength);
                    length = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(0, DATA_LENGTH_SIZE));
                    bufferCount = 0;
                }
                offset += needLength;
                dataLen -= needLength;
                if (length < DATA_METHOD_INDEX_SIZE || length > MAX_LEGNTH)
                {
                    Engine.Log.Error($"login channel: frame length {length} is outside {DATA_METHOD_INDEX_SIZE}..{MAX_LEGNTH}; the stream cannot be framed, closing");
                    resetMessage();
                    resetCore(tellService: true);
                    return;
                }
                needLength = length;
                state = DataState.NEED_DATA;
                continue;
            }

            short methodIndex;
            byte[] payload;
            if (bufferCount == 0)
            {
                methodIndex = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(offset, DATA_METHOD_INDEX_SIZE));
                payload = data.AsSpan(offset + DATA_METHOD_INDEX_SIZE, needLength - DATA_METHOD_INDEX_SIZE).ToArray();
            }
            else
            {
                append(data, offset, needLength);
                methodIndex = BinaryPrimitives.ReadInt16LittleEndian(buffer.AsSpan(0, DATA_METHOD_INDEX_SIZE));
                payload = buffer.AsSpan(DATA_METHOD_INDEX_SIZE, bufferCount - DATA_METHOD_INDEX_SIZE).ToArray();
            }
            offset += needLength;
            dataLen -= needLength;
            resetMessage();
            handRequest(methodIndex, payload);
        }
    }

    private void append(byte[] data, int offset, int count)
    {
        if (bufferCount + count > buffer.Length)
            Array.Resize(ref buffer, Math.Max(bufferCount + count, buffer.Length * 2));
        Buffer.BlockCopy(data, offset, buffer, bufferCount, count);
        bufferCount += count;
    }

    private void handRequest(int methodIndex, byte[] payload)
    {
        var s = service;
        if (s == null) return;
        try
        {
            s.handleRpcRequest(methodIndex, payload);
        }
        catch (Exception ex)
        {
            // The frame is lost but the stream stays in step; the payload is not logged, it may hold a token.
            Engine.Log.Warning($"login channel: frame with method index {methodIndex} ({payload.Length} bytes) dropped: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
