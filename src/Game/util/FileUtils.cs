/*
 * Lists files below a folder by name ending, in ordinal order of their full paths. Both public
 * methods reshape the result of List, which gives null for a missing folder and for no matches
 * alike.
 */
namespace Game.Util;

/// <summary>Recursive file listings.</summary>
public static class FileUtils
{
    public static string[]? GetAllFileNamesWithoutExtension(string path, string postFix)
    {
        var files = List(path, postFix);
        return files == null ? null : Array.ConvertAll(files, f => Path.GetFileNameWithoutExtension(f));
    }

    public static string[]? GetAllFileRelativeName(string path, string postFix)
    {
        var files = List(path, postFix);
        // Cuts off exactly the length of path, so "a/b" turns "a/b/c.txt" into "/c.txt", while
        // "a/b/" gives "c.txt".
        return files == null ? null : Array.ConvertAll(files, f => f.Substring(path.Length).Replace('\\', '/'));
    }

    private static string[]? List(string path, string postFix)
    {
        if (string.IsNullOrEmpty(path) || !Directory.Exists(path)) return null;
        var files = Directory.GetFiles(path, "*" + postFix, SearchOption.AllDirectories);
        // The system's pattern also matches longer extensions that start with the postfix on some platforms.
        files = Array.FindAll(files, f => f.EndsWith(postFix, StringComparison.Ordinal));
        Array.Sort(files, StringComparer.Ordinal);
        return files.Length == 0 ? null : files;
    }
}
