/*
 * Feeds raw datagrams to a KCP endpoint and raw replies to the hello reader; both targets fail
 * only through an exception. Make builds the endpoint for the seed source and a new one for each
 * input, so both have the same settings and no state passes from one input to the next. Datagrams
 * gives what the source sent, then hand-made segments.
 */
using Game.Net;
using Game.Tests.Net;

namespace Fuzz.Tests.Targets;

/// <summary>The base app's UDP input: KCP datagrams into a KCP with the connection's settings, and the hello reply.</summary>
public sealed class KcpTargets : IFuzzTargets
{
    private const uint Conv = 0x5000;

    private static KCP Make(List<byte[]>? sent = null)
    {
        // The range copies the first size bytes, so later use of the buffer cannot alter a seed.
        // Without a list the output is dropped.
        var kcp = new KCP(Conv, (data, size, _) => sent?.Add(data[..size]));
        kcp.SetMtu(1400);
        kcp.WndSize(1472, 1472);
        kcp.NoDelay(1, 10, 2, 1);
        kcp.SetMinRto(10);
        return kcp;
    }

    private static IEnumerable<byte[]> Datagrams()
    {
        var sent = new List<byte[]>();
        var source = Make(sent);
        source.Update(0);
        // With an MTU of 1400 and KCP's 24-byte header a segment carries up to 1376 bytes, so 1376
        // just fits in one and 3000 needs three: 1376, 1376 and 248.
        foreach (var size in new[] { 1, 100, 1376, 3000 }) source.Send(new byte[size]);
        source.Update(0);
        foreach (var d in sent) yield return d;
        yield return new KcpSegment(Conv, KcpSegment.Ack, 0, 1472, 5, 0, 1, []).ToBytes();
        yield return new KcpSegment(Conv, KcpSegment.Wask, 0, 0, 0, 0, 0, []).ToBytes();
        yield return new KcpSegment(Conv, KcpSegment.Wins, 0, 1472, 0, 0, 0, []).ToBytes();
        yield return new KcpSegment(Conv, KcpSegment.Push, 1, 1472, 0, 1, 0, [1, 2]).ToBytes()
            .Concat(new KcpSegment(Conv, KcpSegment.Push, 0, 1472, 0, 2, 0, [3]).ToBytes()).ToArray();
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("kcp-segments", Datagrams, input =>
        {
            // Fed twice (a duplicate), with updates around it, and every whole message taken out.
            var kcp = Make();
            var buffer = new byte[PacketReceiverKCP.BUFFER_SIZE];
            kcp.Update(0);
            kcp.Input(input);
            kcp.Update(20);
            kcp.Input(input);
            // Recv returns a negative number when no whole message is waiting.
            while (kcp.Recv(buffer) >= 0) { }
            kcp.Update(8000);
            kcp.Check(8000);
        })
        { TestInputs = 3000, MaxLength = 4096 };

        yield return new FuzzTarget("udp-hello", () =>
        [
            new WireBody().Str(KBEngineArgs.DEFAULT_UDP_HELLO_ACK).Str("2.5.8").U32(7).ToArray(),
            new WireBody().Str(KBEngineArgs.DEFAULT_UDP_HELLO_ACK).Str("2.5.8").U32(0).ToArray(),
        ], input => NetworkInterfaceKCP.readHelloReply(input, KBEngineArgs.DEFAULT_UDP_HELLO_ACK, "2.5.8", out _, out _))
        {
            TestInputs = 3000, MaxLength = NetworkInterfaceBase.UDP_PACKET_MAX, Tokens = ["\0"u8.ToArray()],
        };
    }
}
