using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The overlay's and the UI's text faces: a Latin face (DejaVu) and a CJK face (Droid Sans Fallback, which has no
/// Latin letters), each rasterised for the code points shown so far (reloaded when a new one appears). A text
/// is drawn in runs, each in the face that covers it. Without any face Raylib's built-in ASCII font serves.
/// </summary>
internal sealed class OverlayFont : IDisposable
{
    private const int MaxCodepoints = 4096;
    // From the CJK radicals on, the CJK face draws; below, the Latin face.
    private const int FirstCjk = 0x2E80;

    private readonly Face? m_latin;
    private readonly Face? m_cjk;
    private readonly int m_size;

    public OverlayFont(IEnumerable<string> fontDirs, int size)
    {
        m_size = size;
        var dirs = fontDirs.ToList();
        var latin = FindFace(dirs, "DejaVuSans.ttf");
        var cjk = FindFace(dirs, "DroidSansFallbackFull.ttf");
        if (latin != null) m_latin = new Face(latin, size);
        if (cjk != null) m_cjk = new Face(cjk, size);
        if (latin == null && cjk == null) Log.Info("Overlay: no TrueType face found in the font folders; using the built-in ASCII font.");
        else if (cjk == null) Log.Info("Overlay: no CJK face found (fonts-droid-fallback); Chinese texts will show as boxes.");
    }

    private static string? FindFace(List<string> dirs, string name)
    {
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

    private Face? FaceFor(int codepoint) => codepoint >= FirstCjk ? m_cjk ?? m_latin : m_latin ?? m_cjk;

    /// <summary>Makes sure every code point of <paramref name="lines"/> has a glyph (up to a cap), reloading once if not.</summary>
    public void Prepare(string[] lines)
    {
        foreach (var line in lines)
            foreach (var rune in line.EnumerateRunes())
                FaceFor(rune.Value)?.Add(rune.Value);
        m_latin?.ReloadIfNeeded();
        m_cjk?.ReloadIfNeeded();
    }

    public void Draw(string text, int x, int y, Raylib_cs.Color color) => DrawAt(text, new Vector2(x, y), m_size, color);

    /// <summary>Draws a text centred in a rectangle (Raylib coordinates), scaled to <paramref name="size"/>.</summary>
    public void DrawCentered(string text, Rectangle area, int size, Raylib_cs.Color color)
    {
        Prepare([text]);
        if (size <= 0) size = m_size;
        var extent = new Vector2(Measure(text, size), size);
        DrawAt(text, new Vector2(area.X + (area.Width - extent.X) / 2, area.Y + (area.Height - extent.Y) / 2), size, color);
    }

    private IEnumerable<(Face? face, string run)> Runs(string text)
    {
        var sb = new System.Text.StringBuilder();
        Face? current = null;
        var first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            var face = FaceFor(rune.Value);
            if (!first && !ReferenceEquals(face, current))
            {
                yield return (current, sb.ToString());
                sb.Clear();
            }
            first = false;
            current = face;
            sb.Append(rune.ToString());
        }
        if (sb.Length > 0) yield return (current, sb.ToString());
    }

    private float Measure(string text, int size)
    {
        float w = 0;
        foreach (var (face, run) in Runs(text))
            w += face is { Loaded: true } ? Raylib.MeasureTextEx(face.Font, run, size, 1f).X + 1f : Raylib.MeasureText(run, size);
        return w;
    }

    private void DrawAt(string text, Vector2 at, int size, Raylib_cs.Color color)
    {
        foreach (var (face, run) in Runs(text))
        {
            if (face is { Loaded: true })
            {
                Raylib.DrawTextEx(face.Font, run, at, size, 1f, color);
                at.X += Raylib.MeasureTextEx(face.Font, run, size, 1f).X + 1f;
            }
            else
            {
                Raylib.DrawText(run, (int)at.X, (int)at.Y, size, color);
                at.X += Raylib.MeasureText(run, size);
            }
        }
    }

    public void Dispose()
    {
        m_latin?.Dispose();
        m_cjk?.Dispose();
    }

    private sealed class Face(string file, int size) : IDisposable
    {
        private readonly SortedSet<int> m_codepoints = new(Enumerable.Range(32, 95));
        private bool m_dirty = true;
        public Font Font;
        public bool Loaded;

        public void Add(int codepoint)
        {
            if (m_codepoints.Count < MaxCodepoints && m_codepoints.Add(codepoint)) m_dirty = true;
        }

        public void ReloadIfNeeded()
        {
            if (!m_dirty) return;
            m_dirty = false;
            if (Loaded) Raylib.UnloadFont(Font);
            var cps = m_codepoints.ToArray();
            Font = Raylib.LoadFontEx(file, size, cps, cps.Length);
            Loaded = Raylib.IsFontValid(Font);
            if (!Loaded) Log.Warning($"Overlay: the font {file} could not be loaded; using the built-in ASCII font.");
            else Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        }

        public void Dispose()
        {
            if (Loaded) Raylib.UnloadFont(Font);
            Loaded = false;
        }
    }
}
