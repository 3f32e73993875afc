using System.Text;

namespace Game.Services.Voice;

/// <summary>Where the voice library's entries come from: the named export of a loaded library, or null when it has none.</summary>
public interface ITolmarLibrary
{
    /// <summary>The entry of that name, as a delegate of the binding's type for it; null when the library lacks it.</summary>
    Delegate? FindEntry(string name);
}

// The binding convention of the native voice library "Tolmar": every entry is found by name on its first use and
// kept; texts cross as NUL-terminated UTF-8, flags as 1 or 0, numeric arrays as the caller's own array, text arrays
// as a null-terminated list of texts.
public static partial class TolmarNative
{
    public const string LibName = "Tolmar";

    public delegate int Tolmar_CreateInstance_fn();
    public delegate nint Tolmar_GetInstance_fn(int apiVersion);
    public delegate int Tolmar_SetAppInfo_fn(byte[]? appId, byte[]? appKey, byte[]? openId);
    public delegate int Tolmar_SetServerInfo_fn(byte[]? url, byte[]? defaultIpServer);
    public delegate int Tolmar_Init_fn();
    public delegate int Tolmar_SetMode_fn(int mode);
    public delegate int Tolmar_Poll_fn(byte[] buffer, int length);
    public delegate int Tolmar_SetCSOnRecordingCB_fn(nint callback);
    public delegate int Tolmar_SetOnPlayingDataCB_fn(nint callback);

    private static ITolmarLibrary? s_library;
    private static Tolmar_CreateInstance_fn? s_createInstance;
    private static Tolmar_GetInstance_fn? s_getInstance;
    private static Tolmar_SetAppInfo_fn? s_setAppInfo;
    private static Tolmar_SetServerInfo_fn? s_setServerInfo;
    private static Tolmar_Init_fn? s_init;
    private static Tolmar_SetMode_fn? s_setMode;
    private static Tolmar_Poll_fn? s_poll;
    private static Tolmar_SetCSOnRecordingCB_fn? s_setOnRecording;
    private static Tolmar_SetOnPlayingDataCB_fn? s_setOnPlaying;

    /// <summary>
    /// The library in place. The desktop has no native voice library: the managed stand-in takes its place unless a
    /// test puts another; null stands for a library that cannot be loaded.
    /// </summary>
    public static ITolmarLibrary? Library
    {
        get => s_library ??= TolmarStandIn.Shared;
        set
        {
            s_library = value;
            Forget();
        }
    }

    /// <summary>Forgets every entry found so far, so the next call of each looks it up again.</summary>
    public static void Forget()
    {
        s_createInstance = null;
        s_getInstance = null;
        s_setAppInfo = null;
        s_setServerInfo = null;
        s_init = null;
        s_setMode = null;
        s_poll = null;
        s_setOnRecording = null;
        s_setOnPlaying = null;
        ForgetGenerated();
    }

    static partial void ForgetGenerated();

    internal static void ResetForTests()
    {
        s_library = null;
        Forget();
    }

    private static T Resolve<T>(string name) where T : Delegate
    {
        var library = Library ?? throw new DllNotFoundException($"Unable to load the native library '{LibName}'.");
        return library.FindEntry(name) as T
            ?? throw new EntryPointNotFoundException($"Unable to find an entry point named '{name}' in the native library '{LibName}'.");
    }

    public static int Tolmar_CreateInstance() => (s_createInstance ??= Resolve<Tolmar_CreateInstance_fn>(nameof(Tolmar_CreateInstance)))();

    public static nint Tolmar_GetInstance(int apiVersion) => (s_getInstance ??= Resolve<Tolmar_GetInstance_fn>(nameof(Tolmar_GetInstance)))(apiVersion);

    public static int Tolmar_SetAppInfo(byte[]? appId, byte[]? appKey, byte[]? openId) =>
        (s_setAppInfo ??= Resolve<Tolmar_SetAppInfo_fn>(nameof(Tolmar_SetAppInfo)))(appId, appKey, openId);

    public static int Tolmar_SetServerInfo(byte[]? url, byte[]? defaultIpServer) =>
        (s_setServerInfo ??= Resolve<Tolmar_SetServerInfo_fn>(nameof(Tolmar_SetServerInfo)))(url, defaultIpServer);

    public static int Tolmar_Init() => (s_init ??= Resolve<Tolmar_Init_fn>(nameof(Tolmar_Init)))();

    public static int Tolmar_SetMode(int mode) => (s_setMode ??= Resolve<Tolmar_SetMode_fn>(nameof(Tolmar_SetMode)))(mode);

    public static int Tolmar_Poll(byte[] buffer, int length) => (s_poll ??= Resolve<Tolmar_Poll_fn>(nameof(Tolmar_Poll)))(buffer, length);

    public static int Tolmar_SetCSOnRecordingCB(nint callback) =>
        (s_setOnRecording ??= Resolve<Tolmar_SetCSOnRecordingCB_fn>(nameof(Tolmar_SetCSOnRecordingCB)))(callback);

    public static int Tolmar_SetOnPlayingDataCB(nint callback) =>
        (s_setOnPlaying ??= Resolve<Tolmar_SetOnPlayingDataCB_fn>(nameof(Tolmar_SetOnPlayingDataCB)))(callback);

    /// <summary>A NUL-terminated UTF-8 copy of a text; null stays null.</summary>
    public static byte[]? Utf8Z(string? text)
    {
        if (text is null) return null;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    /// <summary>The text of a NUL-terminated UTF-8 copy (the native side's reading); null stays null.</summary>
    public static string? FromUtf8Z(byte[]? bytes)
    {
        if (bytes is null) return null;
        int end = Array.IndexOf(bytes, (byte)0);
        return Encoding.UTF8.GetString(bytes, 0, end < 0 ? bytes.Length : end);
    }

    /// <summary>A text list as count + 1 entries, the last one null; a null element stays null.</summary>
    public static byte[]?[]? Utf8ZArray(string?[]? texts)
    {
        if (texts is null) return null;
        var list = new byte[]?[texts.Length + 1];
        for (int i = 0; i < texts.Length; i++) list[i] = Utf8Z(texts[i]);
        return list;
    }

    /// <summary>The numbers of a language list, over its whole length.</summary>
    public static int[]? Languages(SpeechLanguageType[]? langs)
    {
        if (langs is null) return null;
        var numbers = new int[langs.Length];
        for (int i = 0; i < langs.Length; i++) numbers[i] = (int)langs[i];
        return numbers;
    }
}
