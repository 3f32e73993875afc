namespace Game.Config;

/// <summary>
/// The location rule of config and data files: the channel and language folder first, then the language
/// folder. The channel and the language come from settings the player can change, so they are checked to
/// be plain folder names before they reach a path.
/// </summary>
public static class ConfigFileLocator
{
    public static byte[] GetBytes(string? loadPath, string? publishChannel, string? language, Func<byte[], byte[]>? decrypt, string fileName)
    {
        string path = ChoosePath(loadPath, publishChannel, language, fileName);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (DirectoryNotFoundException ex)
        {
            // A missing language folder is a missing file to every caller.
            throw new FileNotFoundException($"Could not find file '{path}'.", path, ex);
        }
        return decrypt != null ? decrypt(bytes) : bytes;
    }

    /// <summary>Whether the file lies at the channel path or the language path.</summary>
    public static bool Exists(string? loadPath, string? publishChannel, string? language, string fileName) =>
        File.Exists(ChoosePath(loadPath, publishChannel, language, fileName));

    /// <summary>The channel path when a file lies there, else the language path (not tested).</summary>
    public static string ChoosePath(string? loadPath, string? publishChannel, string? language, string fileName)
    {
        string folder = loadPath ?? "";
        string channel = publishChannel ?? "";
        string lang = language ?? "";
        RequirePlainName(channel, "publish channel", allowEmpty: true);
        RequirePlainName(lang, "language", allowEmpty: true);
        RequirePlainName(fileName, "file name", allowEmpty: false);
        string path = string.Format("{0}channel_{1}/{2}/{3}", folder, channel, lang, fileName);
        return File.Exists(path) ? path : folder + lang + "/" + fileName;
    }

    private static void RequirePlainName(string name, string what, bool allowEmpty)
    {
        if (name.Length == 0 && allowEmpty) return;
        bool ok = name.Length > 0 && name != "." && name != ".." && !name.Contains("..");
        foreach (char c in name)
            ok &= char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.';
        if (!ok) throw new ArgumentException($"the {what} \"{name}\" is not a plain folder or file name");
    }
}
