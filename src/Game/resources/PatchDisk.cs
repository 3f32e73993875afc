using System.Text;

namespace Game.Resources;

/// <summary>
/// The file operations of the patch lists and installed patch files. Every write goes to a temporary file beside
/// its target and is renamed over it, so a crash or a full disk leaves the old file whole. Tests replace
/// <see cref="Current"/> to simulate a full disk.
/// </summary>
public class PatchDisk
{
    public static PatchDisk Current { get; set; } = new();

    public const string TempSuffix = ".tmp";

    /// <summary>A new file to write (replacing any file of that name).</summary>
    public virtual Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>Renames <paramref name="temp"/> over <paramref name="target"/> in one step.</summary>
    public virtual void Replace(string temp, string target) => File.Move(temp, target, overwrite: true);

    public virtual void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no mark) through a temporary file; on failure the target is untouched.</summary>
    public void WriteAllTextAtomic(string path, string text)
    {
        var temp = path + TempSuffix;
        try
        {
            using (var s = Create(temp))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                s.Write(bytes, 0, bytes.Length);
                if (s is FileStream fs) fs.Flush(flushToDisk: true);
            }
            Replace(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public void TryDelete(string path)
    {
        try { Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
