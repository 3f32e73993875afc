/*
 * Drives BrivoNativeLibrary over real shared libraries compiled from the C texts below, to check
 * how texts, buffers, callbacks and missing entries cross the native boundary. Load builds both
 * sources in a temporary folder, and the first test calls them through IBrivo and through the
 * library object. The second test goes by the settings: after BrivoNative.ResetForTests, reading
 * BrivoNative.Module chooses a library from the current values. Settings and module are static, so
 * Dispose puts the settings back and resets the SDK state.
 */
using Brivo;
using Engine;
using Game.Core;
using Game.Services.Sdk;

namespace Game.Tests.Services.Native;

/// <summary>The game-services binding over real native libraries: small ones of ours, built from C for the test.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BrivoNativeLibraryTests : IDisposable
{
    // "brivo": the root's entries, a registry callback, a read into the caller's buffer; brivo_quit is left out.
    private const string Brivo = """
        #include <stdint.h>
        #include <string.h>

        typedef void (*message_cb)(uint64_t id, const char *method, const char *msg);
        typedef void (*log_cb)(int pri, const char *msg);
        static message_cb on_message;

        int brivo_init(const unsigned char *bytes, int len) { return len * 1000 + (len > 11 ? bytes[11] : 0); }
        int brivo_switchplugin(const char *name) { return strcmp(name, "brivo-\xc3\xbc") == 0; }
        void brivo_setCastrelLogger(int pri, log_cb cb) { cb(pri, "a line \xc3\xbc"); }
        void brivo_target_host_enable_ui_update(void) {}
        void brivo_network_SetNetworkChangedCallback(void (*cb)(int)) { cb(2); }
        void brivo_set_SendMessageCallback(message_cb cb) { on_message = cb; }
        #define KEPT(name) static void *name##_kept; void brivo_set_##name(void *cb) { name##_kept = cb; }
        KEPT(SendStructCallback) KEPT(SendResultCallback) KEPT(SendResultStructCallback) KEPT(SendBufferCallback)
        KEPT(SendResultBufferCallback) KEPT(SendResultStructBufferCallback) KEPT(SendVoidMethodCallback)
        KEPT(SendVoidMethodParamCallback) KEPT(SendVoidMethodBufferCallback)
        void brivo_add_PlatformObject(uint64_t id, const char *class_name) { on_message(id + 1, "OnAdded", class_name); }
        _Bool brivo_connector_readData(uint64_t id, unsigned char *buffer, int *size, _Bool raw) {
            if (*size < 3) return 0;
            memcpy(buffer, "abc", 3);
            *size = 3;
            return raw;
        }
        """;

    // "brivocore": a text into the caller's 16-bit buffer, a text's byte count back.
    private const string Core = """
        #include <stdint.h>
        #include <string.h>

        int brivocore_configure_seturl(const char *url) { return (int)strlen(url); }
        _Bool keln_remoteconfig_GetString(const char *key, const char *def, uint16_t *buffer, int capacity) {
            int n = 0;
            for (const char *p = key; *p && n < capacity - 1; p++) buffer[n++] = (uint16_t)(unsigned char)*p;
            buffer[n] = 0;
            return 1;
        }
        """;

    private readonly HeadlessHost m_host = new();
    private readonly string m_folder = Directory.CreateTempSubdirectory("brivo-native-").FullName;
    /// <summary>
    /// Keeping the reference is enough, because the tests assign a new dictionary and do not change
    /// this one.
    /// </summary>
    private readonly Dictionary<string, string> m_savedSettings = BrivoSettings.Values;

    public void Dispose()
    {
        BrivoSettings.Values = m_savedSettings;
        SdkState.ResetForTests();
        GlobalState.ResetAll();
        m_host.Dispose();
        // A folder that cannot be removed because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(m_folder, true); }
        catch (IOException) { }
    }

    private BrivoNativeLibrary Load()
    {
        // TryLoad reports failure by returning null and giving a reason, which becomes the
        // assertion's message below.
        var library = BrivoNativeLibrary.TryLoad(NativeTestLibrary.Build(m_folder, "brivo", Brivo), NativeTestLibrary.Build(m_folder, "brivocore", Core), out var reason);
        Assert.True(library != null, reason);
        return library;
    }

    [NativeFact]
    public void TheRootAndTheRegistryDriveALoadedLibraryThroughTheSameDeclarations()
    {
        var library = Load();
        BrivoNative.Module = library;
        // The root is reset once the module is in place, so that the next read of Instance works
        // over this library.
        IBrivo.ResetForTests();

        // The encoded record (48 bytes for a 32-digit key) reaches the library; its code comes back unchanged.
        var result = IBrivo.Instance.Initialize(new InitializeInfo(7, "0123456789abcdef0123456789abcdef"));
        // The C code returns the length times 1000 plus byte 11 of the record: 48 * 1000 + 7,
        // where 7 is the game id passed in.
        Assert.Equal((ErrorCode)48007, result.ErrorCode);
        // The C side compares with the bytes C3 BC, the UTF-8 form of "ü", so a text passed in
        // another encoding would not match.
        Assert.True(IBrivo.Instance.SwitchPlugin("brivo-ü"));
        Assert.False(IBrivo.Instance.SwitchPlugin("brivo"));
        var lines = new List<string>();
        IBrivo.Instance.SetLogger(LogPriority.Warning, (pri, msg) => lines.Add($"{pri} {msg}"));
        // The library calls the logger from inside the setter, so the line is already there. The
        // priority makes the trip out and back as well.
        Assert.Equal(["Warning a line ü"], lines);

        var messages = new List<string>();
        SendMessageCallback onMessage = (id, method, msg) => messages.Add($"{id} {method} {msg}");
        library.brivo_set_SendMessageCallback(onMessage);
        // The library keeps only a raw function pointer, which the garbage collector does not see.
        // Collecting between the registration and the call back would bring out a binding that
        // fails to keep the delegate alive.
        GC.Collect();
        library.brivo_add_PlatformObject(41, "Brivo.QueueService");
        // The C code adds 1 to the id before calling back, so 41 arrives as 42.
        Assert.Equal(["42 OnAdded Brivo.QueueService"], messages);

        var buffer = new byte[8];
        // The size goes both ways: 8 tells the library the room, and it comes back as 3, the bytes
        // written. With less than 3 the C code would return false.
        int size = buffer.Length;
        Assert.True(library.brivo_connector_readData(1, buffer, ref size, true));
        Assert.Equal("abc", System.Text.Encoding.ASCII.GetString(buffer, 0, size));

        var text = new char[16];
        // The C code copies the key as 16-bit units, stops one short of the capacity and adds a
        // zero. The rest of the 16 characters stay zero, hence the TrimEnd.
        Assert.True(library.keln_remoteconfig_GetString("key-1", "", text, text.Length));
        Assert.Equal("key-1", new string(text).TrimEnd('\0'));
        Assert.Equal(5, library.brivocore_configure_seturl("ü-é")); // the UTF-8 bytes of the text

        // The C source has no brivo_quit. Loading still succeeds; only the call fails, with the
        // entry's name in its message.
        var missing = Assert.Throws<NotSupportedException>(() => library.brivo_quit());
        Assert.Contains("\"brivo_quit\"", missing.Message, StringComparison.Ordinal);
        Assert.True(IBrivo.Instance.SwitchPlugin("brivo-ü"));
    }

    [NativeFact]
    public void TheLibrariesTheSettingsNameAreBoundAndLoggedAndAMissingOneLeavesTheStandIn()
    {
        var brivo = NativeTestLibrary.Build(m_folder, "brivo", Brivo);
        using (var log = new LogCapture())
        {
            // The log capture is already open, so the line written while the library is bound is
            // caught. Only the main library is named here, not the core.
            BrivoSettings.Values = new() { [BrivoNativeLibrary.LibrarySetting] = brivo };
            BrivoNative.ResetForTests();
            var bound = Assert.IsType<BrivoNativeLibrary>(BrivoNative.Module);
            Assert.True(log.Contains("sdk: bound the native game-services library \"brivo\""));
            // Without its core library, the core's entries fail as missing ones.
            Assert.Throws<NotSupportedException>(() => bound.brivocore_configure_seturl("x"));
        }
        using (var log = new LogCapture())
        {
            // The path names a file that does not exist, so the choice falls to DesktopBrivoNative
            // and the log says so.
            BrivoSettings.Values = new() { [BrivoNativeLibrary.LibrarySetting] = Path.Combine(m_folder, "libnone.so") };
            BrivoNative.ResetForTests();
            Assert.IsType<DesktopBrivoNative>(BrivoNative.Module);
            Assert.True(log.Contains("sdk: no native game-services library \"brivo\""));
        }
    }
}
