/*
 * Measures two stages of the network receive path on wire bytes built once in setup. The first
 * class seals equal plaintext packets end to end, then runs them through the filter whole or in
 * fixed-size runs, beside bare block decryption of the same buffer. The second feeds a message
 * reader one long stream of identical small messages, which needs a script manager and an app
 * object alive first.
 */
using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Net;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;

namespace Benchmarks;

/// <summary>
/// The Blowfish filter's receive path over 64 MiB of cipher packets against the library's raw block function
/// over the same bytes (goal: 0.7 of raw or better).
/// </summary>
[MemoryDiagnoser]
public class BlowfishFilterBenchmarks
{
    private const int Total = 64 * 1024 * 1024;
    private const int PlainPerPacket = 1456;
    private static readonly byte[] Key = Convert.FromHexString("00112233445566778899AABBCCDDEEFF");

    private byte[] _wire = [];
    /// <summary>
    /// Running sums of the packet lengths with one extra entry at the end: packet i fills _wire
    /// from _packetStarts[i] up to, but not including, _packetStarts[i + 1].
    /// </summary>
    private int[] _packetStarts = [];
    private BlowfishFilter _filter = null!;
    private readonly CountingReader _reader = new();
    private BlowfishEngine _raw = null!;

    private sealed class CountingReader : MessageReaderBase
    {
        /// <summary>
        /// Grows over all invocations and is not reset, so the benchmarks return a running total
        /// rather than one pass's bytes.
        /// </summary>
        public long Bytes;
        public override void process(byte[] datas, uint offset, uint length) => Bytes += length;
        public override void reset() { }
        public override bool isReset() => false;
    }

    [GlobalSetup]
    public void Setup()
    {
        var sealer = new BlowfishFilter(Key);
        var packets = new List<byte[]>();
        var plain = new byte[PlainPerPacket];
        new Random(7).NextBytes(plain);
        // Each packet counts as 1456 + 3 = 1459 bytes towards the total, so the loop seals 45,997
        // packets, the last one passing 64 MiB.
        for (var done = 0; done < Total; done += PlainPerPacket + 3)
        {
            var s = new Game.Net.MemoryStream();
            s.append(plain, 0, plain.Length);
            sealer.encrypt(s);
            packets.Add(s.getbuffer());
        }
        _wire = packets.SelectMany(p => p).ToArray();
        _packetStarts = new int[packets.Count + 1];
        for (var i = 0; i < packets.Count; i++) _packetStarts[i + 1] = _packetStarts[i] + packets[i].Length;
        _filter = new BlowfishFilter(Key);
        _raw = new BlowfishEngine();
        // False selects decryption, the same direction as the filter's receive path.
        _raw.Init(false, new KeyParameter(Key));
    }

    [Benchmark(Baseline = true)]
    public void RawBlockFunction()
    {
        var span = _wire.AsSpan();
        // Walks the wire in 8-byte blocks from offset 0, ignoring packet bounds, and leaves out a
        // tail shorter than a block. Output overwrites input, so each pass works on the bytes the
        // last one left.
        for (var i = 0; i + 8 <= span.Length; i += 8) _raw.ProcessBlock(span.Slice(i, 8), span.Slice(i, 8));
    }

    [Benchmark]
    public long FilterPacketAlignedRuns()
    {
        for (var i = 0; i + 1 < _packetStarts.Length; i++)
            _filter.recv(_reader, _wire, (uint)_packetStarts[i], (uint)(_packetStarts[i + 1] - _packetStarts[i]));
        return _reader.Bytes;
    }

    [Benchmark]
    public long FilterSplitRuns()
    {
        const int run = 4096;
        // Runs are cut without regard to packet bounds, so a packet can be spread over two recv
        // calls; Math.Min shortens the last run to what remains.
        for (var at = 0; at < _wire.Length; at += run)
            _filter.recv(_reader, _wire, (uint)at, (uint)Math.Min(run, _wire.Length - at));
        return _reader.Bytes;
    }
}

/// <summary>The message reader's rate for 1,000,000 small messages, with the bytes allocated per message (goal: none).</summary>
[MemoryDiagnoser]
public class MessageReaderBenchmarks
{
    private const int Messages = 1_000_000;
    private byte[] _wire = [];
    private KBEngineApp? _app;
    private Engine.HeadlessHost? _host;
    private string _scripts = "";

    [GlobalSetup]
    public void Setup()
    {
        // The connection reads its digests from a script module: a Lua manager on a temporary script folder.
        _host = new Engine.HeadlessHost();
        _scripts = Directory.CreateTempSubdirectory("bench-lua").FullName;
        Directory.CreateDirectory(Path.Combine(_scripts, "KBEngine", "generated"));
        File.WriteAllText(Path.Combine(_scripts, "GameMain.lua"), "return {}");
        File.WriteAllText(Path.Combine(_scripts, "KBEngine", "generated", "KBEngineLua.lua"), "return { serverEntitydefMD5 = '', serverProtocolMD5 = '' }");
        var holder = new Engine.SceneObject("RevlaManager");
        // Kept inactive until the script path is set, so that activation already finds it.
        holder.Activate(false);
        holder.Add<RavelManager>().m_SubPath = _scripts + "/";
        holder.Activate(true);
        Engine.Log.Quiet = true;
        _app = new KBEngineApp(new KBEngineArgs());
        // Client_onUpdateBasePos: id 13 and three floats, 14 bytes with no length field.
        var one = new byte[14];
        one[0] = 13;
        _wire = new byte[one.Length * Messages];
        for (var i = 0; i < Messages; i++) one.CopyTo(_wire, i * one.Length);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _app?.destroy();
        _host?.Dispose();
        // Deleted last, after the app and host that use the scripts are gone; the length test
        // skips this when no folder was made.
        if (_scripts.Length > 0) Directory.Delete(_scripts, true);
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void SmallMessages()
    {
        var reader = new MessageReaderTCP();
        const int run = 65536;
        // 65,536 = 14 × 4,681 + 2, so the first run ends two bytes into a message and the reader
        // must carry that state into the next call.
        for (var at = 0; at < _wire.Length; at += run)
            reader.process(_wire, (uint)at, (uint)Math.Min(run, _wire.Length - at));
    }
}
