/*
 * Checks that MessageReaderTCP turns a byte stream into the same handler calls however the stream
 * is cut, and that it stops for good on input it cannot follow. WireFrames and WireBody build the
 * messages, and RecordingTable notes each dispatch as the message name, a colon and the body in
 * hex. One test also runs the enciphered path, where WireCipher seals and BlowfishFilter opens
 * before handing bytes to the reader. A stop shows in two ways: onFatal receives a reason and
 * isReset turns true.
 */
using Game.Net;

namespace Game.Tests.Net;

public class MessageReaderTests
{
    /// <summary>
    /// Shared by the sealing WireCipher and the opening BlowfishFilter, which must agree on it.
    /// </summary>
    private static readonly byte[] Key = Convert.FromHexString("0F1E2D3C4B5A69788796A5B4C3D2E1F0");

    // Server messages of a login: hello reply, login success, a kick, a 70000-byte body, an empty variable
    // body, and a body-less tick at the very end of the run.
    private static byte[][] GoldenMessages() =>
    [
        WireFrames.Variable(521, new WireBody().Str("2.5.8").Str("0.1.0").Str("p").Str("e").I32(5).I64(1700000000000).ToArray()),
        WireFrames.Variable(502, new WireBody().Str("1:abc").Str("").Str("127.0.0.1").U16(0).U16(0).U16(20015).U16(0).Blob([1, 2]).ToArray()),
        WireFrames.Fixed(517, 5, 0),
        WireFrames.Variable(515, Enumerable.Range(0, 70000).Select(i => (byte)i).ToArray()),
        WireFrames.Variable(518, Array.Empty<byte>()),
        WireFrames.Fixed(76),
    ];

    /// <summary>
    /// The reference comes from the reader itself, fed plain whole messages one at a time, so the
    /// test compares ways of cutting rather than handwritten calls.
    /// </summary>
    private static List<string> ExpectedCalls()
    {
        var table = new RecordingTable();
        var reader = new MessageReaderTCP(table.Table);
        foreach (var m in GoldenMessages()) reader.process(m, 0, (uint)m.Length);
        return table.Calls;
    }

    public static TheoryData<string> Chunkings => new() { "single bytes", "packet aligned", "one run", "splits inside headers", "wrapping ring" };

    [Theory]
    [MemberData(nameof(Chunkings))]
    public void AGoldenSequenceGivesTheSameCallsInEveryChunking(string chunking)
    {
        var cipher = new WireCipher(Key);
        // Chunks never span two messages, and the 70000-byte body with its header takes 15
        // packets. ToList seals each chunk once, so the packet list and the joined wire hold the
        // same bytes.
        var packets = GoldenMessages().SelectMany(m => m.Chunk(5000)).Select(c => cipher.Seal(c)).ToList();
        var wire = packets.SelectMany(p => p).ToArray();

        IEnumerable<byte[]> runs = chunking switch
        {
            "single bytes" => wire.Select(b => new[] { b }),
            "packet aligned" => packets,
            "one run" => [wire],
            "splits inside headers" => Cut(wire, [1, 2, 1, 3, 7, 13, 2, 1, 4096]),
            _ => Cut(wire, [1460, 700, 11, 5840]),
        };

        var table = new RecordingTable();
        var reader = new MessageReaderTCP(table.Table);
        var filter = new BlowfishFilter(Key);
        foreach (var run in runs)
        {
            // Runs arrive inside a larger receive buffer, at an offset, as the ring hands them on.
            var ring = new byte[run.Length + 7];
            run.CopyTo(ring, 3);
            filter.recv(reader, ring, 3, (uint)run.Length);
        }

        Assert.False(reader.isReset());
        Assert.Equal(ExpectedCalls(), table.Calls);
        // Guards against both lists being equally short, since the expected one comes from the
        // same reader class.
        Assert.Equal(6, table.Calls.Count);
    }

    /// <summary>
    /// Goes round the sizes until the wire is used up and clips the last piece to what is left.
    /// Sizes must be positive, or the loop would not advance.
    /// </summary>
    private static IEnumerable<byte[]> Cut(byte[] wire, int[] sizes)
    {
        for (int at = 0, i = 0; at < wire.Length; i++)
        {
            var n = Math.Min(sizes[i % sizes.Length], wire.Length - at);
            yield return wire[at..(at + n)];
            at += n;
        }
    }

    [Fact]
    public void AZeroLengthBodyDispatchesAtOnceAndTheNextMessageReadsNormally()
    {
        var table = new RecordingTable();
        var reader = new MessageReaderTCP(table.Table);
        var bytes = WireFrames.Variable(518, Array.Empty<byte>());
        reader.process(bytes, 0, (uint)bytes.Length);
        // The call must already be there before any further byte arrives; otherwise an empty
        // message would wait for the next one.
        Assert.Single(table.Calls);
        bytes = WireFrames.Fixed(517, 7, 0);
        reader.process(bytes, 0, (uint)bytes.Length);
        Assert.Equal("Client_onKicked:0700", table.Calls[1]);
    }

    /// <summary>
    /// Ids and lengths are little-endian, and a 16-bit length of FFFF announces a 32-bit one. So
    /// 0302FFFF 01000001 is message 515 with 0x01000001 bytes, one more than 16 MiB, a size the
    /// memory test below still gets through.
    /// </summary>
    public static TheoryData<string, byte[]> BadInput => new()
    {
        { "unknown id", WireFrames.Fixed(513) },
        { "extended length over the cap", Convert.FromHexString("0302FFFF" + "01000001") },
        { "extended length of 4 GiB", Convert.FromHexString("0302FFFF" + "FFFFFFFF" + "00112233445566") },
        { "extended length just over the cap", Convert.FromHexString("0902FFFF" + "01000001" + "AABBCC") },
    };

    // The cap is met by every length, the 16-bit field and the table's fixed lengths too, before the body is kept.
    [Theory]
    [InlineData("0302FEFF00", 1024u)]       // a 16-bit length of 65534 against a cap of 1 KiB
    [InlineData("0502" + "0700", 1u)]       // Client_onKicked: a fixed 2-byte body against a cap of 1 byte
    [InlineData("0302FFFF" + "01040000", 1024u)] // 1025 bytes against 1 KiB
    public void ALengthOverTheCapIsRefusedBeforeTheBodyIsKept(string hex, uint cap)
    {
        var table = new RecordingTable();
        var reader = new MessageReaderTCP(table.Table) { maxBodySize = cap };
        string? reason = null;
        reader.onFatal = r => reason = r;
        var bytes = Convert.FromHexString(hex);
        // No row brings more than the header and two body bytes, so the refusal has to come from
        // the length alone.
        reader.process(bytes, 0, (uint)bytes.Length);
        Assert.Contains("passes the limit", reason);
        Assert.Empty(table.Calls);
        Assert.Equal(0, reader.stream.length());
    }

    // Growing by a constant step made a body arriving in small runs cost copying quadratic in its size.
    [Theory]
    [InlineData(16 * 1024 * 1024, 1460)]
    [InlineData(256 * 1024, 1)]
    public void ABodyArrivingInSmallRunsCostsMemoryLinearInItsSize(int size, int run)
    {
        var body = new BodyLength();
        var reader = new MessageReaderTCP(new() { [515] = body });
        var frame = WireFrames.Variable(515, new byte[size]);
        // Taken after the frame is built, so that its own array is not counted. The counter covers
        // this thread only, which is where process runs the handler.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var at = 0; at < frame.Length; at += run)
            reader.process(frame, (uint)at, (uint)Math.Min(run, frame.Length - at));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(size, body.Length);
        Assert.False(reader.isReset());
        // Doubling ends below twice the size, and the smaller buffers before it add up to less
        // than that again, hence four times the size. The extra 1 MiB leaves room for small
        // allocations.
        Assert.InRange(allocated, 0, 4L * size + (1 << 20));
    }

    /// <summary>
    /// Used instead of RecordingTable, whose hex text of a 16 MiB body would itself count as
    /// allocated memory. Length starts at -1 so that a message never dispatched differs from an
    /// empty body.
    /// </summary>
    private sealed class BodyLength() : Message(515, "Client_onStreamDataRecv", -1, -1, [])
    {
        public int Length = -1;
        public override void handleMessage(Game.Net.MemoryStream msgstream) => Length = msgstream.length();
    }

    [Theory]
    [MemberData(nameof(BadInput))]
    public void InputThatCannotBeFollowedStopsTheReader(string why, byte[] bytes)
    {
        var table = new RecordingTable();
        var reader = new MessageReaderTCP(table.Table);
        string? reason = null;
        reader.onFatal = r => reason = r;
        // The tick in front shows that messages before the bad bytes are still dispatched; the one
        // behind must not be.
        var run = WireFrames.Fixed(76).Concat(bytes).Concat(WireFrames.Fixed(76)).ToArray();
        reader.process(run, 0, (uint)run.Length);
        Assert.NotNull(reason);
        Assert.True(reader.isReset(), why);
        Assert.Equal(["Client_onAppActiveTickCB:"], table.Calls);
        // A stopped reader stays stopped: this run opens with a good tick, yet the number of calls
        // does not change.
        reader.process(run, 0, (uint)run.Length);
        Assert.Single(table.Calls);
    }

    [Fact]
    public void ATruncatedBodyStopsTheReaderWhileOtherHandlerErrorsAreLoggedAndSkipped()
    {
        var table = new RecordingTable();
        table.OnDispatch = (name, s) =>
        {
            // The body is four bytes. After the 16-bit code two are left, too few for the blob's
            // 32-bit count, so the read underflows.
            if (name == "Client_onLoginFailed") { s.readUint16(); s.readBlob(); }
            if (name == "Client_onVersionNotMatch") throw new InvalidOperationException("handler bug");
        };
        var reader = new MessageReaderTCP(table.Table);
        string? reason = null;
        reader.onFatal = r => reason = r;

        // The plain handler error has to come first, because nothing is dispatched once the
        // underflow has stopped the reader.
        var run = WireFrames.Variable(523, new WireBody().Str("x").ToArray())
            .Concat(WireFrames.Fixed(76))
            .Concat(WireFrames.Variable(503, new WireBody().U16(4).U16(9).ToArray())) // blob count passes the body
            .Concat(WireFrames.Fixed(76)).ToArray();
        reader.process(run, 0, (uint)run.Length);

        // Both failing messages are recorded along with the tick between them; the last tick is
        // not.
        Assert.Equal(3, table.Calls.Count);
        Assert.Contains("Client_onLoginFailed", reason);
        Assert.True(reader.isReset());
    }
}
