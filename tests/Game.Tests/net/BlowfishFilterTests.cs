/*
 * Checks the packet framing around the cipher in both directions: encrypt turns a stream into one
 * packet in place, and recv takes packets apart and feeds the messages to a reader. A packet is a
 * two-byte length, low byte first, one pad count and a body of whole 8-byte blocks. WireCipher
 * serves as the independent counterpart for opening and sealing.
 */
using Game.Net;
using MemoryStream = Game.Net.MemoryStream;

namespace Game.Tests.Net;

public class BlowfishFilterTests
{
    private static readonly byte[] Key = Convert.FromHexString("00112233445566778899AABBCCDDEEFF");

    /// <summary>
    /// The length counts the pad byte and the body. For 17 plain bytes the pad is 7, the body 24
    /// and the length 25, written 1900; for 8 bytes no pad is needed and the length is 9.
    /// </summary>
    [Theory]
    [InlineData(2, "0900", 6)]
    [InlineData(5, "0900", 3)]
    [InlineData(8, "0900", 0)]
    [InlineData(17, "1900", 7)]
    public void OneStreamBecomesOnePacketWithZeroedPad(int plainLength, string lengthField, int pad)
    {
        var filter = new BlowfishFilter(Key);
        var s = new MemoryStream();
        var plain = Enumerable.Range(1, plainLength).Select(i => (byte)i).ToArray();
        s.append(plain, 0, plain.Length);
        // A pooled buffer that last held other bytes must not leak them into the pad.
        s.data().AsSpan(plainLength, 8).Fill(0xEE);
        filter.encrypt(s);

        var packet = s.data().AsSpan(0, s.wpos).ToArray();
        Assert.Equal(lengthField, Convert.ToHexString(packet, 0, 2));
        Assert.Equal(pad, packet[2]);
        Assert.Equal(3 + plainLength + pad, packet.Length);

        var rawPlain = new byte[packet.Length - 3];
        Array.Copy(packet, 3, rawPlain, 0, rawPlain.Length);
        new Blowfish(Key).decipher(rawPlain, 0, rawPlain.Length);
        Assert.Equal(plain, rawPlain[..plainLength]);
        Assert.All(rawPlain[plainLength..], b => Assert.Equal(0, b));
        Assert.Equal(plain, new WireCipher(Key).Open(packet));
    }

    /// <summary>
    /// A length of 0A00 is 10, which leaves 9 body bytes after the pad count and so no whole number
    /// of blocks. A pad of 8 would be an entire block, hence the limit of 7.
    /// </summary>
    [Theory]
    [InlineData("0000 00", "zero length")]
    [InlineData("0A00 00", "length not whole blocks")]
    [InlineData("0900 08", "pad over 7")]
    public void ABadPacketHeaderStopsTheReaderAndReportsIt(string header, string why)
    {
        var table = new RecordingTable();
        var reader = new MessageReaderTCP(table.Table);
        string? reason = null;
        reader.onFatal = r => reason = r;
        var filter = new BlowfishFilter(Key);
        var bytes = Convert.FromHexString(header.Replace(" ", "") + "0011223344556677" + "AABBCCDD");

        Assert.False(filter.recv(reader, bytes, 0, (uint)bytes.Length));
        Assert.True(reader.isReset(), why);
        Assert.NotNull(reason);
        Assert.Empty(table.Calls);
        // Nothing is re-read: further bytes are ignored once the link is judged out of step.
        filter.recv(reader, bytes, 0, (uint)bytes.Length);
        Assert.Empty(table.Calls);
    }

    [Fact]
    public void OneAndAHalfPacketsDeliverTheFirstAndKeepTheRest()
    {
        var cipher = new WireCipher(Key);
        var p1 = cipher.Seal(WireFrames.Fixed(76));
        var p2 = cipher.Seal(WireFrames.Fixed(517, 5, 0));
        // Five bytes of the second packet are its three header bytes and two of the body. The
        // filter must keep them between calls, so the same filter and reader take the rest.
        var run = p1.Concat(p2.Take(5)).ToArray();
        var table = new RecordingTable();
        var reader = new MessageReaderTCP(table.Table);
        var filter = new BlowfishFilter(Key);

        filter.recv(reader, run, 0, (uint)run.Length);
        Assert.Equal(["Client_onAppActiveTickCB:"], table.Calls);
        var rest = p2.Skip(5).ToArray();
        filter.recv(reader, rest, 0, (uint)rest.Length);
        Assert.Equal(["Client_onAppActiveTickCB:", "Client_onKicked:0500"], table.Calls);
    }
}
