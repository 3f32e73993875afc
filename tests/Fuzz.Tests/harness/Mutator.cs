/*
 * Turns a target, its corpus, a seed and an index into one input. Generate folds seed and index
 * into the seed of a fresh Random, then hands back a corpus entry, builds a random input, or
 * copies an entry and passes it through Mutate. Later draws come from that one generator in
 * sequence, so adding, removing or reordering a draw, a case or a table entry changes what an old
 * seed and index replay to. The corpus must also keep its content and order between run and
 * replay.
 */
using System.Buffers.Binary;
using System.Text;

namespace Fuzz.Tests;

/// <summary>
/// Makes input number <c>index</c> of a run from <c>seed</c> alone, so one input replays without the ones before
/// it. The first inputs are the corpus as it stands; after that a share is random and the rest are corpus entries
/// under one to eight stacked mutations.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// Used at fixed widths by the length-field mutation, which keeps only the low bytes (0x100 in
    /// one byte becomes 0), and at full length by the varint mutation.
    /// </summary>
    private static readonly long[] Interesting =
        [0, 1, -1, 2, 0x7F, 0x80, 0xFF, 0x100, 0x7FFF, 0x8000, 0xFFFF, 0x10000, int.MaxValue, int.MinValue,
         uint.MaxValue, long.MaxValue, long.MinValue, 16384, 65535 * 4];

    /// <summary>
    /// Offered to targets with or without tokens of their own. The numeric texts probe range
    /// checks: -9223372036854775809 is one below long.MinValue, and 1e999 is beyond a double.
    /// </summary>
    private static readonly byte[][] CommonTokens =
        [[0], [0xFF, 0xFF, 0xFF, 0xFF], [0xFF, 0xFF, 0xFF, 0x7F], [0, 0, 0, 0x80],
         "\"\\ud800\""u8.ToArray(), "\\udc00"u8.ToArray(), [0xC3], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80],
         "1e999"u8.ToArray(), "-9223372036854775809"u8.ToArray(), "99999999999999999999"u8.ToArray(), "NaN"u8.ToArray(),
         "../"u8.ToArray(), "..\\"u8.ToArray(), "/"u8.ToArray(), "{"u8.ToArray(), "["u8.ToArray(), "\""u8.ToArray(),
         "null"u8.ToArray(), ":"u8.ToArray(), ","u8.ToArray()];

    public static byte[] Generate(FuzzTarget target, IReadOnlyList<byte[]> corpus, int seed, long index)
    {
        // With three entries, indexes 0 to 2 return them and 3 is the first generated input. This
        // is the corpus's own array, not a copy, so whoever receives it must not write to it.
        if (index < corpus.Count) return corpus[(int)index];
        var rng = new Random(Mix(seed, index));
        // The empty check must come first: the lines below, and the splice in Mutate, index into
        // the corpus and need at least one entry.
        if (corpus.Count == 0 || rng.NextDouble() < target.RandomShare) return RandomInput(rng, target);
        var data = new List<byte>(corpus[rng.Next(corpus.Count)]);
        // Half the time exactly one step, otherwise one to eight evenly, so a single mutation has
        // a chance of 9 in 16 and most inputs stay close to valid.
        var steps = rng.Next(2) == 0 ? 1 : 1 + rng.Next(8);
        for (var i = 0; i < steps; i++) Mutate(rng, data, target, corpus);
        // Cut only after the last step, so data may grow past the limit in between. An overlong
        // corpus entry is shortened here too, though it is returned whole when its own index comes
        // up.
        if (data.Count > Math.Max(target.MaxLength, 1)) data.RemoveRange(target.MaxLength, data.Count - target.MaxLength);
        return data.ToArray();
    }

    /// <summary>A stable mix of seed and index (never <see cref="HashCode"/>, which changes between processes).</summary>
    public static int Mix(int seed, long index)
    {
        // Overflow has to wrap here. Neighbouring indexes differ by only one at this point; the
        // two multiply and shift rounds spread that over the whole word, so their generators start
        // far apart.
        var x = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + (ulong)index);
        x = unchecked((x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL);
        x = unchecked((x ^ (x >> 27)) * 0x94D049BB133111EBUL);
        return (int)(x ^ (x >> 31));
    }

    private static byte[] RandomInput(Random rng, FuzzTarget target)
    {
        // The power of two is 2 to 4096, so short inputs are as likely as long ones, and a
        // MaxLength above 4096 does not lengthen random inputs. The length drawn next may be zero.
        var max = Math.Max(1, Math.Min(target.MaxLength, 1 << rng.Next(1, 13)));
        var length = rng.Next(max + 1);
        var data = new byte[length];
        switch (rng.Next(3))
        {
            case 0:
                rng.NextBytes(data);
                return data;
            case 1:
                for (var i = 0; i < length; i++) data[i] = (byte)rng.Next(0x20, 0x7F);
                return data;
            default:
                // Whole tokens are added until the length is reached, so the last one may run past
                // it.
                var list = new List<byte>();
                while (list.Count < length) list.AddRange(Token(rng, target));
                return list.ToArray();
        }
    }

    /// <summary>
    /// A target with tokens gets its own two times in three and a common one otherwise.
    /// </summary>
    private static byte[] Token(Random rng, FuzzTarget target) =>
        target.Tokens.Count > 0 && rng.Next(3) != 0
            ? target.Tokens[rng.Next(target.Tokens.Count)]
            : CommonTokens[rng.Next(CommonTokens.Length)];

    /// <summary>
    /// Applies one mutation in place. Cases that need an existing byte jump to case 3 when the data
    /// is empty, which inserts at 0, so a step after a full truncation still works.
    /// </summary>
    private static void Mutate(Random rng, List<byte> d, FuzzTarget target, IReadOnlyList<byte[]> corpus)
    {
        var pos = d.Count == 0 ? 0 : rng.Next(d.Count);
        switch (rng.Next(11))
        {
            case 0: // bit flips
                if (d.Count == 0) goto case 3;
                for (int i = 0, n = 1 + rng.Next(4); i < n; i++)
                {
                    // The same bit can be drawn twice, which flips it back.
                    var p = rng.Next(d.Count);
                    d[p] ^= (byte)(1 << rng.Next(8));
                }
                break;
            case 1: // a random byte
                if (d.Count == 0) goto case 3;
                d[pos] = (byte)rng.Next(256);
                break;
            case 2: // a length field at 0, 1, the maximum, negative or the input's own length, in 1 to 8 bytes
            {
                if (d.Count == 0) goto case 3;
                Span<byte> field = stackalloc byte[8];
                // One time in four the value is the number of bytes from pos to the end, off by at
                // most two: with 10 bytes and pos 4 it is 4 to 8, around the edge of a bounds
                // check.
                var value = rng.Next(4) == 0 ? d.Count - pos + rng.Next(-2, 3) : Interesting[rng.Next(Interesting.Length)];
                var width = 1 << rng.Next(4);
                // The shift moves the low bytes to the front, where the copy loop starts. For
                // 0x100 at width 2 it is 48 bits, giving 01 00; little-endian order already has
                // them first.
                if (rng.Next(5) == 0) BinaryPrimitives.WriteInt64BigEndian(field, value << (8 * (8 - width)));
                else BinaryPrimitives.WriteInt64LittleEndian(field, value);
                // A field that would pass the end is clipped, so this case never changes the
                // length.
                for (var i = 0; i < width && pos + i < d.Count; i++) d[pos + i] = field[i];
                break;
            }
            case 3: // insert random bytes
            {
                var n = 1 + rng.Next(rng.Next(2) == 0 ? 4 : 64);
                var bytes = new byte[n];
                rng.NextBytes(bytes);
                d.InsertRange(pos, bytes);
                break;
            }
            case 4: // delete a range
                if (d.Count == 0) goto case 3;
                d.RemoveRange(pos, Math.Min(d.Count - pos, 1 + rng.Next(rng.Next(2) == 0 ? 4 : 128)));
                break;
            case 5: // truncate
                // As pos lies below the count, at least one byte goes, and pos 0 empties the data.
                // On empty data nothing happens.
                d.RemoveRange(pos, d.Count - pos);
                break;
            case 6: // splice with another corpus entry
            {
                var other = corpus[rng.Next(corpus.Count)];
                // The two cut points are drawn independently, so the joined halves rarely line up
                // and the length usually changes.
                var from = other.Length == 0 ? 0 : rng.Next(other.Length);
                d.RemoveRange(pos, d.Count - pos);
                d.AddRange(other.AsSpan(from).ToArray());
                break;
            }
            case 7: // duplicate a range in place
            {
                if (d.Count == 0) goto case 3;
                var n = Math.Min(d.Count - pos, 1 + rng.Next(64));
                var copy = d.GetRange(pos, n);
                // One time in four up to 64 copies go in, so one step can add 64 times 64, or 4096
                // bytes.
                for (int i = 0, times = 1 + rng.Next(rng.Next(4) == 0 ? 64 : 3); i < times; i++) d.InsertRange(pos, copy);
                break;
            }
            case 8: // insert a token
                d.InsertRange(pos, Token(rng, target));
                break;
            case 9: // overwrite with a token
            {
                var token = Token(rng, target);
                // A token that passes the end is appended rather than clipped: 4 bytes at pos 8 of
                // 10 give 12.
                for (var i = 0; i < token.Length; i++)
                    if (pos + i < d.Count) d[pos + i] = token[i];
                    else d.Add(token[i]);
                break;
            }
            default: // a varint (protobuf lengths and tags) at 0, 1, the maximum or negative
            {
                var v = unchecked((ulong)Interesting[rng.Next(Interesting.Length)]);
                var bytes = new List<byte>();
                // Seven bits at a time, lowest first, with the top bit set while more follow: 0xFF
                // becomes FF 01, and -1 takes ten bytes. The loop tests at the end so that 0 still
                // yields one byte.
                do
                {
                    var b = (byte)(v & 0x7F);
                    v >>= 7;
                    bytes.Add(v != 0 ? (byte)(b | 0x80) : b);
                } while (v != 0);
                // Only one byte makes way, so the rest of a longer varint stays behind as stray
                // data.
                if (d.Count > pos) d.RemoveAt(pos);
                d.InsertRange(pos, bytes);
                break;
            }
        }
    }

    /// <summary>For targets whose corpus is text.</summary>
    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
