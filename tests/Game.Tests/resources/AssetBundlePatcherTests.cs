/*
 * Runs the patch step of the game's start-up against a scripted peer and checks the list parser,
 * the name check and the archive installer directly. An end-to-end test creates a PatchScenario,
 * seeds installed files and their records under DataRoot, adds patch entries, calls Publish, sets
 * faults on the peer and then calls Boot. RunUntilReal steps the game until a login request shows
 * that patching is over, or until a tips box shows that it waits for the player. Disk, network
 * reach, settings and translations are reached through statics, so a test changes them after the
 * scenario exists and before the step they should affect.
 */
using AssetBundles;
using System.IO.Compression;
using System.Text;
using BundleTool;
using Engine;
using Game.Core;
using Game.Resources;

namespace Game.Tests.Resources;

/// <summary>
/// The tests share process-wide state such as PatchDisk.Current, Reachability.Current and
/// SettingsStore. Membership of one xUnit collection keeps them from running in parallel with each
/// other and with other classes of that collection.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class AssetBundlePatcherTests
{
    private static readonly string Lua = "Lua/GameMain.lua";
    private static readonly string Bundle = "AssetBundles/ui/title";

    /// <summary>
    /// Puts a file into the data folder as if an earlier patch had installed it, and appends its
    /// "name,hash" line to the record list. Without a hash the MD5 of the UTF-8 content is used, so
    /// record and file agree. DataRoot is joined by plain concatenation and so has to end with a
    /// separator. Seeding one name twice would leave two lines.
    /// </summary>
    private static void SeedRecord(PatchScenario s, string name, string content, string? hash = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(s.DataRoot + name)!);
        File.WriteAllText(s.DataRoot + name, content);
        var list = File.Exists(s.DataRoot + "patchedfilemd5list.txt") ? File.ReadAllText(s.DataRoot + "patchedfilemd5list.txt") : "";
        File.WriteAllText(s.DataRoot + "patchedfilemd5list.txt", list + $"{name},{hash ?? PatchScenario.Md5(Encoding.UTF8.GetBytes(content))}\n");
    }

    /// <summary>
    /// One list covers each kind of entry: size 0 deletes, size -1 is recorded without a fetch, an
    /// entry whose hash matches the installed record is skipped, and the remaining two are
    /// downloaded.
    /// </summary>
    [Fact]
    public void APatchRunDeletesSkipsRecordsAndDownloadsAndTheNextStartKeepsIt()
    {
        using var s = new PatchScenario();
        SeedRecord(s, "Lua/Old.lua", "old");
        SeedRecord(s, "configs/same.txt", "same");
        // The bundle list holds names without the "AssetBundles/" prefix, so this line belongs to
        // the file seeded next. Deleting that bundle must remove it here as well as from the
        // record list.
        File.WriteAllText(s.DataRoot + "patchedablist.txt", "ui/gone,1\n");
        SeedRecord(s, "AssetBundles/ui/gone", "bundle");
        s.AddLine("Lua/Old.lua", "", 0);
        s.AddLine("AssetBundles/ui/gone", "", 0);
        s.AddLine("configs/same.txt", PatchScenario.Md5("same"u8.ToArray()), 10);
        s.AddLine("fmod/Master.bank", "abc123", -1);
        var luaPath = s.AddFile(Lua, "print('patched')");
        var bundlePath = s.AddFile(Bundle, "title v2");
        s.Publish();
        s.Boot();

        // The limit is real time, since transfers to the peer do not follow the game clock.
        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));

        Assert.False(File.Exists(s.DataRoot + "Lua/Old.lua"));
        Assert.False(File.Exists(s.DataRoot + "AssetBundles/ui/gone"));
        Assert.Equal("print('patched')", s.ReadData(Lua));
        Assert.Equal("title v2", s.ReadData(Bundle));
        Assert.Equal(1, s.Peer.Count(luaPath));
        Assert.Equal(1, s.Peer.Count(bundlePath));
        // Neither name may show up in a request: the first is already current, and the second is a
        // record-only entry although no such file is on disk.
        Assert.DoesNotContain(s.Peer.Requests, r => r.Contains("same.txt") || r.Contains("Master.bank"));
        // Deleted entries gone, the current one kept, the recorded one and both downloads added, in that order.
        Assert.Equal(SortedLines(
            $"configs/same.txt,{PatchScenario.Md5("same"u8.ToArray())}\nfmod/Master.bank,abc123\n" +
            $"{Lua},{PatchScenario.Md5("print('patched')"u8.ToArray())}\n{Bundle},{PatchScenario.Md5("title v2"u8.ToArray())}\n"),
            SortedLines(s.ReadData("patchedfilemd5list.txt")));
        // The whole text is compared, so this proves both that "ui/gone" was taken out and that
        // the downloaded bundle was added.
        Assert.Equal("ui/title,1\n", s.ReadData("patchedablist.txt"));
        Assert.Equal(PatchScenario.PatchVersion, SettingsStore.GetString("patchVer"));
        Assert.Equal("1", AssetBundleDownloader.PatchedABList!["ui/title"]);
        Assert.Empty(Directory.GetFiles(s.DataRoot, "*.tmp", SearchOption.AllDirectories));

        // The next start is at the patch version: nothing is fetched but the head code, the bundle stays patched.
        var before = s.Peer.Requests.Length;
        s.Restart();
        s.Boot();
        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
        // The slice from the earlier request count leaves just what the second start asked for. A
        // request for the patch list here would mean that the saved version was not honoured.
        Assert.Equal(["/headcode.json"], s.Peer.Requests[before..]);
        Assert.Equal("1", AssetBundleDownloader.PatchedABList!["ui/title"]);
        Assert.Equal("print('patched')", s.ReadData(Lua));
    }

    /// <summary>
    /// Reads the text of the label named "Title" below the "UI" object. It gives null while the
    /// object or the label does not exist, so a failed load shows up as a failed comparison and not
    /// as an exception.
    /// </summary>
    private static string? Title() =>
        SceneObject.FindByName("UI")?.FindAllInTree<UiText>().FirstOrDefault(t => t.Object.Name == "Title")?.Text;

    [Fact]
    public void TheSamplePatchReplacesTheTitleBundleAndTheNextStartLoadsItAgain()
    {
        using var s = new PatchScenario();
        s.Run.UseSampleBundles();
        var repo = Game.Tests.Config.GeneratedCodeTests.RepositoryRoot();
        // The target tree is a sibling of the scenario's own tree, because Build writes its output
        // into s.Tree. It is deleted in the finally block below.
        var to = Path.Combine(s.Tree, "..", Path.GetFileName(s.Tree) + "-to");
        CopyTree(Path.Combine(repo, "content"), to);
        // Copied second on purpose: CopyTree overwrites, so the sample's files replace those of
        // the plain content and become the differences that Build finds.
        CopyTree(Path.Combine(repo, "tools", "BundleTool", "sample-patch", PatchScenario.PatchVersion), to);
        try
        {
            var entries = PatchBuilder.Build(Path.Combine(repo, "content"), to, PatchScenario.PatchVersion, s.Tree);
            // Bundle entries are cut down to their common prefix before comparing. The list
            // therefore has to hold exactly one bundle, whatever its full name, and the one Lua
            // file.
            Assert.Equal(["AssetBundles/", "Lua/GameMain.lua"], entries.Select(e => e.Name.StartsWith("AssetBundles/") ? "AssetBundles/" : e.Name).Order());
            s.Boot();
            Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
            Assert.Equal("欢迎 · 1.0.0.1", Title());

            s.Restart(); // the packaged bundles are still in place
            s.Boot();
            Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
            // The same title after a restart shows that the patched bundle is chosen from the
            // saved lists, with the older packaged one still available.
            Assert.Equal("欢迎 · 1.0.0.1", Title());
            Assert.Contains(s.Run.Log.Entries, e => e.Message.Contains("offset 1)"));
        }
        finally
        {
            Directory.Delete(to, true);
        }
    }

    /// <summary>
    /// Copies a whole tree, creating folders as needed and overwriting files that exist. A file at
    /// from/a/b.txt lands at to/a/b.txt, and empty folders are not carried over because only files
    /// are listed.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, overwrite: true);
        }
    }

    /// <summary>
    /// Makes record lists comparable when downloads finish in varying order. Empty lines are
    /// dropped and the rest sorted by ordinal value, so "b\n\na\n" becomes "a\nb\n"; duplicates
    /// stay and would still fail a comparison.
    /// </summary>
    private static string SortedLines(string text) =>
        string.Concat(text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal).Select(l => l + "\n"));

    [Fact]
    public void ACorruptArchiveIsFetchedAgainAndInstalledOnceItMatches()
    {
        using var s = new PatchScenario();
        var path = s.AddFile(Lua, "print('patched')", PatchBuilder.MakeArchive("GameMain.lua", "print('patched')"u8.ToArray(), CompressionLevel.NoCompression));
        s.Publish();
        // The peer damages one reply and then serves the file properly, so the second request
        // counted below is the patcher's own, made without a box or a key press.
        s.Peer.Set(path, PeerSwitch.CorruptOnce);
        s.Boot();

        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal(2, s.Peer.Count(path));
        Assert.Equal("print('patched')", s.ReadData(Lua));
        Assert.Contains(s.Run.Log.Entries, e => e.Message.Contains("fetching it again"));
    }

    /// <summary>
    /// Both faults must end the same way: a damaged reply and one that is cut short each count as a
    /// failed file, not as a reason to stop the others.
    /// </summary>
    [Theory]
    [InlineData(PeerSwitch.CorruptAlways)]
    [InlineData(PeerSwitch.Truncate)]
    public void ABrokenDownloadIsQueuedAgainAndTheRetryBoxComesWhenItIsLast(PeerSwitch how)
    {
        // With a single download at a time the order is fixed: the broken file fails, goes behind
        // the good one, fails again with nothing left to wait for, and then the box appears. That
        // gives the counts of 1 and 2 below.
        using var s = new PatchScenario(parallel: 1);
        SeedRecord(s, Lua, "print('old')");
        var broken = s.AddFile(Lua, "print('patched')", PatchBuilder.MakeArchive("GameMain.lua", "print('patched')"u8.ToArray(), CompressionLevel.NoCompression));
        var good = s.AddFile("configs/other.txt", "other");
        s.Publish();
        s.Peer.Set(broken, how);
        s.Boot();

        Assert.True(s.Run.RunUntilReal(() => s.Run.Patch?.ShownTips != null, TimeSpan.FromSeconds(20)));
        Assert.Equal(PatchScenario.FileErrorMsg, s.Run.Patch!.ShownTipsId);
        Assert.Equal(1, s.Peer.Count(good));
        Assert.Equal(2, s.Peer.Count(broken));
        // Until a replacement has been verified, the old file and its record stay together. If one
        // changed without the other, a later start would compare against the wrong hash.
        Assert.Equal("print('old')", s.ReadData(Lua));
        Assert.Contains($"{Lua},{PatchScenario.Md5("print('old')"u8.ToArray())}\n", s.ReadData("patchedfilemd5list.txt"));
        Assert.Empty(Directory.GetFiles(s.DataRoot, "*.tmp", SearchOption.AllDirectories));

        // The peer has to be repaired before the confirm, because the confirm sends the next
        // request.
        s.Peer.Set(broken, PeerSwitch.Normal);
        s.Run.Patch.PressConfirm();
        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal("print('patched')", s.ReadData(Lua));
    }

    /// <summary>
    /// Uses the game clock to pass long waits quickly, while the requests themselves still need
    /// real time to reach the peer.
    /// </summary>
    [Fact]
    public void AStalledFileTimesOutAfter900SecondsAndItsRetryAfter120()
    {
        using var s = new PatchScenario();
        var path = s.AddFile(Lua, "print('patched')");
        s.Publish();
        s.Peer.Set(path, PeerSwitch.Stall);
        s.Boot();

        // The clock may be pushed on only when the request has arrived. Otherwise the large steps
        // could pass before the transfer has begun.
        Assert.True(s.Run.RunUntilReal(() => s.Peer.Count(path) == 1, TimeSpan.FromSeconds(20)));
        // A game second at a time; after each the clock stands while a cancelled transfer comes back in real time,
        // so a busy machine's slow cancellation does not count as game time.
        bool UntilTips()
        {
            // A real-time limit of 30 seconds, so a box that never comes ends in false and a
            // failed assertion instead of an endless loop.
            var end = Environment.TickCount64 + 30_000;
            while (Environment.TickCount64 < end)
            {
                if (s.Run.Patch!.ShownTips != null) return true;
                s.Run.Host.Step(1, 1f);
                // Up to four frames of zero length give the cancelled transfer a chance to report
                // back without adding to the measured time.
                s.Run.Host.StepUntil(() => s.Run.Patch!.ShownTips != null, 4, 0f);
            }
            return false;
        }
        s.Run.Host.Step(89, 10f); // 890 s
        Assert.Null(s.Run.Patch!.ShownTips);
        Assert.True(UntilTips());
        // The clock counts from start-up and not from the request, so the time used by the boot
        // and the one-second steps is included. The upper bound leaves 30 seconds for that.
        Assert.InRange(GameTime.RealSinceStartup, 900, 930);
        Assert.Equal(PatchScenario.FileErrorMsg, s.Run.Patch.ShownTipsId);

        // Taken before the retry is sent: the wait for it to reach the peer steps the clock on.
        var asked = GameTime.RealSinceStartup;
        s.Run.Patch.PressConfirm();
        Assert.True(s.Run.RunUntilReal(() => s.Peer.Count(path) == 2, TimeSpan.FromSeconds(20)));
        // 11 steps of 10 s make 110 s, just short of the 120 s limit. No box may be up yet, which
        // also shows that the confirm closed the first one.
        s.Run.Host.Step(11, 10f);
        Assert.Null(s.Run.Patch.ShownTips);
        Assert.True(UntilTips());
        // Measured from the confirm, so the first wait of 900 s is not part of it.
        Assert.InRange(GameTime.RealSinceStartup - asked, 120, 135);
    }

    /// <summary>
    /// The flag decides whether the scenario supplies the message rows, so the failure box is
    /// tested both with its configured text and without it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMissingListCallsTheHookOnceAndShowsTheListBoxUntilARetrySucceeds(bool messages)
    {
        using var s = new PatchScenario(messages);
        s.AddFile(Lua, "print('patched')");
        var list = s.Publish();
        s.Peer.Set(list, PeerSwitch.NotFound);
        s.Boot();

        // The first confirm meets the same missing list and brings the box back. On the second
        // pass the peer is set to normal before the confirm, so the third request succeeds and the
        // loop ends without another box.
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            Assert.True(s.Run.RunUntilReal(() => s.Run.Patch?.ShownTips != null, TimeSpan.FromSeconds(20)));
            // Without the message rows the built-in retry/quit box stands in.
            Assert.Equal(messages ? PatchScenario.ListErrorMsg : 0u, s.Run.Patch!.ShownTipsId);
            Assert.True(s.Run.Patch.ShownTipsHasCancel);
            // Ties each box to one request: the list is not asked for again until the player
            // confirms.
            Assert.Equal(attempt, s.Peer.Count(list));
            if (attempt == 2) s.Peer.Set(list, PeerSwitch.Normal);
            s.Run.Patch.PressConfirm();
        }
        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
        // Two failures happened, yet the message must be in the log exactly once; Assert.Single
        // fails on none and on two.
        Assert.Single(s.Run.Log.Entries, e => e.Message == "tracking: download resource 2");
        Assert.Equal("print('patched')", s.ReadData(Lua));
    }

    /// <summary>
    /// Shows that progress is kept per file: the records of the finished files survive a restart,
    /// although the run as a whole never completed.
    /// </summary>
    [Fact]
    public void ARunStoppedAfterTwoOfFourFilesFetchesOnlyTheOtherTwoNextStart()
    {
        using var s = new PatchScenario();
        var paths = new[] { "Lua/a.lua", "Lua/b.lua", "Lua/c.lua", "Lua/d.lua" }.Select(n => s.AddFile(n, "content of " + n)).ToArray();
        s.Publish();
        s.Peer.Set(paths[2], PeerSwitch.Stall);
        s.Peer.Set(paths[3], PeerSwitch.Stall);
        s.Boot();
        // A file is done once its record is saved, a few posts after the file itself is on disk: how many frames
        // that takes depends on how much the drain's budget lets through, so the wait is for the saved record.
        bool Recorded(string name)
        {
            // The list may not exist yet or may be in use by the patcher at this moment. Both
            // raise an IOException, which counts as "not yet", and the next poll tries again.
            try { return File.ReadAllText(s.DataRoot + "patchedfilemd5list.txt").Contains(name, StringComparison.Ordinal); }
            catch (IOException) { return false; }
        }
        // Also waits until the last stalled file has been requested, so the restart interrupts
        // transfers that are under way and not ones still queued.
        Assert.True(s.Run.RunUntilReal(() => File.Exists(s.DataRoot + "Lua/a.lua") && File.Exists(s.DataRoot + "Lua/b.lua")
            && Recorded("Lua/a.lua") && Recorded("Lua/b.lua") && s.Peer.Count(paths[3]) == 1, TimeSpan.FromSeconds(20)));
        s.Run.Host.Step(2);

        s.Peer.Set(paths[2], PeerSwitch.Normal);
        s.Peer.Set(paths[3], PeerSwitch.Normal);
        // Taken before the restart, so that the requests of the second start can be cut out below.
        var before = s.Peer.Requests.Length;
        s.Restart();
        // The version is stored only when a run is complete. It must still be the app's own here,
        // since the next start would otherwise take the patch as installed and leave two files
        // out.
        Assert.Equal(PatchScenario.AppVersion, SettingsStore.GetString("patchVer"));
        s.Boot();
        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
        // Both sides are sorted because parallel downloads reach the peer in no fixed order.
        Assert.Equal(new[] { "/headcode.json", PatchScenario.ListPath, paths[2], paths[3] }.Order(StringComparer.Ordinal),
            s.Peer.Requests[before..].Order(StringComparer.Ordinal));
        Assert.Equal(PatchScenario.PatchVersion, SettingsStore.GetString("patchVer"));
        Assert.Equal(4, s.ReadData("patchedfilemd5list.txt").Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// Lets the patcher run out of space in one place only: paths ending in ".part" plus TempSuffix
    /// get a stream that cannot be written, while other files, such as the saved lists, go to the
    /// real disk.
    /// </summary>
    private sealed class FullDisk : PatchDisk
    {
        public override Stream Create(string path) =>
            path.EndsWith(".part" + TempSuffix, StringComparison.Ordinal) ? new FullStream() : base.Create(path);

        private sealed class FullStream : MemoryStream
        {
            /// <summary>
            /// Opening succeeds and the first write fails, so the patcher meets the error with a
            /// temporary file already in hand, and has to clean up from there.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void AFullDiskLeavesTheInstalledFileAndItsRecordAndShowsTheRetryBox()
    {
        using var s = new PatchScenario();
        SeedRecord(s, Lua, "print('old')");
        s.AddFile(Lua, "print('patched')");
        s.Publish();
        // Replaced before the boot so that the patcher's first write already goes through it. The
        // field is static and stays in force until it is set again.
        PatchDisk.Current = new FullDisk();
        s.Boot();

        Assert.True(s.Run.RunUntilReal(() => s.Run.Patch?.ShownTips != null, TimeSpan.FromSeconds(20)));
        Assert.Equal(PatchScenario.FileErrorMsg, s.Run.Patch!.ShownTipsId);
        Assert.Equal("print('old')", s.ReadData(Lua));
        // Compares the entire list, so neither a changed hash nor an extra line for the failed
        // file would pass.
        Assert.Equal($"{Lua},{PatchScenario.Md5("print('old')"u8.ToArray())}\n", s.ReadData("patchedfilemd5list.txt"));
        Assert.Equal(0, s.Run.Start!.m_assetBundlePatcher!.DownloadsRunning - 1); // only the one waiting on the box
        Assert.Contains(s.Run.Log.Errors, e => e.Contains("No space left on device"));
        Assert.Empty(Directory.GetFiles(s.DataRoot, "*.tmp", SearchOption.AllDirectories));

        // The ordinary disk must be back before the confirm, or the retry would hit the same
        // error.
        PatchDisk.Current = new PatchDisk();
        s.Run.Patch.PressConfirm();
        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal("print('patched')", s.ReadData(Lua));
    }

    [Fact]
    public void NamesLeavingTheDataFolderAreRefusedAndSoAreArchiveEntriesOtherThanTheFile()
    {
        using var s = new PatchScenario();
        // A file in the folder the scenario uses as persistent root, outside the data folder. It
        // must survive entries that ask for a deletion.
        var outside = Path.Combine(s.Run.PersistentRoot, "victim.txt");
        File.WriteAllText(outside, "keep");
        // The four names try parent steps, a rooted path and backslashes, with sizes 0, -1 and 5.
        // Deleting, recording and downloading must each refuse such a name.
        s.AddLine("../victim.txt", "", 0);
        s.AddLine("Lua/../../victim.txt", "", 0);
        s.AddLine("/etc/passwd", "x", -1);
        s.AddLine("Lua\\..\\..\\victim.txt", "x", 5);
        // Both entries end in the same file name. Only the one called exactly "GameMain.lua" may
        // be installed; the other would land one folder above Lua, which is checked below.
        var slip = s.AddFile(Lua, "evil", ZipWith(("../GameMain.lua", "evil"), ("GameMain.lua", "print('patched')")));
        // Publishes a list text of its own, in which the Lua entry carries the MD5 of the good
        // content and the real length of the archive.
        s.Publish(PatchBuilderList(s, Lua, "print('patched')", slip));
        s.Boot();

        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.False(File.Exists(s.DataRoot + "GameMain.lua"));
        Assert.Equal("print('patched')", s.ReadData(Lua));
        // One error for each refused name, and the run still reaches the login: a bad line is
        // passed over without stopping the patch.
        Assert.Equal(4, s.Run.Log.Errors.Count(e => e.Contains("outside the data folder")));
        Assert.DoesNotContain(s.Peer.Requests, r => r.Contains("victim") || r.Contains("passwd"));
        Assert.DoesNotContain("victim", s.ReadData("patchedfilemd5list.txt"));
    }

    /// <summary>
    /// Builds the list text by hand. The size is read from the published file, so AddFile must have
    /// run first. The leading slash is trimmed because Path.Combine would drop s.Tree in front of a
    /// rooted path.
    /// </summary>
    private static string PatchBuilderList(PatchScenario s, string name, string content, string path) =>
        "../victim.txt,,0,1.0.0.1\nLua/../../victim.txt,,0,1.0.0.1\n/etc/passwd,x,-1,1.0.0.1\nLua\\..\\..\\victim.txt,x,5,1.0.0.1\n" +
        $"{name},{PatchScenario.Md5(Encoding.UTF8.GetBytes(content))},{new FileInfo(Path.Combine(s.Tree, path.TrimStart('/'))).Length},1.0.0.1\n";

    /// <summary>
    /// Makes an archive in memory with entry names taken as given, even ones such as
    /// "../GameMain.lua", in the order passed.
    /// </summary>
    private static byte[] ZipWith(params (string name, string content)[] entries)
    {
        using var ms = new MemoryStream();
        // The inner block closes the archive before ToArray, since the zip directory is written on
        // disposal. The last argument keeps the memory stream open for that read.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (name, content) in entries)
            {
                // Closed at the end of each pass; an archive in create mode allows just one open
                // entry at a time.
                using var w = zip.CreateEntry(name).Open();
                w.Write(Encoding.UTF8.GetBytes(content));
            }
        return ms.ToArray();
    }

    [Fact]
    public void OnTheCarrierNetworkTheSizeBoxAsksFirst()
    {
        using var s = new PatchScenario();
        s.AddFile(Lua, "print('patched')");
        s.Publish();
        // Set before the boot, so the reach is already the carrier's when the patcher decides
        // whether to ask.
        Reachability.Current = NetworkReach.ViaCarrier;
        s.Boot();

        Assert.True(s.Run.RunUntilReal(() => s.Run.Patch?.ShownTips != null, TimeSpan.FromSeconds(20)));
        Assert.Equal(PatchScenario.CarrierMsg, s.Run.Patch!.ShownTipsId);
        // The archive of this one short line is far below 0.005 M, so two decimals show zero. The
        // box still has to come for so small a download.
        Assert.Equal("Download 0.00M?", s.Run.Patch.ShownTips);
        // Thirty frames without an answer: the download must wait for the confirm and not merely
        // start late.
        s.Run.Host.Step(30);
        Assert.DoesNotContain(s.Peer.Requests, r => r.EndsWith("GameMain.lua"));
        s.Run.Patch.PressConfirm();
        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal("print('patched')", s.ReadData(Lua));
    }

    [Fact]
    public void APauseDuringADownloadSavesTheListsAndAResumeOnTheCarrierNetworkKeepsTheAllowedDownload()
    {
        using var s = new PatchScenario();
        var done = s.AddFile("Lua/a.lua", "a");
        var stalled = s.AddFile("Lua/b.lua", "b");
        s.Publish();
        s.Peer.Set(stalled, PeerSwitch.Stall);
        s.Boot();
        Assert.True(s.Run.RunUntilReal(() => File.Exists(s.DataRoot + "Lua/a.lua") && s.Peer.Count(stalled) == 1, TimeSpan.FromSeconds(20)));
        // Removed so that the text read after the pause can only come from a save made by the
        // pause itself.
        File.Delete(s.DataRoot + "patchedfilemd5list.txt");
        s.Run.Host.SetPaused(true);
        // The stalled file has no line, as a record stands for a finished file.
        Assert.Equal($"Lua/a.lua,{PatchScenario.Md5("a"u8.ToArray())}\n", s.ReadData("patchedfilemd5list.txt"));
        Reachability.Current = NetworkReach.ViaCarrier;
        s.Run.Host.SetPaused(false);
        Assert.Null(s.Run.Patch!.ShownTips); // the download was allowed already
        Assert.Equal(1, s.Peer.Count(done));
    }

    [Fact]
    public void TranslationsThatAreNoValidFormatDoNotStopTheStartUp()
    {
        using var s = new PatchScenario();
        var luaPath = s.AddFile(Lua, "print('patched')");
        s.Publish();
        // Each translated progress line of the patcher given a text that string.Format refuses.
        var table = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["获取{0}文件更新列表..."] = "}",
            ["获取{0}文件更新列表完成！"] = "{1}",
            ["正在下载更新文件…  下载进度：{0}MB/{1}MB"] = "{0:Q",
        };
        // The private field is reached by reflection and the whole dictionary replaced, so
        // renaming the field breaks this test at run time and not at compile time. The values fail
        // in different ways: a lone brace, an index with no argument, and a placeholder left open.
        typeof(Game.Ui.LanguageManager).GetField("m_Dictionary", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(Game.Ui.LanguageManager.Instance, table);
        s.Boot();

        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal("print('patched')", s.ReadData(Lua));
        Assert.Equal(1, s.Peer.Count(luaPath));
    }

    /// <summary>
    /// With no entries there is nothing to download, but the run must still finish and store the
    /// version, or each start would ask for the list again.
    /// </summary>
    [Fact]
    public void AnEmptyListSlidesTheBarToTheEndAndRecordsTheVersion()
    {
        using var s = new PatchScenario();
        s.Publish("");
        s.Boot();
        Assert.True(s.Run.RunUntilReal(() => s.Run.LoginRequests > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal(PatchScenario.PatchVersion, SettingsStore.GetString("patchVer"));
    }

    /// <summary>
    /// A line counts only with exactly four fields and a whole-number size that fits an int: 1.5 is
    /// refused, and so is 99999999999, which is above 2147483647. A trailing carriage return is
    /// dropped, and negative sizes are kept because they carry meaning.
    /// </summary>
    [Theory]
    [InlineData("a,h,10,v", "a", "h", 10, "v")]
    [InlineData("a,h,10,v\r", "a", "h", 10, "v")]
    [InlineData("a,h,-3,v", "a", "h", -3, "v")]
    [InlineData("a,h,0,v", "a", "h", 0, "v")]
    [InlineData("a,h,10", null, null, 0, null)]
    [InlineData("a,h,10,v,x", null, null, 0, null)]
    [InlineData("a,h,1.5,v", null, null, 0, null)]
    [InlineData("a,h,99999999999,v", null, null, 0, null)]
    [InlineData("", null, null, 0, null)]
    public void PatchListLines(string line, string? name, string? hash, int size, string? version)
    {
        var parsed = AssetBundlePatcher.ParsePatchList(line);
        if (name == null)
        {
            // A malformed line is left out of the result without an exception.
            Assert.Empty(parsed);
            return;
        }
        var e = Assert.Single(parsed);
        Assert.Equal((name, hash, size, version), (e.Name, e.Hash, e.Size, e.Version));
    }

    /// <summary>
    /// The result keeps the position of the first "a" but the values of the last, giving a:3:w
    /// before b:2:v. The blank line between them adds nothing.
    /// </summary>
    [Fact]
    public void ALaterLineOfTheSameNameReplacesTheEarlierInItsPlace()
    {
        var parsed = AssetBundlePatcher.ParsePatchList("a,1,1,v\nb,2,2,v\n\na,3,3,w\n");
        Assert.Equal(["a:3:w", "b:2:v"], parsed.Select(p => $"{p.Name}:{p.Hash}:{p.Version}"));
    }

    /// <summary>
    /// The check is stricter than resolving the path: "Lua/./x" and "Lua//x" would stay inside the
    /// folder and are refused all the same, as are backslashes and colons on systems where they are
    /// ordinary characters.
    /// </summary>
    [Theory]
    [InlineData("Lua/GameMain.lua", true)]
    [InlineData("AssetBundles/ui/x", true)]
    [InlineData("../x", false)]
    [InlineData("Lua/../../x", false)]
    [InlineData("Lua/./x", false)]
    [InlineData("/abs", false)]
    [InlineData("Lua\\x", false)]
    [InlineData("C:x", false)]
    [InlineData("Lua//x", false)]
    [InlineData("", false)]
    public void OnlyPlainRelativeNamesAreInsideTheDataFolder(string name, bool safe) =>
        Assert.Equal(safe, AssetBundlePatcher.IsSafeName("/tmp/data/Android/", name));

    /// <summary>
    /// Separates the two outcomes: Failed when the archive is readable but lacks the expected
    /// entry, Corrupt when the bytes are no zip or the content does not match the hash.
    /// </summary>
    [Fact]
    public void AnArchiveWithoutTheExpectedFileIsRefusedAndTheTargetKept()
    {
        var dir = Directory.CreateTempSubdirectory("inst").FullName;
        try
        {
            var target = Path.Combine(dir, "GameMain.lua");
            File.WriteAllText(target, "old");
            // The hash given is that of the wrong entry's content, so the refusal can rest on the
            // entry name alone.
            var r = AssetBundlePatcher.InstallArchive(ZipWith(("../GameMain.lua", "evil")), target, PatchScenario.Md5("evil"u8.ToArray()));
            Assert.Equal(AssetBundlePatcher.InstallOutcome.Failed, r.Outcome);
            Assert.Equal("old", File.ReadAllText(target));
            r = AssetBundlePatcher.InstallArchive("not a zip"u8.ToArray(), target, "x");
            Assert.Equal(AssetBundlePatcher.InstallOutcome.Corrupt, r.Outcome);
            r = AssetBundlePatcher.InstallArchive(ZipWith(("GameMain.lua", "new")), target, PatchScenario.Md5("other"u8.ToArray()));
            Assert.Equal(AssetBundlePatcher.InstallOutcome.Corrupt, r.Outcome);
            Assert.Equal("old", File.ReadAllText(target));
            // The target is the one file left, so none of the three attempts kept a temporary file
            // beside it.
            Assert.Single(Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
