/*
 * Checks the MyUtils calls that forward to Lua scripts or to the task manager, and what they
 * answer when neither is there. Start writes a GameMain.lua, starts the Lua manager and returns
 * its environment, from which the tests take tables and functions. Tasks replaces the task manager
 * through the static TaskManagerSource, which Dispose restores. Errors raised in scripts are
 * expected in the captured log, not as exceptions in the test.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;
using Game.Tests.Core.Lua;
using Game.Ui;
using Game.Util;
using Ravel;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public sealed class MyUtilsLuaForwardTests : IDisposable
{
    private readonly LuaManagerFixture fx = new();
    private readonly LogCapture m_log = new();
    /// <summary>
    /// Saved before a test replaces the static source, so Dispose can put the same delegate back.
    /// </summary>
    private readonly Func<LuaDataTaskInfoManager?> m_tasks = MyUtils.TaskManagerSource;

    public void Dispose()
    {
        MyUtils.TaskManagerSource = m_tasks;
        m_log.Dispose();
        fx.Dispose();
    }

    private LuaEnv Start(string main)
    {
        // The script must be on disk before the manager starts, because its globals are expected
        // as soon as Start returns.
        fx.Write("GameMain.lua", main);
        return fx.Start().GetRavelEnv()!;
    }

    /// <summary>
    /// Reports state 3 for each task id and returns the given record, where null plays a task
    /// without data.
    /// </summary>
    private sealed class Tasks(LuaTable? record) : LuaDataTaskInfoManager
    {
        public int GetTaskRecordState(int taskId) => 3;
        public LuaTable GetTaskValue(int taskId) => record!;
        public bool IsTaskFinished(int taskId) => false;
    }

    [Fact]
    public void WithoutScriptsTheForwardsAnswerNeutralValues()
    {
        // Start is not called here, so there is no script utility either: the link text comes back
        // unchanged, and the other calls give false, null or the default state.
        MyUtils.TaskManagerSource = () => null;
        Assert.Equal("<link a b=c d=e>", MyUtils.GetLinkString("<link a b=c d=e>"));
        Assert.False(MyUtils.IsInTreasureMapRange());
        Assert.Null(MyUtils.GetNearestTreasureMap());
        Assert.Null(MyUtils.GetTaskData(1));
        Assert.Equal(TaskState.TASK_STAT_DEFAULT, MyUtils.GetTaskState(1));
    }

    [Fact]
    public void ChatLinksAndTreasureMapsGoThroughTheScriptUtility()
    {
        var env = Start("""
            g_LuaUtil = {}
            function g_LuaUtil.ParseChatString(self, s, mini) if s == "bad" then error("no parse") end return s .. (mini and "!" or "?") end
            function g_LuaUtil.IsInTreasureMapRange(self) return true end
            function g_LuaUtil.GetNearestTreasureMap(self) return { id = 9 } end
            function g_LuaUtil.GetTreasureMapPosition(self, info) return { x = info.id, y = 2, z = 3 } end
            return {}
            """);
        // The question mark shows that the script received a false or nil mini flag. For "bad" the
        // script raises an error, so the input is returned as it was and the message goes to the
        // log.
        Assert.Equal("hi?", MyUtils.GetLinkString("hi"));
        Assert.Equal("bad", MyUtils.GetLinkString("bad"));
        Assert.Contains(m_log.Errors, e => e.Contains("no parse"));
        Assert.True(MyUtils.IsInTreasureMapRange());
        var map = MyUtils.GetNearestTreasureMap()!;
        // X is 9 only because the script reads the id from the table it returned earlier, so the
        // table must reach it intact.
        Assert.Equal(new Vector3(9, 2, 3), MyUtils.GetTreasureMapPosition(map));
    }

    [Fact]
    public void TaskDataIsTheScriptRecordConverted()
    {
        var env = Start("return {}");
        // DoString returns an array of results; the record is the first one.
        var record = (LuaTable)env.DoString("return { taskId = 5, stat = 3, extraJson = 'x', limitCount = 2 }")![0]!;
        MyUtils.TaskManagerSource = () => new Tasks(record);
        var data = MyUtils.GetTaskData(5)!;
        Assert.Equal((5u, (byte)3, "x", 2u), (data.taskId, data.stat, data.extraJson, data.limitCount));
        // State 3 stands for a running task. With a null record, the data call below returns null
        // instead of an empty object.
        Assert.Equal(TaskState.TASK_STAT_RUNNING, MyUtils.GetTaskState(5));
        MyUtils.TaskManagerSource = () => new Tasks(null);
        Assert.Null(MyUtils.GetTaskData(5));
    }

    /// <summary>
    /// An empty or null path means the root itself; otherwise the path names a node below it.
    /// </summary>
    [Theory]
    [InlineData("", "root")]
    [InlineData(null, "root")]
    [InlineData("child", "child")]
    public void FindBtnInLuaBindsTheScriptHandler(string? path, string clicked)
    {
        // The handler appends to self.clicks, so the recorded name proves both that the panel was
        // passed as self and that the clicked object followed it.
        var env = Start("""
            panel = { clicks = {} }
            function panel.onClick(self, go) self.clicks[#self.clicks + 1] = go.Name end
            return {}
            """);
        var panel = env.Global.Get<LuaTable>("panel");
        var root = new SceneObject("root");
        new SceneObject("child", root.Transform);

        var node = MyUtils.FindBtnInLua(panel, root.Transform, path!, panel.Get<LuaFunction>("onClick"));
        node!.Object.Get<UIEventTriggerListener>()!.Click();

        Assert.Equal(new[] { clicked }, panel.Get<LuaTable>("clicks").Cast<List<string>>());
        // A path that matches no node gives null, and there is nothing to bind the handler to.
        Assert.Null(MyUtils.FindBtnInLua(panel, root.Transform, "missing", panel.Get<LuaFunction>("onClick")));
    }

    [Fact]
    public void AFailingClickHandlerIsLogged()
    {
        var env = Start("panel = {} function panel.onClick(self, go) error('broken button') end return {}");
        var panel = env.Global.Get<LuaTable>("panel");
        var root = new SceneObject("root");
        // The script error must not escape from Click, or this line would end the test before the
        // log is checked.
        MyUtils.FindBtnInLua(panel, root.Transform, "", panel.Get<LuaFunction>("onClick"))!.Object.Get<UIEventTriggerListener>()!.Click();
        Assert.Contains(m_log.Errors, e => e.Contains("broken button"));
    }
}
