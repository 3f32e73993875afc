/*
 * Keeps a folder of resource files, optionally mirrored from an HTTP server, and runs prioritised
 * download tasks over it. InitQuillan reads the configuration and either lists the folder or
 * starts fetching the server's list; the entries added by AddQuillanEntries then query files and
 * queue tasks. UpdateQuillan drives everything else: it takes in the fetched list, advances the
 * tasks in RunTasks and calls the receiver in Deliver. Results are queued in Plugin.Pending as
 * closures and not called on the spot, so no receiver code runs while RunTasks walks the tasks.
 * The plug-in's state belongs to the calling thread; only the FetchTask objects are shared with
 * workers.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using static UlvexMobile.BrivoLibrary;

namespace UlvexMobile;

// The Quillan plug-in of the desktop module. Without a "quillan_server" it serves the files already under its
// "res_dir". With one, the server's resource snapshot "quillan_filelist.txt" (lines "path,size[,md5]") names the
// files, a file is ready once its copy under "res_dir" has the listed size, and downloads fetch
// "{server}{path}" into "res_dir". File ids are the positions of the "/"-separated paths in ordinal order, from
// 1. Tasks run by priority, most first, at most "max_down_task" fetches at once; every callback comes from the
// update call.
public sealed partial class DesktopBrivo
{
    public const string QuillanListName = "quillan_filelist.txt";

    /// <summary>
    /// Table is 0 until InitQuillan binds one, and updates do nothing before that.
    /// </summary>
    private sealed class Plugin
    {
        public nint Table;
        public string ResDir = "";
        public string? Server;
        /// <summary>
        /// Must stay in ordinal order: a file's id is its index plus 1, and GetFileId finds paths
        /// by binary search. Replacing the list renumbers the files.
        /// </summary>
        public List<string> Files = new();
        /// <summary>
        /// Null when the folder itself is the source, and also until a server's list has arrived.
        /// When set, its keys are exactly the names in Files, which is why Ready and Size index it
        /// without a check.
        /// </summary>
        public Dictionary<string, (long Size, string? Md5)>? Snapshot;
        public Task<string>? SnapshotFetch;
        /// <summary>
        /// Each action receives the callback table at delivery. Order matters, as the receiver sees
        /// progress before the matching result.
        /// </summary>
        public readonly Queue<Action<QuillanCallbackTable>> Pending = new();
        /// <summary>
        /// Collects ids between Prepare4DownloadBatchList and DownloadBatchList.
        /// </summary>
        public readonly List<ulong> Batch = new();
        public ulong NextTask = 1;
        public readonly SortedDictionary<ulong, QuillanTask> Tasks = new();
        /// <summary>
        /// Bytes per second for each single fetch, with 0 for no limit.
        /// </summary>
        public ulong MaxSpeed;
        public uint MaxTask = 3, MaxPerTask = 3, GapSize;
    }

    /// <summary>
    /// One task fetches its files one after another. Next is the index in Files of the file in
    /// hand, or of the one to start when Current is null. Done adds up received bytes, while Total
    /// is the size computed when the task was added.
    /// </summary>
    private sealed class QuillanTask
    {
        public uint Priority;
        public bool Paused, IsBatch;
        public required List<ulong> Files;
        public int Next;
        public FetchTask? Current;
        public ulong CurrentFile;
        public ulong Done, Total;
    }

    private readonly Dictionary<nint, Plugin> m_plugins = new();
    private readonly Dictionary<nint, QuillanCallbackTable> m_quillanTables = new();

    private void AddQuillanEntries(Dictionary<string, Delegate> e)
    {
        e["CreateQuillanManager"] = new CreateFn(() => { var h = m_next++; m_plugins[h] = new Plugin(); return h; });
        e["DestoryQuillanManager"] = new HandleFn(h =>
        {
            if (m_plugins.Remove(h, out var p)) CancelAll(p);
        });
        e["CreateQuillanCallBack"] = new CreateQuillanCallBackFn(t => { var h = m_next++; m_quillanTables[h] = t; return h; });
        e["GetQuillanCallBackGCHandle"] = new GetCallBackGCHandleFn(h => m_quillanTables.TryGetValue(h, out var t) ? t.Receiver : 0);
        e["DestroyQuillanCallBack"] = new HandleFn(h => m_quillanTables.Remove(h));
        e["InitQuillanManager"] = new InitQuillanFn(InitQuillan);
        // Drops callbacks not yet delivered and cancels the tasks, but keeps the plug-in itself,
        // so the handle remains valid for another InitQuillanManager. DestoryQuillanManager gives
        // up the handle.
        e["UninitQuillanManager"] = new HandleFn(h =>
        {
            if (!m_plugins.TryGetValue(h, out var p)) return;
            p.Pending.Clear();
            CancelAll(p);
        });
        e["QuillanManagerUpdate"] = new HandleFn(UpdateQuillan);
        // BinarySearch returns a negative number for a missing path; that and an unknown handle
        // become ulong.MaxValue, which no real id reaches.
        e["QuillanManagerGetFileId"] = new QuillanFileIdFn((h, path) =>
            m_plugins.TryGetValue(h, out var p) && path != null && p.Files.BinarySearch(path, StringComparer.Ordinal) is var i and >= 0 ? (ulong)(i + 1) : ulong.MaxValue);
        e["QuillanManagerIsFileReady"] = new QuillanIdBoolFn((h, id) => Plug(h) is { } p && Ready(p, id));
        e["QuillanManagerGetFileSizeCompressed"] = new QuillanIdULongFn((h, id) => Plug(h) is { } p ? Size(p, id) : 0);
        // Only queues a task; the fetch starts in a later update. An id that names no file gives
        // ulong.MaxValue, and no task number is used up.
        e["QuillanManagerDownloadFile"] = new QuillanDownloadFn((h, id, _, priority) =>
            Plug(h) is { } p && NameOf(p, id) != null ? AddTask(p, [id], priority, false) : ulong.MaxValue);
        e["QuillanManagerStartRestoreFiles"] = new QuillanPriorityFn((h, _) => Plug(h) is { } p ? Restore(p) : ulong.MaxValue);
        // The fetch under way is cancelled and no result is queued for it, but callbacks already
        // waiting in Pending are still delivered.
        e["QuillanManagerRemoveTask"] = new QuillanIdBoolFn((h, task) =>
        {
            if (Plug(h) is not { } p || !p.Tasks.Remove(task, out var t)) return false;
            t.Current?.Cancel.Cancel();
            return true;
        });
        e["QuillanManagerSetImmDLMaxSpeed"] = new QuillanIdBoolFn((h, speed) => Plug(h) is { } p && Do(() => p.MaxSpeed = speed));
        // Zero is refused, since with no slots a task on a server would never start.
        e["QuillanManagerSetImmDLMaxTask"] = new QuillanUIntBoolFn((h, n) => Plug(h) is { } p && n > 0 && Do(() => p.MaxTask = n));
        e["QuillanManagerSetImmDLMaxDownloadsPerTask"] = new QuillanUIntBoolFn((h, n) => Plug(h) is { } p && n > 0 && Do(() => p.MaxPerTask = n));
        e["QuillanManagerSetImmDLGapSize"] = new QuillanUIntBoolFn((h, n) => Plug(h) is { } p && Do(() => p.GapSize = n));
        e["QuillanManagerSetTaskPriority"] = new QuillanTaskUIntBoolFn((h, task, priority) =>
            Plug(h) is { } p && p.Tasks.TryGetValue(task, out var t) && Do(() => t.Priority = priority));
        // Pausing keeps RunTasks from looking at the task. A fetch already running goes on, and
        // its result is taken up after QuillanManagerResumeTask.
        e["QuillanManagerPauseTask"] = new QuillanIdBoolFn((h, task) => Plug(h) is { } p && p.Tasks.TryGetValue(task, out var t) && Do(() => t.Paused = true));
        e["QuillanManagerResumeTask"] = new QuillanIdBoolFn((h, task) => Plug(h) is { } p && p.Tasks.TryGetValue(task, out var t) && Do(() => t.Paused = false));
        e["QuillanManagerGetCurrentSpeed"] = new QuillanSpeedFn(_ => 0);
        e["QuillanManagerGetBatchDirFileCount"] = new QuillanDirCountFn((nint h, string dir, bool sub, ref uint total) =>
        {
            if (Plug(h) is not { } p) return false;
            total = (uint)InDir(p, dir, sub).Count();
            return true;
        });
        // A folder with no matching files yields ulong.MaxValue instead of an empty task, so the
        // receiver is not left waiting for file results.
        e["QuillanManagerDownloadBatchDir"] = new QuillanDirDownloadFn((h, dir, sub, _, priority) =>
        {
            if (Plug(h) is not { } p) return ulong.MaxValue;
            var ids = InDir(p, dir, sub).ToList();
            return ids.Count == 0 ? ulong.MaxValue : AddTask(p, ids, priority, true);
        });
        e["QuillanManagerGetBatchDirSizeCompressed"] = new QuillanDirSizeFn((h, dir, sub) =>
            Plug(h) is { } p ? InDir(p, dir, sub).Aggregate(0ul, (sum, id) => sum + Size(p, id)) : 0);
        // A folder that matches nothing gives true with all three counts at 0; the return value
        // says only that the plug-in is known.
        e["QuillanManagerIsBatchDirReady"] = new QuillanDirReadyFn((nint h, string dir, bool sub, ref uint total, ref uint ready, ref uint notReady) =>
        {
            if (Plug(h) is not { } p) return false;
            var ids = InDir(p, dir, sub).ToList();
            total = (uint)ids.Count;
            ready = (uint)ids.Count(id => Ready(p, id));
            notReady = total - ready;
            return true;
        });
        e["QuillanManagerSetIOSBGDownloadQuillanSettings"] = new QuillanIOSSettingsFn((_, _, _, _, _, _, _) => { });
        e["QuillanManagerPrepare4DownloadBatchList"] = new HandleFn(h => Plug(h)?.Batch.Clear());
        e["QuillanManagerAddBatchListItem"] = new QuillanIdBoolFn((h, id) =>
        {
            if (Plug(h) is not { } p || NameOf(p, id) == null) return false;
            p.Batch.Add(id);
            return true;
        });
        e["QuillanManagerDownloadBatchList"] = new QuillanBatchFn((h, _, priority) =>
        {
            if (Plug(h) is not { } p || p.Batch.Count == 0) return ulong.MaxValue;
            // The task gets its own copy of the list, because clearing Batch on the next line
            // would otherwise empty the task as well.
            var task = AddTask(p, p.Batch.ToList(), priority, true);
            p.Batch.Clear();
            return task;
        });
        e["QuillanManagerGetFileMd5"] = new QuillanMd5Fn((h, id, size, buffer) =>
        {
            if (Plug(h) is not { } p || NameOf(p, id) is not { } name) return false;
            string? md5 = null;
            // A digest from the server's list wins and is passed on as written there, even if no
            // local copy exists. Only without one is the local file hashed.
            if (p.Snapshot != null && p.Snapshot.TryGetValue(name, out var listed)) md5 = listed.Md5;
            var local = Path.Combine(p.ResDir, name);
            if (md5 == null && File.Exists(local)) md5 = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(local)));
            if (md5 == null) return false;
            var hex = Encoding.ASCII.GetBytes(md5);
            // A computed digest takes 32 bytes of hex. No terminating zero is added, and nothing
            // is written when the buffer or the stated size is too small.
            if (hex.Length > Math.Min(size, (uint)buffer.Length)) return false;
            hex.CopyTo(buffer, 0);
            return true;
        });
        e["QuillanManagerRemoveFile"] = new QuillanIdBoolFn((h, id) =>
        {
            // Only a served copy can go; without a server the folder's files are the resources themselves.
            if (Plug(h) is not { Server: not null } p || NameOf(p, id) is not { } name) return false;
            var local = Path.Combine(p.ResDir, name);
            if (!File.Exists(local)) return false;
            File.Delete(local);
            return true;
        });
    }

    /// <summary>
    /// Turns an assignment into a true result, so a setter can be written as one &amp;&amp; chain
    /// that is false when the handle or the task is unknown.
    /// </summary>
    private static bool Do(Action a)
    {
        a();
        return true;
    }

    private Plugin? Plug(nint h) => m_plugins.TryGetValue(h, out var p) ? p : null;

    /// <summary>
    /// The one place that turns an id into a path; null for 0 and for anything past the end of the
    /// list.
    /// </summary>
    private static string? NameOf(Plugin p, ulong id) => id >= 1 && id <= (ulong)p.Files.Count ? p.Files[(int)id - 1] : null;

    /// <summary>
    /// Without a snapshot, existence is enough. With one, the length must match too, so a copy of
    /// 80 bytes listed with 100 counts as missing and is fetched again.
    /// </summary>
    private static bool Ready(Plugin p, ulong id)
    {
        if (NameOf(p, id) is not { } name) return false;
        var local = Path.Combine(p.ResDir, name);
        if (p.Snapshot == null) return File.Exists(local);
        return File.Exists(local) && new FileInfo(local).Length == p.Snapshot[name].Size;
    }

    /// <summary>
    /// The listed size comes first, so files not yet downloaded count as well. Without a snapshot
    /// it is the length on disk, or 0 if the file has gone.
    /// </summary>
    private static ulong Size(Plugin p, ulong id)
    {
        if (NameOf(p, id) is not { } name) return 0;
        if (p.Snapshot != null) return (ulong)p.Snapshot[name].Size;
        var local = Path.Combine(p.ResDir, name);
        return File.Exists(local) ? (ulong)new FileInfo(local).Length : 0;
    }

    /// <summary>The ids of the files in <paramref name="dir"/> ("" is the top), with or without its sub-folders.</summary>
    private static IEnumerable<ulong> InDir(Plugin p, string? dir, bool sub)
    {
        // Slashes at either end are dropped and one is put back, so "ui", "/ui" and "ui/" all
        // become "ui/" and a folder named "uikit" does not match.
        var prefix = (dir ?? "").Trim('/');
        if (prefix.Length > 0) prefix += "/";
        for (var i = 0; i < p.Files.Count; i++)
        {
            var f = p.Files[i];
            if (!f.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // With the prefix "ui/", "ui/a.png" has no further slash and stays, while
            // "ui/icons/b.png" is left out unless sub-folders are wanted.
            if (!sub && f.IndexOf('/', prefix.Length) >= 0) continue;
            yield return (ulong)(i + 1);
        }
    }

    /// <summary>
    /// Total is fixed here from the sizes known now and includes files that are ready already,
    /// which later count towards Done too.
    /// </summary>
    private static ulong AddTask(Plugin p, List<ulong> files, uint priority, bool batch)
    {
        var id = p.NextTask++;
        p.Tasks[id] = new QuillanTask { Files = files, Priority = priority, IsBatch = batch, Total = files.Aggregate(0ul, (s, f) => s + Size(p, f)) };
        return id;
    }

    // A restore checks every listed file against its copy and reports the four stages.
    private static ulong Restore(Plugin p)
    {
        // The number comes from the task counter so that it is unique, but no task is stored: the
        // work is entirely in the queued callbacks, and RemoveTask or PauseTask return false for
        // it.
        var id = p.NextTask++;
        var total = (ulong)p.Files.Count;
        p.Pending.Enqueue(t => t.OnRestoreProgress(t.Receiver, 0, 0, total));
        p.Pending.Enqueue(t => t.OnRestoreProgress(t.Receiver, 1, 0, total));
        // The files are checked when this action is delivered, not when the restore is requested,
        // so the count reflects the folder at that moment.
        p.Pending.Enqueue(t =>
        {
            var ready = (ulong)Enumerable.Range(1, p.Files.Count).Count(i => Ready(p, (ulong)i));
            t.OnRestoreProgress(t.Receiver, 2, ready, total);
        });
        p.Pending.Enqueue(t => t.OnRestoreProgress(t.Receiver, 3, total, total));
        p.Pending.Enqueue(t => t.OnRestoreReturn(t.Receiver, true, 0));
        return id;
    }

    /// <summary>
    /// Cancels the workers and forgets the tasks without queuing any result for them.
    /// </summary>
    private static void CancelAll(Plugin p)
    {
        foreach (var t in p.Tasks.Values) t.Current?.Cancel.Cancel();
        p.Tasks.Clear();
    }

    /// <summary>
    /// False means only that a handle is unknown. In every other case the outcome arrives as
    /// OnInitReturn from a later update, so a true result does not yet mean that the files are
    /// available.
    /// </summary>
    private bool InitQuillan(nint h, nint table, uint size, byte[] config)
    {
        if (!m_plugins.TryGetValue(h, out var p) || !m_quillanTables.ContainsKey(table)) return false;
        p.Table = table;
        var ok = false;
        try
        {
            using var doc = JsonDocument.Parse(Encoding.ASCII.GetString(config, 0, (int)Math.Min(size, (uint)config.Length)));
            var root = doc.RootElement;
            var dir = root.GetProperty("res_dir").GetString();
            var server = root.TryGetProperty("quillan_server", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            // A missing, non-positive or oversized number keeps the default of 3.
            if (root.TryGetProperty("max_down_task", out var mt) && mt.TryGetUInt32(out var maxTask) && maxTask > 0) p.MaxTask = maxTask;
            if (root.TryGetProperty("max_down_speed", out var ms) && ms.TryGetUInt64(out var maxSpeed)) p.MaxSpeed = maxSpeed;
            if (!string.IsNullOrEmpty(dir) && !string.IsNullOrEmpty(server))
            {
                if (!Uri.TryCreate(server, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                {
                    Log.Warning($"brivo: the Quillan server \"{server}\" is no HTTP address");
                }
                else
                {
                    Directory.CreateDirectory(dir);
                    p.ResDir = dir;
                    p.Server = server.EndsWith('/') ? server : server + "/";
                    // Runs in the background; UpdateQuillan polls the task for completion, so this
                    // call does not wait for the network.
                    p.SnapshotFetch = Http.GetStringAsync(p.Server + QuillanListName);
                    return true; // the init result follows once the snapshot is in
                }
            }
            else if (!string.IsNullOrEmpty(dir) && Directory.Exists(dir))
            {
                p.ResDir = dir;
                // Paths are made relative and given "/" separators before sorting, so the order,
                // and with it the ids, does not depend on the platform's separator.
                p.Files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
                    .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
                ok = true;
            }
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"brivo: the Quillan configuration could not be read ({ex.Message})");
        }
        // Reached by the folder case and by each failure: ok gives code 0, anything else code 1.
        p.Pending.Enqueue(t => t.OnInitReturn(t.Receiver, ok, ok ? 0u : 1u));
        return true;
    }

    /// <summary>
    /// The server's snapshot: lines "path,size[,md5]"; a path must stay inside the resource folder (relative, "/"
    /// separated, no "." or ".." parts), a size must be a number. Other lines are logged and skipped.
    /// </summary>
    public static Dictionary<string, (long Size, string? Md5)> ParseQuillanList(string text)
    {
        var files = new Dictionary<string, (long, string?)>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            var parts = line.Split(',');
            // NumberStyles.None admits digits only, so "-5", "+5" and " 5" are refused and a size
            // is never negative.
            if (parts.Length < 2 || !IsPlainRelative(parts[0]) ||
                !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
            {
                Log.Warning($"brivo: the Quillan snapshot line \"{line}\" is not usable; skipped");
                continue;
            }
            // "ui/a.png,120" is stored with size 120 and no digest; an empty third field counts as
            // none too. If a path appears twice, the later line replaces the earlier.
            files[parts[0]] = (size, parts.Length > 2 && parts[2].Length > 0 ? parts[2] : null);
        }
        return files;
    }

    /// <summary>
    /// The path is later joined to both the resource folder and the server address. A rooted path
    /// or a ".." part could lead out of the folder, and a backslash or colon has a meaning of its
    /// own on Windows. "ui/a.png" passes, while "/a", "a//b", "a/" and "../a" are refused.
    /// </summary>
    internal static bool IsPlainRelative(string path)
    {
        if (path.Length == 0 || path.Length > 1024 || path[0] == '/' || path.EndsWith('/')) return false;
        foreach (var c in path)
            if (c == '\\' || c == ':' || c == '\0' || char.IsControl(c)) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    private void UpdateQuillan(nint h)
    {
        if (!m_plugins.TryGetValue(h, out var p) || !m_quillanTables.TryGetValue(p.Table, out var t)) return;
        if (p.SnapshotFetch is { IsCompleted: true } fetch)
        {
            // Cleared first, so the list is taken in and the init result queued only once.
            p.SnapshotFetch = null;
            var ok = fetch.IsCompletedSuccessfully;
            if (ok)
            {
                p.Snapshot = ParseQuillanList(fetch.Result);
                p.Files = p.Snapshot.Keys.Order(StringComparer.Ordinal).ToList();
            }
            else
            {
                Log.Warning($"brivo: the Quillan snapshot could not be fetched ({fetch.Exception?.GetBaseException().Message})");
            }
            p.Pending.Enqueue(x => x.OnInitReturn(x.Receiver, ok, ok ? 0u : DownloadErrorCode(fetch.Exception)));
        }
        // Delivers what entry calls and the init step have queued before any task advances, so the
        // receiver hears of the initialisation first. The second Deliver hands over what RunTasks
        // has just queued instead of leaving it for the next update.
        Deliver(p, t);
        RunTasks(p, t);
        Deliver(p, t);
    }

    /// <summary>
    /// GetBaseException looks through the AggregateException a failed task wraps around its cause.
    /// The two codes are the ones Fetch uses for a timeout and for a failed request.
    /// </summary>
    private static uint DownloadErrorCode(Exception? ex) =>
        ex?.GetBaseException() is TimeoutException or TaskCanceledException ? ErrorCode(1, 1, 28) : ErrorCode(1, 2, 7);

    private static void Deliver(Plugin p, QuillanCallbackTable t)
    {
        // Actions queued by a callback during the loop are delivered in the same pass. Each action
        // is dequeued before it runs, so one that throws is logged and not repeated.
        while (p.Pending.Count > 0)
        {
            try { p.Pending.Dequeue()(t); }
            catch (Exception ex) { Log.Exception(ex, "brivo: a Quillan callback threw"); }
        }
    }

    private void RunTasks(Plugin p, QuillanCallbackTable table)
    {
        // Counts fetches still in flight, those of paused tasks included.
        var running = p.Tasks.Values.Count(x => x.Current is { State: 1 });
        // Equal priorities run in the order the tasks were added. The sorted copy allows finished
        // tasks to be removed from p.Tasks inside the loop.
        foreach (var (id, task) in p.Tasks.OrderByDescending(x => x.Value.Priority).ThenBy(x => x.Key).ToList())
        {
            // Keeps going while files finish at once, so a task whose files are all ready
            // completes within one update. It leaves the loop at a running fetch, at the fetch
            // limit or at the end of the task.
            while (!task.Paused)
            {
                if (task.Current == null)
                {
                    if (task.Next >= task.Files.Count)
                    {
                        p.Tasks.Remove(id);
                        // Closes a batch after the returns for its single files, marked by the
                        // file id ulong.MaxValue. A single-file task has had its only result by
                        // then and ends without another callback.
                        if (task.IsBatch) p.Pending.Enqueue(t => t.OnDownloadBatchReturn(t.Receiver, id, ulong.MaxValue, true, 0, 0, ""));
                        break;
                    }
                    // Leaves the task as it is for a later update. Local files need no fetch, so
                    // the limit is skipped without a server; with one, the check precedes
                    // StartFetch, so a ready file waits for a slot as well.
                    if (p.Server != null && running >= p.MaxTask) break;
                    task.CurrentFile = task.Files[task.Next];
                    task.Current = StartFetch(p, task.CurrentFile);
                    if (task.Current.State == 1) running++;
                }
                var f = task.Current;
                // States 0 and 1 are unfinished, so the task is looked at again in the next
                // update.
                if (f.State < 2) break;
                running -= p.Server != null && f.Work != null ? 1 : 0;
                var fileId = task.CurrentFile;
                var ok = f.State == 2;
                var size = (ulong)Math.Max(0, Interlocked.Read(ref f.Received));
                task.Done += size;
                task.Current = null;
                // Advances after a failure too: the file is reported with ok false and its error
                // code, and the task goes on to its next file without a retry.
                task.Next++;
                // Keeps the total from falling below the bytes done when an answer was larger than
                // expected: 120 bytes done against a total of 100 are reported as 120 of 120.
                var (done, total) = (task.Done, Math.Max(task.Total, task.Done));
                if (task.IsBatch)
                {
                    p.Pending.Enqueue(t => t.OnDownloadBatchProgress(t.Receiver, id, done, total));
                    p.Pending.Enqueue(t => t.OnDownloadBatchReturn(t.Receiver, id, fileId, ok, f.Error, 1, ""));
                }
                else
                {
                    p.Pending.Enqueue(t => t.OnDownloadProgress(t.Receiver, id, done, total));
                    p.Pending.Enqueue(t => t.OnDownloadReturn(t.Receiver, id, fileId, ok, f.Error));
                }
            }
        }
    }

    /// <summary>
    /// Gives a task already in state 2 with no worker when there is nothing to fetch, so RunTasks
    /// treats both cases alike. The id must be valid, which holds for ids checked before they were
    /// queued.
    /// </summary>
    private FetchTask StartFetch(Plugin p, ulong id)
    {
        var name = NameOf(p, id)!;
        var local = Path.Combine(p.ResDir, name);
        if (p.Server == null || Ready(p, id))
        {
            var size = File.Exists(local) ? new FileInfo(local).Length : 0;
            return new FetchTask { Url = "", Path = local, Received = size, Total = size, State = 2 };
        }
        // Each path part is escaped by itself so that the slashes survive: "ui/my icon.png" is
        // asked for as "ui/my%20icon.png". State is 1 from the start because RunTasks counts it as
        // running straight away.
        var fetch = new FetchTask { Url = p.Server + string.Join('/', name.Split('/').Select(Uri.EscapeDataString)), Path = local, State = 1 };
        // Copied by value, so a new maximum speed applies to fetches started later and not to
        // those under way.
        var limit = p.MaxSpeed;
        fetch.Throttle = _ => (uint)Math.Min(limit, uint.MaxValue);
        fetch.Work = Fetch(fetch);
        return fetch;
    }
}
