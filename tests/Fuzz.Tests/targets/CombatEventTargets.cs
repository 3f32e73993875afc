/*
 * Turns fuzz bytes into boxed argument arrays and hands them straight to one listener of
 * BattleManager. Encode and Write build the seeds, Read and ReadText decode mutated ones, and both
 * sides must agree on the type bytes and payload layout. Targets opens a Fixture whose Feed first
 * makes sure that three monsters exist, then decodes the arguments and calls the chosen row. The
 * fixture swaps the static ViewEntityManager.Instance for its own and puts the earlier one back on
 * Dispose.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Entity;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The combat dispatcher's rows over argument arrays the scripts and the connection could box: byte 0 picks the row,
/// then each value is a type byte and its payload. The listener is called as the bus calls it, so an exception is a
/// finding instead of being swallowed by the bus.
/// </summary>
public sealed class CombatEventTargets : IFuzzTargets
{
    /// <summary>
    /// The values run from 0 to 12 without a gap because Read reduces a type byte modulo 13. A new
    /// type needs a constant here, a case in Write and Read, and a larger modulus.
    /// </summary>
    private const byte TInt = 0, TLong = 1, TDouble = 2, TFloat = 3, TByte = 4, TUInt = 5, TULong = 6, TText = 7,
        TBool = 8, TVector = 9, TNull = 10, TEntity = 11, TObjects = 12;

    private static IEnumerable<byte[]> Corpus()
    {
        var rows = new BattleManager();
        rows.Disable();
        for (int row = 0; row < rows.Rows.Count; row++)
        {
            yield return Encode(row, [1]);
            yield return Encode(row, [2L, new Vector3(1, 2, 3)]);
            yield return Encode(row, [3.0, "idle", true]);
            yield return Encode(row, [(byte)1, 1001u, (ulong)5, 0.5f]);
            yield return Encode(row, [new EntityCommon { id = 2 }]);
            yield return Encode(row, [null, new object[] { 1, "x" }]);
        }
    }

    /// <summary>
    /// No argument count is written: the array ends where the input ends. The row is cut to one
    /// byte, so only rows 0 to 255 can be addressed.
    /// </summary>
    internal static byte[] Encode(int row, object?[] args)
    {
        var w = new BinaryWriter(new System.IO.MemoryStream());
        w.Write((byte)row);
        foreach (var a in args) Write(w, a);
        return ((System.IO.MemoryStream)w.BaseStream).ToArray();
    }

    private static void Write(BinaryWriter w, object? a)
    {
        switch (a)
        {
            case int i: w.Write(TInt); w.Write(i); break;
            case long l: w.Write(TLong); w.Write(l); break;
            case double d: w.Write(TDouble); w.Write(d); break;
            case float f: w.Write(TFloat); w.Write(f); break;
            case byte b: w.Write(TByte); w.Write(b); break;
            case uint u: w.Write(TUInt); w.Write(u); break;
            case ulong ul: w.Write(TULong); w.Write(ul); break;
            case string s: w.Write(TText); w.Write(s); break;
            case bool b: w.Write(TBool); w.Write(b); break;
            case Vector3 v: w.Write(TVector); w.Write(v.X); w.Write(v.Y); w.Write(v.Z); break;
            case EntityCommon e: w.Write(TEntity); w.Write(e.id); break;
            // The length takes one byte and Read keeps it modulo 8, so a seed list survives the
            // round trip only with at most 7 elements.
            case object[] list: w.Write(TObjects); w.Write((byte)list.Length); foreach (var x in list) Write(w, x); break;
            default: w.Write(TNull); break;
        }
    }

    internal static object? Read(BinaryReader r, int depth)
    {
        byte t = r.ReadByte();
        // The modulo gives every byte a meaning, so 24 decodes as 11, an entity. Entity ids land
        // in -3 to 3, which often hits the monsters 1 to 3 that Feed creates. Arrays nest three
        // levels at most; at depth 3 the type byte yields null and no count is consumed.
        return (t % 13) switch
        {
            TInt => r.ReadInt32(),
            TLong => r.ReadInt64(),
            TDouble => r.ReadDouble(),
            TFloat => r.ReadSingle(),
            TByte => r.ReadByte(),
            TUInt => r.ReadUInt32(),
            TULong => r.ReadUInt64(),
            TText => ReadText(r),
            TBool => r.ReadBoolean(),
            TVector => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
            TEntity => new EntityCommon { id = r.ReadInt32() % 4, classType = ClassType.Monster },
            TObjects when depth < 3 => Enumerable.Range(0, r.ReadByte() % 8).Select(_ => Read(r, depth + 1)).ToArray(),
            _ => null,
        };
    }

    private static string ReadText(BinaryReader r)
    {
        // BinaryWriter prefixes a string with a 7-bit encoded length, which is a single byte up to
        // 127, so "idle" starts with 4. ReadBytes returns what is left when the input is short, so
        // a cut text is shortened instead of ending the array.
        int n = r.ReadByte();
        return Encoding.UTF8.GetString(r.ReadBytes(n));
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("combat-events", Corpus, () => SharedState.Open(() => new Fixture(), f => f.Feed))
        {
            TestInputs = 1000,
            MaxLength = 256,
        };
    }

    private sealed class Fixture : IDisposable
    {
        private readonly HeadlessHost m_host = new();
        private readonly ViewEntityManager m_views = new();
        /// <summary>
        /// Initializers run before the constructor body, so this is read before the constructor
        /// installs m_views.
        /// </summary>
        private readonly ViewEntityManager? m_previous = ViewEntityManager.Instance;
        private readonly BattleManager m_battle = new();

        public Fixture()
        {
            // Called directly below: off the bus, so other listeners see nothing of the run.
            m_battle.Disable();
            ViewEntityManager.Instance = m_views;
        }

        public void Feed(byte[] input)
        {
            // Listeners may have removed an entity during an earlier input, so missing ones are
            // created again.
            for (int id = 1; id <= 3; id++)
                if (m_views.GetViewEntityByID(id) == null)
                    m_views.CreateViewEntity(new EntityCommon { id = id, classType = ClassType.Monster }.InWorld());
            if (input.Length == 0) return;
            var args = new List<object?>();
            var r = new BinaryReader(new System.IO.MemoryStream(input, 1, input.Length - 1));
            try
            {
                while (r.BaseStream.Position < r.BaseStream.Length && args.Count < 16) args.Add(Read(r, 0));
            }
            catch (EndOfStreamException)
            {
                // A cut value ends the array: the values before it are sent.
            }
            // The call stands outside the try, so an exception from the listener, even an
            // EndOfStreamException, reaches the fuzzer.
            m_battle.ListenerOf(input[0] % m_battle.Rows.Count)(args.ToArray()!);
        }

        public void Dispose()
        {
            ViewEntityManager.Instance = m_previous;
            m_host.Dispose();
        }
    }
}
