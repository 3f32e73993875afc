using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brivo;
using Game.Services.Sdk;

namespace Game.Tests.Services.Sdk;

/// <summary>
/// The far end of the SDK stand-in's connections on 127.0.0.1: one port for the stream (frames echoed, pings
/// answered, message-connection logins checked against one open id and token, messages answered to their
/// service) and the same port for datagrams, echoed. <see cref="DropAll"/> hangs up on every stream.
/// </summary>
public sealed class LoopbackLinkPeer : IDisposable
{
    private readonly TcpListener m_listener;
    private readonly UdpClient m_udp;
    private readonly CancellationTokenSource m_stop = new();
    private readonly ConcurrentDictionary<TcpClient, byte> m_clients = new();

    public LoopbackLinkPeer(string openId, string token, int port = 0)
    {
        OpenId = openId;
        Token = token;
        m_listener = new TcpListener(IPAddress.Loopback, port);
        m_listener.Start();
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        m_udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, Port));
        _ = Task.Run(AcceptLoop);
        _ = Task.Run(DatagramLoop);
    }

    public string OpenId { get; }
    public string Token { get; }
    public int Port { get; }
    public string Url => $"tcp://127.0.0.1:{Port}";

    public int Accepted;
    public int Datagrams;
    public int Logins;
    public int RefusedLogins;
    public readonly ConcurrentQueue<string> Services = new();

    /// <summary>The length the answers' headers claim, in place of their payload's (a peer that lies about it).</summary>
    public int? AnswerLen;

    public void DropAll()
    {
        foreach (var c in m_clients.Keys)
        {
            if (!m_clients.TryRemove(c, out _)) continue;
            try
            {
                // A reset, not a polite close: the client sees its peer gone at once.
                if (c.Client is { } socket) socket.LingerState = new LingerOption(true, 0);
            }
            catch (ObjectDisposedException)
            {
                // Its serving loop closed it first.
            }
            c.Dispose();
        }
    }

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Accepted);
            m_clients[c] = 0;
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task DatagramLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            try
            {
                var r = await m_udp.ReceiveAsync(m_stop.Token);
                Interlocked.Increment(ref Datagrams);
                await m_udp.SendAsync(r.Buffer, r.RemoteEndPoint, m_stop.Token);
            }
            catch (Exception) { return; }
        }
    }

    private async Task Serve(TcpClient c)
    {
        try
        {
            var s = c.GetStream();
            while (!m_stop.IsCancellationRequested)
            {
                var frame = await LinkFrames.ReadAsync(s, m_stop.Token);
                if (frame is null) return;
                var (kind, payload) = frame.Value;
                byte[]? answer = kind switch
                {
                    LinkFrames.Data => LinkFrames.Frame(LinkFrames.Data, payload),
                    LinkFrames.Ping => LinkFrames.Frame(LinkFrames.Pong, payload),
                    LinkFrames.HalkLogin => Login(payload),
                    LinkFrames.HalkMessage => Answer(payload),
                    _ => null,
                };
                if (answer is not null) await s.WriteAsync(answer, m_stop.Token);
            }
        }
        catch (Exception)
        {
            // The client went away, or the peer hung up on it.
        }
        finally
        {
            m_clients.TryRemove(c, out _);
            c.Dispose();
        }
    }

    private byte[] Login(byte[] payload)
    {
        var r = new CastrelBufferReader(payload);
        string? openId = null, token = null;
        r.Read(ref openId);
        r.Read(ref token);
        bool ok = openId == OpenId && token == Token;
        Interlocked.Increment(ref ok ? ref Logins : ref RefusedLogins);
        return ok ? LinkFrames.Frame(LinkFrames.HalkLoginOk, []) : LinkFrames.Frame(LinkFrames.HalkLoginFail, [0, 0, 0, 212]);
    }

    /// <summary>Answers a message to its service: the same payload, the service named "re:" + name, metadata "from" = "peer".</summary>
    private byte[]? Answer(byte[] payload)
    {
        int hl = BinaryPrimitives.ReadInt32BigEndian(payload);
        var msg = new HalkConnMessage();
        if (!msg.Decode(payload.AsSpan(4, hl).ToArray())) return null;
        Services.Enqueue(msg.ServiceName ?? "");
        var body = payload.AsSpan(4 + hl).ToArray();
        var reply = new HalkConnMessage { Len = AnswerLen ?? body.Length, MsgType = (int)HalkMsgType.IRPCRsp, ServiceName = "re:" + msg.ServiceName, ServiceID = msg.ServiceID, MD = new() { ["from"] = "peer" } };
        reply.Encode(out var header);
        var answer = new byte[4 + header!.Length + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(answer, header.Length);
        header.CopyTo(answer, 4);
        body.CopyTo(answer, 4 + header.Length);
        return LinkFrames.Frame(LinkFrames.HalkMessage, answer);
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        m_udp.Dispose();
        DropAll();
    }
}
