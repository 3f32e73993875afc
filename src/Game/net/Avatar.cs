namespace Game.Net;

/// <summary>A player character, the local player among them; the native code calls its module through <see cref="luaAvatar"/>.</summary>
public class Avatar : EntityCommon
{
    // The class is fixed by the type, whoever makes the object.
    public Avatar() => className = nameof(Avatar);

    public LuaAvatar? luaAvatar;

    public override void __init__() => luaAvatar = Cast<LuaAvatar>();

    /// <summary>Bit <paramref name="bitNum"/> of the 128-bit character state set: <c>state</c> holds bits 0-63, <c>state2</c> 64-127.</summary>
    public bool HasState(int bitNum) => bitNum switch
    {
        < 0 => false,
        < 64 => (state >> bitNum & 1) != 0,
        < 128 => (state2 >> (bitNum - 64) & 1) != 0,
        _ => false,
    };
}
