/*
 * Checks whether a UI element shows, given a rule id, the rule table and the player's level. The
 * player is reached through a static manager, so each test clears it on Dispose.
 */
using Engine;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using Game.Ui;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public sealed class UIVisiableControllerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = new();

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_log.Dispose();
        m_host.Dispose();
    }

    [Theory]
    [InlineData(1u, 29u, false)]
    [InlineData(1u, 30u, true)]
    [InlineData(2u, 1u, true)]
    [InlineData(3u, 1u, true)]
    public void TheLevelLimitDecidesWhenOneIsSet(uint rule, uint level, bool visible)
    {
        using var tables = new ConfigTableFixture();
        // Rule 1 asks for level 30, so 29 hides and 30 shows. Rule 2 has 0 in that column and sets
        // no limit, and rule 3 has no row; both show at level 1.
        tables.Keyed("uiConfig_uiVisible.txt", new()
        {
            [1] = [1u, 0u, 30u, 0u, ""],
            [2] = [2u, 0u, 0u, 0u, ""],
        });
        ViewEntityManager.Instance = new ViewEntityManager { PlayerEntity = new Avatar { level = level } };
        Assert.Equal(visible, UIVisiableController.IsVisiable(rule));
    }

    [Fact]
    public void AnUnreadableRuleTableHidesAndSaysSo()
    {
        // No table is written here, so the rule cannot be read and the element stays hidden,
        // unlike a missing row in a readable table.
        using var tables = new ConfigTableFixture();
        Assert.False(UIVisiableController.IsVisiable(1));
        Assert.Contains(m_log.Errors, e => e.Contains("visibility rule 1"));
    }
}
