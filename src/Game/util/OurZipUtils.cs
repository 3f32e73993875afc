using System.Collections;
using System.IO.Compression;
using Engine;

namespace Game.Util;

/// <summary>
/// Unpacks nested archives taken from the application package into the local data folder on one worker
/// thread, while a routine waits for it frame by frame. An archive that cannot be read or extracted is
/// reported and still counted, so the wait always ends.
/// </summary>
public sealed class OurZipUtils : Behaviour
{
    public static readonly object m_lock = new();

    /// <summary>The local data root (`MainStart.LocalDataRootPath`, set by the start-up sequence).</summary>
    public static Func<string> LocalDataRootPath { get; set; } = () =>
        string.IsNullOrEmpty(Game.Core.MainStart.LocalDataRootPath) ? MyUtils.PersistentDataPath + "/Android/" : Game.Core.MainStart.LocalDataRootPath;

    public int processsCount;

    /// <summary>Entries that failed in the current run, by name, for the caller to report.</summary>
    public IReadOnlyCollection<string> FailedEntries => m_failed;

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> m_failed = new();

    public IEnumerator UnZipZipEntrysByMultiThreading(List<ZipArchiveEntry> zipEntrys)
    {
        Interlocked.Exchange(ref processsCount, 0);
        m_failed.Clear();
        int total = zipEntrys?.Count ?? 0;
        if (total == 0) yield break;
        var entries = zipEntrys!.ToArray();
        string root = LocalDataRootPath();
        var worker = new Thread(() => Work(entries, root)) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "unzip" };
        worker.Start();
        while (Volatile.Read(ref processsCount) < total) yield return null;
        if (!m_failed.IsEmpty) Log.Error($"{m_failed.Count} of {total} packaged archives could not be unpacked: {string.Join(", ", m_failed)}");
    }

    private void Work(ZipArchiveEntry[] entries, string root)
    {
        for (int i = entries.Length - 1; i >= 0; i--)
        {
            bool ok;
            try { ok = ZipExtraction.ExtractNested(entries[i], root, m_lock); }
            catch (Exception ex)
            {
                Log.Error($"unpacking '{entries[i].FullName}' failed: {ex.Message}");
                ok = false;
            }
            if (!ok) m_failed.Enqueue(entries[i].FullName);
            Interlocked.Increment(ref processsCount);
        }
    }
}
