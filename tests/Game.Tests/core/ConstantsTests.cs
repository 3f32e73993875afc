/*
 * Checks small pieces of core state: the client config switches, the coin ids read from the item
 * sheet, the counter and the defaults of new records. The switches are static and the sheets are
 * loaded process-wide, so the class shares a collection with other tests of global state and sets
 * its starting values itself.
 */
using Game.Config;
using Game.Core;

namespace Game.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public class ConstantsTests
{
    /// <summary>
    /// Records each hook call with the old value it was given, so a test sees both which hook ran
    /// and what it received.
    /// </summary>
    private sealed class HookedConfig : GameConfigBase
    {
        public readonly List<string> Calls = new();
        public override void enableNewbieGuideChanged(bool oldVal) => Calls.Add("guide:" + oldVal);
        public override void showAvatarRemoveButtonChanged(bool oldVal) => Calls.Add("remove:" + oldVal);
    }

    /// <summary>
    /// Case and surrounding blanks in the text do not matter. Id 1 drives the guide switch and id 2
    /// the remove button; id 3 leaves both at their starting values and calls no hook.
    /// </summary>
    [Theory]
    [InlineData(1u, "false", false, false, "guide:True")]
    [InlineData(1u, "  FALSE ", false, false, "guide:True")]
    [InlineData(2u, "True", true, true, "remove:False")]
    [InlineData(3u, "True", true, false, null)]
    public void ClientConfigIdsSetTheirSwitchAndCallTheHookWithTheOldValue(uint cid, string val, bool guide, bool remove, string? call)
    {
        GameConfigBase.enableNewbieGuide = true;
        GameConfigBase.showAvatarRemoveButton = false;
        var cfg = new HookedConfig();

        cfg.updateClientConfig(cid, val);

        Assert.Equal(guide, GameConfigBase.enableNewbieGuide);
        Assert.Equal(remove, GameConfigBase.showAvatarRemoveButton);
        Assert.Equal(call == null ? [] : [call], cfg.Calls);
        // Puts the static switches back for the tests that follow.
        GameConfigBase.enableNewbieGuide = true;
        GameConfigBase.showAvatarRemoveButton = false;
    }

    [Fact]
    public void ATextThatSpellsNoBooleanThrowsAndChangesNothing()
    {
        GameConfigBase.enableNewbieGuide = true;
        var cfg = new HookedConfig();
        Assert.Throws<FormatException>(() => cfg.updateClientConfig(1, "yes"));
        Assert.True(GameConfigBase.enableNewbieGuide);
        // The text is parsed before anything else happens, so neither the switch nor the hook is
        // touched.
        Assert.Empty(cfg.Calls);
    }

    [Fact]
    public void CoinIdsComeFromTheItemSheetAndAreAskedAgainWhileZero()
    {
        using var tables = new ConfigTableFixture();
        var ids = new GlobalIDConst();
        Assert.Equal(0u, ids.CoinID); // no sheet yet

        // Written after the first read on purpose: the same ids object must look again, as a zero
        // is not kept as the answer.
        tables.Sheet("itemData_set.txt", uints: new() { ["itemID_coin"] = 1001, ["itemID_bindCoin"] = 1002 });

        Assert.Equal(1001u, ids.CoinID);
        Assert.Equal(1002u, ids.BindCoinID);
    }

    [Fact]
    public void ANewCounterGoesNegativeOnRemove()
    {
        var c = new Counter();
        // The count goes from 0 to -1 and Remove reports true. Three adds bring it to 2, and the
        // next Remove leaves 1 and reports false.
        Assert.True(c.Remove());
        Assert.Equal(-1, c.m_nCounter);
        c.Add();
        c.Add();
        c.Add();
        Assert.True(c.IsRetain());
        Assert.False(c.Remove());
    }

    [Fact]
    public void NewRecordsCarryTheirConstructedDefaults()
    {
        Assert.True(new DataLevelSendInfo().NeedCreateViewAvatar);
        var raid = new RaidDataInfo();
        Assert.Equal(5, raid.NumPerTeam);
        Assert.Empty(raid.raidTeamMap);
        Assert.Empty(raid.raidApplyMap);
        Assert.Empty(raid.raidStandbyData);
    }
}
