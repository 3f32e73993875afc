using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

/// <summary>
/// The guild-battle sign-up NPC of the sample tables: the sheet names a map entity of the guild dungeon, whose
/// entity is the sample "steward" NPC, and that NPC's dialog follows the battle's period.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SignUpNpcSampleTests : IDisposable
{
    private const int Steward = 20003;
    private readonly HeadlessHost m_host = new();
    private readonly Func<(int, bool, long, int, bool)> m_state = ViewNPCBase.GuildDialogState;

    public SignUpNpcSampleTests()
    {
        ConfigDataMP.ClearConfigs();
        string tables = Path.Combine(SampleContent.Root, "configs", "mp") + "/";
        ConfigDataMP.SetLoadInfo(tables, null, "", "chs");
        ConfigDataMPMap.Instance.SetLoadInfo(tables, null, "", "chs");
        ConfigDataMPMap.Instance.ClearCache();
    }

    public void Dispose()
    {
        ViewNPCBase.GuildDialogState = m_state;
        ConfigDataMP.ClearConfigs();
        ConfigDataMP.SetLoadInfo(null, null, null, null);
        ConfigDataMPMap.Instance.SetLoadInfo(null, null, null, null);
        ConfigDataMPMap.Instance.ClearCache();
        m_host.Dispose();
    }

    [Fact]
    public void TheSheetsSignUpNpcIsTheGuildDungeonsMapEntity()
    {
        uint mapEntity = ConfigDataMP.GetguildBattle_set()!.GetuintVal(guildBattle_set.uint_signUp_NPCid);
        Assert.NotEqual(0u, mapEntity);
        Assert.Equal(Steward, ConfigDataMPMap.Instance.GetMapEntity(Game.Core.Config.GuildNo, (int)mapEntity)!.EntityID);
        Assert.Equal(Steward, DataUserInfoManager.Instance.GetGuildBattleSignUpNPCId());
    }

    [Theory]
    [InlineData(1, false, 0L, 9101)]
    [InlineData(2, false, 65536L, 9103)]
    [InlineData(2, false, 0L, 9104)]
    [InlineData(4, true, 0L, 9107)]
    [InlineData(5, true, 0L, 0)]   // outside the periods: the record's own dialog, which the steward has none of
    public void TheStewardsDialogFollowsThePeriod(int period, bool signed, long authority, int dialog)
    {
        ViewNPCBase.GuildDialogState = () => (period, signed, authority, 0, false);
        var view = new SceneObject("steward").Add<ViewNPC>();
        view.m_entity = new Npc { id = 9, npcId = Steward }.InWorld();
        view.Init(view.m_entity);
        Assert.Equal(dialog, view.GetDefaultDialogID());
    }
}
