/*
 * Runs as coroutines: GetBuildinAssetsCR settles the packaged content, then PatchCR has
 * DownLoadPatchesCR fetch the patch list, which ApplyPatchList sorts into deletes, plain records
 * and a download queue. DownloadOnePatchFile routines share that queue, the running count and the
 * byte totals, while InstallArchive works on a worker and touches none of them. What is installed
 * is kept in two MainStart dictionaries, file name to hash and bundle to patched mark. A file that
 * fails goes back into the queue, so downloading ends only when the queue is empty and no routine
 * is running.
 */
using AssetBundles;
using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.Config;
using Game.Core;
using Game.Services;
using Game.Ui;
using Game.Util;

namespace Game.Resources;

/// <summary>
/// The own patcher of the channel without the publisher's update service: unpacks the packaged content on the
/// first start of an application version, then brings it up to the head code's patch version by downloading
/// the files of that version's patch list, each a zip archive, up to eight at a time.
/// </summary>
public sealed class AssetBundlePatcher : AssetBundleInitializer
{
    /// <summary>
    /// Null until a patch list has been sorted, and null again after OnDestroyed. Running downloads
    /// can put their file back, so an empty queue alone does not mean the work is over.
    /// </summary>
    private Queue<PatchFileInfo>? m_DownLoadFileList;
    /// <summary>
    /// Sum of the listed sizes of the queued files. Below 1 the download step ends early, which
    /// also keeps the progress division away from zero.
    /// </summary>
    private long m_DownloadTotalSize;
    /// <summary>
    /// Raised in RecordInstalled by the listed size of a finished file, so progress moves a whole
    /// file at a time and a failed attempt adds nothing.
    /// </summary>
    private long m_DownloadedSize;
    private int m_DownLoadParallelCntMax = DefaultParallelMax;

    /// <summary>Most downloads at once of a new patcher; tests lower it to make the order of failures certain.</summary>
    internal static int DefaultParallelMax = 8;
    /// <summary>
    /// Raised when a download routine starts and lowered in its finally block, so a routine waiting
    /// at the retry prompt still counts and keeps its slot.
    /// </summary>
    private int m_CurDownloadParallelCnt;
    /// <summary>
    /// Set once the queue has run empty and not cleared here: files queued again afterwards get the
    /// shorter time-out, while requests already sent keep theirs.
    /// </summary>
    private bool needLimitDownloadTime;
    /// <summary>
    /// The gate DownLoadPatchesCR waits at before the first download. This class does not set it
    /// back to false, so one agreement holds for the life of the object.
    /// </summary>
    private bool m_DownloadRegardlessOfCellular;
    /// <summary>
    /// Answer to the retry prompt, one flag for all download routines; cleared just before a prompt
    /// is shown, so that an earlier answer does not count for it.
    /// </summary>
    private bool m_RetryDownLoadOnePatchFile;
    private bool m_patchListRetry;

    /// <summary>
    /// Bytes to megabytes and, below, bytes to kilobytes: 1/1,048,576 and 1/1,024, both exact
    /// powers of two.
    /// </summary>
    public const double m_mfactor = 9.5367431640625e-07;
    public const double m_kfactor = 0.0009765625;

    /// <summary>Request time-out while files are still queued, and after the queue has run empty.</summary>
    public const float QueuedTimeoutSeconds = 900f;
    public const float DrainedTimeoutSeconds = 120f;

    /// <summary>Bytes a single patch file may extract to; a larger entry is refused as a broken archive.</summary>
    public const long MaxExtractedBytes = 1L << 30;

    public int DownloadsRunning => m_CurDownloadParallelCnt;
    public long DownloadedSize => m_DownloadedSize;
    public long DownloadTotalSize => m_DownloadTotalSize;

    private static LanguageManager L => LanguageManager.Instance;

    /// <summary>
    /// Skips the unpacking only if a patch version is on record and the last run was of this same
    /// application version. A missing value or a different version, older or newer, renews the
    /// content.
    /// </summary>
    public IEnumerator GetBuildinAssetsCR(PatchUIManager? patchUIManager, string patchVersionLocal, string lastRunClientVersion)
    {
        StepTitle = "";
        StepDetail = L.Translate("正在检查本地资源…");
        Progress = 0;
        var appVersion = MainStart.GetAppVersion();
        if (!string.IsNullOrEmpty(patchVersionLocal) && !string.IsNullOrEmpty(lastRunClientVersion) && lastRunClientVersion == appVersion)
        {
            Progress = 1;
            yield break;
        }
        Log.Info($"patcher: first run of this application version (\"{appVersion}\"); unpacking the packaged content");
        var root = MainStart.LocalDataRootPath;
        foreach (var folder in new[] { MainStart.ABSubPath, MainStart.LuaSubPath, MainStart.ConfigSubPath, MainStart.FmodSubPath })
        {
            // Each folder has its own try, so one that is locked or denied is logged and the
            // others are still renewed.
            try
            {
                if (Directory.Exists(root + folder)) Directory.Delete(root + folder, recursive: true);
                Directory.CreateDirectory(root + folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"patcher: the folder \"{folder}\" of the data folder could not be renewed: {ex.Message}");
            }
        }
        AllSDKManager.Instance.TrackStartExtractData();
        // The saved lists and their copies in memory describe the patched files just deleted. Left
        // in place, they would make ApplyPatchList count those files as current and not download
        // them again.
        PatchDisk.Current.TryDelete(root + MainStart.PatchedABListName);
        PatchDisk.Current.TryDelete(root + MainStart.PatchedFileMD5ListName);
        MainStart.PatchedABList?.Clear();
        MainStart.PatchedFileMD5List?.Clear();
        // The desktop reads its bundles in place: only scripts, tables and sound banks are copied.
        yield return CopyResourceFromPktStreamingAssets();
        // The versions are stored only after the copy, so a start interrupted during unpacking
        // finds no matching version and unpacks again. The local patch version restarts at the
        // application version, because earlier patches are gone.
        MainStart.m_patchVersionLocal = appVersion;
        SettingsStore.SetString(MainStart.PatchVersionKey, appVersion);
        SettingsStore.SetString(MainStart.VERSION_LASTRUN_CLIENT_VERSIOJN, appVersion);
        SettingsStore.Save();
        AllSDKManager.Instance.TrackFinishExtractData();
        Progress = 1;
    }

    public IEnumerator PatchCR(PatchUIManager? patchUIManager, string patchVersionOnline, string patchVersionLocal)
    {
        Progress = 0;
        var boot = LoadingConfigManager.Instance;
        // Patches only when the package is not a development one, updates are enabled and the
        // online version compares as greater than the local one. Otherwise the method just reports
        // full progress and waits a frame.
        if (!boot.IsDevWinPkt() && boot.IsEnableUpdate() && MyUtils.Compare4StopsVersion(patchVersionOnline, patchVersionLocal) > 0)
        {
            Log.Info($"patcher: patching from \"{patchVersionLocal}\" to \"{patchVersionOnline}\"");
            // Loaded from disk only if no list is in memory. The same dictionary is passed on as
            // localMD5List, so what the downloads record there is what SaveLists writes.
            MainStart.PatchedFileMD5List ??= GetFileDicByPath(MainStart.LocalDataRootPath + MainStart.PatchedFileMD5ListName);
            yield return DownLoadPatchesCR(MainStart.LocalDataRootPath, MainStart.PatchUpdateUrl, MainStart.PatchedFileMD5ListName,
                MainStart.PatchedFileMD5List, L.Translate("配置"));
            // The lists first, the version last: a version is only recorded with the files it names on record.
            if (SaveLists())
            {
                MainStart.m_patchVersionLocal = patchVersionOnline;
                SettingsStore.SetString(MainStart.PatchVersionKey, patchVersionOnline);
                SettingsStore.Save();
                Log.Info($"patcher: patch version \"{patchVersionOnline}\" recorded");
            }
        }
        Progress = 1;
        yield return Wait.EndOfFrame;
    }

    /// <summary>The bundle map: the desktop reads its bundles in place, so the packaged copy.</summary>
    public void InitABMap()
    {
        MainStart.InnerABMap = GetABMapByPath(PackagedMapPath());
        Log.Info($"patcher: the bundle map lists {MainStart.InnerABMap.Count} bundles");
    }

    private IEnumerator DownLoadPatchesCR(string localPath, string remotePath, string md5FileName, Dictionary<string, string> localMD5List, string patchTipName)
    {
        m_DownloadTotalSize = m_DownloadedSize = 0;
        Progress = 0;
        StepDetail = TextFormat.Safe(L.Translate("获取{0}文件更新列表..."), patchTipName);
        // The list lies in the folder of the online version, but each file is later fetched from
        // the folder of the version named in its own line.
        var address = remotePath + MainStart.m_patchVersionOnline + "/" + md5FileName;
        string listText;
        // Leaves only with a fetched list. After a failure it waits for the player, who either
        // confirms and causes a new request or quits.
        while (true)
        {
            var op = Http.Get(address);
            while (!op.IsDone) yield return null;
            if (op.Error == null)
            {
                listText = op.Text;
                break;
            }
            Log.Warning($"patcher: the patch list \"{address}\" could not be fetched: {op.Error}");
            // Reported for the first failure only; the flag stays set through later attempts.
            if (!m_patchListRetry) AllSDKManager.Instance.TrackDownLoadResource(2);
            m_patchListRetry = true;
            var retry = false;
            ShowPrompt(login_set.uint_login_getPatchListNetError_msgID, _ => retry = true, MainStart.Quit, null);
            while (!retry) yield return null;
        }
        StepDetail = TextFormat.Safe(L.Translate("获取{0}文件更新列表完成！"), patchTipName);
        // An empty list means there is nothing to change. Control returns to PatchCR, which still
        // saves the lists and records the version.
        if (listText.Length == 0)
        {
            if (m_patchUIManager != null) yield return m_patchUIManager.SlideToEndSmoothly(0.5f);
            yield break;
        }

        m_DownLoadFileList = new Queue<PatchFileInfo>();
        var plan = ApplyPatchList(listText, address, localPath, localMD5List, m_DownLoadFileList);
        m_DownloadTotalSize += plan.TotalSize;
        Log.Info($"patcher: patch list: {plan.Deleted} deleted, {plan.Current} current, {plan.Recorded} recorded, {m_DownLoadFileList.Count} to download ({m_DownloadTotalSize} bytes)");
        // Saved before any download, so the deletes and records already applied are kept if the
        // downloads are interrupted. The result can be ignored because PatchCR saves again and
        // checks it then.
        SaveLists();
        if (m_DownloadTotalSize < 1)
        {
            if (m_patchUIManager != null) yield return m_patchUIManager.SlideToEndSmoothly(0.5f);
            yield break;
        }

        Progress = 0;
        // Opens the gate at once, or asks first on a carrier connection; the next line then waits
        // for the answer.
        CheckDownload();
        while (!m_DownloadRegardlessOfCellular) yield return null;
        AllSDKManager.Instance.TrackDownLoadResource(0);
        var format = L.Translate("正在下载更新文件…  下载进度：{0}MB/{1}MB");
        // Both conditions are needed: with the queue empty, a running download may still fail and
        // queue its file again.
        while (m_DownLoadFileList.Count > 0 || m_CurDownloadParallelCnt > 0)
        {
            StepDetail = TextFormat.Safe(format, GetSizeString(m_DownloadedSize), GetSizeString(m_DownloadTotalSize));
            Progress = (float)((double)m_DownloadedSize / m_DownloadTotalSize);
            if (m_DownLoadFileList.Count == 0)
            {
                needLimitDownloadTime = true;
                yield return null;
            }
            else if (m_CurDownloadParallelCnt >= m_DownLoadParallelCntMax)
            {
                yield return null;
            }
            else
            {
                // This branch does not yield, so it fills the free slots within one frame. It
                // relies on the routine raising the count and taking its file before its own first
                // yield; otherwise this loop would not end.
                StartRoutine(DownloadOnePatchFile(remotePath, localPath, localMD5List));
            }
        }
        Progress = 1;
        StepDetail = patchTipName + L.Translate("更新文件下载完成！");
        AllSDKManager.Instance.TrackDownLoadResource(1);
        m_DownloadTotalSize = m_DownloadedSize = 0;
    }

    /// <summary>
    /// Takes one file through download, install and record. Every way out either records the file
    /// or puts it back into the queue, and does so before the finally block lowers the count, so
    /// the loop in DownLoadPatchesCR cannot end with a file missing.
    /// </summary>
    private IEnumerator DownloadOnePatchFile(string remotePath, string localPath, Dictionary<string, string> localMD5List)
    {
        m_CurDownloadParallelCnt++;
        var info = m_DownLoadFileList!.Dequeue();
        try
        {
            var url = string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}", remotePath, info.Version, info.Name);
            // The time-out is chosen when the request starts: the long one while files are still
            // waiting, the short one after the queue has once run empty.
            var op = Http.Get(url, needLimitDownloadTime ? DrainedTimeoutSeconds : QueuedTimeoutSeconds);
            while (!op.IsDone) yield return null;
            bool transient;
            string failure;
            if (op.Error == null)
            {
                // Extracting and hashing run on a worker, so the frames keep their pace; the lists stay on this thread.
                var target = localPath + info.Name;
                var body = op.Bytes;
                var install = Worker.Run(() => InstallArchive(body, target, info.Hash));
                while (!install.IsDone) yield return null;
                // An exception that InstallArchive does not catch arrives as the worker's error
                // and is treated as Failed, which goes to the prompt without an automatic retry.
                var result = install.Error != null ? new InstallResult(InstallOutcome.Failed, install.Error.Message) : install.Result;
                if (result.Outcome == InstallOutcome.Installed)
                {
                    RecordInstalled(info, localMD5List);
                    yield break;
                }
                failure = result.Message;
                transient = result.Outcome == InstallOutcome.Corrupt;
                // The first corrupt archive of a file is fetched again even with an empty queue.
                // The count goes from 0 to 1 then; a second corrupt result finds 1 and falls
                // through to the checks below.
                if (transient && info.MismatchCount++ == 0)
                {
                    Log.Warning($"patcher: \"{info.Name}\": {failure}; fetching it again");
                    m_DownLoadFileList.Enqueue(info);
                    yield break;
                }
            }
            else
            {
                failure = op.Error;
                transient = op.IsTimeout || op.IsCut;
            }
            // Time-outs, cut connections and repeated corruption are retried quietly while other
            // files are waiting. With the queue empty, the player is asked instead, so the last
            // file cannot loop without end.
            if (transient && m_DownLoadFileList.Count > 0)
            {
                Log.Warning($"patcher: \"{info.Name}\": {failure}; queued again");
                m_DownLoadFileList.Enqueue(info);
                yield break;
            }
            Log.Error($"patcher: \"{info.Name}\" could not be installed: {failure}");
            m_RetryDownLoadOnePatchFile = false;
            ShowPrompt(login_set.uint_login_downloadPatchNetError_msgID, ConfirtRetryDownloadOnePatchFile, MainStart.Quit, null);
            while (!m_RetryDownLoadOnePatchFile) yield return null;
            // Back into the queue instead of a retry in place: the main loop starts it again in a
            // new routine, with the count of corrupt results kept.
            m_DownLoadFileList.Enqueue(info);
        }
        finally
        {
            // Runs on each yield break as well, so a slot is given back however the attempt ended.
            m_CurDownloadParallelCnt--;
        }
    }

    /// <summary>
    /// Called after the worker has finished, on the coroutine's side, so the dictionaries and the
    /// byte count are not changed from the worker.
    /// </summary>
    private void RecordInstalled(PatchFileInfo info, Dictionary<string, string> localMD5List)
    {
        localMD5List[info.Name] = info.Hash;
        // Null for scripts, tables and sound banks, which get a hash record but no patched mark.
        var bundle = BundlePathOf(info.Name);
        if (bundle != null && MainStart.PatchedABList != null) MainStart.PatchedABList[bundle] = "1";
        m_DownloadedSize += info.Size;
        // Saved after each file, written on a worker so the frame keeps its pace; the version is saved last.
        if (MainStart.PatchedFileMD5List != null)
            SaveDicToFileInBackground(MainStart.PatchedFileMD5List, MainStart.LocalDataRootPath + MainStart.PatchedFileMD5ListName);
        if (MainStart.PatchedABList != null)
            SaveDicToFileInBackground(MainStart.PatchedABList, MainStart.LocalDataRootPath + MainStart.PatchedABListName);
        Log.Info($"patcher: installed \"{info.Name}\"");
    }

    public readonly record struct PatchPlan(int Deleted, int Current, int Recorded, long TotalSize);

    /// <summary>
    /// The list's steps on the data folder: deletes, records of current and size-less entries, and the downloads
    /// queued in <paramref name="downloads"/>; a name outside the data folder is refused.
    /// </summary>
    internal static PatchPlan ApplyPatchList(string listText, string source, string localPath, Dictionary<string, string> localMD5List, Queue<PatchFileInfo> downloads)
    {
        // With "a" on record as hash "h1": "a,h1,50,v" counts as current, "a,h2,50,v" queues 50
        // bytes, "a,h2,-1,v" only rewrites the record, and "a,h2,0,v" deletes the file.
        int deleted = 0, current = 0, recorded = 0;
        long total = 0;
        foreach (var info in ParsePatchList(listText, source))
        {
            // Comes before every other step, because deletes and downloads both build their path
            // by joining localPath and this name.
            if (!IsSafeName(localPath, info.Name))
            {
                Log.Error($"patcher: the patch list names \"{info.Name}\", which lies outside the data folder; refused");
                continue;
            }
            // Tested before the hash, so a delete is carried out even if the listed hash equals
            // the recorded one.
            if (info.Size == 0)
            {
                DeletePatchedFile(localPath, info.Name, localMD5List);
                deleted++;
            }
            else if (localMD5List.TryGetValue(info.Name, out var have) && have == info.Hash)
            {
                current++;
            }
            else if (info.Size < 0)
            {
                localMD5List[info.Name] = info.Hash;
                recorded++;
            }
            else
            {
                downloads.Enqueue(info);
                // Only queued files count, so a list of nothing but deletes, records and current
                // files gives 0 and starts no download.
                total += info.Size;
            }
        }
        return new PatchPlan(deleted, current, recorded, total);
    }

    /// <summary>A listed delete: the file, its record and, for a bundle, its patched mark, so the packaged copy serves again.</summary>
    private static void DeletePatchedFile(string localPath, string name, Dictionary<string, string> localMD5List)
    {
        try
        {
            PatchDisk.Current.Delete(localPath + name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"patcher: \"{name}\" could not be deleted: {ex.Message}");
            // Leaves the record and the patched mark in place, since the patched file is still on
            // disk and they still describe it.
            return;
        }
        localMD5List.Remove(name);
        var bundle = BundlePathOf(name);
        if (bundle != null) MainStart.PatchedABList?.Remove(bundle);
    }

    /// <summary>The bundle path of a patched file below "AssetBundles", or null for other files.</summary>
    public static string? BundlePathOf(string name) =>
        name.StartsWith(MainStart.ABSubPath, StringComparison.Ordinal) && name.Length > MainStart.ABSubPath.Length + 1
            ? name[(MainStart.ABSubPath.Length + 1)..]
            : null;

    /// <summary>
    /// The single &amp; runs both saves even if the first one fails; the result is true only if
    /// both succeeded.
    /// </summary>
    private bool SaveLists() =>
        TrySave(SavePatchedFileMD5List, "patched-file list") & TrySave(SaveABMD5Dict, "patched-bundle list");

    /// <summary>
    /// Asks only when there is something to download, the connection is the carrier's and no
    /// agreement was given yet. Also called when the application resumes, where the connection may
    /// have changed in the meantime.
    /// </summary>
    public void CheckDownload()
    {
        if (!m_DownloadRegardlessOfCellular && m_DownloadTotalSize >= 1 && Reachability.Current == NetworkReach.ViaCarrier)
        {
            ShowPrompt(login_set.uint_login_ifDownloadPatch_msgID, DownloadConfirm, DownloadCancel, [GetSizeString(m_DownloadTotalSize) + "M"]);
            return;
        }
        m_DownloadRegardlessOfCellular = true;
    }

    public void DownloadConfirm(object? go) => m_DownloadRegardlessOfCellular = true;

    public void DownloadCancel(object? go) => App.Quit();

    public void ConfirtRetryDownloadOnePatchFile(object? go) => m_RetryDownLoadOnePatchFile = true;

    /// <summary>
    /// Two decimals with a point in any culture, without a unit: 1,572,864 bytes give "1.50".
    /// </summary>
    public static string GetSizeString(long size) => (size * m_mfactor).ToString("F2", CultureInfo.InvariantCulture);

    private void ShowPrompt(string key, Action<object?> confirm, Action<object?> cancel, object[]? args)
    {
        // Stays 0 if the sheet is missing or cannot be read; the prompt is still requested with
        // that id, so a broken table does not stop the question.
        uint id = 0;
        try
        {
            id = ConfigDataMP.Getlogin_set()?.GetuintVal(key) ?? 0;
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            Log.Warning($"patcher: the login sheet could not be read ({ex.Message})");
        }
        if (m_patchUIManager != null) m_patchUIManager.ShowTipsOrBuiltIn(id, confirm, cancel, args);
        else Log.Error($"patcher: no patch screen to ask \"{key}\"");
    }

    /// <summary>
    /// Saves on pause because the application may be ended while in the background. A client in fix
    /// mode writes nothing, here or in OnDestroyed.
    /// </summary>
    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            if (MainStart.IsFixClient) return;
            TrySave(SaveABMap, "bundle map");
            SaveLists();
        }
        else if (MainStart.m_channelName == CommonEnum.ChannelName.Morvath)
        {
            CheckDownload();
        }
    }

    protected override void OnDestroyed()
    {
        if (!MainStart.IsFixClient)
        {
            TrySave(SaveABMap, "bundle map");
            SaveLists();
        }
        // Dropped only after SaveLists has written it. RecordInstalled checks for null before it
        // saves this list.
        MainStart.PatchedFileMD5List = null;
        m_DownLoadFileList = null;
        if (m_tmpCamera != null) Destroy(m_tmpCamera.Object);
        m_tmpCamera = null;
    }

    // ---- the patch list and the archives ----

    /// <summary>
    /// The lines "Name,Hash,Size,Version" of a patch list, in the order each name first appears (a later line of the
    /// same name replaces the earlier one). Other lines are skipped.
    /// </summary>
    public static List<PatchFileInfo> ParsePatchList(string text, string source = "patch list")
    {
        var byName = new Dictionary<string, PatchFileInfo>(CustomOrdinalStringComparer.GetComparer());
        var skipped = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Accepts both line endings: one trailing carriage return is cut, and lines that are
            // then empty are not counted as malformed.
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0) continue;
            var f = line.Split(',');
            // The size must fit an int and may carry a sign but no spaces: "-1" passes, while
            // "2147483648" or "1 " makes the line malformed. A comma within a name gives five
            // fields and is skipped too.
            if (f.Length != 4 || !int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var size))
            {
                skipped++;
                continue;
            }
            // Assigning to an existing key keeps its place in the dictionary, from which nothing
            // is removed, so the order of first appearance survives a replacement.
            byName[f[0]] = new PatchFileInfo { Name = f[0], Hash = f[1], Size = size, Version = f[3] };
        }
        if (skipped > 0) Log.Warning($"patcher: {skipped} malformed lines of \"{source}\" skipped");
        return byName.Values.ToList();
    }

    /// <summary>
    /// Whether a listed name stays inside the data folder: a relative path of plain "/"-separated segments, no
    /// "..", ".", empty segment, back-slash, drive or control character, and resolving below <paramref name="root"/>.
    /// </summary>
    public static bool IsSafeName(string root, string name)
    {
        if (string.IsNullOrEmpty(name) || System.IO.Path.IsPathRooted(name)) return false;
        foreach (var c in name)
            if (c is '\\' or ':' || char.IsControl(c)) return false;
        // An empty segment covers doubled, leading and trailing slashes: "Lua//a" and "Lua/" are
        // both refused.
        foreach (var segment in name.Split('/'))
            if (segment is "" or "." or "..") return false;
        try
        {
            var fullRoot = System.IO.Path.GetFullPath(root);
            // The closing separator keeps a sibling folder from matching: without it, "/data2/x"
            // would start with "/data".
            if (!fullRoot.EndsWith(System.IO.Path.DirectorySeparatorChar)) fullRoot += System.IO.Path.DirectorySeparatorChar;
            // Joined just as the callers do it, without adding a separator: root "/data/" and
            // "Lua/a" pass, while root "/data" and "x" resolve to "/datax" and are refused.
            return System.IO.Path.GetFullPath(root + name).StartsWith(fullRoot, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>
    /// Corrupt means that a new download may help, and DownloadOnePatchFile retries it by itself;
    /// Failed means a wrong archive or a disk error and goes to the prompt.
    /// </summary>
    public enum InstallOutcome { Installed, Corrupt, Failed }

    public readonly record struct InstallResult(InstallOutcome Outcome, string Message);

    /// <summary>
    /// Installs the one file of a patch archive: only the entry named like the target's base name is taken; it is
    /// extracted to a temporary file beside the target, its MD5 compared with <paramref name="expectedHash"/>, and
    /// only on a match renamed over the target. Any failure leaves the installed file as it was.
    /// </summary>
    public static InstallResult InstallArchive(byte[] archive, string target, string expectedHash)
    {
        var baseName = System.IO.Path.GetFileName(target);
        // In the target's own folder, so the final step is a rename within one volume and not a
        // copy that could stop halfway.
        var temp = target + ".part" + PatchDisk.TempSuffix;
        var disk = PatchDisk.Current;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
            ZipArchiveEntry? entry = null;
            foreach (var e in zip.Entries)
            {
                // The full entry name is compared, so "sub/a.lua" does not match "a.lua". Of two
                // entries with the same name, the first is taken and the other logged.
                if (entry == null && string.Equals(e.FullName, baseName, StringComparison.Ordinal)) entry = e;
                else Log.Warning($"patcher: entry \"{e.FullName}\" of the archive of \"{baseName}\" is not its file; ignored");
            }
            if (entry == null) return new InstallResult(InstallOutcome.Failed, $"the archive holds no \"{baseName}\"");
            // Refuses by the size the archive declares, before anything is written; the loop below
            // counts the real bytes as well.
            if (entry.Length > MaxExtractedBytes) return new InstallResult(InstallOutcome.Failed, $"\"{baseName}\" is larger than {MaxExtractedBytes} bytes");
            var dir = System.IO.Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string hash;
            using (var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5))
            {
                using (var input = entry.Open())
                using (var output = disk.Create(temp))
                {
                    var buffer = new byte[81920];
                    long total = 0;
                    int n;
                    while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        total += n;
                        // Thrown as InvalidDataException, so it reaches the handler below, which
                        // deletes the temporary file and returns Corrupt.
                        if (total > MaxExtractedBytes) throw new InvalidDataException($"\"{baseName}\" extracts to more than {MaxExtractedBytes} bytes");
                        md5.AppendData(buffer, 0, n);
                        output.Write(buffer, 0, n);
                    }
                    // Forces the data to disk before the rename; otherwise a power loss could
                    // leave the target's name on incomplete content. Streams of another type skip
                    // this.
                    if (output is FileStream fs) fs.Flush(flushToDisk: true);
                }
                hash = Convert.ToHexStringLower(md5.GetHashAndReset());
            }
            // Ignores case, since the computed hash is lower-case and the list may use upper-case
            // digits.
            if (!string.Equals(hash, expectedHash, StringComparison.OrdinalIgnoreCase))
            {
                disk.TryDelete(temp);
                return new InstallResult(InstallOutcome.Corrupt, $"extracted MD5 {hash} is not the listed {expectedHash}");
            }
            // Reached with both streams closed and the hash matched; an open file could make the
            // rename fail on Windows.
            disk.Replace(temp, target);
            return new InstallResult(InstallOutcome.Installed, "");
        }
        catch (InvalidDataException ex)
        {
            // Damaged in transit as much as a wrong MD5 is: fetched again like one.
            disk.TryDelete(temp);
            return new InstallResult(InstallOutcome.Corrupt, "the archive is damaged: " + ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            disk.TryDelete(temp);
            return new InstallResult(InstallOutcome.Failed, ex.Message);
        }
    }
}
