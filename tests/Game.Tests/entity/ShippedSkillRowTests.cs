using System.Numerics;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Fight;

namespace Game.Tests.Entity;

/// <summary>The shipped channel and melee move skills, read from the committed table, drive the player's states.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ShippedSkillRowTests : IDisposable
{
    private const uint ChannelSkill = 1004, MeleeMove = 1013;

    private readonly SkillViews m_scene = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_UI_SHOWCHARGEBAR, EventDef.EVENT_UI_CHANNEL_SKILL, EventDef.EVENT_UI_MSG_SHOW_MSG);

    public ShippedSkillRowTests()
    {
        string shipped = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", "configs", "mp", "chs");
        // The skills and the target types their "Enemy" targets are told apart by.
        foreach (var table in new[] { "skill_skill.txt", "fightProp_fightTargetType.txt" })
            File.Copy(Path.Combine(shipped, table), m_scene.Tables.Folder + "chs/" + table, true);
        foreach (var id in new[] { ChannelSkill, MeleeMove })
        {
            var (row, found) = ConfigDataMP.Getskill_skill(id);
            Assert.True(found, $"the shipped table has no skill {id}");
            m_scene.Skills[id] = row;
        }
    }

    public void Dispose()
    {
        m_bus.Dispose();
        m_scene.Dispose();
    }

    // Three ticks a second apart after half a second: 2.5 s under a 2 s backward bar; without the server's last
    // tick the channel holds 5 s past its length, with it the channel closes right after its length.
    [Theory]
    [InlineData(false, 7.4f, 8.0f)]
    [InlineData(true, 2.4f, 3.0f)]
    public void TheShippedChannelRunsItsTicksAndClosesAsTheServerReports(bool lastTick, float stillIn, float closed)
    {
        var player = m_scene.Player();
        player.OnUseSkill(ChannelSkill, 0, null, null, 0, true, 0);
        var ai = player.m_characterAI!;
        var channel = Assert.IsType<ChannelState>(ai.GetCurrentState());
        Assert.Equal(2.5f, channel.m_timeLength, 4);
        Assert.Equal(2.0f, channel.TimeLength, 4);

        m_scene.Seconds(0.6f);
        var bar = Assert.Single(m_bus.Of(EventDef.EVENT_UI_SHOWCHARGEBAR));
        Assert.Equal(2.0f, (float)bar[4], 4);
        Assert.Equal(true, bar[6]);
        if (lastTick) player.OnUseSkill(ChannelSkill, 0, null, null, 3, true, 0);

        m_scene.Seconds(stillIn - 0.6f);
        Assert.Equal(CHARACTER_STATE.CS_CHANNEL, ai.m_curState);
        m_scene.Seconds(closed - stillIn);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        Assert.Equal([true, false], m_bus.Of(EventDef.EVENT_UI_CHANNEL_SKILL).Select(a => (bool)a[1]));
    }

    // The melee move skill is the normal attack: its combo runs while the target stays within range + 1, and
    // ends with the out-of-range notice beyond it.
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    public void TheShippedMeleeMoveSkillIsTheNormalAttack(float distance, bool ends)
    {
        m_scene.Consts(uints: new() { [const_const.uint_targetIsOutOfRange] = 777 });
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 1.5f));
        player.m_releaseTarget = monster;
        player.m_equipSkills.Add(new ClientSkill(player, MeleeMove, 0));
        player.OnUseSkill(MeleeMove, 2, null, [2], 0, true, 0);
        var ai = player.m_characterAI!;
        Assert.IsType<NormalSkillState>(ai.GetCurrentState());
        Assert.Equal(CHARACTER_STATE.CS_NORMALSKILL, ai.m_curState);
        m_scene.Seconds(0.2f);
        monster.Transform.Position = new Vector3(0, 0, distance);
        m_scene.Seconds(0.1f);
        Assert.Equal(ends ? CHARACTER_STATE.CS_IDLE : CHARACTER_STATE.CS_NORMALSKILL, ai.m_curState);
        Assert.Equal(ends ? [777u] : [], m_bus.Of(EventDef.EVENT_UI_MSG_SHOW_MSG).Select(a => (uint)a[0]));
    }
}
