/*
 * Runs BrivoVoiceEngine over a real shared library compiled from the C text below, to check that
 * texts, lists of ids and polled notices survive the native boundary. In the first test a request
 * fills one pending notice in the library, and a later Poll copies it out and raises the matching
 * event. The second test sets the library path in the settings, calls TolmarNative.ResetForTests
 * and looks at which library is then chosen. The settings and the chosen library are static, so
 * Dispose puts both back.
 */
using Game.Core;
using Game.Services.Voice;
using Game.Tests.Config;
using Engine;

namespace Game.Tests.Services.Native;

/// <summary>The voice binding over a real native library: a small one of ours, built from C for the test.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TolmarNativeLibraryTests : IDisposable
{
    // Texts arrive as NUL-terminated UTF-8, the report's ids as a 0-ended list of them; the notices go back through
    // the poll buffer in the library's record layout. Tolmar_SetMode is left out on purpose.
    private const string Source = """
        #include <stdint.h>
        #include <stdio.h>
        #include <string.h>

        static char pending[600];
        static int what = -1, arg1, arg2;

        int Tolmar_CreateInstance(void) { return 0; }
        intptr_t Tolmar_GetInstance(int version) { return 0x5000 + version; }
        int Tolmar_SetAppInfo(const char *id, const char *key, const char *open) { return id && key && open ? 0 : 4097; }
        int Tolmar_Init(void) { return 0; }

        int Tolmar_JoinTeamRoom(const char *room, int timeout) {
            snprintf(pending, sizeof pending, "%s", room);
            what = 1; arg1 = 8193; arg2 = timeout / 1000;
            return 0;
        }

        int Tolmar_ReportPlayer(const char **ids, int count, const char *info) {
            size_t n = 0;
            int i = 0;
            for (; i < count; i++) {
                n += snprintf(pending + n, sizeof pending - n, "%s,", ids[i] ? ids[i] : "-");
            }
            snprintf(pending + n, sizeof pending - n, "%s:%s", ids[count] == 0 ? "ended" : "open", info);
            what = 14; arg1 = 24577; arg2 = 0;
            return 0;
        }

        int Tolmar_Poll(unsigned char *buf, int len) {
            if (what < 0) return 4108;
            int32_t n = (int32_t)strlen(pending), zero = 0;
            if (20 + n > len) return 4101;
            memcpy(buf, &what, 4); memcpy(buf + 4, &arg1, 4); memcpy(buf + 8, &arg2, 4);
            memcpy(buf + 12, &n, 4); memcpy(buf + 16, pending, n); memcpy(buf + 16 + n, &zero, 4);
            what = -1;
            return 0;
        }
        """;

    private readonly HeadlessHost m_host = new();
    private readonly string m_folder = Directory.CreateTempSubdirectory("tolmar-native-").FullName;
    private readonly Dictionary<string, string> m_savedSettings = Brivo.BrivoSettings.Values;

    public void Dispose()
    {
        // The settings go back before the reset, so that a library chosen afterwards is chosen
        // from the restored values.
        Brivo.BrivoSettings.Values = m_savedSettings;
        TolmarNative.ResetForTests();
        GlobalState.ResetAll();
        m_host.Dispose();
        // A folder that an I/O error keeps from being deleted does not fail the test.
        try { Directory.Delete(m_folder, true); }
        catch (IOException) { }
    }

    [NativeFact]
    public void TheEngineDrivesALoadedLibraryThroughTheSameDeclarations()
    {
        var path = NativeTestLibrary.Build(m_folder, "Tolmar", Source);
        var library = TolmarNativeLibrary.TryLoad(path, out var reason);
        Assert.True(library != null, reason);
        // The library is put in place before the engine is made and used, so that its calls reach
        // this one.
        TolmarNative.Library = library;

        var engine = new BrivoVoiceEngine();
        // The C code answers 0 only when all three texts arrive as non-null pointers, and 4097
        // otherwise.
        Assert.Equal(ErrorNo.Succ, engine.SetAppInfo("123456789", "0123456789abcdef0123456789abcdef", "me"));
        Assert.Equal(ErrorNo.Succ, engine.Init());
        var got = new List<string>();
        // The handlers only collect text, so one comparison at the end checks the order of the
        // events as well as their values.
        engine.OnJoinRoomCompleteEvent += (code, room, member) => got.Add($"join {code} {room} {member}");
        engine.OnReportPlayer += (code, info) => got.Add($"report {code} {info}");

        Assert.Equal(ErrorNo.Succ, engine.Poll()); // nothing pending: 4108 from the library
        // The C code divides the timeout by 1000, so 9000 comes back as member 9. The room name
        // takes 8 bytes in UTF-8, which makes a record of 28 bytes: 16 of header, 8 of text and 4
        // of zeros.
        Assert.Equal(ErrorNo.Succ, engine.JoinTeamRoom("房间-7", 9000));
        Assert.Equal(ErrorNo.Succ, engine.Poll());
        // The null id must arrive as a null pointer, which the C code prints as "-". It then reads
        // ids[3], one past the count, and writes "ended" only if the binding closed the list with
        // a null.
        Assert.Equal(ErrorNo.Succ, engine.ReportPlayer(["a", null, "ü"], 3, "why"));
        Assert.Equal(ErrorNo.Succ, engine.Poll());
        // Each event is raised by the Poll after its request. The codes 8193 and 24577 come out as
        // JoinRoomSucc and ReportSucc.
        Assert.Equal(["join JoinRoomSucc 房间-7 9", "report ReportSucc a,-,ü,ended:why"], got);

        // A missing entry fails its own call and leaves the others usable.
        Assert.Throws<EntryPointNotFoundException>(() => engine.SetMode((int)Mode.RealTime));
        // The earlier polls have emptied the library, so this one gets 4108 again and the engine
        // turns it into success.
        Assert.Equal(ErrorNo.Succ, engine.Poll());
    }

    [NativeFact]
    public void TheLibraryTheSettingNamesIsBoundAndLoggedAndAMissingOneLeavesTheStandIn()
    {
        var path = NativeTestLibrary.Build(m_folder, "Tolmar", Source);
        using (var log = new LogCapture())
        {
            Brivo.BrivoSettings.Values = new() { [TolmarNative.LibrarySetting] = path };
            // The reset makes the next read of Library choose again, and the open capture catches
            // the line logged by that choice.
            TolmarNative.ResetForTests();
            Assert.IsType<TolmarNativeLibrary>(TolmarNative.Library);
            Assert.True(log.Contains("voice: bound the native voice library \"Tolmar\""));
        }
        using (var log = new LogCapture())
        {
            Brivo.BrivoSettings.Values = new() { [TolmarNative.LibrarySetting] = Path.Combine(m_folder, "libNone.so") };
            TolmarNative.ResetForTests();
            Assert.Same(TolmarStandIn.Shared, TolmarNative.Library);
            Assert.True(log.Contains("voice: no native voice library \"Tolmar\""));
            Assert.True(log.Contains("the managed stand-in answers its entries"));
        }
    }
}
