using System.Text.Json;

namespace Engine;

/// <summary>
/// A ".font" file: the faces a UI font draws with, in order; a character takes the first face that covers
/// it. Faces are found by file name in the content's "fonts" folder, then in the host's font folders (the
/// system's). A code point no face covers is logged once with its number.
/// </summary>
public sealed class FontChain
{
    public const string Format = "font/1";

    private readonly List<FontFace> m_faces;
    private readonly HashSet<int> m_reported = new();
    private readonly Dictionary<int, (FontFace? Face, int Glyph)> m_lookup = new();

    public FontChain(string name, IEnumerable<FontFace> faces)
    {
        Name = name;
        m_faces = faces.ToList();
    }

    public string Name { get; }
    public IReadOnlyList<FontFace> Faces => m_faces;

    /// <summary>The face file names of a ".font" document, or null with <paramref name="error"/> saying why.</summary>
    public static List<string>? Parse(byte[] json, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonValues.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (JsonValues.GetString(root, "format") != Format) { error = $"not a \"{Format}\" document"; return null; }
            if (!JsonValues.TryGetProperty(root, "faces", out var faces) || faces.ValueKind != JsonValueKind.Array) { error = "no \"faces\" list"; return null; }
            var names = new List<string>();
            foreach (var f in faces.EnumerateArray())
            {
                var n = JsonValues.GetString(f);
                // Names come from a file: a plain file name only, never a path that leaves the font folders.
                if (string.IsNullOrEmpty(n) || n.Length > 255 || n != Path.GetFileName(n) || n is "." or ".." || n.IndexOfAny(['/', '\\', '\0', ':']) >= 0)
                {
                    error = $"face name {f.GetRawText()} is not a plain file name";
                    return null;
                }
                names.Add(n);
            }
            if (names.Count == 0) { error = "the \"faces\" list is empty"; return null; }
            return names;
        }
        catch (JsonException ex)
        {
            error = "unreadable JSON: " + ex.Message;
            return null;
        }
    }

    /// <summary>Loads a ".font" document's faces from the given folders, in order; faces not found are logged and skipped.</summary>
    public static FontChain? Load(string name, byte[] json, IEnumerable<string> folders)
    {
        var names = Parse(json, out var error);
        if (names == null)
        {
            Log.Error($"Font {name}: {error}");
            return null;
        }
        var dirs = folders.Where(Directory.Exists).ToList();
        var faces = new List<FontFace>();
        foreach (var file in names)
        {
            var path = Find(file, dirs);
            if (path == null)
            {
                Log.Warning($"Font {name}: face \"{file}\" is in none of the font folders ({string.Join(", ", dirs)})");
                continue;
            }
            var face = FontFace.Read(file, File.ReadAllBytes(path), out var why);
            if (face == null) Log.Warning($"Font {name}: face \"{path}\" is refused: {why}");
            else faces.Add(face);
        }
        if (faces.Count == 0)
        {
            Log.Error($"Font {name}: none of its faces could be loaded");
            return null;
        }
        return new FontChain(name, faces);
    }

    internal static string? Find(string file, List<string> dirs)
    {
        foreach (var dir in dirs)
        {
            try
            {
                var hit = Directory.EnumerateFiles(dir, file, SearchOption.AllDirectories).FirstOrDefault();
                if (hit != null) return hit;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font folder \"{dir}\" could not be searched: {ex.Message}");
            }
        }
        return null;
    }

    /// <summary>The first face covering a code point and its glyph; the first face's missing glyph when none does.</summary>
    public (FontFace Face, int Glyph) Resolve(int codePoint)
    {
        if (m_lookup.TryGetValue(codePoint, out var known)) return (known.Face ?? m_faces[0], known.Glyph);
        foreach (var f in m_faces)
        {
            int g = f.GlyphOf(codePoint);
            if (g == 0) continue;
            m_lookup[codePoint] = (f, g);
            return (f, g);
        }
        if (codePoint > 0x20 && m_reported.Add(codePoint)) Log.Warning($"Font {Name}: no face has a glyph for U+{codePoint:X4}");
        m_lookup[codePoint] = (null, 0);
        return (m_faces[0], 0);
    }

    public float Advance(int codePoint, float size)
    {
        var (face, glyph) = Resolve(codePoint);
        return face.Advance(glyph, size);
    }

    public float LineHeight(float size) => m_faces[0].LineHeight(size);
}
