/*
 * Runs a queue of downloads for each data manager and reports on them when polled. An entry call
 * only adds a FetchTask to its downloader; PollDownloads launches the queued ones, and Fetch then
 * works on a thread-pool task. The two sides meet in the FetchTask: the worker updates Received
 * and Total through Interlocked and sets State last, while the poll reads them and calls the
 * receiver. A downloader therefore needs a callback table through InitDataDownloader, a
 * StartDownload and regular DataMgrPollCallback calls before anything is fetched.
 */
using System.Net.Http.Headers;
using Engine;
using static UlvexMobile.BrivoLibrary;

namespace UlvexMobile;

// The data manager's downloader of the desktop module: tasks fetch an address over HTTP into a file on worker
// tasks once the downloader is started and not paused; their progress and results are handed to the receiver
// only inside the manager's poll, on the polling thread, as the native library does.
public sealed partial class DesktopBrivo
{
    /// <summary>
    /// Manager is the data manager handle whose poll drives this downloader, and Table the callback
    /// table handle, 0 until InitDataDownloader. Progress decides whether progress callbacks are
    /// made at all.
    /// </summary>
    private sealed class Downloader
    {
        public nint Manager;
        public nint Table;
        public bool Progress, Started, Paused;
        public uint SpeedLimit;
        public uint NextTask = 1;
        public uint LastError;
        public readonly SortedDictionary<uint, FetchTask> Tasks = new();
        /// <summary>
        /// Bytes seen by the poll since WindowStart, in milliseconds; at least every second's worth
        /// is turned into Speed, in bytes per second.
        /// </summary>
        public long WindowBytes, WindowStart = Environment.TickCount64;
        public uint Speed;
    }

    /// <summary>One fetch of an address into a file; the worker writes the counters, the poll reads them.</summary>
    internal sealed class FetchTask
    {
        public required string Url;
        public required string Path;
        public byte Priority;
        public bool Resume;
        public readonly CancellationTokenSource Cancel = new();
        public Task? Work;
        /// <summary>
        /// Received and Total are shared with the worker and need Interlocked; Total is 0 while the
        /// length is unknown. Reported belongs to the poll alone and starts at -1, so that even a
        /// received count of 0 differs from it and gets a first report.
        /// </summary>
        public long Received, Total, Reported = -1;
        /// <summary>
        /// Each ending path of Fetch writes this last. As the field is volatile, a poll that sees 2
        /// or 3 also sees the Error, Total and finished file that belong to it.
        /// </summary>
        public volatile int State; // 0 queued, 1 running, 2 done, 3 failed
        public uint Error;
        /// <summary>
        /// Takes the bytes received in this run and returns the allowed bytes per second, where 0
        /// means no limit. It is called after each chunk, on the worker.
        /// </summary>
        public Func<long, uint>? Throttle;
    }

    private readonly Dictionary<nint, Downloader> m_downloaders = new();
    private readonly Dictionary<nint, DownloadCallbackTable> m_downloadTables = new();
    private HttpClient? m_http;

    // Answers read whole (the Quillan snapshot) are held to 16 MB.
    private HttpClient Http => m_http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(120), MaxResponseContentBufferSize = 16 << 20 };

    private void AddDownloadEntries(Dictionary<string, Delegate> e)
    {
        e["GetDataDownloader"] = new HandleFlagToHandleFn((m, progress) =>
        {
            if (!m_data.ContainsKey(m)) return 0;
            var h = m_next++;
            m_downloaders[h] = new Downloader { Manager = m, Progress = progress != 0 };
            return h;
        });
        e["GetDataMgrMemorySize"] = new HandleULongFn(_ => 0);
        e["DataMgrPollCallback"] = new HandleByteFn(PollDownloads);
        e["CreateDownlaodMgrCallBack"] = new CreateDownloadCallBackFn(t => { var h = m_next++; m_downloadTables[h] = t; return h; });
        e["GetDownloadCallbackGCHandle"] = new GetCallBackGCHandleFn(h => m_downloadTables.TryGetValue(h, out var t) ? t.Receiver : 0);
        e["DestroyDownlaodMgrCallBack"] = new HandleFn(h => m_downloadTables.Remove(h));
        // Until a known table is bound here, PollDownloads passes the downloader over and its
        // tasks stay queued.
        e["InitDataDownloader"] = new InitDataDownloaderFn((h, table) =>
        {
            if (!m_downloaders.TryGetValue(h, out var d) || !m_downloadTables.ContainsKey(table)) return 0;
            d.Table = table;
            return 1;
        });
        // Only raises a flag; the fetches themselves are launched by the next poll.
        e["StartDownload"] = new HandleByteFn(h => Set(h, d => d.Started = true));
        // A pause holds back new fetches and all callbacks. Workers already running carry on, and
        // their results are delivered by the first poll after ResumeDonload.
        e["PauseDownload"] = new HandleByteFn(h => Set(h, d => d.Paused = true));
        e["ResumeDonload"] = new HandleByteFn(h => Set(h, d => d.Paused = false));
        e["CancelDownload"] = new FileByteFn((h, task) =>
        {
            // The task leaves the table before its worker is cancelled, so the poll no longer
            // meets it and makes no error callback for the cancellation.
            if (!m_downloaders.TryGetValue(h, out var d) || !d.Tasks.Remove(task, out var t)) return 0;
            t.Cancel.Cancel();
            return 1;
        });
        e["GetDownloadSpeed"] = new HandleUIntFn(h => m_downloaders.TryGetValue(h, out var d) ? d.Speed : 0);
        // The limit applies to each fetch separately, and fetches under way pick up a new value at
        // their next chunk because their Throttle reads it from the downloader.
        e["SetDownloadSpeed"] = new FileByteFn((h, speed) => Set(h, d => d.SpeedLimit = speed));
        e["DownloadLocalData"] = new DownloadLocalDataFn(DownloadLocalData);
        e["DownloadIfsData"] = new DownloadIfsDataFn(DownloadIfsData);
        e["GetDownloadTaskInfo"] = new TaskInfoFn((nint h, uint task, ref DownloadInfo info) =>
        {
            if (!m_downloaders.TryGetValue(h, out var d) || !d.Tasks.TryGetValue(task, out var t)) return 0;
            info = Info(t);
            return 1;
        });
        e["GetLastDownloaderError"] = new HandleUIntFn(h => m_downloaders.TryGetValue(h, out var d) ? d.LastError : 0);
    }

    private byte Set(nint h, Action<Downloader> change)
    {
        if (!m_downloaders.TryGetValue(h, out var d)) return 0;
        change(d);
        return 1;
    }

    private static DownloadInfo Info(FetchTask t)
    {
        // With 100 bytes in total and 30 received, 70 are still needed. The comparison below keeps
        // the unsigned subtraction from wrapping while the total is unknown and still 0.
        var now = (ulong)Math.Max(0, Interlocked.Read(ref t.Received));
        var total = (ulong)Math.Max(0, Interlocked.Read(ref t.Total));
        return new DownloadInfo { needDownloadSize = total > now ? total - now : 0, downloadSize = now, fileSize = total };
    }

    /// <summary>
    /// Checks the arguments and queues the task without touching the network or the disk. Only
    /// absolute http and https addresses are accepted; anything else sets LastError and leaves
    /// taskId alone.
    /// </summary>
    private byte DownloadLocalData(nint h, string url, string path, byte priority, ref uint taskId, byte resume)
    {
        if (!m_downloaders.TryGetValue(h, out var d)) return 0;
        if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(path) ||
            !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // The fields combine to (2 << 20) | 22 = 0x200016.
            d.LastError = ErrorCode(2, 0, 22); // a bad argument
            return 0;
        }
        taskId = d.NextTask++;
        d.Tasks[taskId] = new FetchTask { Url = url, Path = path, Priority = priority, Resume = resume != 0 };
        return 1;
    }

    // A file of the packaged archive is on the device already: its task completes at the next poll.
    private byte DownloadIfsData(nint h, uint fileId, byte priority, ref uint taskId)
    {
        // The entry list of the manager behind the downloader supplies the size, so the manager
        // must still exist.
        if (!m_downloaders.TryGetValue(h, out var d) || !m_data.TryGetValue(d.Manager, out var data)) return 0;
        if (fileId < 1 || fileId > data.Entries.Count)
        {
            d.LastError = ErrorCode(2, 0, 2);
            return 0;
        }
        taskId = d.NextTask++;
        var size = data.Entries[(int)fileId - 1].Size;
        // Starting in state 2 with no address means no worker is ever launched. The poll reports
        // such a task even if StartDownload was not called, provided a table is bound and the
        // downloader is not paused.
        var t = new FetchTask { Url = "", Path = "", Priority = priority, Total = size, Received = size, State = 2 };
        d.Tasks[taskId] = t;
        return 1;
    }

    /// <summary>A native error code: inside type, download kind and detail in their bit fields.</summary>
    internal static uint ErrorCode(uint insideType, uint kind, uint code) => (insideType << 20) | (kind << 16) | (code & 0xFFFF);

    private byte PollDownloads(nint manager)
    {
        if (!m_data.ContainsKey(manager)) return 0;
        // Works on a copy, because a callback may create another downloader while the loop runs.
        foreach (var (_, d) in m_downloaders.Where(x => x.Value.Manager == manager).ToList())
        {
            if (!m_downloadTables.TryGetValue(d.Table, out var table)) continue;
            if (d.Started && !d.Paused)
            {
                // Every queued task is launched in the same poll, so priority settles only the
                // launch order. The sort is stable: equal priorities keep ascending task ids. It
                // also buffers the tasks, so changing State inside the loop does not disturb the
                // filter.
                foreach (var t in d.Tasks.Values.Where(t => t.State == 0).OrderByDescending(t => t.Priority))
                {
                    // Set before the launch, so that the next poll does not start the same task
                    // again.
                    t.State = 1;
                    var limit = d;
                    t.Throttle = _ => limit.SpeedLimit;
                    t.Work = Fetch(t);
                }
            }
            var elapsed = Environment.TickCount64 - d.WindowStart;
            if (elapsed >= 1000)
            {
                // 300,000 bytes over 1,500 ms give 300000 * 1000 / 1500 = 200,000 bytes per
                // second. Dividing by the real time elapsed keeps the figure right when polls are
                // far apart.
                d.Speed = (uint)Math.Min(uint.MaxValue, d.WindowBytes * 1000 / elapsed);
                d.WindowBytes = 0;
                d.WindowStart = Environment.TickCount64;
            }
            if (d.Paused) continue;
            // The copy lets a callback cancel or add tasks without breaking the enumeration.
            foreach (var (id, t) in d.Tasks.ToList())
            {
                var received = Interlocked.Read(ref t.Received);
                try
                {
                    if (received != t.Reported && t.State != 0)
                    {
                        // The first report only sets the baseline, so a part resumed from disk
                        // does not show up as speed.
                        if (t.Reported >= 0) d.WindowBytes += received - t.Reported;
                        // Updated before the callback. If the progress callback throws, the result
                        // below is skipped for this poll, and the next one finds nothing new to
                        // report and goes on to deliver it.
                        t.Reported = received;
                        if (d.Progress) table.OnDownloadProgress(table.Receiver, id, Info(t));
                    }
                    if (t.State == 2)
                    {
                        // Removing the task first means its result is delivered once, even when
                        // the callback throws.
                        d.Tasks.Remove(id);
                        table.OnDownloadSuccess(table.Receiver, id);
                    }
                    else if (t.State == 3)
                    {
                        d.Tasks.Remove(id);
                        // Stored before the callback, so the receiver can already ask for
                        // GetLastDownloaderError inside it.
                        d.LastError = t.Error;
                        table.OnDownloadError(table.Receiver, id, t.Error);
                    }
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "brivo: a download callback threw");
                }
            }
        }
        return 1;
    }

    /// <summary>
    /// Fetches the task's address into a temporary file beside its target and moves it into place once whole; a
    /// task asked to resume continues a temporary file left by an earlier run when the server answers a range.
    /// </summary>
    internal Task Fetch(FetchTask t) => Task.Run(async () =>
    {
        // The target name appears only when the content is complete. After a failure or a
        // cancellation the ".part" file stays on disk, where a later task with Resume set can
        // continue it.
        var tmp = t.Path + ".part";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(t.Path));
            if (dir != null) Directory.CreateDirectory(dir);
            long have = t.Resume && File.Exists(tmp) ? new FileInfo(tmp).Length : 0;
            using var request = new HttpRequestMessage(HttpMethod.Get, t.Url);
            // Asks for everything from byte have to the end; with 400 bytes on disk the header
            // reads "bytes=400-".
            if (have > 0) request.Headers.Range = new RangeHeaderValue(have, null);
            // Returning at the headers lets the body stream to disk instead of being held in
            // memory, and the client's timeout then covers the wait for the headers, not the
            // length of the download.
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, t.Cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                t.Error = ErrorCode(1, 2, (uint)response.StatusCode);
                t.State = 3;
                return;
            }
            // Any success other than 206 carries the content from its first byte, so the count
            // restarts at 0 and FileMode.Create below empties the old temporary file instead of
            // appending to it.
            if (response.StatusCode != System.Net.HttpStatusCode.PartialContent) have = 0;
            var length = response.Content.Headers.ContentLength;
            // The content length covers only what is still to come: 400 bytes on disk and an
            // answer of 600 make a total of 1,000.
            Interlocked.Exchange(ref t.Total, length.HasValue ? have + length.Value : 0);
            Interlocked.Exchange(ref t.Received, have);
            // The block closes the file before the move further down; it is opened with
            // FileShare.None, and a move of a file still open can fail.
            await using (var body = await response.Content.ReadAsStreamAsync(t.Cancel.Token).ConfigureAwait(false))
            await using (var file = new FileStream(tmp, have > 0 ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var buffer = new byte[16384];
                var start = Environment.TickCount64;
                // Counts this run's bytes only, since resumed bytes took no time and would make
                // the throttle wait for nothing.
                long sent = 0;
                int n;
                while ((n = await body.ReadAsync(buffer, t.Cancel.Token).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(buffer.AsMemory(0, n), t.Cancel.Token).ConfigureAwait(false);
                    sent += n;
                    Interlocked.Add(ref t.Received, n);
                    var limit = t.Throttle?.Invoke(sent) ?? 0;
                    if (limit > 0)
                    {
                        // The time the bytes should have taken less the time they took: 50,000
                        // bytes at 100,000 per second should take 500 ms, so after 200 ms the
                        // worker waits 300 ms. One wait lasts a second at most, so a changed limit
                        // is noticed soon.
                        var due = sent * 1000 / limit - (Environment.TickCount64 - start);
                        if (due > 0) await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(due, 1000)), t.Cancel.Token).ConfigureAwait(false);
                    }
                }
            }
            if (length.HasValue && Interlocked.Read(ref t.Received) != have + length.Value)
            {
                t.Error = ErrorCode(1, 2, 18); // the answer ended early
                t.State = 3;
                return;
            }
            // Without a content length the total is learned only at the end; setting it now makes
            // the last progress report read as complete.
            if (Interlocked.Read(ref t.Total) == 0) Interlocked.Exchange(ref t.Total, Interlocked.Read(ref t.Received));
            File.Move(tmp, t.Path, true);
            t.State = 2;
        }
        catch (OperationCanceledException) when (t.Cancel.IsCancellationRequested)
        {
            // Error stays 0 here. The filter on this catch tells a cancellation by the task's own
            // token from the client's timeout, which raises the same exception type.
            t.State = 3;
        }
        catch (OperationCanceledException)
        {
            t.Error = ErrorCode(1, 1, 28); // timed out
            t.State = 3;
        }
        catch (HttpRequestException)
        {
            t.Error = ErrorCode(1, 2, 7);
            t.State = 3;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            t.Error = ErrorCode(2, 0, 5);
            t.State = 3;
        }
        catch (Exception ex)
        {
            // Whatever else goes wrong, the task ends failed rather than running for ever.
            Log.Exception(ex, $"brivo: the download of \"{t.Url}\" failed");
            t.Error = ErrorCode(5, 0, 1);
            t.State = 3;
        }
    });
}
