using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Game.Services.Voice;

/// <summary>Where the voice library's entries come from: the named export of a loaded library, or null when it has none.</summary>
public interface ITolmarLibrary
{
    /// <summary>The entry of that name, as a delegate of the binding's type for it; null when the library lacks it.</summary>
    Delegate? FindEntry(string name);
}

// The binding convention of the native voice library "Tolmar": every entry is found by name on its first use and
// kept; texts cross as NUL-terminated UTF-8 bytes, flags as 1 or 0, numeric arrays as a pointer to the caller's own
// (pinned) array, text lists as a pointer to the addresses of NUL-terminated UTF-8 copies with a 0 after the last.
// Every entry is declared as the native side takes it (the platform's standard convention for exports), so a loaded
// library and the managed stand-in share them.
public static partial class TolmarNative
{
    public const string LibName = "Tolmar";

    /// <summary>The SDK setting naming the library's file; without it the library is sought by its name.</summary>
    public const string LibrarySetting = "voice_library";

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    public delegate int Tolmar_CreateInstance_fn();
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    public delegate nint Tolmar_GetInstance_fn(int apiVersion);
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    public delegate int Tolmar_SetAppInfo_fn(byte[]? appId, byte[]? appKey, byte[]? openId);
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    public delegate int Tolmar_SetServerInfo_fn(byte[]? url, byte[]? defaultIpServer);
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    public delegate int Tolmar_Init_fn();
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    public delegate int Tolmar_SetMode_fn(int mode);
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    public delegate int Tolmar_Poll_fn(byte[] buffer, int length);
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    public delegate int Tolmar_SetCSOnRecordingCB_fn(nint callback);
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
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
    /// The library in place: on first use the native library when it loads (the file the "voice_library" setting
    /// names, else "Tolmar" by name on the system's library path), otherwise the managed stand-in; which one is
    /// logged. A test may put another; null stands for a library that cannot be loaded.
    /// </summary>
    public static ITolmarLibrary? Library
    {
        get => s_library ??= Bind();
        set
        {
            s_library = value;
            Forget();
        }
    }

    private static ITolmarLibrary Bind()
    {
        string path;
        // Outside a running client (no engine, so no packaged settings) the library is sought by name.
        try { path = Brivo.BrivoSettings.Get(LibrarySetting); }
        catch (InvalidOperationException) { path = ""; }
        var native = TolmarNativeLibrary.TryLoad(path.Length > 0 ? path : null, out var reason);
        if (native != null)
        {
            Log.Info($"voice: bound the native voice library \"{LibName}\" ({native.Location})");
            return native;
        }
        Log.Info($"voice: no native voice library \"{LibName}\" ({reason}); the managed stand-in answers its entries");
        return TolmarStandIn.Shared;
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

    /// <summary>
    /// A text list as the native side takes it: NUL-terminated UTF-8 copies in unmanaged memory, their addresses in
    /// order and a 0 after the last (a null text is a 0 address); the copies are freed when it is disposed.
    /// </summary>
    public readonly struct Utf8ZList : IDisposable
    {
        public nint[]? Pointers { get; }

        private Utf8ZList(nint[] pointers) => Pointers = pointers;

        public static Utf8ZList Of(string?[]? texts)
        {
            if (texts is null) return default;
            var pointers = new nint[texts.Length + 1];
            for (int i = 0; i < texts.Length; i++) pointers[i] = texts[i] is { } t ? Marshal.StringToCoTaskMemUTF8(t) : 0;
            return new Utf8ZList(pointers);
        }

        /// <summary>The texts of a list given as its addresses, the closing 0 left out (the native side's reading).</summary>
        public static string?[] Read(nint[] pointers) =>
            pointers.Take(Math.Max(0, pointers.Length - 1)).Select(p => p == 0 ? null : Marshal.PtrToStringUTF8(p)).ToArray();

        public void Dispose()
        {
            if (Pointers is null) return;
            foreach (var p in Pointers)
                if (p != 0) Marshal.FreeCoTaskMem(p);
        }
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
