namespace Engine;

/// <summary>The application folders of the calling thread's context.</summary>
public static class AppPaths
{
    private static AppPathSet P => EngineContext.Current.Paths;

    /// <summary>Writable per-user data (desktop: ~/.local/share/&lt;app&gt;/).</summary>
    public static string PersistentDataPath => P.PersistentDataPath;

    /// <summary>The application's own folder.</summary>
    public static string DataPath => P.DataPath;

    /// <summary>The packaged files: the repository's or the install's "content/" folder.</summary>
    public static string StreamingAssetsPath => P.StreamingAssetsPath;

    public static string TemporaryCachePath => P.TemporaryCachePath;

    /// <inheritdoc cref="AppPathSet.Resolve"/>
    public static string? Resolve(string root, string relative) => AppPathSet.Resolve(root, relative);

    /// <summary>The desktop persistent folder for <paramref name="appName"/>: $XDG_DATA_HOME or ~/.local/share, then the name.</summary>
    public static string DesktopPersistentPath(string appName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, appName);
    }
}
