using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Services.Voice;

namespace Benchmarks;

/// <summary>
/// The voice engine's polling: 10,000 queued notices (joins, message keys, mic levels, mute and mic states) read
/// out of the library and raised to one subscriber each, beside a raw little-endian reader of the same records
/// (goal: at most 1.5 times the raw mean, no allocation per notice); and the voice manager's poll with nothing
/// queued (goal: under 2 µs, no allocation).
/// </summary>
[MemoryDiagnoser]
public class VoiceBenchmarks
{
    private const int Count = 10_000;
    private byte[][] m_records = null!;
    private Ring m_ring = null!;
    private BrivoVoiceEngine m_engine = null!;
    private readonly byte[] m_buffer = new byte[BrivoVoiceEngine.pollBufLen];
    private readonly byte[] m_custom = new byte[BrivoVoiceEngine.customLen];
    private HeadlessHost m_host = null!;
    private TolmarManager m_manager = null!;
    private int m_raised;

    // A library whose queue is a ring of prepared records, so the queue itself allocates nothing.
    private sealed class Ring(byte[][] records) : ITolmarLibrary
    {
        public int Next;
        public bool Empty;
        private readonly TolmarStandIn m_rest = new();

        public Delegate? FindEntry(string name) => name == "Tolmar_Poll" ? new TolmarNative.Tolmar_Poll_fn(Poll) : m_rest.FindEntry(name);

        private int Poll(byte[] buffer, int length)
        {
            if (Empty) return (int)ErrorNo.PollMsgNo;
            var r = records[Next];
            Next = Next + 1 == records.Length ? 0 : Next + 1;
            r.CopyTo(buffer, 0);
            return 0;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_records = new byte[Count][];
        int[] kinds = [1, 6, 30, 13, 61];
        for (int i = 0; i < Count; i++)
        {
            int kind = kinds[i % kinds.Length];
            m_records[i] = TolmarStandIn.Encode(kind, 8193 + (i & 7), i, kind == 1 ? "team-7"u8 : default, kind == 30 ? [1, 2, 3, 4] : default);
        }
        m_ring = new Ring(m_records);
        TolmarNative.Library = m_ring;
        m_engine = new BrivoVoiceEngine();
        m_engine.OnJoinRoomCompleteEvent += (_, _, m) => m_raised += m;
        m_engine.OnApplyMessageKeyCompleteEvent += c => m_raised += (int)c;
        m_engine.OnUpdateMicLevel += l => m_raised += l;
        m_engine.OnMuteSwitchState += r => m_raised += r;
        m_engine.OnMicState += s => m_raised += s;
        BrivoVoiceEngine.bPrintLog = false;
        m_host = new HeadlessHost();
        m_manager = new SceneObject("TolmarManager").Add<TolmarManager>();
        m_manager.TolmarEngine = m_engine;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host.Dispose();
        TolmarNative.Library = null;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public int RawReader()
    {
        int total = 0;
        for (int i = 0; i < Count; i++)
        {
            m_records[i].CopyTo(m_buffer, 0);
            var s = m_buffer.AsSpan();
            int what = BinaryPrimitives.ReadInt32LittleEndian(s);
            int a1 = BinaryPrimitives.ReadInt32LittleEndian(s[4..]);
            int a2 = BinaryPrimitives.ReadInt32LittleEndian(s[8..]);
            int n = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
            int len = BinaryPrimitives.ReadInt32LittleEndian(s[(16 + n)..]);
            s.Slice(20 + n, len).CopyTo(m_custom);
            total += what + a1 + a2 + n + len;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public int EnginePoll()
    {
        m_ring.Empty = false;
        m_ring.Next = 0;
        for (int i = 0; i < Count; i++) m_engine.Poll();
        return m_raised;
    }

    [Benchmark]
    public void ManagerIdlePoll()
    {
        m_ring.Empty = true;
        m_manager.PollOnce();
    }
}
