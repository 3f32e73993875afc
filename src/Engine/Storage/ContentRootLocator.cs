namespace Engine;

/// <summary>Finds the packaged-files folder whether the client runs from the repository, its build output or elsewhere.</summary>
public static class ContentRootLocator
{
    /// <summary>
    /// The first folder named <paramref name="folderName"/> found walking up from each start folder in turn;
    /// null when none has one.
    /// </summary>
    public static string? Find(string folderName, params string[] startFolders)
    {
        foreach (var start in startFolders)
        {
            if (string.IsNullOrEmpty(start)) continue;
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, folderName);
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// The explicit folder when given (it must exist), else the search from the executable's folder and then from
    /// the working folder: the build's own repository wins over an unrelated "content" above the working folder.
    /// </summary>
    public static string? Locate(string? explicitRoot, string folderName = "content")
    {
        if (!string.IsNullOrEmpty(explicitRoot))
        {
            if (Directory.Exists(explicitRoot)) return Path.GetFullPath(explicitRoot);
            Log.Error($"Content folder {explicitRoot} does not exist.");
            return null;
        }
        return Find(folderName, AppContext.BaseDirectory, Environment.CurrentDirectory);
    }
}
