using System.Globalization;
using Engine;

namespace Game.Core;

/// <summary>
/// The scripts' log facade over the engine log. The three one-argument forms write a text argument unchanged
/// and nothing for any other value; every other form writes. The (str, args) forms format only when arguments are given, so a script's text
/// with stray braces is written unchanged.
/// </summary>
public static class DebugZeph
{
    // A text reaches these forms when the scripts pass one argument (the binder cannot tell it from a call of the
    // (str, args) form without arguments); it is written unchanged either way, from Lua or from the host. Any
    // other single value writes nothing.
    public static void Log(object message)
    {
        if (message is string text) Engine.Log.Info(text);
    }

    public static void LogWarning(object message)
    {
        if (message is string text) Engine.Log.Warning(text);
    }

    public static void LogError(object message)
    {
        if (message is string text) Engine.Log.Error(text);
    }

    public static void Log(object message, EngineObject context) => Engine.Log.Info(Text(message), context);

    public static void LogWarning(object message, EngineObject context) => Engine.Log.Warning(Text(message), context);

    public static void LogError(object message, EngineObject context) => Engine.Log.Error(Text(message), context);

    public static void LogException(Exception exception) => Engine.Log.Exception(exception);

    public static void LogException(Exception exception, EngineObject context) => Engine.Log.Exception(exception, null, context);

    public static void Log(string str, params object[] args) => Engine.Log.Info(FormatIfArgs(str, args));

    public static void LogWarning(string str, params object[] args) => Engine.Log.Warning(FormatIfArgs(str, args));

    public static void LogError(string str, params object[] args) => Engine.Log.Error(FormatIfArgs(str, args));

    public static void LogFormat(string format, params object[] args) => Engine.Log.Info(Format(format, args));

    public static void LogFormat(EngineObject context, string format, params object[] args) => Engine.Log.Info(Format(format, args), context);

    public static void LogWarningFormat(string format, params object[] args) => Engine.Log.Warning(Format(format, args));

    public static void LogWarningFormat(EngineObject context, string format, params object[] args) =>
        Engine.Log.Warning(Format(format, args), context);

    public static void LogErrorFormat(EngineObject context, string format, params object[] args) =>
        Engine.Log.Error(Format(format, args), context);

    /// <summary>Only an editor can pause the engine; the desktop build has none, so this only notes the request.</summary>
    public static void DebugBreak() => Engine.Log.Info("debug break requested");

    /// <summary>The desktop build has no on-screen developer console to clear.</summary>
    public static void ClearDeveloperConsole() { }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static string FormatIfArgs(string str, object[]? args) => args is { Length: > 0 } ? Format(str, args) : str;

    private static string Format(string format, object[]? args) => string.Format(CultureInfo.InvariantCulture, format, args ?? []);
}
