using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Game.Util;

// The helper library's file helpers: compression, files in the persistent folder, network state and channel.
public static partial class MyUtils
{
    private const int DecompressChunk = 40960;

    /// <summary>
    /// Upper bound of one decompressed result. Compressed data can come from the game server through the
    /// scripts, and a small stream can expand without limit.
    /// </summary>
    public static int MaxDecompressedBytes { get; set; } = 64 * 1024 * 1024;

    private static string? s_persistentOverride;

    /// <summary>The persistent data folder: the engine's, unless a tool or test sets its own (null goes back to the engine's).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string PersistentDataPath
    {
        get => s_persistentOverride ?? AppPaths.PersistentDataPath;
        set => s_persistentOverride = value;
    }

    /// <summary>The JSON config folder path, from which the resource root is cut.</summary>
    public static Func<string> ConfigJsonLoadPath { get; set; } = () => Game.Config.ConfigData.GetLoadPath(false);

    /// <summary>The studio application id from the channel-SDK bridge.</summary>
    public static Func<string> ConfigChannelSource { get; set; } = () => Game.Services.AllSDKManager.Instance.GetOrvaneAPPID();

    public static byte[] Decompress(byte[] inputBytes)
    {
        using var input = new MemoryStream(inputBytes);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[DecompressChunk];
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > MaxDecompressedBytes)
                throw new InvalidDataException($"gzip data expands beyond the limit of {MaxDecompressedBytes} bytes");
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    public static byte[] Compress(byte[] inputBytes)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(inputBytes, 0, inputBytes.Length);
        return output.ToArray();
    }

    public static string GetStrInCompressByte(byte[] inputBytes) => Encoding.UTF8.GetString(Decompress(inputBytes));

    public static List<byte> GetListIntByCompressedBytes(byte[] inputBytes) => new(Decompress(inputBytes));

    /// <summary>
    /// The full path of a script-given file name under the persistent folder, or null (logged) when it is
    /// rooted or resolves outside that folder: patched scripts must not reach other user files. With
    /// <paramref name="rootedInside"/> a rooted path is taken when it already lies inside the folder (the
    /// screenshot folder arrives as a full path).
    /// </summary>
    internal static string? ResolvePersistentFile(string fileName, bool rootedInside = false)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.Contains('\0'))
        {
            Log.Error($"file name '{fileName}' is refused: it is empty or holds a NUL character");
            return null;
        }
        if (!rootedInside && Path.IsPathRooted(fileName))
        {
            Log.Error($"file name '{fileName}' is refused: names are relative to the persistent data folder");
            return null;
        }
        var root = Path.GetFullPath(PersistentDataPath);
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        string full;
        try { full = Path.GetFullPath(Path.IsPathRooted(fileName) ? fileName : Path.Combine(root, fileName)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"file name '{fileName}' is refused: {ex.Message}");
            return null;
        }
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) || full.Length == rootWithSep.Length)
        {
            Log.Error($"file name '{fileName}' is refused: it resolves outside the persistent data folder");
            return null;
        }
        return full;
    }

    public static bool WriteStringToFile(string content, string fileName)
    {
        var path = ResolvePersistentFile(fileName);
        if (path == null) return false;
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
        try
        {
            var bytes = new UTF8Encoding(false).GetBytes(content);
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush();
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"WriteStringToFile '{fileName}' failed: {ex.Message}");
            return false;
        }
    }

    public static string? GetStringFromFile(string fileName)
    {
        var path = ResolvePersistentFile(fileName);
        if (path == null) return null;
        try { return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null; }
        catch (Exception ex)
        {
            Log.Warning($"GetStringFromFile '{fileName}' failed: {ex.Message}");
            return null;
        }
    }

    public static void DeleteFile(string fileName)
    {
        var path = ResolvePersistentFile(fileName);
        if (path == null) return;
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) { Log.Warning($"DeleteFile '{fileName}' failed: {ex.Message}"); }
    }

    public static bool FileIsExisting(string subPath)
    {
        try
        {
            var configPath = ConfigJsonLoadPath() ?? string.Empty;
            int at = configPath.IndexOf("/configs", StringComparison.Ordinal);
            var root = at >= 0 ? configPath.Substring(0, at + 1) : string.Empty;
            return File.Exists(root + subPath);
        }
        catch (Exception) { return false; }
    }

    /// <summary>Asks the media scanner to index new files; the desktop has no media scanner, so nothing is done.</summary>
    internal static void ScanFile(string[] paths) => Log.Info($"media scan skipped on the desktop ({paths?.Length ?? 0} paths)");

    public static string NetworkState() => Reachability.Current switch
    {
        NetworkReach.ViaLocalArea => "WIFI",
        NetworkReach.ViaCarrier => "4G/3G/2G",
        _ => "other",
    };

    public static string GetFirstIpv6Address()
    {
        try { return FirstIpv6(Dns.GetHostAddresses(Dns.GetHostName())); }
        catch (Exception) { return string.Empty; }
    }

    internal static string FirstIpv6(IEnumerable<IPAddress> addresses)
    {
        foreach (var a in addresses)
        {
            if (a.AddressFamily != AddressFamily.InterNetworkV6) continue;
            var text = a.ToString();
            if (!text.StartsWith("fe80", StringComparison.OrdinalIgnoreCase)) return text;
        }
        return string.Empty;
    }

    public static string GetConfigChannel() => ConfigChannelSource();

    /// <summary>The streaming-assets path of a video in the current language: "video/" becomes "video/{language}/".</summary>
    public static string GetMp4Path(string subPath) =>
        Path.Combine(AppPaths.StreamingAssetsPath, (subPath ?? "").Replace("video/", "video/" + Game.Ui.LanguageManager.Instance.CurLanguage + "/", StringComparison.Ordinal));
}
