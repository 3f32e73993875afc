using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Brivo;
using Engine;

namespace Game.Services.Sdk;

/// <summary>
/// The frames the stand-in's connections carry over a stream socket: a kind byte, a 32-bit big-endian length and
/// the payload. Datagrams go bare to the same host and port over UDP.
/// </summary>
public static class LinkFrames
{
    public const byte Data = 1;
    public const byte Ping = 2;
    public const byte Pong = 3;
    public const byte HalkLogin = 10;
    public const byte HalkLoginOk = 11;
    public const byte HalkLoginFail = 12;
    public const byte HalkMessage = 13;

    /// <summary>The longest payload a frame may announce; a longer one is a corrupt stream.</summary>
    public const int MaxPayload = 1 << 20;

    public static byte[] Frame(byte kind, ReadOnlySpan<byte> payload)
    {
        var f = new byte[5 + payload.Length];
        f[0] = kind;
        BinaryPrimitives.WriteInt32BigEndian(f.AsSpan(1), payload.Length);
        payload.CopyTo(f.AsSpan(5));
        return f;
    }

    /// <summary>Reads one frame; null at the end of the stream. A length past <see cref="MaxPayload"/> fails.</summary>
    public static async Task<(byte Kind, byte[] Payload)?> ReadAsync(Stream s, CancellationToken ct)
    {
        var head = new byte[5];
        if (!await FillAsync(s, head, ct).ConfigureAwait(false)) return null;
        int n = BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(1));
        if (n < 0 || n > MaxPayload) throw new InvalidDataException($"a frame of {n} bytes");
        var payload = new byte[n];
        if (n > 0 && !await FillAsync(s, payload, ct).ConfigureAwait(false)) return null;
        return (head[0], payload);
    }

    private static async Task<bool> FillAsync(Stream s, byte[] buf, CancellationToken ct)
    {
        int got = 0;
        while (got < buf.Length)
        {
            int n = await s.ReadAsync(buf.AsMemory(got), ct).ConfigureAwait(false);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    /// <summary>"tcp://host:port" or "host:port" as host and port; false for anything else.</summary>
    public static bool TryParseAddress(string? url, out string host, out int port)
    {
        host = "";
        port = 0;
        if (string.IsNullOrWhiteSpace(url)) return false;
        var text = url.Contains("://", StringComparison.Ordinal) ? url : "tcp://" + url;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || u.Port <= 0 || u.Host.Length == 0) return false;
        host = u.Host.Trim('[', ']');
        port = u.Port;
        return true;
    }
}

// The connections of the desktop stand-in: real loopback sockets (a stream with an optional datagram side),
// reconnection after the peer drops the stream, ping, and the message connections' login and addressed messages.
public partial class DesktopBrivoNative
{
    private readonly ConcurrentDictionary<ulong, Link> m_links = new();

    /// <summary>Tries of a reconnection, a quarter second apart.</summary>
    public int ReconnectTries { get; set; } = 20;

    private sealed class Link
    {
        public ulong Id;
        public bool Halk;
        public ConnectorType Type;
        public bool AutoReconnect;
        public uint TimeoutSeconds = 10;
        public HalkConnectorInitInfo? HalkInit;
        public string? Url;
        public string Host = "";
        public int Port;
        public Socket? Tcp;
        public NetworkStream? Stream;
        public UdpClient? Udp;
        public IPEndPoint? Remote;
        public CancellationTokenSource Stop = new();
        public readonly ConcurrentQueue<byte[]> StreamIn = new();
        public readonly ConcurrentQueue<byte[]> DatagramIn = new();
        public readonly ConcurrentQueue<(byte[] Header, byte[] Payload)> MessagesIn = new();
        public readonly object SendLock = new();
        public uint PingSeq;
        public volatile bool Closing;
        public NetPolicy Policy = NetPolicy.LoopbackOnly;
    }

    private void DropLink(ulong id)
    {
        if (!m_links.TryRemove(id, out var link)) return;
        Close(link);
    }

    private static void Close(Link link)
    {
        link.Closing = true;
        try { link.Stop.Cancel(); } catch (ObjectDisposedException) { }
        link.Stream?.Dispose();
        link.Tcp?.Dispose();
        link.Udp?.Dispose();
        link.Stream = null;
        link.Tcp = null;
        link.Udp = null;
    }

    private void Post(ulong id, System.Action a) => m_hostPending.Enqueue(a);

    private void PostResult(ulong id, string method, ConnectorErrorCode code, string? reason = null)
    {
        var bytes = Encoded(new ConnectorResult(code, reason));
        Post(id, () => SendBuffer(id, method, bytes));
    }

    private void PostState(ulong id, ConnectorState state, ConnectorErrorCode code)
    {
        var bytes = Encoded(new ConnectorResult(code));
        Post(id, () => SendResultBuffer(id, "OnStateChangedProc", (int)state, bytes));
    }

    private void Send(Link link, byte kind, ReadOnlySpan<byte> payload)
    {
        var frame = LinkFrames.Frame(kind, payload);
        lock (link.SendLock) link.Stream?.Write(frame);
    }

    /// <summary>Opens the stream (and the datagram side) of a link; throws when the policy or the peer refuses.</summary>
    private static async Task OpenAsync(Link link, CancellationToken ct)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, link.TimeoutSeconds)));
        var socket = await link.Policy.ConnectAsync(link.Host, link.Port, timeout.Token).ConfigureAwait(false);
        link.Tcp = socket;
        link.Stream = new NetworkStream(socket, ownsSocket: false);
        if (!link.Halk)
        {
            var remote = (IPEndPoint)socket.RemoteEndPoint!;
            link.Remote = remote;
            var udp = new UdpClient(remote.AddressFamily);
            udp.Connect(remote);
            link.Udp = udp;
        }
    }

    private void StartConnect(Link link, string method)
    {
        link.Closing = false;
        link.Stop = new CancellationTokenSource();
        link.Policy = CurrentPolicy();
        var ct = link.Stop.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                await OpenAsync(link, ct).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException)
            {
                PostResult(link.Id, method, ConnectorErrorCode.ConnectFailed, ex is NetPolicyException ? "refused by the network policy" : "");
                return;
            }
            if (link.Halk)
            {
                var login = new HalkConnectorInitInfo();
                var init = link.HalkInit ?? login;
                var w = new CastrelBufferWriter();
                w.Write(init.OpenID);
                w.Write(init.Token);
                w.Write(init.LoginService);
                Send(link, LinkFrames.HalkLogin, w.GetBufferData());
            }
            else
            {
                PostResult(link.Id, method, ConnectorErrorCode.Success);
            }
            _ = Task.Run(() => ReceiveStream(link, method, link.Stop.Token));
            if (link.Udp is { } udp) _ = Task.Run(() => ReceiveDatagrams(link, udp, link.Stop.Token));
        }, ct);
    }

    private async Task ReceiveStream(Link link, string connectMethod, CancellationToken ct)
    {
        var stream = link.Stream;
        if (stream is null) return;
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var frame = await LinkFrames.ReadAsync(stream, ct).ConfigureAwait(false);
                if (frame is null) break;
                var (kind, payload) = frame.Value;
                switch (kind)
                {
                    case LinkFrames.Data:
                        link.StreamIn.Enqueue(payload);
                        Post(link.Id, () => SendVoidMethod(link.Id, BrivoConnector.MethodRecvedData));
                        break;
                    case LinkFrames.Pong when payload.Length >= 12:
                    {
                        uint seq = BinaryPrimitives.ReadUInt32BigEndian(payload);
                        long sent = BinaryPrimitives.ReadInt64BigEndian(payload.AsSpan(4));
                        ulong rtt = (ulong)Math.Max(0, (Stopwatch.GetTimestamp() - sent) * 1000 / Stopwatch.Frequency);
                        var answer = Encoded(new PingResult { Sequence = seq, RTT = rtt });
                        Post(link.Id, () => SendVoidMethodBuffer(link.Id, BrivoConnector.MethodPing, answer));
                        break;
                    }
                    case LinkFrames.HalkLoginOk:
                        PostResult(link.Id, connectMethod, ConnectorErrorCode.Success);
                        break;
                    case LinkFrames.HalkLoginFail:
                        PostResult(link.Id, connectMethod, ConnectorErrorCode.AuthFailed, "the login was refused");
                        break;
                    case LinkFrames.HalkMessage when payload.Length >= 4:
                    {
                        int hl = BinaryPrimitives.ReadInt32BigEndian(payload);
                        if (hl < 0 || hl > payload.Length - 4) break;
                        link.MessagesIn.Enqueue((payload.AsSpan(4, hl).ToArray(), payload.AsSpan(4 + hl).ToArray()));
                        Post(link.Id, () => SendVoidMethod(link.Id, BrivoConnector.MethodRecvedData));
                        break;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException or InvalidDataException)
        {
            // The stream ended; handled below.
        }
        if (link.Closing || ct.IsCancellationRequested) return;
        await PeerDropped(link).ConfigureAwait(false);
    }

    /// <summary>The peer closed the stream: a reconnecting link tries again, any other reports the error.</summary>
    private async Task PeerDropped(Link link)
    {
        Log.Info($"sdk stand-in: connector {link.Id} lost its peer");
        link.Stream?.Dispose();
        link.Tcp?.Dispose();
        link.Udp?.Dispose();
        link.Stream = null;
        link.Tcp = null;
        link.Udp = null;
        if (!link.AutoReconnect || link.Halk)
        {
            PostState(link.Id, ConnectorState.Error, ConnectorErrorCode.PeerCloseConnection);
            return;
        }
        PostState(link.Id, ConnectorState.Reconnecting, ConnectorErrorCode.Success);
        for (int i = 0; i < ReconnectTries && !link.Closing; i++)
        {
            try
            {
                await Task.Delay(250, link.Stop.Token).ConfigureAwait(false);
                await OpenAsync(link, link.Stop.Token).ConfigureAwait(false);
                PostState(link.Id, ConnectorState.Reconnected, ConnectorErrorCode.Success);
                _ = Task.Run(() => ReceiveStream(link, "OnConnected", link.Stop.Token));
                if (link.Udp is { } udp) _ = Task.Run(() => ReceiveDatagrams(link, udp, link.Stop.Token));
                return;
            }
            catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException)
            {
                if (link.Stop.IsCancellationRequested) return;
            }
        }
        PostState(link.Id, ConnectorState.Error, ConnectorErrorCode.ConnectFailed);
    }

    private async Task ReceiveDatagrams(Link link, UdpClient udp, CancellationToken ct)
    {
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var r = await udp.ReceiveAsync(ct).ConfigureAwait(false);
                link.DatagramIn.Enqueue(r.Buffer);
                Post(link.Id, () => SendVoidMethod(link.Id, BrivoConnector.MethodRecvedUDPData));
            }
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The datagram side closed with the link.
        }
    }

    // ---- stream connectors ----

    public override int brivo_connector_create(ulong id, int type, bool manualUpdate, bool autoReconnect, int modeMask)
    {
        Count(nameof(brivo_connector_create));
        if (!m_objects.ContainsKey(id)) return (int)ErrorCode.InvalidArgument;
        m_links[id] = new Link { Id = id, Type = (ConnectorType)type, AutoReconnect = autoReconnect };
        return 0;
    }

    public override int brivo_connector_initialize(ulong id, int type, byte[] bytes, int len)
    {
        if (!m_links.TryGetValue(id, out var link)) return (int)ErrorCode.NotInitialized;
        var info = new ConnectorInitInfo();
        if (!info.Decode(bytes)) return (int)ErrorCode.InvalidArgument;
        link.TimeoutSeconds = info.Timeout;
        return 0;
    }

    public override int brivo_connector_connect(ulong id, int channel, string url, bool clearBuffer)
    {
        Count(nameof(brivo_connector_connect));
        if (!m_links.TryGetValue(id, out var link)) return (int)ErrorCode.NotInitialized;
        if (!LinkFrames.TryParseAddress(url, out link.Host, out link.Port)) return (int)ErrorCode.InvalidArgument;
        link.Url = url;
        if (clearBuffer) link.StreamIn.Clear();
        StartConnect(link, "OnConnected");
        return 0;
    }

    public override int brivo_connector_connectIPs(ulong id, int channel, byte[] bytes, int len, bool clearBuffer)
    {
        var list = new StringList(null);
        if (!list.Decode(bytes) || list.Slist is not { Count: > 0 } urls) return (int)ErrorCode.InvalidArgument;
        return brivo_connector_connect(id, channel, urls[0], clearBuffer);
    }

    public override int brivo_connector_relayconnect(ulong id)
    {
        if (!m_links.TryGetValue(id, out var link) || link.Url is null) return (int)ErrorCode.NotInitialized;
        Close(link);
        StartConnect(link, "OnRelayConnectedProc");
        return 0;
    }

    public override int brivo_connector_disconnect(ulong id)
    {
        if (!m_links.TryGetValue(id, out var link)) return (int)ErrorCode.NotInitialized;
        Close(link);
        PostResult(id, "OnDisconnectProc", ConnectorErrorCode.Success);
        return 0;
    }

    public override bool brivo_connector_writeData(ulong id, byte[] data, int len, bool rawUdp, uint flags)
    {
        Count(rawUdp ? "brivo_connector_writeData(udp)" : nameof(brivo_connector_writeData));
        if (!m_links.TryGetValue(id, out var link) || data is null || len < 0 || len > data.Length) return false;
        try
        {
            if (rawUdp)
            {
                if (link.Udp is not { } udp) return false;
                udp.Send(data, len);
                return true;
            }
            if (link.Stream is null) return false;
            Send(link, LinkFrames.Data, data.AsSpan(0, len));
            return true;
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    public override bool brivo_connector_writeRoute(ulong id, byte[] data, int len, int routeType, byte[] route, int routeLen) =>
        brivo_connector_writeData(id, data, len, false, 0);

    public override bool brivo_connector_readData(ulong id, byte[] buffer, ref int size, bool rawUdp)
    {
        if (!m_links.TryGetValue(id, out var link) || buffer is null) return false;
        var q = rawUdp ? link.DatagramIn : link.StreamIn;
        if (!q.TryPeek(out var next) || next.Length > Math.Min(size, buffer.Length)) return false;
        q.TryDequeue(out _);
        next.CopyTo(buffer, 0);
        size = next.Length;
        return true;
    }

    public override int brivo_connector_sendPing(ulong id)
    {
        if (!m_links.TryGetValue(id, out var link) || link.Stream is null) return (int)ErrorCode.NoConnection;
        Span<byte> p = stackalloc byte[12];
        BinaryPrimitives.WriteUInt32BigEndian(p, ++link.PingSeq);
        BinaryPrimitives.WriteInt64BigEndian(p[4..], Stopwatch.GetTimestamp());
        try
        {
            Send(link, LinkFrames.Ping, p);
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
        {
            return (int)ErrorCode.SendError;
        }
        return 0;
    }

    public override void brivo_connector_set_authInfo(ulong id, int type, string appid, int channel, string openid, string token, string extInfo) { }

    public override void brivo_connector_set_protocol_version(ulong id, int headVersion, int bodyVersion) { }

    public override int brivo_connector_set_clientType(ulong id, int type) => 0;

    public override int brivo_connector_setRouteInfo(ulong id, int routeType, byte[] bytes, int len) => 0;

    public override void brivo_connector_set_syncInfo(ulong id, uint reserve, byte[]? data, int len) { }

    public override bool brivo_connector_get_connectedInfo(ulong id, byte[] buffer, int len)
    {
        if (!m_links.TryGetValue(id, out var link) || link.Tcp?.RemoteEndPoint is not IPEndPoint ep) return false;
        var bytes = Encoded(new ConnectedInfo { currentIP = ep.ToString(), currentServerID = 0 });
        if (bytes.Length > Math.Min(len, buffer.Length)) return false;
        bytes.CopyTo(buffer, 0);
        return true;
    }

    public override void brivo_connector_clear_observer(ulong id) => DropLink(id);

    public override nint pmq_connector_get_factory_instance() => 0;

    // ---- message connectors ----

    public override int brivo_halkconnector_create(ulong id, bool manualUpdate)
    {
        Count(nameof(brivo_halkconnector_create));
        if (!m_objects.ContainsKey(id)) return (int)ErrorCode.InvalidArgument;
        m_links[id] = new Link { Id = id, Halk = true };
        return 0;
    }

    public override int brivo_halkconnector_initialize(ulong id, byte[] bytes, int len)
    {
        if (!m_links.TryGetValue(id, out var link)) return (int)ErrorCode.NotInitialized;
        var info = new HalkConnectorInitInfo();
        if (!info.Decode(bytes)) return (int)ErrorCode.InvalidArgument;
        link.HalkInit = info;
        return 0;
    }

    public override int brivo_halkconnector_connect(ulong id, string url, bool clearBuffer)
    {
        Count(nameof(brivo_halkconnector_connect));
        if (!m_links.TryGetValue(id, out var link) || link.HalkInit is null) return (int)ErrorCode.NotInitialized;
        if (!LinkFrames.TryParseAddress(url, out link.Host, out link.Port)) return (int)ErrorCode.InvalidArgument;
        link.Url = url;
        if (clearBuffer) link.MessagesIn.Clear();
        StartConnect(link, "OnConnected");
        return 0;
    }

    public override int brivo_halkconnector_relayconnect(ulong id, bool force, bool clearBuffer)
    {
        if (!m_links.TryGetValue(id, out var link) || link.Url is null) return (int)ErrorCode.NotInitialized;
        Close(link);
        StartConnect(link, "OnRelayConnectedProc");
        return 0;
    }

    public override int brivo_halkconnector_disconnect(ulong id) => brivo_connector_disconnect(id);

    public override bool brivo_halkconnector_canRelayconnect(ulong id) => m_links.TryGetValue(id, out var link) && link.Url is not null;

    public override bool brivo_halkconnector_writeData(ulong id, byte[]? payload, byte[] header, int headerLen)
    {
        Count(nameof(brivo_halkconnector_writeData));
        if (!m_links.TryGetValue(id, out var link) || link.Stream is null || header is null || headerLen < 0 || headerLen > header.Length) return false;
        var msg = new HalkConnMessage();
        if (!msg.Decode(header.AsSpan(0, headerLen).ToArray())) return false;
        int n = Math.Clamp(msg.Len, 0, payload?.Length ?? 0);
        var body = new byte[4 + headerLen + n];
        BinaryPrimitives.WriteInt32BigEndian(body, headerLen);
        header.AsSpan(0, headerLen).CopyTo(body.AsSpan(4));
        if (n > 0) payload.AsSpan(0, n).CopyTo(body.AsSpan(4 + headerLen));
        try
        {
            Send(link, LinkFrames.HalkMessage, body);
            return true;
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    public override bool brivo_halkconnector_readData(ulong id, byte[]? payload, ref int payloadSize, byte[] header, ref int headerSize)
    {
        if (!m_links.TryGetValue(id, out var link) || header is null) return false;
        if (!link.MessagesIn.TryPeek(out var m)) return false;
        int room = Math.Min(payloadSize, payload?.Length ?? 0);
        if (m.Header.Length > Math.Min(headerSize, header.Length) || m.Payload.Length > room) return false;
        link.MessagesIn.TryDequeue(out _);
        m.Header.CopyTo(header, 0);
        if (m.Payload.Length > 0) m.Payload.CopyTo(payload!, 0);
        headerSize = m.Header.Length;
        payloadSize = m.Payload.Length;
        return true;
    }

    // ---- name resolution ----

    private int m_dnsSeq;

    public override int brivo_dns_localdns(ulong id, int proto, int version, string domain)
    {
        Count(nameof(brivo_dns_localdns));
        int seq = ++m_dnsSeq;
        var policy = CurrentPolicy();
        _ = Task.Run(async () =>
        {
            var result = new BrivoDNSResult { Sequence = seq, Domain = domain };
            try
            {
                var all = await policy.ResolveAllowedAsync(domain, CancellationToken.None).ConfigureAwait(false);
                var wanted = all.Where(a => version switch
                {
                    BrivoDNSIPVersion.V4 => a.AddressFamily == AddressFamily.InterNetwork,
                    BrivoDNSIPVersion.V6 => a.AddressFamily == AddressFamily.InterNetworkV6,
                    _ => true,
                }).Select(a => a.ToString()).ToArray();
                result.IPNum = wanted.Length;
                result.IPList = string.Join(";", wanted);
                result.Retcode = wanted.Length > 0 ? 0 : (int)ErrorCode.DNSError;
            }
            catch (Exception ex) when (ex is SocketException or IOException or ArgumentException)
            {
                result.Retcode = (int)ErrorCode.DNSError;
            }
            var bytes = Encoded(result);
            Post(id, () => SendBuffer(id, nameof(BrivoDNS.OnLocalDNSNotify), bytes));
        });
        return seq;
    }
}
