/*
 * Drives the download core, the data downloader and the archive query end to end against a local
 * HTTP peer that serves files from a temporary tree. Tests put files in the tree with Serve, start
 * a component, then call its update or poll method in a loop until the recorded callbacks show the
 * expected end. Callbacks are stored as short strings, so one list comparison checks both content
 * and order. The native module is a process-wide static, which is why it is replaced before and
 * after each test.
 */
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Text;
using Brivo.Quillan;
using BundleTool;
using UlvexMobile;

namespace Game.Tests.Resources;

/// <summary>The Quillan core and the data downloader through the desktop module, against the loopback patch peer.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DownloadPluginTests : IDisposable
{
    private readonly string m_tree = Directory.CreateTempSubdirectory("quillantree").FullName;
    private readonly string m_res = Directory.CreateTempSubdirectory("quillanres").FullName;
    private readonly PatchPeer m_peer;

    public DownloadPluginTests()
    {
        // A fresh module for each test, so tasks and settings from an earlier one cannot leak in.
        // It is installed before any test creates a core.
        BrivoLibrary.Module = DesktopBrivo.Entries(new DesktopBrivo());
        m_peer = new PatchPeer(m_tree);
    }

    public void Dispose()
    {
        // The peer stops before its tree is deleted, so it is not serving from a folder that is
        // going away.
        m_peer.Dispose();
        BrivoLibrary.Module = DesktopBrivo.Entries(new DesktopBrivo());
        Directory.Delete(m_tree, true);
        Directory.Delete(m_res, true);
    }

    /// <summary>
    /// Keeps the results and the restore stages but ignores download progress, whose number of
    /// calls depends on timing and would make exact list comparisons unstable.
    /// </summary>
    private sealed class Receiver : IQuillanCallBack
    {
        public readonly List<string> Calls = new();
        public void OnInitReturn(bool ok, uint code) => Calls.Add($"init {ok}");
        public void OnInitProgress(QuillanInitStage stage, ulong now, ulong total) { }
        public void OnDownloadReturn(ulong task, ulong file, bool ok, uint code) => Calls.Add($"file {task} {file} {ok}");
        public void OnDownloadProgress(ulong task, ulong now, ulong total) { }
        public void OnRestoreReturn(bool ok, uint code) => Calls.Add($"restored {ok}");
        public void OnRestoreProgress(QuillanRestoreStage stage, ulong now, ulong total) => Calls.Add($"restore {stage} {now}/{total}");
        /// <summary>
        /// One callback serves two events: PBT_BatchTask marks the end of the whole batch, and
        /// other types report a single file.
        /// </summary>
        public void OnDownloadBatchReturn(ulong task, ulong file, bool ok, uint code, QuillanBatchDownloadType type, string ret) =>
            Calls.Add(type == QuillanBatchDownloadType.PBT_BatchTask ? $"batch {task} done" : $"batch {task} {file} {ok}");
        public void OnDownloadBatchProgress(ulong task, ulong now, ulong total) { }
        public void OnQuillanFileListItem(string name, QuillanFileListStatus st) { }
    }

    /// <summary>
    /// Files may be added after the peer has started, because it is given the folder and not a list
    /// of contents. Parent folders are created as needed.
    /// </summary>
    private void Serve(string path, string content)
    {
        var full = Path.Combine(m_tree, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
    }

    /// <summary>
    /// Publishes the list, starts a core and waits for its first callback. It does not check that
    /// the callback reports success, so callers compare Calls themselves. A maxDownTask of 1 keeps
    /// downloads in sequence, which the order checks rely on.
    /// </summary>
    private (QuillanResMgrCore Core, Receiver Rec) Started(string list)
    {
        Serve(DesktopBrivo.QuillanListName, list);
        var core = new QuillanResMgrCore();
        var rec = new Receiver();
        Assert.True(core.InitResManager(new QuillanConfig { resDir = m_res, quillanServerUrl = m_peer.Url, maxDownTask = 1 }, rec));
        Assert.True(Pump(core, () => rec.Calls.Count > 0));
        return (core, rec);
    }

    /// <summary>
    /// Calls Update until the condition holds, testing it after each call, and returns false after
    /// about 20 seconds so that a lost callback fails the test and does not hang it.
    /// </summary>
    private static bool Pump(QuillanResMgrCore core, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            core.Update();
            if (done()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void AFolderIsCountedSizedAndFetchedFromTheServerAndAPausedTaskWaitsForItsResume()
    {
        Serve("ui/a.png", "aaaa");
        Serve("ui/sub/b.png", "bbbbbb");
        Serve("cfg/c.txt", "c");
        // Three usable lines and three that must be dropped: a path that climbs out of the folder,
        // an absolute path and a size that is not a number. Initialisation still succeeds.
        var (core, rec) = Started("ui/a.png,4\nui/sub/b.png,6\ncfg/c.txt,1\n../escape.txt,1\n/abs.txt,1\nui/bad.png,many\n");
        Assert.Equal(["init True"], rec.Calls);

        uint total = 0, ready = 0, notReady = 0;
        // Without recursion only ui/a.png counts, giving 1. With recursion ui/sub/b.png joins it,
        // giving 2 files and 4 + 6 = 10 bytes.
        Assert.True(core.GetBatchDirFileCount("ui", false, ref total));
        Assert.Equal(1u, total);
        Assert.True(core.GetBatchDirFileCount("ui", true, ref total));
        Assert.Equal(2u, total);
        Assert.Equal(10ul, core.GetBatchDirSizeCompressed("ui", true));
        Assert.True(core.IsBatchDirReady("ui", true, ref total, ref ready, ref notReady));
        Assert.Equal((2u, 0u, 2u), (total, ready, notReady));
        Assert.Equal(QuillanFactory.InvalidFileId, core.GetFileId("../escape.txt"));

        var batch = core.DownloadBatchDir("ui", true, false, 0);
        Assert.NotEqual(QuillanFactory.InvalidTaskId, batch);
        // Paused before the first Update, so no file of the batch can have been reported yet.
        Assert.True(core.PauseTask(batch));
        // Twenty rounds of 5 ms give a task that ignores the pause time to show itself.
        for (var i = 0; i < 20; i++)
        {
            core.Update();
            Thread.Sleep(5);
        }
        Assert.DoesNotContain(rec.Calls, c => c.StartsWith("batch", StringComparison.Ordinal));
        Assert.True(core.ResumeTask(batch));
        Assert.True(Pump(core, () => rec.Calls.Contains($"batch {batch} done")));

        var a = core.GetFileId("ui/a.png");
        var b = core.GetFileId("ui/sub/b.png");
        // The whole list is compared: nothing came during the pause, each file is reported once in
        // list order, and the batch ends after its last file.
        Assert.Equal(["init True", $"batch {batch} {a} True", $"batch {batch} {b} True", $"batch {batch} done"], rec.Calls);
        Assert.Equal("aaaa", File.ReadAllText(Path.Combine(m_res, "ui", "a.png")));
        Assert.Equal("bbbbbb", File.ReadAllText(Path.Combine(m_res, "ui", "sub", "b.png")));
        Assert.True(core.IsBatchDirReady("ui", true, ref total, ref ready, ref notReady));
        Assert.Equal((2u, 2u, 0u), (total, ready, notReady));
        // Rejected lines must neither reach the server nor leave a file beside the resource
        // folder.
        Assert.DoesNotContain(m_peer.Requests, r => r.Contains("escape", StringComparison.Ordinal) || r.Contains("abs", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(m_res)!, "escape.txt")));
    }

    [Fact]
    public void WithOneFetchAtATimeTheTaskOfHigherPriorityGoesFirstAndARestoreReportsItsStages()
    {
        Serve("a.txt", "1");
        Serve("b.txt", "2");
        // The argument is evaluated before Started writes the list, so the tree holds just a.txt
        // and b.txt when it is scanned.
        var (core, rec) = Started(PatchBuilder.FormatQuillanList(m_tree, DesktopBrivo.QuillanListName));
        Assert.Equal(PatchScenario.Md5("2"u8.ToArray()), core.GetFileMd5(core.GetFileId("b.txt")));
        // Zero parallel tasks is refused, while 1 is accepted and keeps the order below
        // predictable.
        Assert.False(core.SetDLMaxTask(0));
        Assert.True(core.SetDLMaxTask(1));
        Assert.True(core.SetDLMaxSpeed(1 << 20));
        Assert.True(core.SetDLMaxDownloadsPerTask(2));
        Assert.True(core.SetDLGapSize(4096));
        // Both tasks start with priority 1 and a.txt is queued first. Raising the second to 9
        // before any Update must turn the order round.
        var low = core.DownloadFile(core.GetFileId("a.txt"), false, 1);
        var high = core.DownloadFile(core.GetFileId("b.txt"), false, 1);
        Assert.True(core.SetTaskPriority(high, 9));
        // An id that belongs to no task is refused.
        Assert.False(core.SetTaskPriority(12345, 9));
        Assert.True(Pump(core, () => rec.Calls.Count(c => c.StartsWith("file", StringComparison.Ordinal)) == 2));
        Assert.Equal(["/quillan_filelist.txt", "/b.txt", "/a.txt"], m_peer.Requests);
        // Calls[0] is the init result, so index 1 is the first finished file. Its file id is 2
        // because b.txt is second in the list.
        Assert.Equal($"file {high} 2 True", rec.Calls[1]);

        // Cleared so that the next comparison sees the restore alone. A single Update delivers
        // every stage, and the count reaches 2/2 because both files were downloaded above.
        rec.Calls.Clear();
        Assert.NotEqual(QuillanFactory.InvalidTaskId, core.StartRestoreFiles(0));
        core.Update();
        Assert.Equal(["restore PIS_StartRestore 0/2", "restore PIS_LoadLocalFilelist 0/2", "restore PIS_CheckFilelistMd5 2/2",
            "restore PIS_RestoreEnd 2/2", "restored True"], rec.Calls);
    }

    [Fact]
    public void AMissingSnapshotFailsTheInitialisationThroughItsCallback()
    {
        var core = new QuillanResMgrCore();
        var rec = new Receiver();
        // No list was served, yet the call returns true: it reports that the start was accepted,
        // and the failed fetch arrives later through the callback.
        Assert.True(core.InitResManager(new QuillanConfig { resDir = m_res, quillanServerUrl = m_peer.Url }, rec));
        Assert.True(Pump(core, () => rec.Calls.Count > 0));
        Assert.Equal(["init False"], rec.Calls);
        // After a failed start the core hands out no tasks.
        Assert.Equal(QuillanFactory.InvalidTaskId, core.DownloadBatchDir("", true, false, 0));
    }

    [Fact]
    public void AnUninitialisedCoreAnswersEveryDefault()
    {
        var core = new QuillanResMgrCore();
        // Sevens are markers: if a refused call wrote to its ref arguments, the comparison with
        // (7, 7, 7) would fail.
        uint n = 7, r = 7, nr = 7;
        Assert.Equal(QuillanFactory.InvalidTaskId, core.DownloadBatchDir("ui", true, false, 0));
        Assert.Equal(QuillanFactory.InvalidTaskId, core.StartRestoreFiles(0));
        Assert.False(core.GetBatchDirFileCount("ui", true, ref n));
        Assert.False(core.IsBatchDirReady("ui", true, ref n, ref r, ref nr));
        Assert.Equal((7u, 7u, 7u), (n, r, nr));
        Assert.Equal(0ul, core.GetBatchDirSizeCompressed("ui", true));
        // The chain stops at the first true, so it is false only when each call was made and
        // refused.
        Assert.False(core.PauseTask(1) || core.ResumeTask(1) || core.SetTaskPriority(1, 1));
        Assert.False(core.SetDLMaxSpeed(1) || core.SetDLMaxTask(1) || core.SetDLMaxDownloadsPerTask(1) || core.SetDLGapSize(1));
        // Returns nothing to compare; the check is that it does not throw without a module
        // instance behind it.
        core.SetIOSBGDownloadQuillanSettings(true, true, 1, 1, 1, 1);
    }

    /// <summary>
    /// The refused rows cover parent steps, a rooted path, a backslash, a colon, empty or dot
    /// segments and an empty path. Each is put in a one-line list with size 1, so the path alone
    /// decides whether the entry is kept.
    /// </summary>
    [Theory]
    [InlineData("a/b.txt", true)]
    [InlineData("a.txt", true)]
    [InlineData("../a.txt", false)]
    [InlineData("a/../../b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:x", false)]
    [InlineData("a//b", false)]
    [InlineData("a/./b", false)]
    [InlineData("", false)]
    public void SnapshotPathsMustStayInsideTheResourceFolder(string path, bool kept) =>
        Assert.Equal(kept, DesktopBrivo.ParseQuillanList(path + ",1\n").ContainsKey(path));

    private sealed class DownloadReceiver : UlvexMobileDownloadCallbackInterface
    {
        public readonly List<string> Calls = new();
        public void OnDownloadError(uint taskId, uint errorCode) => Calls.Add($"error {taskId} {errorCode}");
        public void OnDownloadSuccess(uint taskId) => Calls.Add($"success {taskId}");
        public void OnDownloadProgress(uint taskId, DownloadInfo info) => Calls.Add($"progress {taskId} {info.downloadSize}/{info.fileSize}");
    }

    /// <summary>
    /// Writes the archive that the query and downloader tests open. Lua/ has an entry of its own,
    /// while Lua/ui exists only as part of a file's path. Each entry stream is closed before the
    /// next entry is created, as a zip opened in Create mode requires.
    /// </summary>
    private string Archive()
    {
        var zip = Path.Combine(m_res, "first_source.ifs");
        using (var z = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            z.CreateEntry("Lua/");
            using (var s = z.CreateEntry("Lua/main.lua").Open()) s.Write("print(1)"u8);
            using (var s = z.CreateEntry("Lua/ui/panel.lua").Open()) s.Write("x"u8);
            using (var s = z.CreateEntry("top.txt").Open()) s.Write("t"u8);
        }
        return zip;
    }

    /// <summary>
    /// Doubled braces are literal braces in the interpolated string, so the manager gets a JSON
    /// object whose filelist names this one archive.
    /// </summary>
    private UlvexMobileDataManager DataManager(string zip) =>
        new UlvexMobileData().CreateDataMgr($"{{\"ifs\":{{\"filelist\":[{{\"filepath\":\"{zip}\"}}]}}}}")!;

    [Fact]
    public void TheDataDownloaderFetchesIntoItsFileAndReportsOnlyInsideThePoll()
    {
        Serve("files/big.bin", new string('z', 70000));
        var mgr = DataManager(Archive());
        var dl = mgr.GetDataDownloader(true)!;
        var rec = new DownloadReceiver();
        Assert.True(dl.Init(rec));
        var target = Path.Combine(m_res, "dl", "big.bin");
        uint task = 0, missing = 0, bad = 0;
        Assert.True(dl.DownloadLocalData(m_peer.Url + "files/big.bin", target, 1, ref task, false));
        Assert.True(dl.DownloadLocalData(m_peer.Url + "files/none.bin", target + ".x", 1, ref missing, true));
        // A file URL is refused by the call itself, so it needs no callback and adds nothing to
        // the two results awaited below.
        Assert.False(dl.DownloadLocalData("file:///etc/passwd", target, 1, ref bad, false));
        // Polling before StartDownload must succeed but deliver nothing, and no request may reach
        // the peer.
        Assert.True(mgr.PollCallBack());
        Assert.Empty(rec.Calls); // not started
        Assert.Empty(m_peer.Requests);
        Assert.True(dl.StartDownload());
        var until = DateTime.UtcNow.AddSeconds(20);
        // Waits for two final results in either order. After the deadline the loop just ends and
        // the assertions below report what is missing.
        while (rec.Calls.Count(c => c.StartsWith("success", StringComparison.Ordinal) || c.StartsWith("error", StringComparison.Ordinal)) < 2 && DateTime.UtcNow < until)
        {
            mgr.PollCallBack();
            Thread.Sleep(5);
        }
        Assert.Contains($"success {task}", rec.Calls);
        Assert.Contains($"progress {task} 70000/70000", rec.Calls);
        Assert.Equal(70000, new FileInfo(target).Length);
        // Neither a leftover .part file nor a file for the failed download may remain.
        Assert.False(File.Exists(target + ".part"));
        // Splits "error id code": index 1 is the task id and index 2 the code, which must fit an
        // int for the parse below.
        var error = rec.Calls.Single(c => c.StartsWith("error", StringComparison.Ordinal)).Split(' ');
        Assert.Equal(missing.ToString(System.Globalization.CultureInfo.InvariantCulture), error[1]);
        var check = new UlvexMobileErrorCodeCheck().CheckUlvexErrorCode(int.Parse(error[2], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((int)error_type.error_type_network, check.m_nErrorType);
        Assert.False(File.Exists(target + ".x"));
        var info = new DownloadInfo();
        Assert.False(dl.GetDownloadTaskInfo(task, ref info)); // finished tasks are gone
        dl.mCallback!.Destroy();
    }

    [Fact]
    public void TheArchiveQueryListsAFolderAndDescribesItsPackage()
    {
        var zip = Archive();
        var query = DataManager(zip).GetDataQuery()!;
        var lua = query.GetFileId("Lua/");
        var info = new Ulvex_FIND_FILE_INFO();
        var find = query.UlvexFindFirstFile(lua, ref info);
        Assert.NotEqual(0u, find);
        // The find-first call already filled info with the first match, so its name is taken
        // before the loop asks for the next.
        var names = new List<string?> { query.GetFileName(info.fileId) };
        while (query.UlvexFindNextFile(find, ref info)) names.Add(query.GetFileName(info.fileId));
        // The listing is not recursive: Lua/ui/panel.lua lies one level deeper and is left out.
        Assert.Equal(["Lua/main.lua"], names);
        Assert.True(query.UlvexFindClose(find));
        // Closing ends the handle, so a second close of it returns false.
        Assert.False(query.UlvexFindClose(find));
        // Id 0 stands for the top of the archive.
        var top = query.UlvexFindFirstFile(0, ref info);
        Assert.Equal(1, info.isDirectory); // the first top entry is the folder "Lua/"
        Assert.Equal(lua, info.fileId);
        query.UlvexFindClose(top);

        var packages = new Ulvex_PACKAGE_INFO[2];
        // The array has room for two, but the result is the number of packages present, 1. A null
        // array still gives that count, and a query made without an archive gives 0.
        Assert.Equal(1u, query.GetIfsPackagesInfo(packages, 2));
        Assert.Equal("first_source.ifs", packages[0].szPackageName.ToString());
        Assert.Equal(zip, packages[0].szPackageFilePath.ToString());
        Assert.Equal((ulong)new FileInfo(zip).Length, packages[0].totalSize);
        Assert.Equal(1u, query.GetIfsPackagesInfo(null, 5));
        Assert.Equal(0u, new DataQuery().GetIfsPackagesInfo(packages, 2));
    }

    [Fact]
    public void TheSharedRecordsHaveTheNativeLayout()
    {
        // These structs are shared with native code, so adding, removing or reordering fields can
        // change the sizes checked here.
        Assert.Equal(24, Unsafe.SizeOf<DownloadInfo>());
        Assert.Equal(12, Unsafe.SizeOf<Ulvex_FIND_FILE_INFO>());
        Assert.Equal(536, Unsafe.SizeOf<Ulvex_PACKAGE_INFO>());
        // A path text keeps at most 259 characters; longer input is cut and does not throw.
        Assert.Equal(new string('x', 259), UlvexPathText.From(new string('x', 400)).ToString());
        Assert.Equal("brivo", UlvexPluginName.pluginName);
        Assert.Equal(UlvexPluginName.pluginName, UlvexQuillanPluginName.pluginName);
    }
}
