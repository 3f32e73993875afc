/*
 * Pins the byte layout, growth and limits of the network MemoryStream. Writes move wpos and reads
 * move rpos, so most tests write or append bytes first and then check values, positions or the
 * length left between the two. Tests that start from raw bytes build their stream with the Read
 * helper.
 */
using System.Numerics;
using Game.Net;
using MemoryStream = Game.Net.MemoryStream;

namespace Game.Tests.Net;

public class MemoryStreamTests
{
    [Fact]
    public void ValuesAreWrittenLittleEndianAndReadBack()
    {
        var s = new MemoryStream();
        s.writeInt16(0x1234);
        s.writeInt32(1);
        s.writeString("abc");
        s.writeString("");
        s.writeBlob(Array.Empty<byte>());
        s.writeUint64(0x0102030405060708);
        s.writeFloat(1.5f);
        Assert.Equal("3412" + "01000000" + "61626300" + "00" + "00000000" + "0807060504030201" + "0000C03F",
            Convert.ToHexString(s.data(), 0, s.wpos));

        Assert.Equal(0x1234, s.readInt16());
        Assert.Equal(1, s.readInt32());
        Assert.Equal("abc", s.readString());
        // Two bytes of int16, four of int32, then three letters and their closing zero: 2 + 4 + 4
        // = 10.
        Assert.Equal(10, s.rpos);
        Assert.Equal("", s.readString());
        Assert.Empty(s.readBlob());
        Assert.Equal(0x0102030405060708UL, s.readUint64());
        Assert.Equal(1.5f, s.readFloat());
        Assert.Equal(0, s.length());
    }

    [Fact]
    public void NonAsciiTextTravelsAsQuestionMarks()
    {
        var s = new MemoryStream();
        s.writeString("aé");
        // Raw bytes skip writeString, so this checks the reading side by itself: 0xC3 is outside
        // ASCII and must come back as a question mark.
        s.append([0x62, 0xC3, 0x00], 0, 3);
        Assert.Equal("a?", s.readString());
        Assert.Equal("b?", s.readString());
    }

    [Theory]
    [InlineData("8008 00", -0.0f, -0.0f)]
    [InlineData("7FF7FF", 509.0f, 509.0f)]
    [InlineData("001001", 0.0078125f, 0.0078125f)]
    [InlineData("080080", 1.0f, 1.0f)]
    public void PackedXZDecodes(string hex, float x, float z)
    {
        var v = Read(hex).readPackXZ();
        // Bits are compared because -0.0f equals 0.0f as a float, and the first row expects the
        // negative zero. The z value comes back in the vector's Y.
        Assert.Equal(BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(v.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(z), BitConverter.SingleToInt32Bits(v.Y));
    }

    [Theory]
    [InlineData("0008", 2.0f)]
    [InlineData("FFFF", -131038.0f)]
    [InlineData("0100", 0.0009765625f)]
    public void PackedYDecodes(string hex, float y) => Assert.Equal(y, Read(hex).readPackY());

    [Theory]
    [InlineData("00000000", -256f, -128f, -256f)]
    [InlineData("FFFFFFFF", 255.75f, 127.75f, 255.75f)]
    public void PackedXYZDecodes(string hex, float x, float y, float z) => Assert.Equal(new Vector3(x, y, z), Read(hex).readPackXYZ());

    [Fact]
    public void AStringOfExactlyTheFreeSpaceIsRefused()
    {
        var s = new MemoryStream();
        // Three bytes are left. "abc" needs four with its closing zero, so wpos stays put and
        // nothing is thrown, while "ab" needs exactly three and fits.
        s.wpos = MemoryStream.BUFFER_MAX - 3;
        s.writeString("abc");
        Assert.Equal(MemoryStream.BUFFER_MAX - 3, s.wpos);
        s.writeString("ab");
        Assert.Equal(MemoryStream.BUFFER_MAX, s.wpos);
    }

    [Fact]
    public void AppendGrowsAndClearShrinks()
    {
        var s = new MemoryStream();
        s.append(new byte[6000], 0, 6000);
        Assert.Equal(2 * 5840, s.data().Length); // doubles while that holds the bytes
        // 6000 + 30000 = 36000 bytes, more than the 23360 another doubling of 11680 would give.
        s.append(new byte[30000], 0, 30000);
        Assert.Equal(36000, s.data().Length); // else exactly what is needed
        Assert.Equal(36000, s.length());
        s.clear();
        Assert.Equal(5840, s.data().Length);
    }

    [Theory]
    [InlineData("01", "int32")]
    [InlineData("616263", "string")]
    [InlineData("05000000AABB", "blob")]
    public void ReadsStopAtTheWrittenBytes(string hex, string kind)
    {
        var s = Read(hex);
        // The rows give one byte for a four-byte integer, a string with no closing zero, and a
        // blob that announces five bytes but has two.
        Action read = kind switch
        {
            "int32" => () => s.readInt32(),
            "string" => () => s.readString(),
            _ => () => s.readBlob(),
        };
        Assert.Throws<StreamUnderflowException>(read);
    }

    [Fact]
    public void SwapExchangesBuffersAndPositions()
    {
        var a = Read("0102");
        var b = new MemoryStream();
        a.swap(b);
        Assert.Equal(0, a.wpos);
        Assert.Equal(0x0201, b.readUint16());
    }

    [Fact]
    public void EndOfFileCountsFromTheStandardCapacity()
    {
        var s = Read("01");
        s.readUint8();
        // The one written byte is read, yet this is still false: readEOF does not tell whether
        // written bytes remain.
        Assert.False(s.readEOF());
        s.rpos = MemoryStream.BUFFER_MAX;
        Assert.True(s.readEOF());
    }

    internal static MemoryStream Read(string hex)
    {
        // FromHexString throws on blanks, so they are removed to let a row group its bytes.
        var bytes = Convert.FromHexString(hex.Replace(" ", ""));
        var s = new MemoryStream();
        s.append(bytes, 0, bytes.Length);
        return s;
    }
}
