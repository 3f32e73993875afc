/*
 * Checks that ViewMonster.CanCheckTask accepts a task only while the task manager reports it as
 * not claimed, and refuses when there is no manager.
 */
using Game.Core;
using Game.Entity;
using Game.Util;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class FirstSightTaskStateTests : IDisposable
{
    /// <summary>
    /// Read when the instance is built, before a test replaces the static source, so that Dispose
    /// can put it back.
    /// </summary>
    private readonly Func<LuaDataTaskInfoManager?> m_tasks = MyUtils.TaskManagerSource;

    public void Dispose() => MyUtils.TaskManagerSource = m_tasks;

    private sealed class Tasks(int taskId, TaskState state) : LuaDataTaskInfoManager
    {
        /// <summary>
        /// Other ids report 0, so task 42 must be refused whatever state task 41 is in.
        /// </summary>
        public int GetTaskRecordState(int id) => id == taskId ? (int)state : 0;
        public Ravel.LuaTable GetTaskValue(int id) => null!;
        public bool IsTaskFinished(int id) => false;
    }

    [Theory]
    [InlineData(TaskState.TASK_STAT_NOT_CLAIMED, true)]
    [InlineData(TaskState.TASK_STAT_OPEN, false)]
    [InlineData(TaskState.TASK_STAT_RUNNING, false)]
    [InlineData(TaskState.TASK_STAT_SUBMITTED, false)]
    [InlineData(TaskState.TASK_STAT_DEFAULT, false)]
    public void OnlyAnUnclaimedTaskIsChecked(TaskState state, bool checks)
    {
        MyUtils.TaskManagerSource = () => new Tasks(41, state);
        Assert.Equal(checks, ViewMonster.CanCheckTask(41));
        Assert.False(ViewMonster.CanCheckTask(42));
    }

    [Fact]
    public void WithoutTheScriptsNoTaskIsChecked()
    {
        MyUtils.TaskManagerSource = () => null;
        Assert.False(ViewMonster.CanCheckTask(41));
    }
}
