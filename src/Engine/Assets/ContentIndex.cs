namespace Engine;

/// <summary>
/// The packaged files by case-insensitive project path ("Assets/Res/x.tmpl" → content/Assets/Res/x.tmpl).
/// Built once on first use; two files whose paths differ only in case are an error and neither is served.
/// </summary>
public sealed class ContentIndex
{
    private readonly string m_root;
    private Dictionary<string, string>? m_files;
    private readonly object m_lock = new();

    public ContentIndex(string root) => m_root = Path.GetFullPath(root);

    public string Root => m_root;

    public int Count => Files.Count;

    private Dictionary<string, string> Files
    {
        get
        {
            lock (m_lock) return m_files ??= Build();
        }
    }

    /// <summary>Forgets the index so files written since are found (after unpacking or patching).</summary>
    public void Refresh()
    {
        lock (m_lock) m_files = null;
    }

    private Dictionary<string, string> Build()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var collisions = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(m_root)) return map;
        try
        {
            foreach (var file in Directory.EnumerateFiles(m_root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden }))
            {
                var rel = Path.GetRelativePath(m_root, file).Replace(Path.DirectorySeparatorChar, '/');
                var key = AssetPath.Key(rel);
                if (map.ContainsKey(key) || collisions.Contains(key))
                {
                    Log.Error($"Content files collide by letter case: \"{rel}\" and \"{map.GetValueOrDefault(key, rel)}\"; neither is served.");
                    map.Remove(key);
                    collisions.Add(key);
                    continue;
                }
                map[key] = file;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The content folder {m_root} could not be indexed: {ex.Message}");
        }
        return map;
    }

    /// <summary>The checked full path of a project path, or null when it is unsafe or not packaged.</summary>
    public string? Find(string projectPath)
    {
        if (!AssetPath.Validate(projectPath, out var error))
        {
            Log.Error($"Asset path \"{projectPath}\" refused: {error}.");
            return null;
        }
        if (!Files.TryGetValue(AssetPath.Key(projectPath), out var full)) return null;
        // The index holds what was there when it was built; re-check in case a link was swapped in since.
        return AppPathSet.Resolve(m_root, Path.GetRelativePath(m_root, full).Replace(Path.DirectorySeparatorChar, '/'));
    }

    public bool Exists(string projectPath) => AssetPath.IsValid(projectPath) && Files.ContainsKey(AssetPath.Key(projectPath));

    /// <summary>The project paths (as found on disk) under a folder prefix, in ordinal order.</summary>
    public List<string> List(string folderPrefix)
    {
        var prefix = AssetPath.Key(folderPrefix.TrimEnd('/')) + "/";
        var list = new List<string>();
        foreach (var (key, full) in Files)
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                list.Add(Path.GetRelativePath(m_root, full).Replace(Path.DirectorySeparatorChar, '/'));
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>The project paths of the files named <paramref name="fileName"/> (any letter case) in any folder, in ordinal order.</summary>
    public List<string> FindByFileName(string fileName)
    {
        var key = "/" + AssetPath.Key(fileName);
        var list = new List<string>();
        foreach (var (k, full) in Files)
            if (k.EndsWith(key, StringComparison.Ordinal) || k == key[1..])
                list.Add(Path.GetRelativePath(m_root, full).Replace(Path.DirectorySeparatorChar, '/'));
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
