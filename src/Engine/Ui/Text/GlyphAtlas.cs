namespace Engine;

/// <summary>One page of a glyph atlas; the pixels live with the host that uploads them.</summary>
public sealed class GlyphPage
{
    internal GlyphPage(int index, int size)
    {
        Index = index;
        Size = size;
    }

    public int Index { get; }
    public int Size { get; }

    /// <summary>Glyphs placed on the page so far.</summary>
    public int GlyphCount { get; internal set; }

    internal int ShelfX, ShelfY, ShelfHeight;
}

/// <summary>Where a glyph sits in the atlas and how it is placed on the line.</summary>
public readonly record struct GlyphEntry(GlyphPage? Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY, float Advance);

/// <summary>A glyph's pixels waiting for the host to upload them into its page.</summary>
public readonly record struct GlyphUpload(GlyphPage Page, int X, int Y, int Width, int Height, byte[] Coverage);

/// <summary>
/// The glyphs texts draw with, each code point of a face rasterised once per pixel size and packed into shelves on
/// square pages. Without a rasteriser (the headless host) a glyph's box is reserved from the face's metrics and no
/// pixels are made, so both hosts lay out and pack alike.
/// </summary>
public sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    public const int MaxPages = 8;
    private const int Padding = 1;

    private readonly Dictionary<(FontFace Face, int CodePoint, int Size), GlyphEntry> m_entries = new();
    private readonly List<GlyphPage> m_pages = new();
    private readonly List<GlyphUpload> m_uploads = new();
    private bool m_fullReported;

    public IGlyphRasterizer? Rasterizer { get; set; }

    /// <summary>
    /// Raised with the face whose glyph needed a new page: the atlas's textures changed, so the texts drawn with
    /// that face refresh. Pages only ever grow, so earlier glyphs keep their places.
    /// </summary>
    public event Action<FontFace>? TextureRebuilt;

    /// <summary>Handlers listening to <see cref="TextureRebuilt"/>, for checks that components let go of it.</summary>
    public int TextureRebuiltListeners => TextureRebuilt?.GetInvocationList().Length ?? 0;

    public IReadOnlyList<GlyphPage> Pages => m_pages;

    /// <summary>Code points rasterised (or reserved) so far, over all faces and sizes.</summary>
    public int GlyphCount => m_entries.Count;

    /// <summary>Uploads waiting for the host, in the order the glyphs were made.</summary>
    public IReadOnlyList<GlyphUpload> PendingUploads => m_uploads;

    public void ClearPendingUploads() => m_uploads.Clear();

    /// <summary>Whether the glyph of a code point of a face at a pixel size is made already.</summary>
    public bool Has(FontFace face, int codePoint, int pixelSize) => m_entries.ContainsKey((face, codePoint, Math.Clamp(pixelSize, 1, 512)));

    /// <summary>The glyph of a code point of a face at a pixel size, made on first use.</summary>
    public GlyphEntry Get(FontFace face, int codePoint, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        var key = (face, codePoint, pixelSize);
        if (m_entries.TryGetValue(key, out var known)) return known;
        var entry = Make(face, codePoint, pixelSize);
        m_entries[key] = entry;
        return entry;
    }

    private GlyphEntry Make(FontFace face, int codePoint, int size)
    {
        GlyphBitmap g;
        if (Rasterizer == null || !Rasterizer.Rasterize(face, codePoint, size, out g))
        {
            float advance = face.Advance(face.GlyphOf(codePoint), size);
            int ascent = (int)MathF.Round((float)face.Ascender * size / face.UnitsPerEm);
            g = new GlyphBitmap((int)MathF.Ceiling(advance), size, 0, ascent, advance, null);
        }
        if (g.Width <= 0 || g.Height <= 0 || codePoint is ' ' or '\t' or LineBreaker.NoBreakSpace)
            return new GlyphEntry(null, 0, 0, 0, 0, g.OffsetX, g.OffsetY, g.Advance);
        int pages = m_pages.Count;
        var page = Place(g.Width, g.Height, out int x, out int y);
        if (m_pages.Count != pages) TextureRebuilt?.Invoke(face);
        if (page == null) return new GlyphEntry(null, 0, 0, 0, 0, g.OffsetX, g.OffsetY, g.Advance);
        page.GlyphCount++;
        if (g.Coverage != null && g.Coverage.Length >= g.Width * g.Height) m_uploads.Add(new GlyphUpload(page, x, y, g.Width, g.Height, g.Coverage));
        return new GlyphEntry(page, x, y, g.Width, g.Height, g.OffsetX, g.OffsetY, g.Advance);
    }

    private GlyphPage? Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + Padding > PageSize || h + Padding > PageSize) return null;
        foreach (var page in m_pages)
            if (TryShelf(page, w, h, out x, out y)) return page;
        if (m_pages.Count >= MaxPages)
        {
            if (!m_fullReported) Log.Warning($"Glyph atlas: all {MaxPages} pages are full; further glyphs are not drawn.");
            m_fullReported = true;
            return null;
        }
        var fresh = new GlyphPage(m_pages.Count, PageSize);
        m_pages.Add(fresh);
        return TryShelf(fresh, w, h, out x, out y) ? fresh : null;
    }

    private static bool TryShelf(GlyphPage p, int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (p.ShelfX + w + Padding > p.Size)
        {
            // Next shelf.
            p.ShelfY += p.ShelfHeight + Padding;
            p.ShelfX = 0;
            p.ShelfHeight = 0;
        }
        if (p.ShelfY + h + Padding > p.Size) return false;
        x = p.ShelfX;
        y = p.ShelfY;
        p.ShelfX += w + Padding;
        p.ShelfHeight = Math.Max(p.ShelfHeight, h);
        return true;
    }
}
