using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The overlay's font: the first preferred TrueType face found in the font folders, rasterised for the code points
/// the overlay has shown so far (reloaded when a new one appears). Without a face it falls back to Raylib's
/// built-in font, which has ASCII only.
/// </summary>
internal sealed class OverlayFont : IDisposable
{
    // CJK coverage first, then Latin and Vietnamese; Debian's fonts-droid-fallback and fonts-dejavu-core.
    private static readonly string[] s_preferred = ["DroidSansFallbackFull.ttf", "DejaVuSans.ttf"];
    private const int MaxCodepoints = 4096;

    private readonly string? m_file;
    private readonly int m_size;
    private readonly SortedSet<int> m_codepoints = new();
    private Font m_font;
    private bool m_loaded;

    public OverlayFont(IEnumerable<string> fontDirs, int size)
    {
        m_size = size;
        for (int c = 32; c < 127; c++) m_codepoints.Add(c);
        m_file = FindFace(fontDirs);
        if (m_file is null) Log.Info("Overlay: no TrueType face found in the font folders; using the built-in ASCII font.");
        else Reload();
    }

    private static string? FindFace(IEnumerable<string> dirs)
    {
        foreach (var name in s_preferred)
            foreach (var dir in dirs)
            {
                if (!Directory.Exists(dir)) continue;
                try
                {
                    var hit = Directory.EnumerateFiles(dir, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit is not null) return hit;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        return null;
    }

    private void Reload()
    {
        if (m_file is null) return;
        if (m_loaded) Raylib.UnloadFont(m_font);
        var cps = m_codepoints.ToArray();
        m_font = Raylib.LoadFontEx(m_file, m_size, cps, cps.Length);
        m_loaded = Raylib.IsFontValid(m_font);
        if (!m_loaded) Log.Warning($"Overlay: the font {m_file} could not be loaded; using the built-in ASCII font.");
        else Raylib.SetTextureFilter(m_font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Makes sure every code point of <paramref name="lines"/> has a glyph (up to a cap), reloading once if not.</summary>
    public void Prepare(string[] lines)
    {
        if (m_file is null) return;
        bool added = false;
        foreach (var line in lines)
            foreach (var rune in line.EnumerateRunes())
                if (m_codepoints.Count < MaxCodepoints && m_codepoints.Add(rune.Value)) added = true;
        if (added) Reload();
    }

    public void Draw(string text, int x, int y, Raylib_cs.Color color)
    {
        if (m_loaded) Raylib.DrawTextEx(m_font, text, new Vector2(x, y), m_size, 1f, color);
        else Raylib.DrawText(text, x, y, m_size, color);
    }

    public void Dispose()
    {
        if (m_loaded) Raylib.UnloadFont(m_font);
        m_loaded = false;
    }
}
