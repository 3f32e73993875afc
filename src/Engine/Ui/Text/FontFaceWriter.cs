/*
 * Builds a font file in memory, one helper per table, for FontFace.Read to parse back. Write
 * gathers the tables, then lays out a directory followed by the table bodies. Glyph numbers come
 * from positions in the input list, with 0 kept for the missing glyph, and the metrics, character
 * maps and kerning must all agree on that numbering. Fields that FontFace does not read are mostly
 * left zero.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Writes the smallest TrueType face <see cref="FontFace"/> reads: glyph i + 1 for the i-th code point given,
/// its advance, character maps of format 4 (code points up to U+FFFF) and 12, and kerning pairs. For tests
/// and fuzz corpora; no outlines.
/// </summary>
internal static class FontFaceWriter
{
    /// <summary>
    /// Kerning pairs are given in glyph numbers, not code points: the first listed character is 1.
    /// Values are cast to 16 bits without checks, so callers must keep counts and advances within
    /// that range.
    /// </summary>
    public static byte[] Write(IReadOnlyList<(int CodePoint, int Advance)> glyphs, IReadOnlyList<(int Left, int Right, short Value)>? kerning = null,
        int unitsPerEm = 1000, short ascender = 800, short descender = -200)
    {
        // Ordinal sorting puts the directory in tag order. The extra glyph in the counts is the
        // missing glyph.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["head"] = Head(unitsPerEm),
            ["hhea"] = Hhea(ascender, descender, glyphs.Count + 1),
            ["maxp"] = Maxp(glyphs.Count + 1),
            ["hmtx"] = Hmtx(glyphs),
            ["cmap"] = Cmap(glyphs),
        };
        if (kerning is { Count: > 0 }) tables["kern"] = Kern(kerning);
        var output = new List<byte>();
        var header = new byte[12 + 16 * tables.Count];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tables.Count);
        int offset = header.Length, i = 0;
        var body = new List<byte>();
        foreach (var (tag, bytes) in tables)
        {
            // A 16-byte record: tag, checksum, offset, length. The checksum stays zero; FontFace
            // does not look at it.
            var rec = header.AsSpan(12 + 16 * i++);
            System.Text.Encoding.ASCII.GetBytes(tag, rec);
            // Offsets count from the start of the file: five tables make a 92-byte header, so the
            // first body lies at 92.
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)(offset + body.Count));
            // The length is recorded before padding, so the 6-byte maxp table says 6 though it
            // fills 8.
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)bytes.Length);
            body.AddRange(bytes);
            while (body.Count % 4 != 0) body.Add(0);
        }
        output.AddRange(header);
        output.AddRange(body);
        return [.. output];
    }

    private static byte[] Head(int unitsPerEm)
    {
        var b = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(18), (ushort)unitsPerEm);
        return b;
    }

    /// <summary>
    /// The metric count must match the entries Hmtx writes, or FontFace refuses the file or reuses
    /// the last advance. The line gap at offset 8 stays zero.
    /// </summary>
    private static byte[] Hhea(short ascender, short descender, int metrics)
    {
        var b = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(6), descender);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(34), (ushort)metrics);
        return b;
    }

    private static byte[] Maxp(int glyphs)
    {
        var b = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), (ushort)glyphs);
        return b;
    }

    private static byte[] Hmtx(IReadOnlyList<(int CodePoint, int Advance)> glyphs)
    {
        var b = new byte[4 * (glyphs.Count + 1)];
        // Glyph 0 gets a fixed advance; glyph i + 1 takes that of input entry i.
        BinaryPrimitives.WriteUInt16BigEndian(b, 500);
        for (int i = 0; i < glyphs.Count; i++) BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4 * (i + 1)), (ushort)glyphs[i].Advance);
        return b;
    }

    private static byte[] Cmap(IReadOnlyList<(int CodePoint, int Advance)> glyphs)
    {
        // Numbers are assigned before filtering and sorting, so they still match Hmtx: for input
        // B, A the map lists A first, but as glyph 2.
        var bmp = glyphs.Select((g, i) => (g.CodePoint, Glyph: i + 1)).Where(g => g.CodePoint <= 0xFFFF).OrderBy(g => g.CodePoint).ToList();
        // Format 4: one segment per code point (delta mapping), then the closing 0xFFFF segment.
        int seg = bmp.Count + 1;
        // 16 bytes of header and padding, then four 2-byte values per segment. The range values
        // stay zero, which selects plain delta mapping.
        var f4 = new byte[16 + 8 * seg];
        BinaryPrimitives.WriteUInt16BigEndian(f4, 4);
        BinaryPrimitives.WriteUInt16BigEndian(f4.AsSpan(2), (ushort)f4.Length);
        BinaryPrimitives.WriteUInt16BigEndian(f4.AsSpan(6), (ushort)(2 * seg));
        int ends = 14, starts = ends + 2 * seg + 2, deltas = starts + 2 * seg;
        for (int i = 0; i < seg; i++)
        {
            int cp = i < bmp.Count ? bmp[i].CodePoint : 0xFFFF;
            // Delta is what turns the code point into its glyph: 65 to glyph 1 needs -64. The
            // closing segment's 1 wraps 0xFFFF round to glyph 0.
            int delta = i < bmp.Count ? bmp[i].Glyph - cp : 1;
            BinaryPrimitives.WriteUInt16BigEndian(f4.AsSpan(ends + 2 * i), (ushort)cp);
            BinaryPrimitives.WriteUInt16BigEndian(f4.AsSpan(starts + 2 * i), (ushort)cp);
            // Wrapping is intended, as readers add modulo 65536: 0xFFF0 to glyph 1 is -65519,
            // stored as 17, and 0xFFF0 + 17 wraps back to 1.
            BinaryPrimitives.WriteInt16BigEndian(f4.AsSpan(deltas + 2 * i), unchecked((short)delta));
        }
        // Holds the basic plane too, sorted because FontFace searches the groups by halving.
        var all = glyphs.Select((g, i) => (g.CodePoint, Glyph: i + 1)).OrderBy(g => g.CodePoint).ToList();
        var f12 = new byte[16 + 12 * all.Count];
        BinaryPrimitives.WriteUInt16BigEndian(f12, 12);
        BinaryPrimitives.WriteUInt32BigEndian(f12.AsSpan(4), (uint)f12.Length);
        BinaryPrimitives.WriteUInt32BigEndian(f12.AsSpan(12), (uint)all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            var rec = f12.AsSpan(16 + 12 * i);
            BinaryPrimitives.WriteUInt32BigEndian(rec, (uint)all[i].CodePoint);
            // Start and end are equal: each group covers one code point.
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], (uint)all[i].CodePoint);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)all[i].Glyph);
        }
        // A 4-byte header and two 8-byte records put the format 4 map at 20, with format 12 right
        // behind it.
        var b = new byte[4 + 16 + f4.Length + f12.Length];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(2), 2);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 20);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(12), 3);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(14), 10);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), (uint)(20 + f4.Length));
        f4.CopyTo(b, 20);
        f12.CopyTo(b, 20 + f4.Length);
        return b;
    }

    /// <summary>
    /// One subtable: 4 bytes of table header, 14 of subtable header, then 6 per pair, so pairs
    /// begin at 18. They keep the caller's order, which FontFace accepts as it loads them into a
    /// dictionary.
    /// </summary>
    private static byte[] Kern(IReadOnlyList<(int Left, int Right, short Value)> pairs)
    {
        var b = new byte[4 + 14 + 6 * pairs.Count];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(6), (ushort)(14 + 6 * pairs.Count));
        // Coverage 1 means format 0 and horizontal, the only kind ReadKern takes.
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(10), (ushort)pairs.Count);
        for (int i = 0; i < pairs.Count; i++)
        {
            var rec = b.AsSpan(18 + 6 * i);
            BinaryPrimitives.WriteUInt16BigEndian(rec, (ushort)pairs[i].Left);
            BinaryPrimitives.WriteUInt16BigEndian(rec[2..], (ushort)pairs[i].Right);
            BinaryPrimitives.WriteInt16BigEndian(rec[4..], pairs[i].Value);
        }
        return b;
    }
}
