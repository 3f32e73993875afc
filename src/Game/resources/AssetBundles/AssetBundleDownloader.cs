using System.Collections;
using Engine;
using Game.Util;

namespace AssetBundles;

/// <summary>
/// Runs bundle load commands: finds where a bundle is stored (its own patched file, or a block file of the
/// package) and opens it there, past the lead byte, at once or as a routine on the host, at most
/// <see cref="MAX_SIMULTANEOUS_DOWNLOADS"/> routines at a time.
/// </summary>
public sealed class AssetBundleDownloader
{
    public const int GENERAL_OFFSET = 1;

    private static Dictionary<string, ABItem> m_innerABMap = new(StringComparer.Ordinal);
    private static Dictionary<string, string> m_patchedABList = new(StringComparer.Ordinal);
    private static string m_innerPath = "";
    private static string m_patchedPath = "";
    private static readonly Dictionary<string, string> m_blockName2Path = new(2048, CustomOrdinalStringComparer.m_Comparer);
    private static readonly Dictionary<string, string> m_abName2Path = new(2048, CustomOrdinalStringComparer.m_Comparer);
    public static int MAX_SIMULTANEOUS_DOWNLOADS = 32;
    private static int m_ForceSyncLoad;

    private readonly Action<IEnumerator> m_routineHandler = routine => AssetBundleDownloaderHost.Instance.HandleRoutine(routine);
    private int m_activeDownloads;
    private readonly Queue<IEnumerator> m_downloadQueue = new();

    public static Dictionary<string, ABItem> InnerABMap
    {
        get => m_innerABMap;
        set => m_innerABMap = value ?? new Dictionary<string, ABItem>(StringComparer.Ordinal);
    }

    public static Dictionary<string, string> PatchedABList
    {
        get => m_patchedABList;
        set
        {
            m_patchedABList = value ?? new Dictionary<string, string>(StringComparer.Ordinal);
            m_abName2Path.Clear();
        }
    }

    /// <summary>Folder of the packaged block files, with a trailing "/".</summary>
    public static string InnerPath
    {
        get => m_innerPath;
        set
        {
            m_innerPath = value ?? "";
            m_blockName2Path.Clear();
        }
    }

    /// <summary>Folder of the patched bundle files, with a trailing "/".</summary>
    public static string PatchedPath
    {
        get => m_patchedPath;
        set
        {
            m_patchedPath = value ?? "";
            m_abName2Path.Clear();
        }
    }

    /// <summary>Asynchronous routines running now.</summary>
    public int ActiveDownloads => m_activeDownloads;

    /// <summary>Routines waiting for a free slot.</summary>
    public int QueuedDownloads => m_downloadQueue.Count;

    public void Handle(AssetBundleDownloadCommand cmd)
    {
        if (!cmd.Async || m_ForceSyncLoad > 0)
        {
            LoadFromLocal(cmd);
            return;
        }
        InternalHandleAsync(LoadFromLocalAsync(cmd));
    }

    public void LoadFromLocal(AssetBundleDownloadCommand cmd)
    {
        GetABBlockNameAndOffset(cmd.BundleName, out var path, out var offset);
        var bundle = offset == 0 ? null : Pack.OpenFromFile(AssetBundleManager.GetAbTruePath(path), (long)offset);
        cmd.OnComplete?.Invoke(bundle);
    }

    private IEnumerator LoadFromLocalAsync(AssetBundleDownloadCommand cmd)
    {
        try
        {
            GetABBlockNameAndOffset(cmd.BundleName, out var path, out var offset);
            Pack? bundle = null;
            if (offset != 0)
            {
                var request = Pack.OpenFromFileAsync(AssetBundleManager.GetAbTruePath(path), (long)offset);
                while (!request.IsDone) yield return null;
                bundle = request.Pack;
            }
            try { cmd.OnComplete?.Invoke(bundle); }
            catch (Exception ex) { Log.Exception(ex, $"bundles: the completion of \"{cmd.BundleName}\" threw"); }
        }
        finally
        {
            m_activeDownloads--;
            if (m_downloadQueue.Count > 0) InternalHandleAsync(m_downloadQueue.Dequeue());
        }
    }

    private void InternalHandleAsync(IEnumerator routine)
    {
        if (m_activeDownloads < MAX_SIMULTANEOUS_DOWNLOADS)
        {
            m_activeDownloads++;
            m_routineHandler(routine);
        }
        else m_downloadQueue.Enqueue(routine);
    }

    /// <summary>
    /// The file and the offset to open a bundle at: a patched bundle's own file at 1, else the packaged block file at
    /// the map's offset plus 1; "" and 0 for a bundle stored nowhere.
    /// </summary>
    public static void GetABBlockNameAndOffset(string abName, out string abBlockName, out ulong offset)
    {
        if (m_patchedABList.TryGetValue(abName, out var md5) && !string.IsNullOrEmpty(md5))
        {
            if (!m_abName2Path.TryGetValue(abName, out abBlockName!))
                m_abName2Path[abName] = abBlockName = m_patchedPath + abName;
            offset = GENERAL_OFFSET;
            return;
        }
        if (m_innerABMap.TryGetValue(abName, out var item))
        {
            var block = item.blockName ?? "";
            if (!m_blockName2Path.TryGetValue(block, out abBlockName!))
                m_blockName2Path[block] = abBlockName = m_innerPath + block;
            offset = (ulong)item.offset + GENERAL_OFFSET;
            return;
        }
        abBlockName = "";
        offset = 0;
    }

    public static int AddForceSyncLoadReq() => ++m_ForceSyncLoad;

    public static int RemoveForceSyncLoadReq()
    {
        if (--m_ForceSyncLoad < 0) m_ForceSyncLoad = 0;
        return m_ForceSyncLoad;
    }

    internal static void ResetForTests()
    {
        InnerABMap = new Dictionary<string, ABItem>(StringComparer.Ordinal);
        PatchedABList = new Dictionary<string, string>(StringComparer.Ordinal);
        InnerPath = PatchedPath = "";
        MAX_SIMULTANEOUS_DOWNLOADS = 32;
        m_ForceSyncLoad = 0;
    }
}
