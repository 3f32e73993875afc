namespace Game.Entity;

/// <summary>A 128-bit set of character states, two 64-bit words; bit n is state n.</summary>
public readonly record struct StateData(ulong Low, ulong High)
{
    public static readonly StateData Empty = default;

    public bool HasState(int bit) => bit switch
    {
        >= 0 and < 64 => (Low & 1UL << bit) != 0,
        >= 64 and < 128 => (High & 1UL << (bit - 64)) != 0,
        _ => false,
    };

    /// <summary>A copy with the bit set (value 1 or more) or cleared; bits outside the set leave it as it is.</summary>
    public StateData SetState(int bit, int value)
    {
        if (bit is < 0 or >= 128) return this;
        bool on = value >= 1;
        if (bit < 64)
            return this with { Low = on ? Low | 1UL << bit : Low & ~(1UL << bit) };
        int b = bit - 64;
        return this with { High = on ? High | 1UL << b : High & ~(1UL << b) };
    }
}
