namespace ContentGen;

/// <summary>
/// The files a family produces, keyed by their path relative to the content folder. Kept in memory so that a test
/// can compare a fresh generation with the committed files without touching the disk.
/// </summary>
public sealed class OutputSet
{
    private readonly SortedDictionary<string, byte[]> m_files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => m_files;

    /// <summary>
    /// The content folder of the files made before, when the run writes over one: a family whose encoder is not
    /// byte-exact across machines may keep a file from it that still holds what it would make.
    /// </summary>
    public string? PreviousRoot { get; init; }

    /// <summary>The file made before at this path; null when there is none or no <see cref="PreviousRoot"/>.</summary>
    public byte[]? Previous(string relativePath)
    {
        if (PreviousRoot == null || !IsPlainRelativePath(relativePath)) return null;
        string full = Path.Combine(PreviousRoot, relativePath);
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    public void Add(string relativePath, byte[] bytes)
    {
        if (!IsPlainRelativePath(relativePath))
            throw new ArgumentException($"\"{relativePath}\" is not a plain relative path inside the content folder");
        if (!m_files.TryAdd(relativePath, bytes))
            throw new InvalidOperationException($"\"{relativePath}\" is generated twice");
    }

    public void AddText(string relativePath, string text) => Add(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes every file under <paramref name="contentRoot"/>, creating folders as needed.</summary>
    public void WriteTo(string contentRoot)
    {
        foreach (var (path, bytes) in m_files)
        {
            string full = Path.Combine(contentRoot, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
    }

    public static bool IsPlainRelativePath(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Contains('\\'))
            return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        return true;
    }
}
