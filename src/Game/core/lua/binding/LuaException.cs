namespace Ravel;

/// <summary>A Lua error that reached the host: the error value's text, and the Lua stack where it was raised.</summary>
public class LuaException : Exception
{
    public LuaException(string message, string? luaStackTrace = null, Exception? inner = null) : base(message, inner)
    {
        LuaStackTrace = luaStackTrace;
    }

    /// <summary>The Lua traceback taken by the error handler, when there was one.</summary>
    public string? LuaStackTrace { get; }
}
