/*
 * Checks StateData as a set of 128 bits kept in two signed words, bits 0 to 63 in the first and 64
 * to 127 in the second.
 */
using Game.Entity;

namespace Game.Tests.Entity;

public class StateDataTests
{
    [Theory]
    [InlineData(0, 1L, 0L)]
    [InlineData(63, long.MinValue, 0L)]
    [InlineData(64, 0L, 1L)]
    [InlineData(127, 0L, long.MinValue)]
    public void EachBitLandsInItsSignedWord(int bit, long low, long high)
    {
        var s = StateData.Empty.SetState(bit, 1);
        Assert.Equal((low, high), (s.bit0_63, s.bit64_127));
        Assert.True(s.HasState(bit));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(128)]
    [InlineData(200)]
    public void BitsOutsideTheSetAreAbsentAndChangeNothing(int bit)
    {
        // Both words hold bits already, so an index that wrapped round would show: 128 taken
        // modulo 64 is bit 0, which is set in 5 and in 9.
        var s = new StateData(5, 9);
        Assert.False(s.HasState(bit));
        Assert.Equal(s, s.SetState(bit, 1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ZeroOrLessClears(int value)
    {
        var s = StateData.Empty.SetState(5, 1).SetState(70, 1);
        var cleared = s.SetState(5, value);
        Assert.False(cleared.HasState(5));
        Assert.True(cleared.HasState(70));
        // SetState returns a new value, so the set it was called on still has bit 5.
        Assert.True(s.HasState(5));
    }

    [Fact]
    public void ExclusiveOrGivesTheChangedBits()
    {
        var a = StateData.Empty.SetState(1, 1).SetState(100, 1);
        var b = StateData.Empty.SetState(1, 1).SetState(3, 1);
        Assert.True((a ^ a).IsEmpty);
        Assert.Equal(a, a ^ StateData.Empty);
        var changed = a ^ b;
        // Bit 1 is in both sets and cancels out; 3 and 100 are each in one only.
        Assert.Equal((false, true, true), (changed.HasState(1), changed.HasState(3), changed.HasState(100)));
    }
}
