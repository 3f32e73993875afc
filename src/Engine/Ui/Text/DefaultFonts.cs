using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The kit's default face chain. The face files are found and read once per process (they are a few megabytes,
/// and hosts come and go in tests), but every UI gets faces and a chain of its own: their lookup caches are not
/// for sharing between threads.
/// </summary>
internal static class DefaultFonts
{
    public static readonly string[] Faces = ["DejaVuSans.ttf", "DroidSansFallbackFull.ttf", "Loma.ttf"];

    private static readonly ConcurrentDictionary<string, string[]> s_paths = new();
    private static readonly ConcurrentDictionary<string, byte[]?> s_files = new();

    public static FontChain? For(List<string> folders)
    {
        var paths = s_paths.GetOrAdd(string.Join("\n", folders), _ => Resolve(folders));
        var faces = new List<FontFace>();
        foreach (var path in paths)
        {
            var bytes = s_files.GetOrAdd(path, Read);
            if (bytes == null) continue;
            var face = FontFace.Read(Path.GetFileName(path), bytes, out _);
            if (face != null) faces.Add(face);
        }
        return faces.Count == 0 ? null : new FontChain("default", faces);
    }

    /// <summary>The files of the faces found, in chain order; those missing are logged once per folder list.</summary>
    private static string[] Resolve(List<string> folders)
    {
        var dirs = folders.Where(Directory.Exists).ToList();
        var found = new List<string>();
        foreach (var file in Faces)
        {
            var path = FontChain.Find(file, dirs);
            if (path == null) Log.Warning($"UI fonts: face \"{file}\" is in none of the font folders ({string.Join(", ", dirs)})");
            else found.Add(path);
        }
        if (found.Count == 0) Log.Error("UI fonts: no default face was found; texts without a font of their own are not drawn");
        return found.ToArray();
    }

    private static byte[]? Read(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (FontFace.Read(Path.GetFileName(path), bytes, out var why) != null) return bytes;
            Log.Warning($"UI fonts: face \"{path}\" is refused: {why}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"UI fonts: face \"{path}\" could not be read: {ex.Message}");
        }
        return null;
    }
}
