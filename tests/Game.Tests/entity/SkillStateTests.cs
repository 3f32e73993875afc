using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Render;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class SkillStateTests : IDisposable
{
    private const uint Strike = 1, Channel = 3, Combo = 4, Cast = 5, BulletFx = 500;

    private readonly SkillViews m_scene = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_UI_SHOWCHARGEBAR, EventDef.EVENT_UI_MSG_SHOW_MSG,
        EventDef.EVENT_UI_CHANNEL_SKILL, EventDef.EVENT_UI_SHOW_CANCEL_SKILL_BTN, EventDef.EVENT_UI_CASTING_SKILL, EventDef.EVENT_UI_START_CD);

    public SkillStateTests()
    {
        m_scene.Skills[Strike] = new skill_skill
        {
            m_Id = Strike, m_name = "strike", m_skillTime = [1.2f], m_fxDelay = [0.3f], m_bulletFx = BulletFx, m_range = 5,
            m_bulletFxTime = 0.5f, m_animation = "attack01",
        };
        m_scene.Skills[Channel] = new skill_skill
        {
            m_Id = Channel, m_name = "channel", m_tag = [(int)SkillTag.Channel], m_channelTime = 3, m_channelInterval = 1,
            m_fxDelay = [0.5f], m_skillTime = [0.3f], m_animation = "channel01",
        };
        m_scene.Skills[Combo] = new skill_skill
        {
            m_Id = Combo, m_name = "combo", m_tag = [(int)SkillTag.Melee], m_isMoveSkill = 1, m_range = 2, m_target = "None",
            m_skillTime = [0.4f, 0.4f, 0.6f], m_GeneralSkillTag = [0, 45, 0], m_animation = "attack01,attack02,attack03",
        };
        m_scene.Skills[Cast] = new skill_skill { m_Id = Cast, m_name = "cast", m_castingTime = 1.5f, m_animation = "cast01" };
        m_scene.Effects[BulletFx] = new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = BulletFx, m_fileName = "fx/bullet", m_deadTime = 1, m_bulletTimeScale = 1 };
    }

    private const uint ShippedChannel = 1004, ShippedMeleeMove = 1013;

    // A row of the committed skill table (with the target types its "Enemy" targets are told apart by) in place of the test's own.
    private uint ShippedRow(uint id)
    {
        string shipped = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", "configs", "mp", "chs");
        foreach (var table in new[] { "skill_skill.txt", "fightProp_fightTargetType.txt" })
            File.Copy(Path.Combine(shipped, table), m_scene.Tables.Folder + "chs/" + table, true);
        var (row, found) = ConfigDataMP.Getskill_skill(id);
        Assert.True(found, $"the shipped table has no skill {id}");
        m_scene.Skills[id] = row;
        return id;
    }

    public void Dispose()
    {
        m_bus.Dispose();
        m_scene.Dispose();
    }

    // The player's skill of 1.2 seconds holds the skill state for exactly that many fixed steps, then rests; its
    // bullet leaves after the effect delay and, at twice the skill's range, flies twice the configured time.
    [Fact]
    public void ASkillLastsItsTimeAndItsBulletFollowsAfterTheDelay()
    {
        var player = m_scene.Player();
        m_scene.Monster(2, new Vector3(0, 0, 10));
        player.OnUseSkill(Strike, 2, null, [2], 0, true, 0);
        var ai = player.m_characterAI!;
        Assert.Equal(CHARACTER_STATE.CS_SKILL, ai.m_curState);
        Assert.Single(m_bus.Of(EventDef.EVENT_UI_START_CD));

        m_scene.Host.Step(8, SkillViews.Step);
        Assert.Empty(m_scene.Spawned);
        m_scene.Host.Step(2, SkillViews.Step);
        Assert.Single(m_scene.Spawned, s => s.path == "fx/bullet");
        Assert.Equal(1.0f, player.LastBulletFlyTime, 3);

        m_scene.Host.Step(25, SkillViews.Step);
        Assert.Equal(CHARACTER_STATE.CS_SKILL, ai.m_curState);
        m_scene.Host.Step(1, SkillViews.Step);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
    }

    [Theory]
    [InlineData(1f, 10f, 5f, 1.0f)]
    [InlineData(0.05f, 10f, 5f, 1.0f)] // below 0.1 the scale counts as 1
    [InlineData(0.5f, 10f, 5f, 0.75f)]
    [InlineData(1f, 5f, 5f, 0.5f)]
    public void TheFlyTimeGrowsWithTheDistanceByTheTimeScale(float scale, float distance, float reference, float expected) =>
        Assert.Equal(expected, ViewEntity.BulletFlyTime(0.5f, scale, distance, reference), 4);

    // A link lives the fly time, a channel's link the channel less a second, and never 0 or less.
    [Theory]
    [InlineData(5, 1f, 4f)]
    [InlineData(1, 0.5f, 0.5f)]
    public void AChannelLinkLivesTheChannelLessASecond(int ticks, float interval, float expected)
    {
        m_scene.Skills[9] = new skill_skill { m_Id = 9, m_tag = [(int)SkillTag.Channel], m_channelTime = ticks, m_channelInterval = interval, m_bulletFxTime = 0.5f };
        Assert.Equal(expected, ViewEntity.LinkLifeTime(9), 4);
    }

    // 3 ticks of 1 second after a delay of 0.5 (the test's row and the shipped one): 2.5 seconds, a backward bar
    // of 2; without the last tick the channel closes 5 seconds after its length, with it right after the length.
    [Theory]
    [InlineData(false, 7.4f, 8.0f, false)]
    [InlineData(true, 2.4f, 3.0f, false)]
    [InlineData(false, 7.4f, 8.0f, true)]
    [InlineData(true, 2.4f, 3.0f, true)]
    public void AChannelWaitsForItsLastTickAtMostFiveSeconds(bool lastTick, float stillIn, float closed, bool shipped)
    {
        uint Channel = shipped ? ShippedRow(ShippedChannel) : SkillStateTests.Channel;
        var player = m_scene.Player();
        player.OnUseSkill(Channel, 0, null, null, 0, true, 0);
        var ai = player.m_characterAI!;
        var channel = (ChannelState)ai.GetCurrentState()!;
        Assert.Equal(2.5f, channel.m_timeLength, 4);
        Assert.Equal(2.0f, channel.TimeLength, 4);
        Assert.Equal(0, player.ChanelSkillIndex);

        m_scene.Seconds(0.4f);
        Assert.Empty(m_bus.Of(EventDef.EVENT_UI_SHOWCHARGEBAR));
        m_scene.Seconds(0.2f);
        var bar = Assert.Single(m_bus.Of(EventDef.EVENT_UI_SHOWCHARGEBAR));
        Assert.Equal(2.0f, (float)bar[4], 4);
        Assert.Equal(true, bar[6]);
        if (lastTick) player.OnUseSkill(Channel, 0, null, null, 3, true, 0);

        m_scene.Seconds(stillIn - 0.6f);
        Assert.Equal(CHARACTER_STATE.CS_CHANNEL, ai.m_curState);
        m_scene.Seconds(closed - stillIn);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        Assert.Equal([true, false], m_bus.Of(EventDef.EVENT_UI_CHANNEL_SKILL).Select(a => (bool)a[1]));
        Assert.Equal(false, m_bus.Of(EventDef.EVENT_UI_SHOWCHARGEBAR).Last()[1]);
        Assert.Equal(-1, player.ChanelSkillIndex);
    }

    // The server breaking a channel ends it in idle and balances the notices.
    [Fact]
    public void AChannelBrokenByTheServerEnds()
    {
        var player = m_scene.Player();
        player.OnUseSkill(Channel, 0, null, null, 0, true, 0);
        m_scene.Seconds(1);
        player.onServerBreakChannelingSkill(Channel);
        m_scene.Seconds(0.1f);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, player.m_characterAI!.m_curState);
        Assert.False(player.ChanelSkillBrokenByServer);
        Assert.Equal([true, false], m_bus.Of(EventDef.EVENT_UI_SHOW_CANCEL_SKILL_BTN).Select(a => (bool)a[0]));
    }

    // The normal attack ends with the out-of-range message once its target is more than range + 1 away on the ground.
    [Theory]
    [InlineData(2.9f, false, false)]
    [InlineData(3.1f, true, false)]
    [InlineData(2.9f, false, true)]
    [InlineData(3.1f, true, true)]
    public void TheNormalAttackEndsBeyondRangePlusOne(float distance, bool ends, bool shipped)
    {
        // The shipped melee move skill is such a normal attack, on "Enemy" targets.
        uint Combo = shipped ? ShippedRow(ShippedMeleeMove) : SkillStateTests.Combo;
        m_scene.Consts(uints: new() { [const_const.uint_targetIsOutOfRange] = 777 });
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 1.5f));
        player.m_releaseTarget = monster;
        player.m_equipSkills.Add(new ClientSkill(player, Combo, 0));
        player.OnUseSkill(Combo, 2, null, [2], 0, true, 0);
        var ai = player.m_characterAI!;
        Assert.Equal(CHARACTER_STATE.CS_NORMALSKILL, ai.m_curState);
        m_scene.Seconds(0.2f);
        monster.Transform.Position = new Vector3(0, 0, distance);
        m_scene.Seconds(0.1f);
        Assert.Equal(ends ? CHARACTER_STATE.CS_IDLE : CHARACTER_STATE.CS_NORMALSKILL, ai.m_curState);
        Assert.Equal(ends ? [777u] : [], m_bus.Of(EventDef.EVENT_UI_MSG_SHOW_MSG).Select(a => (uint)a[0]));
    }

    // A dead or replaced target ends the normal attack at once; one still in range after the combo restarts it.
    [Fact]
    public void TheNormalAttackRestartsWhileItsTargetStays()
    {
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 1.5f));
        player.m_releaseTarget = monster;
        player.m_equipSkills.Add(new ClientSkill(player, Combo, 0));
        player.OnUseSkill(Combo, 2, null, [2], 0, true, 0);
        var state = (NormalSkillState)player.m_characterAI!.GetCurrentState()!;
        m_scene.Seconds(0.5f);
        Assert.Equal(1, state.m_currentAniIndex);
        Assert.True(state.IsNoMask());
        m_scene.Seconds(1.0f);
        Assert.Equal(CHARACTER_STATE.CS_NORMALSKILL, player.m_characterAI.m_curState);
        Assert.True(state.m_currentAniIndex < 2);
        player.m_releaseTarget = null;
        m_scene.Seconds(0.1f);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, player.m_characterAI.m_curState);
    }

    // The player's full cast ends in idle after its time; a broken one at once, with the interrupted flag.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ACastEndsAfterItsTimeOrWhenBroken(bool broken, bool interrupted)
    {
        var player = m_scene.Player();
        var ai = player.m_characterAI!;
        ai.m_castState!.SetParam([Cast]);
        ai.m_machine!.ChangeState(ai.m_castState);
        Assert.Equal(1.5f, ai.m_castState.TimeLength);
        m_scene.Seconds(1.0f);
        if (broken) player.CastSkillBrokenByPlayer = true;
        else m_scene.Seconds(0.6f);
        m_scene.Seconds(0.1f);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        var last = m_bus.Of(EventDef.EVENT_UI_CASTING_SKILL).Last();
        Assert.Equal(false, last[1]);
        Assert.Equal(interrupted, last[2]);
    }

    // A skill time of 0 still gives a state of 0.1 seconds.
    [Fact]
    public void ASkillOfNoTimeLastsATenthOfASecond()
    {
        m_scene.Skills[8] = new skill_skill { m_Id = 8, m_animation = "attack01" };
        var player = m_scene.Player();
        player.OnUseSkill(8, 0, null, null, 0, true, 0);
        Assert.Equal(0.1f, player.m_characterAI!.GetCurrentState()!.m_timeLength, 4);
        m_scene.Seconds(0.1f);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, player.m_characterAI.m_curState);
    }

    // A refused skill of the player stops its cool-down display and rests the view.
    [Fact]
    public void ARefusedSkillStopsTheCoolDownAndRests()
    {
        using var stops = new BusRecorder(EventDef.EVENT_UI_STOP_CD);
        var player = m_scene.Player();
        player.m_equipSkills.Add(new ClientSkill(player, Strike, 0));
        player.OnUseSkill(Strike, 0, null, null, 0, true, 0);
        player.OnUseSkill(Strike, 0, null, null, 0, false, 0);
        Assert.Single(stops.Of(EventDef.EVENT_UI_STOP_CD));
        Assert.Equal(CHARACTER_STATE.CS_IDLE, player.m_characterAI!.m_curState);
    }
}
