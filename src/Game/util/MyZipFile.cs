/*
 * Reads entries, names and texts from zip archives, either opened by path for one call or passed
 * in already open and left open for the caller. Whole-entry reads end in ReadAll, which bounds the
 * size, while the buffer variant fills an array the caller owns. Byte readers return a length or
 * -1, and list and text readers return whatever they gathered before a failure. The error text is
 * mostly written only on failure, so callers should clear it themselves and test the return value
 * first.
 */
using System.IO.Compression;
using System.Text;

namespace Game.Util;

/// <summary>
/// Static readers of entries, entry lists and texts inside zip archives (such as the application package).
/// They report failures through the error text instead of throwing.
/// </summary>
public static class MyZipFile
{
    /// <summary>
    /// Scratch state of GetAllFilePureNamesInZipDirectory, static and therefore shared by its
    /// calls: run that method on one thread at a time.
    /// </summary>
    private static string? finalName;
    private static string[]? splits;

    /// <summary>
    /// Code page 437 is not among .NET's built-in encodings, so the provider must be registered
    /// before GetEncoding. When an archive is opened with it, it decodes only entry names that lack
    /// the zip UTF-8 flag.
    /// </summary>
    private static readonly Lazy<Encoding> Cp437 = new(() =>
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(437);
    });

    /// <summary>
    /// Returns the byte count or -1. An empty entry gives 0, which is a success.
    /// </summary>
    public static int ZipFSReadFile(string strZipFile, string strFileName, out byte[] arrBytes, ref string strError)
    {
        // Set before the attempt so that a failed read still hands back an empty array, not null.
        arrBytes = Array.Empty<byte>();
        try
        {
            using var zip = ZipFile.Open(strZipFile, ZipArchiveMode.Read, Encoding.UTF8);
            return ReadEntry(zip, strFileName, out arrBytes);
        }
        catch (Exception ex)
        {
            strError = $"ZipFSIsFileExist exception Zip[{strZipFile}] file[{strFileName}], exmsg[{ex.Message}], ex[{ex}]";
            return -1;
        }
    }

    public static int ZipFSReadFileInZipFile(ZipArchive? oZipFile, string strFileName, out byte[] arrBytes, ref string strError)
    {
        arrBytes = Array.Empty<byte>();
        // A null archive gives -1 and leaves strError untouched, so the return value is the only
        // sign.
        if (oZipFile == null) return -1;
        try
        {
            return ReadEntry(oZipFile, strFileName, out arrBytes);
        }
        catch (Exception ex)
        {
            strError = $"ZipFSReadFileInZipFile exception file[{strFileName}], exmsg[{ex.Message}], ex[{ex}]";
            return -1;
        }
    }

    /// <summary>
    /// Reads into the start of the caller's buffer and never replaces it. The buffer may be longer
    /// than the entry, and bytes past the returned length are left from earlier use.
    /// </summary>
    public static int ZipFSReadFileInZipFileWithBuffer(ZipArchive? oZipFile, string strFileName, ref byte[] arrBytes, ref string strError)
    {
        if (oZipFile == null) return -1;
        try
        {
            var entry = oZipFile.GetEntry(strFileName) ?? throw new FileNotFoundException("no such entry", strFileName);
            long length = entry.Length;
            // A null buffer is reported as size 0. Past this check the length fits an int, because
            // no array is longer than that, so the casts below cannot overflow.
            if (arrBytes == null || arrBytes.Length < length)
            {
                strError = $"ZipFSReadFileInZipFileWithBuffer exception file[{strFileName}], buffer to small[{arrBytes?.Length ?? 0}]/[{length}]";
                return -1;
            }
            using var s = entry.Open();
            int total = 0;
            // A decompression stream may deliver fewer bytes than asked for, so one Read is not
            // enough.
            while (total < length)
            {
                int n = s.Read(arrBytes, total, (int)length - total);
                if (n <= 0) break;
                total += n;
            }
            return (int)length;
        }
        catch (Exception ex)
        {
            strError = $"ZipFSReadFileInZipFile exception file[{strFileName}], exmsg[{ex.Message}], ex[{ex}]";
            return -1;
        }
    }

    /// <summary>
    /// Opens and closes the archive on each call; for repeated checks, ZipFSIsFileExistInZipFile
    /// works on an open one. False means absent or unreadable, and only strError tells them apart.
    /// </summary>
    public static bool ZipFSIsFileExist(string strZipFile, string strFileName, ref string strError)
    {
        try
        {
            using var zip = ZipFile.Open(strZipFile, ZipArchiveMode.Read, Cp437.Value);
            return zip.GetEntry(strFileName) != null;
        }
        catch (Exception ex)
        {
            strError = $"ZipFSIsFileExist exception Zip[{strZipFile}] file[{strFileName}], exmsg[{ex.Message}], ex[{ex}]";
            return false;
        }
    }

    public static bool ZipFSIsFileExistInZipFile(ZipArchive? oZipFile, string strFileName, ref string strError)
    {
        if (oZipFile == null)
        {
            strError = "oZipFile == null";
            return false;
        }
        // Cleared here so that false with an empty text means the entry is simply absent. Only
        // InvalidDataException is caught below; a null name still throws to the caller.
        strError = string.Empty;
        try
        {
            return oZipFile.GetEntry(strFileName) != null;
        }
        catch (InvalidDataException ex)
        {
            // The entry list is read on first use: a damaged central directory shows here.
            strError = $"ZipFSIsFileExistInZipFile refused file[{strFileName}]: the archive's entry list is damaged ({ex.Message})";
            Engine.Log.Error(strError);
            return false;
        }
    }

    /// <summary>
    /// Zip folders are entries whose name ends in a slash; a folder implied only by its files'
    /// paths has no such entry.
    /// </summary>
    private static bool IsFolder(ZipArchiveEntry e) => e.FullName.EndsWith('/');

    public static List<string> GetAllFilePureNamesInZipDirectory(ZipArchive oZipFile, string strDirName, string postFix, ref string strError)
    {
        var result = new List<string>();
        try
        {
            foreach (var e in oZipFile.Entries)
            {
                finalName = e.FullName;
                // The directory is a plain text prefix: "ui" also matches "uiold/x.txt" unless the
                // caller adds the slash.
                if (!finalName.StartsWith(strDirName, StringComparison.Ordinal) || !finalName.EndsWith(postFix, StringComparison.Ordinal) || IsFolder(e))
                    continue;
                if (finalName.Contains('/'))
                {
                    splits = finalName.Split('/');
                    var last = splits[^1];
                    // With postfix ".txt", "ui/a/b.txt" gives "b". Files of the same name in
                    // different folders give repeated results.
                    result.Add(last.Substring(0, last.Length - postFix.Length));
                }
                else result.Add(finalName);
            }
        }
        catch (Exception ex)
        {
            strError = $"ZipFSDirectoryGetFileList exception Zip[{ArchiveName(oZipFile)}] file[{strDirName}], exmsg[{ex.Message}], ex[{ex}]";
        }
        finally
        {
            finalName = null;
            splits = null;
        }
        return result;
    }

    public static List<string> ZipFSDirectoryGetDirList(ZipArchive oZipFile, string strDirName, ref string strError)
    {
        var result = new List<string>();
        try
        {
            // The directory needs a folder entry of its own; an archive that stores only files
            // gives an empty list.
            bool has = oZipFile.Entries.Any(e => IsFolder(e) && (e.FullName == strDirName || e.FullName == strDirName + "/"));
            if (!has) return result;
            string prefix = strDirName.EndsWith('/') ? strDirName : strDirName + "/";
            foreach (var e in oZipFile.Entries)
            {
                // Folders at every depth are listed, with full path and closing slash: for "ui",
                // the entries "ui/a/" and "ui/a/b/" are both returned, but "ui/" itself is not.
                if (IsFolder(e) && e.FullName.StartsWith(prefix, StringComparison.Ordinal) && e.FullName != prefix && e.FullName != strDirName)
                    result.Add(e.FullName);
            }
        }
        catch (Exception ex)
        {
            strError = $"ZipFSDirectoryGetDirList exception Zip[{ArchiveName(oZipFile)}] file[{strDirName}], exmsg[{ex.Message}], ex[{ex}]";
        }
        return result;
    }

    public static Dictionary<string, string> ZipFSReadAllTextFromDir(string strZipFile, string strDirName, string strFileExtension, ref string strError)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var zip = ZipFile.Open(strZipFile, ZipArchiveMode.Read, Cp437.Value);
            // Pass the directory without a closing slash: "cfg/" would become "cfg//" and match
            // nothing.
            string prefix = strDirName + "/";
            foreach (var e in zip.Entries)
            {
                if (!e.FullName.StartsWith(prefix, StringComparison.Ordinal) || IsFolder(e)
                    || !e.FullName.EndsWith(strFileExtension, StringComparison.Ordinal) || e.FullName == strDirName)
                    continue;
                // The inner catch lets the other entries load after a bad one, and strError keeps
                // the last failure. Keys are full entry names, a repeated name keeps its later
                // text, and a leading byte order mark stays in the string.
                try { result[e.FullName] = Encoding.UTF8.GetString(ReadAll(e)); }
                catch (Exception ex)
                {
                    strError = $"ZipFSReadAllTextFromDir exception Zip[{strZipFile}] file[{strDirName}], exmsg[{ex.Message}], ex[{ex}]";
                }
            }
        }
        catch (Exception ex)
        {
            strError = $"ZipFSDirectoryGetFileList exception Zip[{strZipFile}] file[{strDirName}], exmsg[{ex.Message}], ex[{ex}]";
        }
        return result;
    }

    /// <summary>
    /// ZipArchive does not expose its path, so error texts can only carry the type name.
    /// </summary>
    private static string ArchiveName(ZipArchive zip) => zip.GetType().Name;

    private static int ReadEntry(ZipArchive zip, string name, out byte[] arrBytes)
    {
        // Throwing turns a missing entry into the callers' usual -1 with an error text.
        var entry = zip.GetEntry(name) ?? throw new FileNotFoundException("no such entry", name);
        arrBytes = ReadAll(entry);
        return arrBytes.Length;
    }

    /// <summary>
    /// The entry's bytes. The declared size is only a hint: it must be within the cap, and the buffer grows with
    /// the bytes that really arrive, so a small damaged archive cannot reserve a large buffer.
    /// </summary>
    internal static byte[] ReadAll(ZipArchiveEntry entry)
    {
        if (entry.Length is < 0 or > ZipExtraction.MaxItemBytes)
            throw new InvalidDataException($"entry '{entry.FullName}' declares {entry.Length} bytes, more than {ZipExtraction.MaxItemBytes}");
        using var s = entry.Open();
        // The starting capacity is at most 65536 bytes: a 10 MB entry starts there and grows, a
        // 300 byte one starts at 300.
        using var ms = new MemoryStream((int)Math.Min(entry.Length, 64 * 1024));
        if (!ZipExtraction.CopyAtMost(s, ms, entry.Length))
            throw new InvalidDataException($"entry '{entry.FullName}' holds more than the {entry.Length} bytes it declares");
        return ms.ToArray();
    }
}
