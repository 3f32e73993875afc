/*
 * Pins how flags are packed into 32-bit words and into bytes, lowest bit first, and how they are
 * read back.
 */
using Game.Util;

namespace Game.Tests.Util;

public class SimpleSerializerTests
{
    [Fact]
    public void WordPacking()
    {
        var bools = Enumerable.Repeat(false, 33).ToList();
        bools[31] = true;
        bools[32] = true;
        var words = SimpleSerializer.BoolListToIntList(bools, 33);
        // Index 31 is the top bit of the first word, and index 32 moves on to bit 0 of the second.
        Assert.Equal(new uint[] { 0x80000000u, 1u }, words);
        var forty = Enumerable.Repeat(true, 40).ToList();
        // The count limits what is packed: 32 of the 40 flags fill exactly one word.
        Assert.Single(SimpleSerializer.BoolListToIntList(forty, 32));
        Assert.Empty(SimpleSerializer.BoolListToIntList(new List<bool>(), 5));
    }

    [Theory]
    [InlineData(8, 2)]
    [InlineData(0, 1)]
    [InlineData(9, 2)]
    public void BytePackingLength(int count, int bytes)
    {
        // The length is count / 8 + 1, so 8 flags give 2 bytes, the last one zero, and 0 flags
        // still give 1.
        var r = SimpleSerializer.BoolListToBytes(Enumerable.Repeat(true, count).ToList(), count);
        Assert.Equal(bytes, r.Length);
        if (count == 8) Assert.Equal(new byte[] { 0xFF, 0 }, r);
    }

    [Fact]
    public void LengthIsAnEndIndex()
    {
        var bytes = new byte[] { 0, 0, 0b101, 0xFF };
        // Start 2 and end 3 read byte 2 alone; the 0xFF after it stays out.
        var list = SimpleSerializer.BytesToBoolList(bytes, 2, 3);
        Assert.Equal(new[] { true, false, true, false, false, false, false, false }, list);
        Assert.Empty(SimpleSerializer.BytesToBoolList(bytes, 3, 3, list));
    }

    [Fact]
    public void RoundTripThroughWords()
    {
        var rng = new Random(3);
        var bools = Enumerable.Range(0, 200).Select(_ => rng.Next(2) == 1).ToList();
        var words = SimpleSerializer.BoolListToIntList(bools, bools.Count);
        for (int i = 0; i < bools.Count; i++) Assert.Equal(bools[i], SimpleSerializer.GetValByBit(words, i));
        // An index past the last word reads as false instead of throwing.
        Assert.False(SimpleSerializer.GetValByBit(words, 10000));
    }
}
