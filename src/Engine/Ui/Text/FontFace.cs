/*
 * Parses a TrueType file held in memory and answers glyph, advance and kerning queries from it.
 * Read calls Parse, which checks the table directory and the tables it needs, notes their offsets
 * and copies only the kerning pairs out; later queries go back to the same bytes. Callers first
 * turn a code point into a glyph number with GlyphOf, then pass glyph numbers to Advance and
 * Kerning. Bounds-checked big-endian readers raise a private exception, which Read turns into a
 * refusal and GlyphOf into the missing glyph.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A TrueType face read by our own code: the character map (formats 4 and 12), the horizontal metrics and
/// header, and the kerning pairs. Layout measures with it in both hosts, so headless tests see the window's
/// line breaks. A file that is not such a face is refused with a reason, never half read.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Held by reference, not copied: changing the array after Read would change what the face
    /// answers.
    /// </summary>
    private readonly byte[] m_data;
    private readonly int m_cmap4;       // offset of the format 4 subtable, or −1
    private readonly int m_cmap12;      // offset of the format 12 subtable, or −1
    private readonly int m_hmtx;
    private readonly int m_hmtxLength;
    private readonly int m_hMetrics;
    /// <summary>
    /// Keyed by left glyph in the high 16 bits and right glyph in the low 16, so the pair (3, 5) is
    /// 0x00030005. Values are in font units.
    /// </summary>
    private readonly Dictionary<uint, short> m_kern = new();
    /// <summary>
    /// Filled by GlyphOf as it is asked, misses included. It is a plain dictionary, so even lookups
    /// write to the face and must not run on several threads at once.
    /// </summary>
    private readonly Dictionary<int, int> m_glyphs = new();

    public string Name { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>The face file's bytes, for a host's rasteriser.</summary>
    public ReadOnlyMemory<byte> Data => m_data;

    private FontFace(string name, byte[] data, int unitsPerEm, int ascender, int descender, int lineGap, int glyphs,
        int hmtx, int hmtxLength, int hMetrics, int cmap4, int cmap12)
    {
        Name = name;
        m_data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        GlyphCount = glyphs;
        m_hmtx = hmtx;
        m_hmtxLength = hmtxLength;
        m_hMetrics = hMetrics;
        m_cmap4 = cmap4;
        m_cmap12 = cmap12;
    }

    /// <summary>
    /// Carries the refusal reason from any depth of parsing. Read catches only this type, so
    /// parsing code must check bounds itself and not rely on the runtime's range exceptions.
    /// </summary>
    private sealed class Bad(string why) : Exception(why);

    /// <summary>The face in <paramref name="data"/>, or null with <paramref name="error"/> saying why.</summary>
    public static FontFace? Read(string name, byte[] data, out string error)
    {
        error = "";
        try
        {
            return Parse(name, data);
        }
        catch (Bad ex)
        {
            error = ex.Message;
            return null;
        }
    }

    private static ushort U16(byte[] d, int at) => at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)) : throw new Bad($"read past the end at {at}");
    private static short I16(byte[] d, int at) => (short)U16(d, at);
    private static uint U32(byte[] d, int at) => at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)) : throw new Bad($"read past the end at {at}");

    private static FontFace Parse(string name, byte[] data)
    {
        uint version = U32(data, 0);
        if (version is not (0x00010000 or 0x74727565)) throw new Bad(version == 0x4F54544F ? "CFF outlines are not read" : "not a TrueType face");
        int count = U16(data, 4);
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            // The length test runs while the arguments are evaluated, before GetString could raise
            // an exception that Read does not catch.
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4 <= data.Length - rec ? 4 : throw new Bad("table directory cut short"));
            // Held as long so that the sum of two 32-bit values cannot wrap and pass the check;
            // once it passes, both fit an int.
            long offset = U32(data, rec + 8), length = U32(data, rec + 12);
            if (offset + length > data.Length) throw new Bad($"table {tag} runs past the end");
            // If a tag is listed twice, the first entry stays.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        (int Offset, int Length) Need(string tag) => tables.TryGetValue(tag, out var t) ? t : throw new Bad($"no {tag} table");

        var head = Need("head");
        int unitsPerEm = U16(data, head.Offset + 18);
        if (unitsPerEm is < 16 or > 16384) throw new Bad($"units per em {unitsPerEm} out of range");
        var hhea = Need("hhea");
        int ascender = I16(data, hhea.Offset + 4), descender = I16(data, hhea.Offset + 6), lineGap = I16(data, hhea.Offset + 8);
        int hMetrics = U16(data, hhea.Offset + 34);
        int glyphs = U16(data, Need("maxp").Offset + 4);
        var hmtx = Need("hmtx");
        // Each full metric takes 4 bytes: the advance, then the side bearing. Zero metrics are
        // refused because AdvanceUnits falls back on the last one, and this check is also what
        // keeps its reads inside the file.
        if (hMetrics == 0 || hMetrics * 4 > hmtx.Length) throw new Bad("horizontal metrics cut short");

        var cmap = Need("cmap");
        int cmap4 = -1, cmap12 = -1;
        int subtables = U16(data, cmap.Offset + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap.Offset + 4 + 8 * i;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            long at = cmap.Offset + (long)U32(data, rec + 4);
            if (at + 4 > data.Length) throw new Bad("character map subtable past the end");
            int format = U16(data, (int)at);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range. Other maps are passed over, and the first usable one of
            // each format is kept.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 4 && cmap4 < 0) cmap4 = (int)at;
            if (format == 12 && cmap12 < 0) cmap12 = (int)at;
        }
        if (cmap4 < 0 && cmap12 < 0) throw new Bad("no Unicode character map of format 4 or 12");
        if (cmap4 >= 0 && cmap4 + 14 + 8 * (U16(data, cmap4 + 6) / 2) > data.Length) throw new Bad("format 4 map cut short");
        // Groups take 12 bytes after a 16-byte header, so two groups need 40. The long factor
        // keeps a huge group count from wrapping.
        if (cmap12 >= 0 && cmap12 + 16 + 12L * U32(data, cmap12 + 12) > data.Length) throw new Bad("format 12 map cut short");

        var face = new FontFace(name, data, unitsPerEm, ascender, descender, lineGap, glyphs, hmtx.Offset, hmtx.Length, hMetrics, cmap4, cmap12);
        if (tables.TryGetValue("kern", out var kern)) face.ReadKern(kern.Offset, kern.Length);
        return face;
    }

    /// <summary>
    /// Adds the pairs of each usable subtable to m_kern; a pair met again replaces the earlier
    /// value. A read past the end of the file here refuses the whole face, while pairs that merely
    /// overrun the table are dropped.
    /// </summary>
    private void ReadKern(int offset, int length)
    {
        var d = m_data;
        int end = offset + length;
        int n = U16(d, offset + 2);
        int at = offset + 4;
        for (int t = 0; t < n && at + 6 <= end; t++)
        {
            int subLength = U16(d, at + 2), coverage = U16(d, at + 4);
            // Format 0, horizontal, not cross-stream or minimum values.
            if ((coverage >> 8) == 0 && (coverage & 0x7) == 1)
            {
                int pairs = U16(d, at + 6);
                for (int p = 0; p < pairs; p++)
                {
                    // Pairs follow 14 bytes of headers, 6 bytes each: left glyph, right glyph,
                    // value.
                    int rec = at + 14 + 6 * p;
                    if (rec + 6 > end) break;
                    m_kern[(uint)U16(d, rec) << 16 | U16(d, rec + 2)] = I16(d, rec + 4);
                }
            }
            // A length shorter than the subtable's own 6-byte header cannot lead to a next
            // subtable.
            if (subLength < 6) break;
            at += subLength;
        }
    }

    /// <summary>The glyph of a code point; 0 (the missing glyph) when the face has none.</summary>
    public int GlyphOf(int codePoint)
    {
        if (m_glyphs.TryGetValue(codePoint, out var g)) return g;
        try
        {
            // Format 12 is asked first as it can reach beyond U+FFFF; format 4 fills in what it
            // lacks.
            g = m_cmap12 >= 0 ? Lookup12(codePoint) : 0;
            if (g == 0 && m_cmap4 >= 0 && codePoint <= 0xFFFF) g = Lookup4(codePoint);
        }
        catch (Bad)
        {
            // Parse checks the size of the maps but not the offsets inside them, so a bad one may
            // surface only here. It costs one character, not the face.
            g = 0;
        }
        if (g >= GlyphCount) g = 0;
        m_glyphs[codePoint] = g;
        return g;
    }

    public bool Covers(int codePoint) => GlyphOf(codePoint) != 0;

    /// <summary>
    /// Binary search over groups, which must be sorted by code point. A group 0x41 to 0x5A starting
    /// at glyph 10 maps 0x43 to 12. The result is capped at int.MaxValue, since a negative number
    /// would slip past the GlyphCount test in GlyphOf.
    /// </summary>
    private int Lookup12(int cp)
    {
        var d = m_data;
        long groups = U32(d, m_cmap12 + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int rec = (int)(m_cmap12 + 16 + 12 * mid);
            uint start = U32(d, rec), end = U32(d, rec + 4);
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)Math.Min(int.MaxValue, U32(d, rec + 8) + ((uint)cp - start));
        }
        return 0;
    }

    private int Lookup4(int cp)
    {
        var d = m_data;
        int segX2 = U16(d, m_cmap4 + 6);
        // Four parallel arrays, with 2 padding bytes after the first. For a map at 0 with two
        // segments (segX2 is 4) they start at 14, 20, 24 and 28.
        int ends = m_cmap4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(d, ends + 2 * i);
            if (cp > end) continue;
            int start = U16(d, starts + 2 * i);
            // Segments are sorted by end, so the first one reaching cp is the only candidate; a
            // start above cp means cp lies in a gap.
            if (cp < start) return 0;
            int delta = I16(d, deltas + 2 * i);
            int range = U16(d, ranges + 2 * i);
            // Addition is modulo 65536: code point 65 with delta -60 gives glyph 5.
            if (range == 0) return (cp + delta) & 0xFFFF;
            // A nonzero range is a byte distance from its own array entry to the segment's glyph
            // list. A 0 found there means no glyph, so delta must not be added to it.
            int g = U16(d, ranges + 2 * i + range + 2 * (cp - start));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>A glyph's advance in font units.</summary>
    public int AdvanceUnits(int glyph)
    {
        // Glyphs past the last full metric share its advance: with 3 metrics, glyph 10 uses entry
        // 2.
        int i = Math.Min(Math.Max(glyph, 0), m_hMetrics - 1);
        return U16(m_data, m_hmtx + 4 * i);
    }

    /// <summary>
    /// Scales font units to the text size: 600 units at size 20 with 1000 units per em give 12.
    /// </summary>
    public float Advance(int glyph, float size) => AdvanceUnits(glyph) * size / UnitsPerEm;

    public float Kerning(int left, int right, float size) =>
        m_kern.TryGetValue((uint)left << 16 | (uint)(right & 0xFFFF), out var v) ? v * size / UnitsPerEm : 0;

    /// <summary>The distance between baselines at a size: ascender − descender + line gap.</summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * size / UnitsPerEm;
}
