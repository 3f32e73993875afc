namespace Ravel;

/// <summary>
/// Thrown by a host function to raise a plain Lua error (no host-exception prefix): the message text, or the
/// Lua value at a stack index of the calling frame.
/// </summary>
public sealed class LuaRaise : Exception
{
    public LuaRaise(string message) : base(message) { }

    internal LuaRaise(int valueIndex) : base("lua error value") => ValueIndex = valueIndex;

    internal int ValueIndex { get; }
}
