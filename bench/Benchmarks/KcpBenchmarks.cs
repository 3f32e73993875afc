/*
 * Moves the same 64 messages from one loopback socket to another, once as plain datagrams and once
 * through a pair of KCP endpoints. In the KCP run both endpoints share a hand-driven clock and one
 * thread: each pass updates the sender, feeds the receiver, drains its messages, then carries the
 * acknowledgements back. Both runs use the same sockets and receive buffer.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Game.Net;

namespace Benchmarks;

/// <summary>
/// 1 KiB messages over loopback UDP: through two KCPs with the connection's settings (send, flush, datagrams,
/// input, receive, acknowledgements back) beside the same messages as raw datagrams (goal: 0.5 of raw or better,
/// nothing allocated per segment once warm). One operation moves a batch of messages.
/// </summary>
[MemoryDiagnoser]
public class KcpBenchmarks
{
    public const int Batch = 64;
    private const int MessageSize = 1024;

    private Socket _a = null!, _b = null!;
    private KCP _ka = null!, _kb = null!;
    private readonly byte[] _message = new byte[MessageSize];
    private readonly byte[] _buffer = new byte[65536];
    private uint _now = 1;

    [GlobalSetup]
    public void Setup()
    {
        _a = Bound();
        _b = Bound();
        _a.Connect(_b.LocalEndPoint!);
        _b.Connect(_a.LocalEndPoint!);
        // RawUdp sends its whole batch (64 × 1024 bytes = 64 KiB) before reading any, so the
        // socket buffer has to hold all of it.
        _a.ReceiveBufferSize = _b.ReceiveBufferSize = 4 << 20;
        _ka = Make(_a);
        _kb = Make(_b);
        new Random(3).NextBytes(_message);
    }

    private static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    private static KCP Make(Socket socket)
    {
        // Both ends need the same conversation number, as KCP rejects input that carries another.
        var kcp = new KCP(0x1234, (data, size, _) => socket.Send(data, 0, size, SocketFlags.None));
        // A 1024-byte message plus KCP's 24-byte header fits in one segment at this size.
        kcp.SetMtu(1400);
        kcp.WndSize(1472, 1472);
        kcp.NoDelay(1, 10, 2, 1);
        kcp.SetMinRto(10);
        return kcp;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _a.Dispose();
        _b.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public int RawUdp()
    {
        for (var i = 0; i < Batch; i++) _a.Send(_message, 0, MessageSize, SocketFlags.None);
        var got = 0;
        while (got < Batch)
        {
            _b.Receive(_buffer);
            got++;
        }
        return got;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int Kcp()
    {
        for (var i = 0; i < Batch; i++) _ka.Send(_message);
        var got = 0;
        while (got < Batch)
        {
            // The clock advances one millisecond per pass whatever the real time, so KCP's timers
            // never wait on the wall clock.
            _now++;
            _ka.Update(_now);
            Pump(_b, _kb);
            int n;
            while ((n = _kb.Recv(_buffer)) >= 0) got += n == MessageSize ? 1 : 0;
            _kb.Update(_now);
            Pump(_a, _ka);
        }
        return got;
    }

    private void Pump(Socket socket, KCP kcp)
    {
        // Checking Available first keeps Receive from blocking when nothing has arrived, so the
        // caller can go on to advance the clock.
        while (socket.Available > 0)
        {
            var n = socket.Receive(_buffer);
            kcp.Input(_buffer.AsSpan(0, n));
        }
    }
}
