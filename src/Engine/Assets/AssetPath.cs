namespace Engine;

/// <summary>The check every project path from data passes before it reaches the file system.</summary>
public static class AssetPath
{
    public const int MaxLength = 1024;

    /// <summary>
    /// Refuses empty, rooted and drive paths, back-slashes, "." / ".." / empty segments, control characters,
    /// <c>* ? " &lt; &gt; |</c> and paths over 1,024 characters.
    /// </summary>
    public static bool Validate(string? path, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(path)) { error = "empty path"; return false; }
        if (path.Length > MaxLength) { error = $"longer than {MaxLength} characters"; return false; }
        if (path[0] == '/') { error = "rooted path"; return false; }
        if (path.Length >= 2 && path[1] == ':') { error = "drive path"; return false; }
        foreach (char c in path)
        {
            if (c == '\\') { error = "back-slash"; return false; }
            if (char.IsControl(c)) { error = "control character"; return false; }
            if (c is '*' or '?' or '"' or '<' or '>' or '|') { error = $"character '{c}'"; return false; }
        }
        // Segment by segment over the text itself: a valid path is checked without allocating.
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var seg = slash < 0 ? rest : rest[..slash];
            if (seg.Length == 0) { error = "empty segment"; return false; }
            if (seg is "." or "..") { error = $"\"{seg.ToString()}\" segment"; return false; }
            if (slash < 0) return true;
            rest = rest[(slash + 1)..];
        }
    }

    public static bool IsValid(string? path) => Validate(path, out _);

    /// <summary>The index key of a project path: lower case, invariant culture.</summary>
    public static string Key(string path) => path.ToLowerInvariant();
}
