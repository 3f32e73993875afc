/*
 * Exercises how BattleManager rebuilds compressed network streams and hands them on. A stream is
 * three kinds of global event: a start with key, type and packed size, chunks carrying the bytes,
 * and an end at which the data is inflated and routed by type. Results are read from three places:
 * recorded script calls in m_script, decoration events in m_decorations, and log lines through
 * Errors. EventMgr, ViewEntityManager.Instance and StreamSizeCap are shared by the whole process,
 * so the constructor sets up a fresh state and Dispose puts it back.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Navigation;
using LogCapture = Game.Tests.Login.LogCapture;

namespace Game.Tests.Combat;

[Collection(GlobalStateCollection.Name)]
public class BattleStreamTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly BattleManager m_battle;
    private readonly LogCapture m_log = new();
    /// <summary>
    /// The recorder appends one entry for each script call on the avatar, in call order, so a test
    /// can check both the order and the arguments.
    /// </summary>
    private readonly List<(string name, object?[] args)> m_script;
    private readonly List<object[]> m_decorations = new();
    private readonly EventDelegate m_onDecoration;

    public BattleStreamTests()
    {
        // The reset has to come before the manager is built and the listener registered, because
        // events are the sole link between Send and either of them.
        EventMgr.ResetForTests();
        ViewEntityManager.Instance = m_views;
        var (lua, calls) = LuaCallRecorder.Create<LuaAvatar>();
        m_script = calls;
        m_views.PlayerEntity = new Avatar { id = 1, luaAvatar = lua };
        m_battle = new BattleManager { Clock = () => 100 };
        m_onDecoration = a => m_decorations.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_DECORATE_GETDECORATEDATAEND, m_onDecoration);
    }

    public void Dispose()
    {
        // The cap is static and the gzip bomb test lowers it. It is set to a written value, 64
        // MiB, rather than to a saved one, so it ends up the same whatever a test did.
        BattleManager.StreamSizeCap = 64L << 20;
        m_battle.Dispose();
        m_log.Dispose();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    private static void Send(EventDef id, params object[] args) => EventMgr.Instance.SendEvent(id, args);

    /// <summary>
    /// Sends one complete stream under a key. The announced size is that of the packed bytes, not
    /// of the inflated content, and a small chunk value forces the data over several messages.
    /// </summary>
    private void Stream(short key, short type, byte[] packed, int chunk = 5840)
    {
        Send(EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA, StreamWriter.Start(key, type, (uint)packed.Length));
        foreach (var part in StreamWriter.Split(packed, chunk)) Send(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, StreamWriter.Chunk(key, part));
        Send(EventDef.EVENT_KBE_ENDTRANSFERSTREAMDATA, key);
    }

    /// <summary>
    /// Filtered afresh from the log at each use, so it reflects the moment of the assertion. Lines
    /// that start with neither prefix are not counted.
    /// </summary>
    private List<string> Errors => m_log.Lines.Where(l => l.StartsWith("stream", StringComparison.Ordinal) || l.StartsWith("combat", StringComparison.Ordinal)).ToList();

    [Fact]
    public void ATypeTwoStreamEndsAsTheDecorationEventWithItsJson()
    {
        // Seven bytes a chunk splits even the ten-byte gzip header, so nothing can be inflated
        // before the parts are joined.
        Stream(3, 2, StreamWriter.Gzip("{\"a\":[1,2],\"b\":\"x\"}"), chunk: 7);
        var args = Assert.Single(m_decorations);
        Assert.Equal((short)2, args[0]);
        var tree = Assert.IsType<Dictionary<string, object?>>(args[1]);
        // JSON whole numbers arrive as long, so the expected list needs 1L and 2L; boxed ints
        // would not compare equal.
        Assert.Equal(new List<object?> { 1L, 2L }, tree["a"]);
        Assert.Equal("x", tree["b"]);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(-3)]
    [InlineData(111)]
    public void OtherTypesReachTheScriptsWithTheirType(short type)
    {
        // These types have no script method of their own, so the call carries the type ahead of
        // the bytes. Types 8, 9 and 12 in the tests below get a named method with the bytes as
        // first argument. 111 lies just past the range that is kept.
        Stream(4, type, StreamWriter.Gzip("payload"));
        var call = Assert.Single(m_script);
        Assert.Equal("OnHandleEndTransferStreamData", call.name);
        Assert.Equal(type, call.args[0]);
        Assert.Equal("payload"u8.ToArray(), call.args[1]);
    }

    [Fact]
    public void TypeFourteenIsDroppedAndTypesOneOhOneToOneTenAreKept()
    {
        Stream(5, 14, StreamWriter.Gzip("x"));
        Stream(6, 105, StreamWriter.Gzip("y"));
        Assert.Empty(m_script);
        // Neither stream reaches the scripts, but they differ in what stays behind: the entry for
        // type 14 is gone after its end event, while the one for type 105 remains in the
        // dictionary under its key.
        Assert.False(m_battle.m_streamDataDict.ContainsKey(5));
        Assert.True(m_battle.m_streamDataDict.ContainsKey(6));
    }

    [Fact]
    public void TwoInterleavedKeysBothArriveIntact()
    {
        // Runs of one letter pack very small, hence the chunks of 3 bytes below. The different
        // lengths and last letters show whether bytes from one key slipped into the other.
        byte[] a = StreamWriter.Gzip(new string('a', 3000) + "A"), b = StreamWriter.Gzip(new string('b', 2000) + "B");
        Send(EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA, StreamWriter.Start(1, 8, (uint)a.Length));
        Send(EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA, StreamWriter.Start(2, 12, (uint)b.Length));
        var pa = StreamWriter.Split(a, 3).ToList();
        var pb = StreamWriter.Split(b, 3).ToList();
        // Runs to the longer of the two lists; the guards let the shorter stream finish early
        // while the other continues.
        for (int i = 0; i < Math.Max(pa.Count, pb.Count); i++)
        {
            if (i < pa.Count) Send(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, StreamWriter.Chunk(1, pa[i]));
            if (i < pb.Count) Send(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, StreamWriter.Chunk(2, pb[i]));
        }
        // The arguments travel as boxed objects, so the key is cast to short to match what Stream
        // sends. Key 2 ends first, which puts its type 12 call ahead of key 1's type 8 call:
        // delivery follows the end events, not the starts.
        Send(EventDef.EVENT_KBE_ENDTRANSFERSTREAMDATA, (short)2);
        Send(EventDef.EVENT_KBE_ENDTRANSFERSTREAMDATA, (short)1);
        Assert.Equal(["onGetTaskList", "onGetBagData"], m_script.Select(c => c.name));
        Assert.Equal(2001, ((byte[])m_script[0].args[0]!).Length);
        Assert.Equal((byte)'A', ((byte[])m_script[1].args[0]!)[^1]);
    }

    [Fact]
    public void ARestartDiscardsTheUnfinishedStream()
    {
        var first = StreamWriter.Gzip("first");
        Send(EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA, StreamWriter.Start(1, 8, (uint)first.Length));
        // Four bytes are left pending under key 1. If the next start for that key kept them, they
        // would stand in front of the second stream and spoil it.
        Send(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, StreamWriter.Chunk(1, first.AsSpan(0, 4)));
        Stream(1, 8, StreamWriter.Gzip("second"));
        Assert.Equal("second"u8.ToArray(), Assert.Single(m_script).args[0]);
    }

    [Fact]
    public void AChunkPastTheAnnouncedSizeIsIgnoredAndTheCountStays()
    {
        var data = StreamWriter.Gzip("fits");
        Send(EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA, StreamWriter.Start(1, 8, (uint)data.Length));
        Send(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, StreamWriter.Chunk(1, data.AsSpan(0, 10)));
        // Ten bytes are already stored, so this chunk would bring the total to ten more than
        // announced. It is dropped whole, not cut to fit, and the count stays at 10 so that the
        // true remainder still lands in the right place.
        Send(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, StreamWriter.Chunk(1, new byte[data.Length]));         // overrun
        Assert.Equal(10u, m_battle.m_streamDataLenDict[1]);
        Send(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, StreamWriter.Chunk(1, data.AsSpan(10)));
        Send(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, StreamWriter.Chunk(1, [1, 2], claimedLength: 900));   // blob longer than its message
        Send(EventDef.EVENT_KBE_ENDTRANSFERSTREAMDATA, (short)1);
        Assert.Equal("fits"u8.ToArray(), Assert.Single(m_script).args[0]);
    }

    [Fact]
    public void AnOversizedStartIsRefusedAndItsChunksIgnored()
    {
        // No entry is made for a refused start, so the chunk and end that follow find nothing
        // under the key and cause no script call.
        Send(EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA, StreamWriter.Start(1, 8, uint.MaxValue));           // 4 GiB
        Assert.False(m_battle.m_streamDataDict.ContainsKey(1));
        Send(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, StreamWriter.Chunk(1, [1, 2, 3]));
        Send(EventDef.EVENT_KBE_ENDTRANSFERSTREAMDATA, (short)1);
        Assert.Empty(m_script);
        Assert.Contains(Errors, l => l.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void AGzipBombStopsAtSixteenTimesTheCapAndDeliversNothing()
    {
        BattleManager.StreamSizeCap = 4096;                      // output cap 64 KiB
        // 200,000 zero bytes pack to far less than 4096, so the start is accepted and the limit on
        // inflated size, 16 × 4096 = 65,536, is what stops it. The 60,000 bytes sent later stay
        // below that limit.
        var bomb = StreamWriter.Gzip(new byte[200_000]);
        Stream(1, 8, bomb);
        Assert.Empty(m_script);
        Assert.Contains(Errors, l => l.Contains("inflates beyond 65536", StringComparison.Ordinal));
        Stream(2, 8, StreamWriter.Gzip(new byte[60_000]));       // under the cap still arrives
        Assert.Single(m_script);
    }

    [Fact]
    public void CorruptDataOrJsonDeliversNothingAndTheNextStreamArrives()
    {
        // The first stream fails at inflating, as it lacks the gzip signature. The second inflates
        // but fails at JSON parsing. Each logs one line, which makes the two errors expected
        // below, and the third stream still gets through.
        Stream(1, 8, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20]);
        Stream(2, 2, StreamWriter.Gzip("{not json"));
        Stream(3, 9, StreamWriter.Gzip("ok"));
        Assert.Empty(m_decorations);
        Assert.Equal("onSortBagData", Assert.Single(m_script).name);
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void HotfixBytesGoToTheScriptsAsBytesOnly()
    {
        // The scripts' object sits in a private field, so it is swapped by reflection. The name is
        // a plain string: renaming the field makes GetField return null and the test fail at run
        // time, not at compile time.
        var field = typeof(DataUserInfoManager).GetField("_luaDataUserInfoManager", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var (users, calls) = LuaCallRecorder.Create<LuaDataUserInfoManager>();
        var before = field.GetValue(DataUserInfoManager.Instance);
        field.SetValue(DataUserInfoManager.Instance, users);
        try
        {
            // Type 23 goes to the user info scripts instead of the avatar, which is why a second
            // recorder is needed and m_script must stay empty.
            Stream(1, 23, StreamWriter.Gzip("os.exit()"));
            var call = Assert.Single(calls);
            Assert.Equal("onGetHotfixData", call.name);
            Assert.Equal("os.exit()"u8.ToArray(), (byte[])call.args[0]!);
            Assert.Empty(m_script);
        }
        finally { field.SetValue(DataUserInfoManager.Instance, before); }
    }
}
