/*
 * Drives the start, chunk and end listeners of BattleManager with sequences of stream operations
 * decoded from fuzz bytes. Whole writes one complete stream in the layout that Feed reads back,
 * and Corpus combines such streams into seeds with gzip data from Gzip. Fixture looks up the three
 * listener rows once and lowers the static stream size cap, which Dispose raises again. Feed runs
 * operations until the input ends or one is cut short.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The stream messages of the combat dispatcher: each op is a start (key, type, announced size), a chunk (key, the
/// claimed blob length and up to that many bytes) or an end (key). The corpus holds whole gzip streams in chunks,
/// two interleaved keys and a restart; sizes are capped small so that a run stays within the allocation limit.
/// </summary>
public sealed class CombatStreamTargets : IFuzzTargets
{
    private const byte OpStart = 0, OpChunk = 1, OpEnd = 2;

    private static byte[] Gzip(byte[] raw)
    {
        var output = new System.IO.MemoryStream();
        // The stream stays open for ToArray, but the GZipStream must be disposed first, since that
        // writes the last block and the trailer.
        using (var gz = new System.IO.Compression.GZipStream(output, System.IO.Compression.CompressionLevel.Fastest, true)) gz.Write(raw);
        return output.ToArray();
    }

    /// <summary>
    /// Splits the packed bytes into pieces of at most chunk bytes: 20 bytes with a chunk of 9 give
    /// 9, 9 and 2. Each piece length is stored as a ushort, so chunk must be above 0 and at most
    /// 65,535.
    /// </summary>
    private static void Whole(BinaryWriter w, byte key, short type, byte[] packed, int chunk)
    {
        w.Write(OpStart); w.Write(key); w.Write(type); w.Write((uint)packed.Length);
        for (int i = 0; i < packed.Length; i += chunk)
        {
            int n = Math.Min(chunk, packed.Length - i);
            w.Write(OpChunk); w.Write(key); w.Write((ushort)n); w.Write(packed, i, n);
        }
        w.Write(OpEnd); w.Write(key);
    }

    private static IEnumerable<byte[]> Corpus()
    {
        byte[] json = Gzip("{\"a\":[1,2,{\"b\":null}],\"c\":\"d\"}"u8.ToArray());
        foreach (short type in new short[] { 2, 3, 8, 11, 14, 20, 23, 60, 105 })
        {
            var w = new BinaryWriter(new System.IO.MemoryStream());
            Whole(w, 1, type, json, 9);
            yield return ((System.IO.MemoryStream)w.BaseStream).ToArray();
        }
        var mixed = new BinaryWriter(new System.IO.MemoryStream());
        Whole(mixed, 1, 8, Gzip(new byte[300]), 40);
        Whole(mixed, 2, 2, json, 5);
        // Key 1 starts again after its first stream has ended, announces 4,294,967,295 bytes and
        // gets neither chunk nor end.
        mixed.Write(OpStart); mixed.Write((byte)1); mixed.Write((short)8); mixed.Write(uint.MaxValue);
        // The raw 100,000 bytes exceed the fixture's cap of 65,536, while the packed form is far
        // smaller.
        Whole(mixed, 3, 8, Gzip(new byte[100_000]), 200);
        yield return ((System.IO.MemoryStream)mixed.BaseStream).ToArray();
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("combat-streams", Corpus, () => SharedState.Open(() => new Fixture(), f => f.Feed))
        {
            TestInputs = 1000,
            MaxLength = 2048,
        };
    }

    private sealed class Fixture : IDisposable
    {
        private readonly HeadlessHost m_host = new();
        private readonly BattleManager m_battle = new();
        /// <summary>
        /// Positions in Rows, which is what ListenerOf takes, not the event ids themselves.
        /// </summary>
        private readonly int m_start, m_chunk, m_end;

        public Fixture()
        {
            m_battle.Disable();
            // Small caps: one input may open many streams.
            BattleManager.StreamSizeCap = 64 << 10;
            var rows = m_battle.Rows.Select(r => r.Id).ToList();
            m_start = rows.IndexOf(EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA);
            m_chunk = rows.IndexOf(EventDef.EVENT_KBE_TRANSFERSTREAMDATA);
            m_end = rows.IndexOf(EventDef.EVENT_KBE_ENDTRANSFERSTREAMDATA);
        }

        public void Feed(byte[] input)
        {
            var r = new BinaryReader(new System.IO.MemoryStream(input));
            try
            {
                while (r.BaseStream.Position < r.BaseStream.Length)
                {
                    // Each byte selects an operation: 3 is a start again, 4 a chunk and 5 an end.
                    switch (r.ReadByte() % 3)
                    {
                        case OpStart:
                            // Arguments are evaluated left to right, so they consume key, type and
                            // size in the order Whole writes them. A cut among them throws before
                            // the listener is called.
                            m_battle.ListenerOf(m_start)([(short)r.ReadByte(), r.ReadInt16(), r.ReadUInt32(), "d"]);
                            break;
                        case OpChunk:
                            short key = r.ReadByte();
                            uint claimed = r.ReadUInt16();
                            // Near the end of the input fewer bytes may come back than claimed.
                            // The message still states the claimed length, so 40 claimed with 5
                            // left tests a blob shorter than its header says.
                            var bytes = r.ReadBytes((int)claimed);
                            var s = new Game.Net.MemoryStream();
                            s.writeInt16(key);
                            s.writeUint32(claimed);
                            s.append(bytes, 0, bytes.Length);
                            m_battle.ListenerOf(m_chunk)([s]);
                            break;
                        default:
                            m_battle.ListenerOf(m_end)([(short)r.ReadByte()]);
                            break;
                    }
                }
            }
            catch (EndOfStreamException)
            {
                // A cut op ends the run.
            }
        }

        public void Dispose()
        {
            // The cap is static and outlives the fixture, so it is set to 67,108,864 bytes for
            // whatever runs next.
            BattleManager.StreamSizeCap = 64L << 20;
            m_host.Dispose();
        }
    }
}
