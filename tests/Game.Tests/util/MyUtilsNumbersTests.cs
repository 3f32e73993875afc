/*
 * Pins down the numeric helpers of MyUtils: rounding, time texts, cron fields, version comparison,
 * bit access, sorting and random draws. Most cases are pure input and output tables whose rows
 * mark the edges of a rule. The random tests either seed the generator through
 * WeightedRandomFactory or check bounds that hold for any draw.
 */
using Game.Util;

namespace Game.Tests.Util;

// MyUtils keeps static scratch lists and buffers, so these tests do not run beside other users of them.
[Collection(GlobalStateCollection.Name)]
public class MyUtilsNumbersTests
{
    /// <summary>
    /// There is no tolerance: even 1.401298e-45, the smallest positive float, is not zero, while
    /// negative zero is.
    /// </summary>
    [Theory]
    [InlineData(1e-30f, false)]
    [InlineData(-0.0f, true)]
    [InlineData(1.401298e-45f, false)]
    public void IsZeroIsTrueOnlyForSignedZeros(float a, bool expected) => Assert.Equal(expected, MyUtils.IsZero(a));

    /// <summary>
    /// Rounds up to a multiple of four and leaves an exact multiple alone: 5.2 gives 8 and 8 stays
    /// 8. For -5 the result is 0, not -4.
    /// </summary>
    [Theory]
    [InlineData(5.2f, 8)]
    [InlineData(8.0f, 8)]
    [InlineData(-5.0f, 0)]
    [InlineData(0.5f, 4)]
    public void NearestBiggerMultipleOfFour(float num, int expected) => Assert.Equal(expected, MyUtils.GetNearestBiggerMul4(num));

    /// <summary>
    /// Halves round to the even second, so 59.5 becomes 60 and carries into the minute, while 0.5
    /// becomes 0. Whole days are dropped: 90061 is one day plus 3661 seconds and shows 01:01:01. Of
    /// the negative inputs, -60 gives an empty text but -5 still prints its seconds.
    /// </summary>
    [Theory]
    [InlineData(3723.4f, "01:02:03")]
    [InlineData(59.5f, "00:01:00")]
    [InlineData(0.5f, "00:00:00")]
    [InlineData(90061f, "01:01:01")]
    [InlineData(309f, "00:05:09")]
    [InlineData(7f, "00:00:07")]
    [InlineData(-60f, "")]
    [InlineData(-5f, "00:00:-05")]
    public void LeftTimeText(float duration, string expected) => Assert.Equal(expected, MyUtils.GetLeftTimeHMS(duration));

    /// <summary>
    /// Minutes do not carry into hours, so 6000 seconds read 100:00.
    /// </summary>
    [Theory]
    [InlineData(-1L, "")]
    [InlineData(65L, "01:05")]
    [InlineData(6000L, "100:00")]
    public void SecondsToMinutesText(long seconds, string expected) => Assert.Equal(expected, MyUtils.ConvertSecToMin(seconds));

    [Fact]
    public void TimeComponents()
    {
        // Each part is the remainder within the next larger unit: 90000 seconds are 25 hours,
        // which leaves hour 1. GetDays rounds down, and 172799 is one second short of two days.
        Assert.Equal(1u, MyUtils.GetHours(90000));
        Assert.Equal(2u, MyUtils.GetMinutes(3725));
        Assert.Equal(5u, MyUtils.GetSeconds(3725));
        Assert.Equal(1u, MyUtils.GetDays(172799));
    }

    /// <summary>
    /// The fields used are minute, hour and, last, the day of the week: 30 * 60 + 8 * 3600 + 1 *
    /// 86400 = 117000. An empty last field counts as 0.
    /// </summary>
    [Theory]
    [InlineData("30;8;*;*;1", 117000)]
    [InlineData("0;0;0;0;", 0)]
    public void CronWeekSeconds(string cron, int expected) => Assert.Equal(expected, MyUtils.GetTotalSecondsInWeek(cron));

    /// <summary>
    /// A star is not accepted for the hour, and three fields are too few.
    /// </summary>
    [Theory]
    [InlineData("30;*;1;1;1")]
    [InlineData("1;2;3")]
    public void MalformedCronFails(string cron) => Assert.ThrowsAny<FormatException>(() => MyUtils.GetTotalSecondsInWeek(cron));

    // Fields past the int32 range, or whose week second would wrap, are parse errors, not overflows.
    [Theory]
    [InlineData("99999999999;0;0;0;0")]
    [InlineData("0;0;0;0;-99999999999")]
    [InlineData("35791395;0;0;0;0")]
    [InlineData("0;0;0;0;24856")]
    [InlineData("0;596524;0;0;0")]
    public void CronFieldsOutOfRangeFailAsParseErrors(string cron) =>
        Assert.IsType<FormatException>(Record.Exception(() => MyUtils.GetTotalSecondsInWeek(cron)));

    /// <summary>
    /// 1e39 exceeds the float range and NaN parses without complaint, so parsing alone would let
    /// them through. IsType asks for exactly FormatException, not a type derived from it.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("NaN")]
    [InlineData("x")]
    public void AConfigFloatThatIsNoFiniteNumberFails(string text) =>
        Assert.IsType<FormatException>(Record.Exception(() => MyUtils.EnsureConfigFloatValueNotZero(text, 2f)));

    /// <summary>
    /// Parts compare as numbers, so 10 beats 9. The result 0 also stands for versions that cannot
    /// be compared, those without four parts or with a part that is no number; a caller cannot tell
    /// this from equality.
    /// </summary>
    [Theory]
    [InlineData("1.2.10.0", "1.2.9.0", 1)]
    [InlineData("1.2.3", "9.9.9.9", 0)]
    [InlineData("1.0.0.a", "1.0.0.0", 0)]
    [InlineData("2.0.0.0", "3.0.0.0", -1)]
    [InlineData("", "1.0.0.0", 0)]
    public void FourStopVersions(string a, string b, int expected) => Assert.Equal(expected, MyUtils.Compare4StopsVersion(a, b));

    [Fact]
    public void OneStopVersionIsOrdinal()
    {
        Assert.True(MyUtils.Compare1StopVersion("a", "ab") < 0);
        // Ordinal order goes by character code, which puts capital B (66) before small a (97).
        Assert.True(MyUtils.Compare1StopVersion("B", "a") < 0);
        Assert.Equal(0, MyUtils.Compare1StopVersion("x", "x"));
    }

    /// <summary>
    /// A shift of an int uses only the low five bits of the count, so index 39 acts as 7. Index 8
    /// does not wrap: it selects the value 256, which no byte contains.
    /// </summary>
    [Theory]
    [InlineData(0x80, 7, true)]
    [InlineData(0x80, 39, true)]
    [InlineData(0xFF, 8, false)]
    public void ByteBitTest(int b, int index, bool expected) => Assert.Equal(expected, MyUtils.BitValueIsOne((byte)b, index));

    [Fact]
    public void BitOperations()
    {
        // 12 is 0b1100, and the result is its bit 3 left in place as 8, not shifted down to 1.
        Assert.Equal(8, MyUtils.ChatBitOperation(12, 3));
        // Index 34 is taken modulo 32 and sets bit 2.
        Assert.Equal(0b101, MyUtils.SetBitValue(0b001, 34, true));
        Assert.Equal(0b001, MyUtils.SetBitValue(0b101, 2, false));
        // A 64-bit shift uses six bits of the count, so 127 means bit 63.
        Assert.Equal(1, MyUtils.GetBinaryNumValue(1UL << 63, 127));
    }

    [Fact]
    public void BubbleSortSortsOnlyTheRange()
    {
        var a = new[] { 9, 5, 3, 1, 0 };
        // Both bounds are inclusive: indexes 1 to 3 are sorted, and the 9 and the 0 at the ends
        // stay put.
        MyUtils.Sort(ref a, 1, 3);
        Assert.Equal(new[] { 9, 1, 3, 5, 0 }, a);
        var b = new[] { 3, 2, 1 };
        // 3 is one past the last index, so the range is refused and the array is left as it was.
        MyUtils.Sort(ref b, 0, 3);
        Assert.Equal(new[] { 3, 2, 1 }, b);
    }

    [Fact]
    public void WeightedDrawsFollowTheWeights()
    {
        var saved = MyUtils.WeightedRandomFactory;
        try
        {
            // One shared generator keeps the draws repeatable. A factory that made a new one from
            // the same seed at each call would give the same draw over and over.
            var seeded = new Random(1234);
            MyUtils.WeightedRandomFactory = () => seeded;
            // With no weight to draw from, whether all are zero or the list is empty, the answer
            // is -1.
            Assert.Equal(-1, MyUtils.GetRandom(new List<int> { 0, 0 }));
            Assert.Equal(-1, MyUtils.GetRandom(new List<int>()));
            var counts = new int[3];
            // Weights 1, 0 and 2 should give about 1000, 0 and 2000 hits, so the ratio below is
            // near 2 and index 1 is never drawn.
            for (int i = 0; i < 3000; i++) counts[MyUtils.GetRandom(new List<int> { 1, 0, 2 })]++;
            Assert.Equal(0, counts[1]);
            Assert.InRange(counts[2] / (double)counts[0], 1.7, 2.3);
            Assert.Equal(0, MyUtils.GetRandom(new List<int> { 5 }));
        }
        finally { MyUtils.WeightedRandomFactory = saved; }
    }

    [Fact]
    public void WeightedSampling()
    {
        // Asking for more than there is returns every index, in order; asking for none returns
        // null.
        Assert.Equal(new List<int> { 0, 1, 2 }, MyUtils.GetRandomList(new List<int> { 3, 1, 2 }, 5));
        Assert.Null(MyUtils.GetRandomList(new List<int> { 3 }, 0));
        // Picks are distinct indexes, not weights. Index 1 holds 1000 of the total 1003, so two
        // picks practically always include it.
        var pick = MyUtils.GetRandomList(new List<int> { 1, 1000, 1, 1 }, 2)!;
        Assert.Equal(2, pick.Distinct().Count());
        Assert.Contains(1, pick);
    }

    [Fact]
    public void RingPointStaysInTheRing()
    {
        using var host = new Engine.HeadlessHost();
        Assert.Equal(3, MyUtils.GetRand(3, 3));
        // The upper bound is exclusive, so 2 to 5 yields at most 4; equal bounds, as above, simply
        // return that number.
        Assert.InRange(MyUtils.GetRand(2, 5), 2, 4);
        for (int i = 0; i < 200; i++)
        {
            var p = MyUtils.GetRandom2D(10, -5, 3, 1);
            // Distance from the centre (10, -5), which must lie between the inner radius 1 and the
            // outer radius 3; the margins of 0.001 allow for float rounding.
            float r = MathF.Sqrt((p.X - 10) * (p.X - 10) + (p.Y + 5) * (p.Y + 5));
            Assert.InRange(r, 0.999f, 3.001f);
        }
    }
}
