/*
 * Boots the client against prepared content files and checks how the data preparation ends: with a
 * login request, with a failure and a retry box, or with a failure and no box. Boot writes the
 * files, lets the test damage them and starts the run; RunUntil then steps frames until a
 * condition holds. The recovery tests put the files back with Repair and take a login request as
 * proof that start-up went on. The singletons read here are process-wide, so the class belongs to
 * the global-state collection, whose tests do not run side by side.
 */
using Engine;
using Game.Core;
using Game.Navigation;

namespace Game.Tests.Core.Data;

[Collection(GlobalStateCollection.Name)]
public sealed class DataTopManagerTests
{
    private const string HeadCode = """{ "patchVer": "7", "inAudit": "false", "abandoned": "false" }""";
    private const uint ClientFixMsg = 9100;

    /// <summary>
    /// The damage has to be done after the tables are written and before run.Boot, so that start-up
    /// already meets it on disk. With withMessage false neither the message id nor its row exists,
    /// and a failure then has no box to show.
    /// </summary>
    private static StartupRun Boot(bool withMessage, Action<StartupRun> breakData)
    {
        var run = new StartupRun();
        File.WriteAllText(Path.Combine(run.ContentRoot, "headcode.json"), HeadCode);
        if (withMessage)
        {
            run.Tables.Sheet("login_set.txt", uints: new() { ["clientFix_msgID"] = ClientFixMsg });
            run.Tables.Keyed("message_Message.txt", new() { [ClientFixMsg] = [ClientFixMsg, "fix", "Data damaged. Retry?", 2] });
        }
        breakData(run);
        run.Boot(StartupRun.BootConfig("\"DevWinPkt\": false"));
        return run;
    }

    private static void Repair(StartupRun run) => StartupDataFiles.Repair(run);

    public static TheoryData<string> Breakages => new() { "grid missing", "grid corrupt", "grid empty", "priority missing", "status corrupt" };

    /// <summary>
    /// A null array stands for a missing file and an empty array for a file of zero length. A name
    /// added to Breakages needs a case here, because an unknown name matches nothing and leaves the
    /// data whole.
    /// </summary>
    private static void Break(StartupRun run, string how)
    {
        switch (how)
        {
            case "grid missing": StartupDataFiles.WriteGrid(run, null); break;
            case "grid corrupt": StartupDataFiles.WriteGrid(run, [0xC1, 0x00, 0x13]); break;
            case "grid empty": StartupDataFiles.WriteGrid(run, []); break;
            case "priority missing": StartupDataFiles.WriteTableBytes(run, "conflict_priority.txt", null); break;
            case "status corrupt": StartupDataFiles.WriteTableBytes(run, "conflict_status.txt", [0x93, 0xFF]); break;
        }
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void AFailedWorkerShowsARetryBoxAndConfirmingAfterARepairReachesTheLogin(string how)
    {
        using var run = Boot(withMessage: true, r => Break(r, how));

        Assert.True(run.RunUntil(() => run.Patch?.ShownTipsId == ClientFixMsg));
        // Thirty more frames with the box open show that nothing reaches the login until the
        // player confirms.
        run.Host.Step(30);
        Assert.Equal(0, run.LoginRequests);
        Assert.False(DataTopManager.Instance!.IsInitizlized);
        Assert.True(DataTopManager.Instance.IsFailed);
        Assert.Contains(run.Log.Errors, e => e.Contains("could not be prepared"));
        Assert.Contains("游戏数据初始化失败", run.Patch!.StepDetailText);

        Repair(run);
        ConfigDataMP_Clear();
        run.Patch!.PressConfirm();
        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        Assert.True(DataTopManager.Instance.IsInitizlized);
    }

    // The conflict tables are cached by the access point once loaded; a repaired file is read after a clear.
    private static void ConfigDataMP_Clear() => Game.Config.ConfigDataMP.ClearConfigs();

    [Fact]
    public void WithoutAMessageBoxTheErrorIsShownAndRetriedOnItsOwn()
    {
        using var run = Boot(withMessage: false, r => Break(r, "grid missing"));
        // A short wait brings the unattended retry within the 120 frames allowed below.
        run.Start!.m_dataRetrySeconds = 2;

        Assert.True(run.RunUntil(() => DataTopManager.Instance is { IsFailed: true }));
        run.Host.Step(10);
        Assert.Null(run.Patch!.ShownTips);
        Assert.Contains("游戏数据初始化失败", run.Patch.StepDetailText);

        Repair(run);
        Assert.True(run.RunUntil(() => run.LoginRequests > 0, maxFrames: 120));
    }

    [Fact]
    public void ASecondDataManagerStartsNoSecondWorker()
    {
        // Starts from false, so the true asserted below must have been set during start-up.
        Input.MultiTouch = false;
        using var run = Boot(withMessage: false, _ => { });
        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        Assert.True(Input.MultiTouch);
        Assert.NotNull(TimerManager.Singleton()); // on the framework object, awake once the data is ready
        var first = DataTopManager.Instance;
        var grid = OfflineMapDataManager.Instance.Grid;

        // A second component must leave Instance and the loaded Grid as the very same objects; its
        // own flag staying false shows that it prepared nothing.
        var second = new SceneObject("Second").Add<DataTopManager>();
        run.Host.Step(3);
        Assert.Same(first, DataTopManager.Instance);
        Assert.False(second.IsInitizlized);
        Assert.Same(grid, OfflineMapDataManager.Instance.Grid);
    }

    [Fact]
    public void ResetSendsItsTwoEventsAfterBothResets()
    {
        using var run = Boot(withMessage: false, _ => { });
        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        var order = new List<string>();
        var user = DataUserInfoManager.Instance;
        user.ChallengePlayers.Add(5);
        int teleporterResets = TeleporterManager.Instance.ResetCount;
        EventMgr.Instance.RegistListener(EventDef.EVENT_NOVICEGUIDE_RESTART, _ => order.Add("player data"));
        // The count taken before the reset is subtracted inside the handler, so "teleporters 1"
        // proves that the teleporters had already been reset once when this event went out.
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_RESET_DATA, _ => order.Add($"fight reset, teleporters {TeleporterManager.Instance.ResetCount - teleporterResets}"));
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_CLEAR_ALL_TIPS, _ => order.Add("clear tips"));

        DataTopManager.Instance!.ResetAllDataManager();

        Assert.Equal(["player data", "fight reset, teleporters 1", "clear tips"], order);
        Assert.Empty(user.ChallengePlayers);
    }
}
