/*
 * Checks ConflictTable against the packaged sample tables under content/configs/mp. The
 * constructor points ConfigDataMP at that folder before it resets and fills the conflict and
 * priority tables, because they are filled from the configured rows. Dispose resets the global
 * state, so that later tests do not see these tables.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public class SampleConflictTableTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public SampleConflictTableTests()
    {
        var configs = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", "configs", "mp") + "/";
        ConfigDataMP.ClearConfigs();
        ConfigDataMP.SetLoadInfo(configs, null, "", "chs");
        ConflictTable.ResetForTests();
        ConflictTable.InitConflictTable();
        ConflictTable.InitConflictPriorityTable();
    }

    public void Dispose()
    {
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// Each case sets a single state bit and asks whether it blocks a client move; an empty cell
    /// and a missing cell must both let it through.
    /// </summary>
    [Theory]
    [InlineData(3, true)]    // 0: barrier with the common message
    [InlineData(4, true)]    // 3: silent barrier
    [InlineData(7, true)]    // 7: barrier with message 7
    [InlineData(20, false)]  // an empty cell: no relation
    [InlineData(2, false)]   // no cell
    public void ThePackagedMoveRow(int state, bool blocks) =>
        Assert.Equal(blocks, ConflictTable.IsEventConflict(StateData.Empty.SetState(state, 1), GlobalConst.ClientTryMove, false));

    [Fact]
    public void ThePackagedPriorityTableKeepsRidingOut()
    {
        // State 33, riding, must have no entry at all, not merely a low priority.
        Assert.False(ConflictTable.m_priority.ContainsKey(33));
        Assert.True(ConflictTable.HasHigherPriorityState(StateData.Empty.SetState(3, 1), CHARACTER_STATE.CS_IDLE, []));
    }
}
