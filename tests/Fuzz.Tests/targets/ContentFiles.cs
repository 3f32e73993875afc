namespace Fuzz.Tests.Targets;

/// <summary>The project's own sample resources (content/), as corpus entries.</summary>
public static class ContentFiles
{
    public static string? Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameClient.sln"))) return Path.Combine(dir.FullName, "content");
        return null;
    }

    /// <summary>Every file under content/ whose name ends with <paramref name="suffix"/>; none when the tree is not found.</summary>
    public static IEnumerable<byte[]> All(string suffix)
    {
        var root = Root();
        if (root == null || !Directory.Exists(root)) return [];
        return Directory.GetFiles(root, "*" + suffix, SearchOption.AllDirectories)
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(File.ReadAllBytes)
            .ToList();
    }
}
