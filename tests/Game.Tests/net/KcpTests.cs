using System.Net;
using System.Net.Sockets;
using Game.Net;

namespace Game.Tests.Net;

public class KcpTests
{
    private const uint Conv = 0x11223344;

    /// <summary>A KCP with the connection's settings whose output is collected.</summary>
    private static (KCP kcp, List<byte[]> sent) Make(int window = 128)
    {
        var sent = new List<byte[]>();
        var kcp = new KCP(Conv, (data, size, _) => sent.Add(data[..size]));
        kcp.SetMtu(1400);
        kcp.WndSize(window, window);
        kcp.NoDelay(1, 10, 2, 1);
        kcp.SetMinRto(10);
        return (kcp, sent);
    }

    private static List<KcpSegment> Segments(List<byte[]> sent) => sent.SelectMany(KcpSegment.Parse).ToList();

    public static TheoryData<string, string> Golden => new()
    {
        // conv, cmd, frg, wnd (256 free), ts, sn, una, len, data
        { "push", "44332211" + "51" + "00" + "0001" + "E8030000" + "00000000" + "00000000" + "03000000" + "616263" },
        // the pushed segment sits in the receive queue, so one window slot fewer; una has moved past it
        { "ack", "44332211" + "52" + "00" + "FF00" + "34120000" + "00000000" + "01000000" + "00000000" },
        { "wins", "44332211" + "54" + "00" + "0001" + "00000000" + "00000000" + "00000000" + "00000000" },
        { "wask", "44332211" + "53" + "00" + "0001" + "00000000" + "00000000" + "00000000" + "00000000" },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void EachCommandHasItsGoldenSegment(string command, string expected)
    {
        var (kcp, sent) = Make();
        kcp.Update(1000);
        switch (command)
        {
            case "push":
                kcp.Send("abc"u8);
                kcp.Update(1000);
                break;
            case "ack":
                kcp.Input(new KcpSegment(Conv, KcpSegment.Push, 0, 128, 0x1234, 0, 0, "x"u8.ToArray()).ToBytes());
                kcp.Update(1001);
                break;
            case "wins":
                kcp.Input(new KcpSegment(Conv, KcpSegment.Wask, 0, 128, 0, 0, 0, []).ToBytes());
                kcp.Update(1001);
                break;
            case "wask":
                // The peer's window is closed: after the first probe wait of 7 s the window is asked for.
                kcp.Input(new KcpSegment(Conv, KcpSegment.Wins, 0, 0, 0, 0, 0, []).ToBytes());
                kcp.Update(1010);
                Assert.Empty(sent);
                kcp.Update(1010 + 7000);
                break;
        }
        Assert.Equal(expected, Convert.ToHexString(Assert.Single(sent)));
    }

    [Fact]
    public void AMessageIsCutIntoNumberedFragmentsThatUnaAndAcksRelease()
    {
        var (kcp, sent) = Make();
        kcp.Update(0);
        var message = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();
        Assert.Equal(0, kcp.Send(message));
        kcp.Update(0);
        var segs = Segments(sent);
        Assert.All(sent, d => Assert.True(d.Length <= 1400));
        Assert.Equal([(2, 0u, 1376), (1, 1u, 1376), (0, 2u, 248)], segs.Select(s => ((int)s.Frg, s.Sn, s.Data.Length)).ToArray());
        Assert.Equal(message, segs.SelectMany(s => s.Data).ToArray());

        // An acknowledgement of the middle fragment releases that one only; una 3 releases the rest.
        kcp.Input(new KcpSegment(Conv, KcpSegment.Ack, 0, 128, 0, 1, 0, []).ToBytes());
        Assert.Equal(2, kcp.WaitSnd);
        kcp.Input(new KcpSegment(Conv, KcpSegment.Wins, 0, 128, 0, 0, 3, []).ToBytes());
        Assert.Equal(0, kcp.WaitSnd);
    }

    [Fact]
    public void TwoLaterAcksResendASegmentAtOnce()
    {
        var (kcp, sent) = Make();
        kcp.Update(0);
        for (var i = 0; i < 3; i++) kcp.Send(new byte[] { (byte)i });
        kcp.Update(0);
        sent.Clear();
        for (var i = 0; i < 2; i++) kcp.Input(new KcpSegment(Conv, KcpSegment.Ack, 0, 128, 0, 2, 0, []).ToBytes());
        kcp.Update(10); // the next flush, long before the retransmission time-out
        var resent = Segments(sent).Where(s => s.Cmd == KcpSegment.Push).Select(s => s.Sn).ToArray();
        Assert.Equal([0u, 1u], resent);
    }

    [Fact]
    public void FragmentsOutOfOrderAndRepeatedMakeOneWholeMessage()
    {
        var (kcp, sent) = Make();
        kcp.Update(0);
        var parts = new[] { "aa", "bbb", "c" };
        KcpSegment Frag(int i) => new(Conv, KcpSegment.Push, (byte)(2 - i), 128, 0, (uint)i, 0, System.Text.Encoding.ASCII.GetBytes(parts[i]));
        var buffer = new byte[100];
        kcp.Input(Frag(2).ToBytes());
        kcp.Input(Frag(0).ToBytes().Concat(Frag(0).ToBytes()).ToArray());
        Assert.Equal(-1, kcp.Recv(buffer));
        kcp.Input(Frag(1).ToBytes());
        kcp.Input(Frag(2).ToBytes());
        Assert.Equal(6, kcp.Recv(buffer));
        Assert.Equal("aabbbc", System.Text.Encoding.ASCII.GetString(buffer, 0, 6));
        Assert.Equal(-1, kcp.Recv(buffer));

        kcp.Update(1);
        var acks = Segments(sent).Where(s => s.Cmd == KcpSegment.Ack).ToList();
        Assert.Equal(5, acks.Count);
        Assert.All(acks, a => Assert.Equal(3u, a.Una));
    }

    public static TheoryData<string, byte[], int> BadInput => new()
    {
        { "short", new byte[23], -1 },
        { "other conversation", new KcpSegment(Conv + 1, KcpSegment.Push, 0, 128, 0, 0, 0, [1]).ToBytes(), -1 },
        { "length past the datagram", new KcpSegment(Conv, KcpSegment.Push, 0, 128, 0, 0, 0, [1, 2]).ToBytes()[..25], -2 },
        { "unknown command", new KcpSegment(Conv, 80, 0, 128, 0, 0, 0, []).ToBytes(), -3 },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadDatagramsAreRefusedWithoutEffect(string what, byte[] datagram, int expected)
    {
        var (kcp, _) = Make();
        kcp.Update(0);
        Assert.True(expected == kcp.Input(datagram), what);
        Assert.Equal(-1, kcp.PeekSize());
    }

    [Fact]
    public void SeededMutatedSegmentsNeverThrowOrDeliverGarbageSizes()
    {
        var rng = new Random(7);
        var (source, sent) = Make();
        source.Update(0);
        foreach (var size in new[] { 1, 700, 3000, 9000 }) source.Send(new byte[size]);
        source.Update(0);
        var corpus = sent.ToArray();
        var buffer = new byte[70000];
        for (var round = 0; round < 2000; round++)
        {
            var (kcp, _) = Make();
            kcp.Update(0);
            var datagram = (byte[])corpus[rng.Next(corpus.Length)].Clone();
            var flips = rng.Next(1, 8);
            for (var f = 0; f < flips; f++) datagram[rng.Next(datagram.Length)] = (byte)rng.Next(256);
            if (rng.Next(4) == 0) datagram = datagram[..rng.Next(datagram.Length)];
            kcp.Input(datagram);
            kcp.Update((uint)rng.Next());
            var n = kcp.Recv(buffer);
            Assert.True(n is -1 or -3 || n <= buffer.Length);
        }
    }

    // ---- two KCPs over loopback UDP through the lossy relay ----------------------------------------------

    private sealed class Endpoint : IDisposable
    {
        public readonly Socket Socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        public KCP Kcp = null!;
        private readonly byte[] _buffer = new byte[70000];
        public readonly List<byte[]> Received = new();

        public Endpoint() => Socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        public int Port => ((IPEndPoint)Socket.LocalEndPoint!).Port;

        public void Open(EndPoint to)
        {
            Kcp = new KCP(Conv, (data, size, _) => { try { Socket.SendTo(data, 0, size, SocketFlags.None, to); } catch (SocketException) { } });
            Kcp.SetMtu(1400);
            Kcp.WndSize(1472, 1472);
            Kcp.NoDelay(1, 10, 2, 1);
            Kcp.SetMinRto(10);
        }

        public void Step(uint now)
        {
            Kcp.Update(now);
            while (Socket.Available > 0)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                var n = Socket.ReceiveFrom(_buffer, ref from);
                Kcp.Input(_buffer.AsSpan(0, n));
            }
            int len;
            while ((len = Kcp.Recv(_buffer)) >= 0) Received.Add(_buffer[..len]);
            Kcp.Update(now);
        }

        public void Dispose() => Socket.Dispose();
    }

    [Theory]
    [InlineData(1, 1000u)]
    [InlineData(2, 1000u)]
    [InlineData(3, 1000u)]
    [InlineData(4, 0xFFFF_F000u)] // the clock wraps during the run
    public void MessagesOfOneByteTo64KiBArriveWholeOnceAndInOrderThroughALossyLink(int seed, uint start)
    {
        using var a = new Endpoint();
        using var b = new Endpoint();
        using var relay = new UdpRelay(b.Port, seed);
        a.Open(new IPEndPoint(IPAddress.Loopback, relay.Port));
        b.Open(new IPEndPoint(IPAddress.Loopback, relay.Port)); // answers go back through the relay's far side
        var rng = new Random(seed);
        var sizes = new[] { 1, 2, 1375, 1376, 1377, 4096, 20000, 65536 };
        var messages = Enumerable.Range(0, 24).Select(i =>
        {
            var m = new byte[sizes[i % sizes.Length]];
            rng.NextBytes(m);
            return m;
        }).ToList();

        // The relay passes the first datagram each way untouched: a one-byte opener stands in for the hello.
        a.Socket.SendTo(new byte[] { 0 }, new IPEndPoint(IPAddress.Loopback, relay.Port));
        relay.Poll();
        var opener = new byte[1];
        EndPoint far = new IPEndPoint(IPAddress.Any, 0);
        b.Socket.ReceiveFrom(opener, ref far);
        b.Open(far);
        b.Socket.SendTo(new byte[] { 0 }, far);
        relay.Poll();
        a.Socket.Receive(opener);

        foreach (var m in messages) Assert.Equal(0, a.Kcp.Send(m));
        var now = start;
        for (var step = 0; step < 20000 && b.Received.Count < messages.Count; step++)
        {
            now += 5;
            a.Step(now);
            relay.Poll();
            b.Step(now);
            relay.Poll();
        }
        Assert.Equal(messages.Count, b.Received.Count);
        for (var i = 0; i < messages.Count; i++) Assert.True(messages[i].AsSpan().SequenceEqual(b.Received[i]), $"message {i}");
        Assert.True(relay.Dropped > 0 && relay.Reordered > 0, "the relay did its work");
        Assert.Equal(0, a.Kcp.State);
    }
}
