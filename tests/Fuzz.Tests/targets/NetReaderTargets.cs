using Game.Net;
using Game.Tests.Net;

namespace Fuzz.Tests.Targets;

/// <summary>The game-server byte stream: the message reader on plain runs and behind the Blowfish filter.</summary>
public sealed class NetReaderTargets : IFuzzTargets
{
    private static readonly byte[] Key = Convert.FromHexString("0F1E2D3C4B5A69788796A5B4C3D2E1F0");

    private static readonly byte[] Filler = new byte[1024 * 1024];

    /// <summary>Server messages as the peer frames them: fixed and variable bodies, an extended length, no body.</summary>
    internal static IEnumerable<byte[]> Messages()
    {
        yield return WireFrames.Variable(521, new WireBody().Str("2.5.8").Str("0.1.0").Str("p").Str("e").I32(5).I64(1700000000000).ToArray());
        yield return WireFrames.Variable(502, new WireBody().Str("1:abc").Str("").Str("127.0.0.1").U16(0).U16(0).U16(20015).U16(0).Blob([1, 2]).ToArray());
        yield return WireFrames.Fixed(517, 5, 0);
        yield return WireFrames.Variable(515, Enumerable.Range(0, 70000).Select(i => (byte)i).ToArray());
        yield return WireFrames.Variable(518, []);
        yield return WireFrames.Fixed(76);
        yield return WireFrames.Variable(503, new WireBody().U16(7).Blob("no"u8.ToArray()).ToArray());
        yield return WireFrames.Variable(504, new WireBody().U64(0xA1B2C3D4E5F60718).I32(4242).Str("Avatar").ToArray());
        yield return WireFrames.Fixed(8, 3, 0);
    }

    private static IEnumerable<byte[]> Streams()
    {
        var all = Messages().ToList();
        foreach (var m in all) yield return m;
        yield return all.Where(m => m.Length < 1000).SelectMany(m => m).ToArray();
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("net-reader", Streams, input =>
        {
            // Once in one run and once in small runs (1 to 16 bytes, by the first byte): id and lengths cut anywhere.
            var table = new RecordingTable();
            new MessageReaderTCP(table.Table).process(input, 0, (uint)input.Length);
            var reader = new MessageReaderTCP(table.Table);
            var step = input.Length == 0 ? 1 : input[0] % 16 + 1;
            for (var at = 0; at < input.Length && !reader.isReset(); at += step)
                reader.process(input, (uint)at, (uint)Math.Min(step, input.Length - at));
            // A body announced far longer than the input: the peer goes on sending it, in runs of 64 to 1024
            // bytes, as a server streaming a large message would. What that costs must stay linear.
            if (!reader.isReset() && reader.state == READ_STATE.READ_STATE_BODY && reader.expectSize >= Filler.Length)
            {
                var run = (step * 64) % Filler.Length;
                for (var at = 0; at + run <= Filler.Length && !reader.isReset(); at += run) reader.process(Filler, (uint)at, (uint)run);
            }
        })
        { TestInputs = 8000 };

        yield return new FuzzTarget("net-blowfish", () =>
        {
            var cipher = new WireCipher(Key);
            var packets = Messages().Where(m => m.Length < 1000).Select(m => cipher.Seal(m)).ToList();
            return packets.Append(packets.SelectMany(p => p).ToArray());
        }, input =>
        {
            var table = new RecordingTable();
            new BlowfishFilter(Key).recv(new MessageReaderTCP(table.Table), input, 0, (uint)input.Length);
            var filter = new BlowfishFilter(Key);
            var reader = new MessageReaderTCP(table.Table);
            for (var at = 0; at < input.Length && !reader.isReset(); at += 5)
                filter.recv(reader, input, (uint)at, (uint)Math.Min(5, input.Length - at));
        })
        { TestInputs = 3000 };
    }
}
