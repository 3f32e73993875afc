/*
 * Serves lookups, listings and reads from one ZIP archive through integer handles.
 * CreateDataManager makes an empty manager, InitDataManager reads the archive's table of contents
 * into it, and only then does View hand out the reader and query handles that the remaining
 * entries take. Such a handle leads through m_dataViews to the manager's handle and from there to
 * m_data, so all views of a manager share its entry list and last error. The archive is not held
 * open: each Read opens it again and picks the entry by its position, so the file must not change
 * after initialisation.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine;
using static UlvexMobile.BrivoLibrary;

namespace UlvexMobile;

// The data manager of the desktop module: the packaged archive named by the configuration's
// "ifs"/"filelist"[0]/"filepath" is a ZIP; file ids are the entries' positions from 1, folders end in "/".
public sealed partial class DesktopBrivo
{
    /// <summary>
    /// Path stays null until initialisation succeeds, and View, Read and GetIfsPackagesInfo take
    /// that as not ready. The entry with id n is Entries[n - 1], so the list must keep the
    /// archive's own order.
    /// </summary>
    private sealed class DataManager
    {
        public string? Path;
        public List<(string Name, long Size, bool Dir)> Entries = new();
        public uint LastError;
    }

    /// <summary>
    /// Manager handles come from m_next, the counter that also numbers views, downloaders and
    /// callback tables, so a handle of one kind is not found in the table of another.
    /// </summary>
    private readonly Dictionary<nint, DataManager> m_data = new();
    private readonly Dictionary<nint, nint> m_dataViews = new();

    private void AddDataEntries(Dictionary<string, Delegate> e)
    {
        e["CreateDataManager"] = new CreateFn(() => { var h = m_next++; m_data[h] = new DataManager(); return h; });
        // Views of the released manager are left in m_dataViews, but they no longer resolve
        // because Data also looks the manager up in m_data.
        e["ReleaseDataManager"] = new HandleFn(h => m_data.Remove(h));
        e["InitDataManager"] = new InitDataManagerFn(InitDataManager);
        e["UnitDataManager"] = new HandleByteFn(h => (byte)(m_data.ContainsKey(h) ? 1 : 0));
        e["GetDataReader"] = new CreateFromFn(View);
        e["GetDataQuery"] = new CreateFromFn(View);
        e["GetLastDataMgrError"] = new HandleUIntFn(h => m_data.TryGetValue(h, out var d) ? d.LastError : 0);
        e["GetLastReaderError"] = new HandleUIntFn(h => Data(h)?.LastError ?? 0);
        e["GetLastDataQueryError"] = new HandleUIntFn(h => Data(h)?.LastError ?? 0);
        e["Read"] = new ReadFn(Read);
        e["GetIFileName"] = new FileNameFn((h, id) => Entry(h, id)?.Name);
        // Compares the whole name, case included, and takes the first match. Index 0 becomes id 1;
        // an unknown view and an unknown name both end as -1 and so as 0.
        e["GetIFileId"] = new FileIdFn((h, name) =>
        {
            var d = Data(h);
            var i = d?.Entries.FindIndex(x => x.Name == name) ?? -1;
            return i < 0 ? 0u : (uint)(i + 1);
        });
        // Sizes travel as 32 bits, so an entry of 4 GB or more is reported as uint.MaxValue
        // instead of wrapping to a small number.
        e["GetIFileSize"] = new FileUIntFn((h, id) => Entry(h, id) is { } x ? (uint)Math.Min(x.Size, uint.MaxValue) : 0u);
        e["IsIFileReady"] = new FileByteFn((h, id) => (byte)(Entry(h, id) != null ? 1 : 0));
        e["IsIFileDir"] = new FileByteFn((h, id) => (byte)(Entry(h, id) is { Dir: true } ? 1 : 0));
        e["UlvexFindFirstFile"] = new FindFirstFn(FindFirst);
        e["UlvexFindNextFile"] = new FindNextFn((nint h, uint find, ref Ulvex_FIND_FILE_INFO info) =>
        {
            // A search answers only to the view that opened it. Once the ids run out, this returns
            // 0 on each call, and the search stays registered until UlvexFindClose.
            if (!m_finds.TryGetValue(find, out var f) || f.View != h || f.Next >= f.Ids.Count) return 0;
            info = FindInfo(h, f.Ids[f.Next++]);
            return 1;
        });
        e["UlvexFindClose"] = new FileByteFn((h, find) => (byte)(m_finds.TryGetValue(find, out var f) && f.View == h && m_finds.Remove(find) ? 1 : 0));
        e["GetIfsPackagesInfo"] = new PackagesInfoFn((h, infos, count) =>
        {
            var d = Data(h);
            if (d?.Path == null) return 0;
            // One archive means one package, so only the first element is filled and the result is
            // 1 even when infos is null or has no room.
            if (infos != null && count >= 1)
            {
                var size = (ulong)new FileInfo(d.Path).Length;
                infos[0] = new Ulvex_PACKAGE_INFO
                {
                    szPackageName = UlvexPathText.From(Path.GetFileName(d.Path)),
                    szPackageFilePath = UlvexPathText.From(d.Path),
                    currentSize = size,
                    totalSize = size,
                };
            }
            return 1;
        });
    }

    /// <summary>
    /// Ids is fixed when the search opens, and Next is the index of the id to hand out next.
    /// </summary>
    private sealed class Find
    {
        public nint View;
        public required List<uint> Ids;
        public int Next;
    }

    private readonly Dictionary<uint, Find> m_finds = new();
    private uint m_nextFind = 1;

    /// <summary>
    /// The id must name an existing entry of the view, as the null-forgiving access relies on it;
    /// the callers take their ids from FindFirst's list.
    /// </summary>
    private Ulvex_FIND_FILE_INFO FindInfo(nint view, uint id)
    {
        var x = Entry(view, id)!.Value;
        return new Ulvex_FIND_FILE_INFO { fileId = id, fileSize = (uint)Math.Min(x.Size, uint.MaxValue), isDirectory = (byte)(x.Dir ? 1 : 0) };
    }

    // Lists the entries directly inside a folder of the archive (id 0: the top); the first one is filled at once.
    private uint FindFirst(nint view, uint folder, ref Ulvex_FIND_FILE_INFO info)
    {
        var d = Data(view);
        if (d == null) return 0;
        string prefix;
        if (folder == 0) prefix = "";
        else if (Entry(view, folder) is { Dir: true } dir) prefix = dir.Name;
        else return 0;
        var ids = new List<uint>();
        // With the entries "a/", "a/b.txt", "a/c/" and "a/c/d.txt", folder id 1 gives the prefix
        // "a/". The folder itself is no longer than the prefix and drops out, "b.txt" and "c"
        // remain as ids 2 and 3, and "c/d.txt" still holds a slash, so it belongs to a deeper
        // level.
        for (var i = 0; i < d.Entries.Count; i++)
        {
            var name = d.Entries[i].Name;
            if (name.Length <= prefix.Length || !name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var rest = name[prefix.Length..].TrimEnd('/');
            if (rest.Length > 0 && !rest.Contains('/')) ids.Add((uint)(i + 1));
        }
        if (ids.Count == 0) return 0;
        var handle = m_nextFind++;
        // Next starts at 1 because ids[0] is returned through info right here.
        m_finds[handle] = new Find { View = view, Ids = ids, Next = 1 };
        info = FindInfo(view, ids[0]);
        return handle;
    }

    /// <summary>
    /// Gives 0 for an unknown manager or one whose archive has not been opened, so a view always
    /// starts out with an entry list behind it.
    /// </summary>
    private nint View(nint manager)
    {
        if (!m_data.TryGetValue(manager, out var d) || d.Path == null) return 0;
        var h = m_next++;
        m_dataViews[h] = manager;
        return h;
    }

    private DataManager? Data(nint view) => m_dataViews.TryGetValue(view, out var m) && m_data.TryGetValue(m, out var d) ? d : null;

    private (string Name, long Size, bool Dir)? Entry(nint view, uint id)
    {
        var d = Data(view);
        return d != null && id >= 1 && id <= d.Entries.Count ? d.Entries[(int)id - 1] : null;
    }

    /// <summary>
    /// Returns 1 once the archive's entries are listed. On failure Path and Entries keep what they
    /// had, and LastError becomes 2 when the path is empty or the file does not exist, 1 when the
    /// configuration or the archive cannot be read.
    /// </summary>
    private byte InitDataManager(nint h, uint size, byte[] config)
    {
        if (!m_data.TryGetValue(h, out var d)) return 0;
        try
        {
            using var doc = JsonDocument.Parse(Encoding.ASCII.GetString(config, 0, (int)Math.Min(size, (uint)config.Length)));
            var path = doc.RootElement.GetProperty("ifs").GetProperty("filelist")[0].GetProperty("filepath").GetString();
            if (string.IsNullOrEmpty(path) || !File.Exists(path))
            {
                d.LastError = 2;
                return 0;
            }
            using var zip = ZipFile.OpenRead(path);
            // ToList copies names and sizes out before the archive is disposed at the end of the
            // block.
            d.Entries = zip.Entries.Select(x => (x.FullName, x.Length, x.FullName.EndsWith('/'))).ToList();
            d.Path = path;
            return 1;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or IOException or InvalidDataException)
        {
            Log.Warning($"brivo: the data manager's archive could not be opened ({ex.Message})");
            d.LastError = 1;
            return 0;
        }
    }

    /// <summary>
    /// Copies up to readlength bytes from offset. For a 10-byte entry, offset 8 and readlength 100,
    /// it skips 8 bytes, delivers 2, sets readlength to 2 and returns 1. An offset at or past the
    /// end also returns 1, with readlength 0.
    /// </summary>
    private byte Read(nint view, uint id, ulong offset, byte[] buffer, ref uint readlength)
    {
        var d = Data(view);
        if (d?.Path == null || Entry(view, id) is not { Dir: false } entry) return 0;
        try
        {
            using var zip = ZipFile.OpenRead(d.Path);
            using var s = zip.Entries[(int)id - 1].Open();
            var skip = (long)Math.Min(offset, (ulong)entry.Size);
            var scratch = new byte[8192];
            // A compressed entry's stream cannot seek, so the bytes before the offset are read and
            // thrown away. The cost of a read therefore grows with its offset.
            while (skip > 0)
            {
                var n = s.Read(scratch, 0, (int)Math.Min(scratch.Length, skip));
                if (n <= 0) break;
                skip -= n;
            }
            var want = (int)Math.Min(Math.Min(readlength, (uint)buffer.Length), int.MaxValue);
            var got = 0;
            // Decompression may return fewer bytes than asked for before the end, so a single Read
            // call would not fill the buffer reliably.
            while (got < want)
            {
                var n = s.Read(buffer, got, want - got);
                if (n <= 0) break;
                got += n;
            }
            readlength = (uint)got;
            return 1;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            d.LastError = 3;
            return 0;
        }
    }
}
