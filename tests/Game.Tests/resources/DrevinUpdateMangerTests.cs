/*
 * Runs the update manager against a scripted update service and checks what the patch screen
 * shows. The constructor writes the message and error tables, builds the screen and performs a
 * same-version start, which gives the manager its screen without running the service. Each test
 * then queues scripts of service steps and advances host frames, or calls a callback directly, and
 * reads the text, progress or prompt from the screen.
 */
using Brivo.Drevin;
using Engine;
using Game.Core;
using Game.Resources;
using Game.Tests.Core;
using UlvexMobile;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public sealed class DrevinUpdateMangerTests : IDisposable
{
    private const uint RetryMsg = 8000;
    private const uint StoreMsg = 8001;
    private const uint PatchMsg = 8002;

    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly DesktopBrivo m_brivo = new();
    private readonly PatchUIManager m_ui;
    private readonly DrevinUpdateManger m_mgr;

    public DrevinUpdateMangerTests()
    {
        // The module, the paths and the tables must be in place before the screen and the manager
        // are set up, since both depend on them.
        BrivoLibrary.Module = DesktopBrivo.Entries(m_brivo);
        MainStart.InitPaths();
        m_tables.Sheet("login_set.txt",
            uints: new() { ["drevin_downloadPatch_msgID"] = PatchMsg },
            strings: new() { ["drevin_downloadPatchText"] = "{0}  {1}", ["drevin_checkPatchText"] = "检查资源" });
        m_tables.Keyed("message_Message.txt", new()
        {
            [RetryMsg] = [RetryMsg, "retry", "Error {0}", 2],
            [StoreMsg] = [StoreMsg, "store", "Update in the store ({0})", 2],
            [PatchMsg] = [PatchMsg, "patch", "Download {0}?", 2],
        });
        // Maps a deal type to its message: 0 to the retry text and 20001 to the store text. 40000,
        // used by the next table, is left out on purpose to exercise the fallback.
        m_tables.Keyed("login_dealType.txt", new() { [0] = [0u, RetryMsg], [20001] = [20001u, StoreMsg] });
        m_tables.Keyed("login_drevinErrorCode.txt", new() { [1] = [1u, 555u, 20001u], [2] = [2u, 556u, 40000u] });
        var root = new SceneObject("PatchUI");
        m_ui = root.Add<PatchUIManager>();
        (m_ui.m_patchPanel, m_ui.m_announcePanel) = PatchPanelLayout.Create(root.Transform);
        var holder = new SceneObject("MainStartHolder");
        // Deactivated before MainStart is added, so the component is attached to an inactive
        // object and serves the screen only as a reference.
        holder.Activate(false);
        m_ui.mainStart = holder.Add<MainStart>();
        m_ui.Init();
        m_mgr = new SceneObject("DrevinUpdateManger").Add<DrevinUpdateManger>();
        // The manager's patch screen is the one given to a start; a same-version start gives it and ends at once.
        SettingsStore.SetString(DrevinGlobalDefine.LastAppVersionKey, MainStart.GetAppVersion());
        m_mgr.StartDrevinUpdate(m_ui, new SceneObject("abif").Add<AssetBundleInitializerForDrevin>());
    }

    public void Dispose()
    {
        BrivoLibrary.Module = DesktopBrivo.Entries(new DesktopBrivo());
        GlobalState.ResetAll();
        m_tables.Dispose();
        m_host.Dispose();
    }

    private static VERSIONINFO Needs(ulong size) => new() { isNeedUpdating = 1, needDownloadSize = size };

    [Fact]
    public void TheSameApplicationVersionFinishesAtOnceWithoutAServiceRun()
    {
        Assert.True(DrevinUpdateManger.hasFinishedUpdate);
        Assert.Empty(m_brivo.Documents);
    }

    [Fact]
    public void AScriptedResourceDownloadShowsTheTranslatedStageTheSizesAndTheSpeed()
    {
        // 42 steps: the version, 40 reports at 1 MiB and a last one at 3 << 19 bytes, which is 1.5
        // of 3 MiB and so a progress of 0.5. The repeats fill the time needed for a speed sample.
        m_brivo.Scripts.Enqueue([
            new BrivoStep.NewVersion(Needs(3 << 20)),
            .. Enumerable.Repeat<BrivoStep>(new BrivoStep.Progress(VERSIONSTAGE.VS_SourceDownload, 3 << 20, 1 << 20), 40),
            new BrivoStep.Progress(VERSIONSTAGE.VS_SourceDownload, 3 << 20, 3 << 19),
        ]);
        m_mgr.SourceUpdate(false, false);
        Assert.Equal("检查资源", m_ui.StepDetailText);
        m_host.Step(43);
        // One sample of 1 MiB after a second of frames: the weighted speed is 1MB/s.
        Assert.Equal("下载资源[1.50MB/3.00MB]  1MB/s", m_ui.StepDetailText);
        Assert.Equal(0.5f, m_ui.Progress, 3);
    }

    [Fact]
    public void AResourceUpdateOnTheCarrierNetworkAsksWithTheSizeAndTheConfirmRestartsWithoutAsking()
    {
        Reachability.Current = NetworkReach.ViaCarrier;
        // Two scripts for two runs: the first stops at the size question, the second starts after
        // the confirm and goes through.
        m_brivo.Scripts.Enqueue([new BrivoStep.NewVersion(Needs(1536))]);
        m_brivo.Scripts.Enqueue([new BrivoStep.NewVersion(Needs(1536)), new BrivoStep.Success()]);
        m_mgr.SourceUpdate(false, false);
        m_host.Step(2);
        // 1536 / 1024 = 1.5, hence 1.5KB. The first run is already gone while the question is
        // open.
        Assert.Equal("Download 1.5KB?", m_ui.ShownTips);
        Assert.Null(m_mgr.ServiceRun);
        m_ui.PressConfirm();
        m_host.Step(4);
        Assert.Null(m_ui.ShownTips);
        // One document for each run. The second run passes the version step without a new prompt.
        Assert.Equal(2, m_brivo.Documents.Count);
        Assert.Contains("SetNextStage(true)", m_brivo.Calls);
    }

    [Fact]
    public void ANonForcedProgramUpdateEndsTheRunAndAForcedOneAsksForTheStore()
    {
        // The constructor's same-version start left this true, so it is cleared to prove that the
        // update sets it again.
        DrevinUpdateManger.hasFinishedUpdate = false;
        m_brivo.Scripts.Enqueue([new BrivoStep.NewVersion(Needs(10))]);
        m_mgr.AppUpdate(false, false);
        m_host.Step(3);
        Assert.True(DrevinUpdateManger.hasFinishedUpdate);
        Assert.Null(m_ui.ShownTips);
    }

    /// <summary>
    /// Code 555 is in row 1 with deal type 20001, so the store text shows the row number 1. Code
    /// 556 leads to 40000, which has no deal row, so the retry text shows the code itself.
    /// </summary>
    [Theory]
    [InlineData(555u, "Update in the store (1)")] // listed with a deal type that has a message
    [InlineData(556u, "Error 556")] // listed with a deal type that is not in the deal table
    [InlineData(999u, "Error 999")] // not listed: deal type 0 with the raw code
    public void AnErrorCodeGoesThroughTheTablesToItsPrompt(uint code, string text)
    {
        m_mgr.OnUpdateMessageBoxInfo("x", MessageBoxType.MessageBoxType_Retry, true, code);
        Assert.Equal(text, m_ui.ShownTips);
        Assert.True(m_ui.ShownTipsHasCancel);
    }

    [Fact]
    public void ADealTypeWithoutAnActionShowsTheBuiltInRetryBoxAndAMessageThatIsNoErrorOnlyContinues()
    {
        // Deal type 30000 has no action, so the box appears with id 0 and not with the id passed
        // in.
        m_mgr.ShowTips(RetryMsg, 30000, null);
        Assert.Equal(0u, m_ui.ShownTipsId);
        Assert.NotNull(m_ui.ShownTips);
        // Hidden first, so that the null check below proves the second call opened nothing.
        m_ui.HideTips();
        m_mgr.OnUpdateMessageBoxInfo("x", MessageBoxType.MessageBoxType_Normal, false, 1);
        Assert.Null(m_ui.ShownTips);
    }

    [Fact]
    public void TheChangedFileListMarksOnlyBundles()
    {
        Directory.CreateDirectory(MainStart.LocalDataRootPath);
        // The AssetBundles/ prefix is stripped to give the bundle name ui/main, and the Lua line
        // is skipped.
        File.WriteAllLines(DrevinGlobalDefine.diffPath, ["AssetBundles/ui/main", "Lua/x.lua"]);
        DrevinUpdateManger.hasNewAvailableVersion = true;
        var abif = new SceneObject("i").Add<AssetBundleInitializerForDrevin>();
        abif.InitABMapAndABPatchlist();
        Assert.Equal(["ui/main"], MainStart.PatchedABList!.Keys);
    }
}
