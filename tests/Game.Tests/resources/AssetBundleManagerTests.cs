/*
 * Drives the bundle manager over small bundles written to disk and follows them from request
 * through loading, reference counting and unloading to the closing of their files. The fixture's
 * Init gives a ready manager, and asynchronous loads finish while the host is stepped, so tests
 * wait with StepUntil. B depends on A, which is why A's count matters in tests that ask just for
 * B; C depends on nothing. The manager instance, the list of open packs and the downloader's
 * settings are static, so the fixture is disposed after each test.
 */
using AssetBundles;
using BundleTool;
using Engine;
using static Game.Tests.Resources.BundleFixture;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly BundleFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    [Fact]
    public void TwoRequestsForOneBundleStartOneLoadAndCallBackInOrder()
    {
        var mgr = m_f.Init();
        var calls = new List<string>();
        mgr.LoadAssetBundleAsync(B, b => calls.Add("first:" + (b != null)));
        mgr.LoadAssetBundleAsync(B, b => calls.Add("second:" + (b != null)));
        Assert.True(mgr.IsLoading(B));
        Assert.True(m_f.Host.StepUntil(() => calls.Count == 2, 10));

        Assert.Equal(["first:True", "second:True"], calls);
        // Each request holds one reference to B, but A is held once by the loaded B, not once per
        // request.
        Assert.Equal(2, mgr.GetRefOfBundle(B));
        Assert.Equal(1, mgr.GetRefOfBundle(A));
        Assert.Equal(2, Pack.AllOpen.Count);

        // The first release only lowers B's count. The second brings it to 0, which releases A as
        // well and closes both packs.
        mgr.UnloadBundle(B, true, false);
        Assert.Equal(1, mgr.GetRefOfBundle(B));
        Assert.Equal(1, mgr.GetRefOfBundle(A));
        mgr.UnloadBundle(B, true, false);
        Assert.Equal(0, mgr.GetRefOfBundle(B));
        Assert.Equal(0, mgr.GetBundleCount());
        Assert.Empty(Pack.AllOpen);
    }

    [Fact]
    public void DisposingTheHostClosesTheBlockFilesOfLoadedBundles()
    {
        var mgr = m_f.Init();
        var loaded = false;
        mgr.LoadAssetBundleAsync(B, b => loaded = b != null);
        Assert.True(m_f.Host.StepUntil(() => loaded, 10));
        // The paths are collected into an array before the host is disposed, as the list of open
        // packs changes when they close.
        var files = Pack.AllOpen.Select(p => p.FilePath).Distinct().ToArray();
        Assert.NotEmpty(files);

        m_f.Host.Dispose();

        foreach (var file in files)
        {
            // Asking for exclusive access fails while another handle holds the file, so opening it
            // proves that the pack's handle is gone.
            using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
            File.Delete(file);
        }
    }

    [Fact]
    public void ALoadedBundleCallsBackAtOnceWithoutTouchingItsDependencies()
    {
        var mgr = m_f.Init();
        Assert.NotNull(mgr.LoadAssetBundle(B));
        Pack? got = null;
        mgr.LoadAssetBundleAsync(B, b => got = b);
        // No frame has been stepped, so the callback must have run inside the call. It adds a
        // reference to B but none to A.
        Assert.NotNull(got);
        Assert.Equal(2, mgr.GetRefOfBundle(B));
        Assert.Equal(1, mgr.GetRefOfBundle(A));
    }

    [Fact]
    public void APatchedCopyIsOpenedFromThePatchedFolderAtOffsetOne()
    {
        BundleBuilder.WritePatchedBundle(m_f.Patched + B, Bundle(B, (TemplatePath, Text(Template("FromPatch")))));
        // The file alone isn't enough: the entry in the patched list is what sends the lookup to
        // the patched folder.
        m_f.PatchedList[B] = "1";
        var mgr = m_f.Init();

        AssetBundleDownloader.GetABBlockNameAndOffset(B, out var path, out var offset);
        Assert.Equal((m_f.Patched + B, 1ul), (path, offset));
        AssetBundleDownloader.GetABBlockNameAndOffset(A, out path, out offset);
        // A packaged bundle opens one byte after its offset in the map, so an offset of 100 would
        // open at 101. A patched file holds a single bundle and opens at 1.
        Assert.Equal((m_f.Inner + m_f.Map[A].blockName, m_f.Map[A].offset + 1ul), (path, offset));

        var bundle = mgr.LoadAssetBundle(B)!;
        Assert.Equal("FromPatch", bundle.LoadAsset<ObjectTemplate>(TemplatePath)!.Name);
        Assert.Equal(m_f.Patched + B, bundle.FilePath);
    }

    [Fact]
    public void AnUnlistedBundleCompletesWithNullAndCanBeReleased()
    {
        var mgr = m_f.Init();
        Pack? got = Pack.AllOpen.FirstOrDefault();
        bool called = false;
        // The flag tells a callback that delivered null from one that never came.
        mgr.LoadAssetBundleAsync("nosuch", b => { called = true; got = b; });
        m_f.Host.Step(3);
        Assert.True(called);
        Assert.Null(got);
        // A failed load still counts as a reference, so the caller releases it as it would a
        // loaded bundle, and the entry then goes away.
        Assert.Equal(1, mgr.GetRefOfBundle("nosuch"));
        mgr.UnloadBundle("nosuch", true, false);
        Assert.Equal(0, mgr.GetBundleCount());
        mgr.UnloadBundle(null, true, false);
    }

    [Fact]
    public void AtlasBundlesStayUnlessForced()
    {
        var mgr = m_f.Init();
        mgr.LoadAssetBundle(Atlas);
        // The count falls to 0 but the atlas bundle stays loaded; only the third argument, which
        // forces the unload, removes it.
        mgr.UnloadBundle(Atlas, true, false);
        Assert.Equal(1, mgr.GetBundleCount());
        Assert.Equal(0, mgr.GetRefOfBundle(Atlas));
        mgr.UnloadBundle(Atlas, true, true);
        Assert.Equal(0, mgr.GetBundleCount());
    }

    [Fact]
    public void ForcedSynchronousModeCompletesInsideTheCallUntilRemoved()
    {
        var mgr = m_f.Init();
        // Requests for synchronous mode are counted, and both calls return the new count. The
        // extra removal below must stay at 0, or the next request would fail to switch the mode
        // on.
        Assert.Equal(1, AssetBundleDownloader.AddForceSyncLoadReq());
        Pack? got = null;
        mgr.LoadAssetBundleAsync(B, b => got = b);
        Assert.NotNull(got);
        Assert.Equal(1, mgr.GetRefOfBundle(A));
        Assert.Equal(0, AssetBundleDownloader.RemoveForceSyncLoadReq());
        Assert.Equal(0, AssetBundleDownloader.RemoveForceSyncLoadReq());
        got = null;
        mgr.LoadAssetBundleAsync(C, b => got = b);
        // With the mode off again the callback waits for a later frame.
        Assert.Null(got);
        Assert.True(m_f.Host.StepUntil(() => got != null, 5));
    }

    [Fact]
    public void TheThirtyThirdAsynchronousLoadWaitsForAFreeSlot()
    {
        var bundlesToWrite = Enumerable.Range(0, 33).Select(i => Bundle($"b{i:00}", ($"Assets/Res/n/{i}.txt", Text("x")))).ToList();
        var mgr = m_f.Init(bundlesToWrite);
        int done = 0;
        foreach (var s in bundlesToWrite) mgr.LoadAssetBundleAsync(s.Name, _ => done++);
        // All 33 requests are made before a frame runs, so 32 fill the slots and the last one
        // waits in the queue.
        Assert.Equal(32, mgr.Downloader!.ActiveDownloads);
        Assert.Equal(1, mgr.Downloader.QueuedDownloads);
        // Frames enough for a drain whose time budget lets one opening through at a time on a busy machine.
        Assert.True(m_f.Host.StepUntil(() => done == 33, 600));
        Assert.Equal(0, mgr.Downloader.ActiveDownloads);
    }

    [Fact]
    public void ASynchronousLoadDuringAnAsynchronousOneSettlesOnce()
    {
        var mgr = m_f.Init();
        var calls = new List<Pack?>();
        mgr.LoadAssetBundleAsync(B, calls.Add);
        // Both loads want B at once. The synchronous one finishes the entry and calls the waiting
        // callback with the same pack, before any frame runs.
        var sync = mgr.LoadAssetBundle(B);

        Assert.NotNull(sync);
        Assert.Equal([sync], calls);
        Assert.Equal(2, mgr.GetRefOfBundle(B));
        Assert.Equal(1, mgr.GetRefOfBundle(A));
        // These frames let the asynchronous opening arrive late. It must neither call back again
        // nor add to the counts.
        m_f.Host.Step(5);
        Assert.Single(calls);
        Assert.Equal(2, mgr.GetBundleCount());
        Assert.Equal(2, Pack.AllOpen.Count); // the late second opening of B was closed again
        Assert.Equal(2, mgr.GetRefOfBundle(B));

        // Two requests were made, so two releases are needed, even though only one pack was kept.
        mgr.UnloadBundle(B, true, false);
        mgr.UnloadBundle(B, true, false);
        Assert.Equal(0, mgr.GetBundleCount());
    }

    [Fact]
    public void ADependencyCycleIsCutInsteadOfRecursingForEver()
    {
        var a = Bundle("x", ("Assets/Res/x.txt", Text("x")));
        var b = Bundle("y", ("Assets/Res/y.txt", Text("y")));
        // x needs y and y needs x. Loading x still succeeds, because the loop is cut where it
        // closes and logged as an error.
        a.Dependencies.Add("y");
        b.Dependencies.Add("x");
        var mgr = m_f.Init([a, b]);
        Assert.NotNull(mgr.LoadAssetBundle("x"));
        Assert.Contains(m_f.Log.Errors, e => e.Contains("depends on itself", StringComparison.Ordinal));
    }

    [Fact]
    public void ManifestEntriesGiveNamesAndDependenciesInOrder()
    {
        var mgr = m_f.Init();
        Assert.True(mgr.Initialized);
        Assert.Equal(new[] { A, B, C, Atlas, BundleBuilder.ShaderBundle }.Order(StringComparer.Ordinal), mgr.CustomManifest!.Bundles);
        Assert.Equal([A], mgr.GetDirectDependencies(B));
        // A bundle without dependencies has no entry in Maps, and the lookup returns the shared
        // Empty object instead of null.
        Assert.Same(CustomAssetBundleManifest.Empty, mgr.GetDirectDependencies(C));
        Assert.False(mgr.CustomManifest.Maps.ContainsKey(C));
        Assert.True(mgr.HasBundle(B));
        // Bundle names are compared by exact case.
        Assert.False(mgr.HasBundle(B.ToUpperInvariant()));
    }

    /// <summary>
    /// Each row names the manifest entry to break, its broken bytes and a piece of the expected
    /// message, so a row passes only when it fails for its own reason.
    /// </summary>
    public static TheoryData<string, byte[], string> BadManifests => new()
    {
        { AssetBundleManifestLoader.s_ABDependenceListFile, BundleBuilder.Manifest([0, 0, 0, 1, 0, 0, 0, 9]), "past the" },
        { AssetBundleManifestLoader.s_ABDependenceListFile, BundleBuilder.Manifest([0, 0, 0, 0]), "ends before" },
        { AssetBundleManifestLoader.s_ABNameListFile, BundleBuilder.Manifest([5, (byte)'a']), "runs past" },
        { AssetBundleManifestLoader.s_ABNameListFile, [0x7f, 0, 0, 0], "claims" },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void ABadManifestIsLoggedWithItsFileAndLeavesTheManagerUninitialised(string entry, byte[] stored, string why)
    {
        BundleBuilder.Write(m_f.Inner, m_f.Standard());
        var map = BundleBuilder.Write(m_f.Inner, m_f.Standard());
        // Point the entry at a file of its own holding the broken bytes after a lead byte.
        File.WriteAllBytes(m_f.Inner + "broken", [0, .. stored]);
        // Offset 0 is read from byte 1, so the size leaves out the lead byte.
        map[entry] = new ABItem("", "broken", 0, (uint)stored.Length);
        AssetBundleManager.Instance.InitByCustomDataSync(m_f.PatchedList, map, m_f.Patched, m_f.Inner);

        Assert.False(AssetBundleManager.Instance.Initialized);
        var error = Assert.Single(m_f.Log.Errors);
        Assert.Contains(m_f.Inner + "broken", error);
        Assert.Contains(why, error);
        Pack? got = Pack.AllOpen.FirstOrDefault();
        AssetBundleManager.Instance.LoadAssetBundleAsync(B, b => got = b);
        Assert.Null(got);
    }

    [Fact]
    public void AMissingManifestIsLoggedByName()
    {
        // With an empty map no manifest can be located. HasBundle must then answer false instead
        // of failing on a manifest that was never loaded.
        AssetBundleManager.Instance.InitByCustomDataSync(new(), new(), m_f.Patched, m_f.Inner);
        Assert.Contains(m_f.Log.Errors, e => e.Contains("manifest_names", StringComparison.Ordinal));
        Assert.False(AssetBundleManager.Instance.HasBundle(B));
    }

    [Fact]
    public void ACompletionThatThrowsIsLoggedAndTheNextWaitingLoadStillRuns()
    {
        var mgr = m_f.Init();
        // With a single slot, A can't start until C gives its slot back. If the exception from C's
        // callback kept the slot taken, A would wait for ever.
        AssetBundleDownloader.MAX_SIMULTANEOUS_DOWNLOADS = 1;
        bool second = false;
        mgr.LoadAssetBundleAsync(C, _ => throw new InvalidOperationException("boom"));
        mgr.LoadAssetBundleAsync(A, _ => second = true);
        Assert.True(m_f.Host.StepUntil(() => second, 10));
        Assert.Contains(m_f.Log.Errors, e => e.Contains(C, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Assets/Res/UI/Main.Panel.tmpl", "assets-res-ui-main-panel-tmpl")]
    [InlineData("A/B", "a-b")]
    public void BundleNamesOfPathsAreLowerCaseWithDashes(string path, string name) => Assert.Equal(name, Utility.GetBundleName(path));

    /// <summary>
    /// The longer matching prefix wins: "ui_" in the use list beats "ui" in the other. On a tie the
    /// "don't use" list wins, without a match the default applies, and an empty name is false even
    /// when the default is true.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0], new string[0], "ui_a", false)]
    [InlineData(true, new string[0], new string[0], "ui_a", true)]
    [InlineData(false, new[] { "ui" }, new[] { "ui_" }, "ui_a", true)]
    [InlineData(true, new[] { "ui_" }, new[] { "ui" }, "ui_a", false)]
    [InlineData(true, new[] { "ui_" }, new string[0], "ui_a", false)]
    [InlineData(true, new[] { "ui_" }, new[] { "ui_" }, "ui_a", false)]
    [InlineData(true, new string[0], new string[0], "", false)]
    public void TheLoadFilterTakesTheLongerPrefix(bool defaultAB, string[] dont, string[] use, string name, bool expected)
    {
        var path = Path.Combine(m_f.Root, "abloadFilter.json");
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(new FilterConfig { DefaultAB = defaultAB, DontUseABList = dont.ToList(), UseABList = use.ToList() }));
        Assert.Equal(expected, new AssetBundleLoadFilter(path).IsUseAB(name));
    }

    [Fact]
    public void AMissingLoadFilterIsWrittenWithTheDefaults()
    {
        var path = Path.Combine(m_f.Root, "f", "abloadFilter.json");
        // Creating the filter is enough to write the missing file; until someone edits it, each
        // name gets the default answer, false.
        Assert.False(new AssetBundleLoadFilter(path).IsUseAB("x"));
        Assert.Equal("""{"DefaultAB":false,"DontUseABList":[],"UseABList":[]}""", File.ReadAllText(path));
    }
}
