using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Checks the three header packets of a Vorbis stream before the decoder reads them: the decoder trusts the
/// lengths and counts they give and sizes its buffers by them, so a damaged or forged header could ask it for
/// gigabytes. What is checked is what sizes memory: the strings of the comment header and the codebooks of the
/// setup header.
/// </summary>
public static class VorbisHeaders
{
    /// <summary>The most entries (and lookup values) a codebook may have; encoders use a few thousand at most.</summary>
    public const int MaxCodebookEntries = 1 << 17;

    /// <summary>Throws <see cref="AudioClipFormatException"/> unless the packets are sound Vorbis headers.</summary>
    public static void Check(string name, IReadOnlyList<byte[]> packets)
    {
        if (packets.Count < 3) throw new AudioClipFormatException($"{name}: the Vorbis headers are incomplete");
        CheckIdentification(name, packets[0]);
        CheckComments(name, packets[1]);
        CheckSetup(name, packets[2]);
    }

    private static bool IsHeader(byte[] p, byte type) => p.Length >= 7 && p[0] == type && p.AsSpan(1, 6).SequenceEqual("vorbis"u8);

    private static void CheckIdentification(string name, byte[] p)
    {
        if (!IsHeader(p, 1) || p.Length < 30) throw new AudioClipFormatException($"{name}: no Vorbis identification header");
        if (BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan(7)) != 0) throw new AudioClipFormatException($"{name}: not Vorbis I");
        int channels = p[11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan(12));
        int small = p[28] & 15, large = p[28] >> 4;
        if (channels == 0 || rate == 0) throw new AudioClipFormatException($"{name}: a Vorbis stream of {channels} channels at {rate} Hz");
        if (small < 6 || large > 13 || small > large) throw new AudioClipFormatException($"{name}: Vorbis block sizes 2^{small} and 2^{large}");
        if ((p[29] & 1) == 0) throw new AudioClipFormatException($"{name}: the identification header has no framing bit");
    }

    private static void CheckComments(string name, byte[] p)
    {
        if (!IsHeader(p, 3)) throw new AudioClipFormatException($"{name}: no Vorbis comment header");
        int at = 7;
        long vendor = ReadLength(name, p, ref at);
        at += (int)vendor;
        long count = ReadLength(name, p, ref at);
        for (long i = 0; i < count; i++) at += (int)ReadLength(name, p, ref at);
    }

    // A length or count field and the room after it: what it counts has to fit in the rest of the packet.
    private static long ReadLength(string name, byte[] p, ref int at)
    {
        if (p.Length - at < 4) throw new AudioClipFormatException($"{name}: the comment header is cut short");
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan(at));
        at += 4;
        if (v > p.Length - at) throw new AudioClipFormatException($"{name}: a comment length of {v} runs past its header");
        return v;
    }

    private static void CheckSetup(string name, byte[] p)
    {
        if (!IsHeader(p, 5)) throw new AudioClipFormatException($"{name}: no Vorbis setup header");
        var bits = new BitReader(name, p, 7);
        int books = (int)bits.Read(8) + 1;
        for (int b = 0; b < books; b++)
        {
            if (bits.Read(24) != 0x564342) throw new AudioClipFormatException($"{name}: codebook {b} has no sync pattern");
            long dimensions = bits.Read(16), entries = bits.Read(24);
            if (entries > MaxCodebookEntries) throw new AudioClipFormatException($"{name}: codebook {b} has {entries} entries");
            if (bits.Read(1) == 0)
            {
                bool sparse = bits.Read(1) == 1;
                for (long e = 0; e < entries; e++)
                    if (!sparse || bits.Read(1) == 1) bits.Read(5);
            }
            else
            {
                bits.Read(5);
                long entry = 0;
                while (entry < entries)
                {
                    entry += bits.Read(ILog(entries - entry));
                    if (entry > entries) throw new AudioClipFormatException($"{name}: codebook {b} has lengths for more entries than it has");
                }
            }
            long lookup = bits.Read(4);
            if (lookup == 0) continue;
            if (lookup > 2) throw new AudioClipFormatException($"{name}: codebook {b} has lookup type {lookup}");
            bits.Read(32);
            bits.Read(32);
            int valueBits = (int)bits.Read(4) + 1;
            bits.Read(1);
            long values = lookup == 1 ? Lookup1Values(entries, dimensions) : entries * dimensions;
            if (values > MaxCodebookEntries) throw new AudioClipFormatException($"{name}: codebook {b} has {values} lookup values");
            bits.Skip(values * valueBits);
        }
    }

    private static int ILog(long v)
    {
        int n = 0;
        while (v > 0) { n++; v >>= 1; }
        return n;
    }

    // The largest r whose dimensions-th power is at most the entries.
    private static long Lookup1Values(long entries, long dimensions)
    {
        if (dimensions == 0) return 0;
        long r = (long)Math.Floor(Math.Pow(entries, 1.0 / dimensions));
        while (r > 0 && Math.Pow(r, dimensions) > entries) r--;
        while (Math.Pow(r + 1, dimensions) <= entries) r++;
        return r;
    }

    private sealed class BitReader(string name, byte[] data, int start)
    {
        private long m_bit = (long)start * 8;

        public long Read(int count)
        {
            if (m_bit + count > (long)data.Length * 8) throw new AudioClipFormatException($"{name}: the setup header is cut short");
            long v = 0;
            for (int i = 0; i < count; i++, m_bit++)
                v |= (long)((data[m_bit >> 3] >> (int)(m_bit & 7)) & 1) << i;
            return v;
        }

        public void Skip(long count)
        {
            if (m_bit + count > (long)data.Length * 8) throw new AudioClipFormatException($"{name}: the setup header is cut short");
            m_bit += count;
        }
    }
}
