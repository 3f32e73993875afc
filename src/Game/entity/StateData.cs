namespace Game.Entity;

/// <summary>
/// A 128-bit set of character states in two signed 64-bit words; bit n of the set is state n. Scripts read and
/// write both words, and compare an old and a new set with the exclusive-or operator.
/// </summary>
public struct StateData : IEquatable<StateData>
{
    public static readonly StateData Empty = default;

    /// <summary>Bits 0 to 63; bit n has the value 2^n.</summary>
    public long bit0_63;

    /// <summary>Bits 64 to 127; set bit n has the value 2^(n − 64) here.</summary>
    public long bit64_127;

    public StateData(long bit0_63, long bit64_127)
    {
        this.bit0_63 = bit0_63;
        this.bit64_127 = bit64_127;
    }

    public readonly bool HasState(int bitNum) => bitNum switch
    {
        >= 0 and < 64 => (bit0_63 & 1L << bitNum) != 0,
        >= 64 and < 128 => (bit64_127 & 1L << (bitNum - 64)) != 0,
        _ => false,
    };

    /// <summary>A copy with the bit set (value 1 or more) or cleared (0 or less); a bit outside the set changes nothing.</summary>
    public readonly StateData SetState(int bitNum, int value)
    {
        var copy = this;
        if (bitNum is < 0 or >= 128) return copy;
        bool on = value >= 1;
        if (bitNum < 64)
            copy.bit0_63 = on ? bit0_63 | 1L << bitNum : bit0_63 & ~(1L << bitNum);
        else
            copy.bit64_127 = on ? bit64_127 | 1L << (bitNum - 64) : bit64_127 & ~(1L << (bitNum - 64));
        return copy;
    }

    public readonly bool IsEmpty => bit0_63 == 0 && bit64_127 == 0;

    public static StateData operator ^(StateData a, StateData b) => new(a.bit0_63 ^ b.bit0_63, a.bit64_127 ^ b.bit64_127);

    public static bool operator ==(StateData a, StateData b) => a.Equals(b);
    public static bool operator !=(StateData a, StateData b) => !a.Equals(b);

    public readonly bool Equals(StateData other) => bit0_63 == other.bit0_63 && bit64_127 == other.bit64_127;
    public override readonly bool Equals(object? obj) => obj is StateData other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(bit0_63, bit64_127);
    public override readonly string ToString() => $"StateData({bit0_63:X16}, {bit64_127:X16})";
}
