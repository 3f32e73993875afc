/*
 * Checks how assigning ViewAvatar.BuildID fills the eight skill slots, from the chosen build or
 * from the skills of a transformation. The constructor feeds the static sources with in-memory
 * maps that the tests extend through Build, and Dispose puts neutral sources back. The view and
 * the manager share one player entity, so a test sets the build and any transformation first, and
 * assigns BuildID last.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class EquipSkillsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Dictionary<uint, CLIENT_SKILL_VAL> m_all = new(), m_trans = new();
    private readonly Dictionary<sbyte, BUILD_INFO> m_builds = new();
    private readonly Avatar m_playerEntity = new() { id = 1, school = 3 };
    private readonly BusRecorder m_bus = new(EventDef.EVENT_UI_UPDATE_SKILLS);

    public EquipSkillsTests()
    {
        // m_trans holds the same objects under keys 100 higher: m_trans[205] has skillId 105. The
        // transformation cases expect ids from 200 up, so a slot's id must be the listed id and
        // not the skillId of the object found.
        for (uint id = 100; id < 120; id++) m_all[id] = m_trans[id + 100] = new CLIENT_SKILL_VAL { skillId = id };
        m_all[900] = new CLIENT_SKILL_VAL { skillId = 900 };
        ViewAvatar.SkillMaps = () => new PlayerSkillMaps(m_builds, m_all, m_trans);
        ViewAvatar.DodgeSkillOf = school => school == 3 ? 900 : 0;
        ViewEntity.TransformRows = id => new transform_transform { m_Id = id, m_skillID = id == 5 ? [200, 201, 202, 203] : [.. Enumerable.Range(200, 9)] };
        ViewEntityManager.Instance = new ViewEntityManager { PlayerEntity = m_playerEntity };
    }

    public void Dispose()
    {
        ViewAvatar.SkillMaps = static () => null;
        ViewAvatar.DodgeSkillOf = _ => 0;
        ViewEntity.ResetTransformSourcesForTests();
        ViewEntityManager.Instance = null;
        m_bus.Dispose();
        m_host.Dispose();
    }

    private ViewAvatar Player()
    {
        var view = new SceneObject("player").Add<ViewAvatar>();
        view.m_entity = m_playerEntity;
        view.isPlayer = true;
        return view;
    }

    /// <summary>
    /// The slot id is the position in the argument list, counted from 0.
    /// </summary>
    private void Build(sbyte id, params uint[] skills) =>
        m_builds[id] = new BUILD_INFO { buildId = id, skills = [.. skills.Select((s, k) => new BUILD_SKILL_INFO { skillId = s, slotId = k })] };

    private static uint?[] Slots(ViewAvatar v) => v.m_equipSkills.Select(s => s?.id).ToArray();

    [Fact]
    public void ABuildFillsItsSlotsAndTheDodgeSlotAndTellsTheUi()
    {
        Build(1, 100, 101, 999);   // 999 is not a known skill
        var v = Player();
        v.BuildID = 1;
        Assert.Equal([100u, 101u, null, null, null, null, null, 900u], Slots(v));
        var sent = Assert.Single(m_bus.Of(EventDef.EVENT_UI_UPDATE_SKILLS));
        Assert.Equal((sbyte)1, sent[1]);
    }

    /// <summary>
    /// Build 2 was never added, so the second assignment finds nothing and must not clear what
    /// build 1 filled.
    /// </summary>
    [Fact]
    public void AMissingBuildLeavesTheSlotsAsTheyWere()
    {
        Build(1, 100);
        var v = Player();
        v.BuildID = 1;
        v.BuildID = 2;
        Assert.Equal(100u, v.m_equipSkills[0]!.id);
    }

    /// <summary>
    /// The first id goes to slot 0 and the id at index k after it to slot 6 - k. With four ids,
    /// 201, 202 and 203 land in slots 5, 4 and 3. With nine, 206 has k = 6 and replaces 200 in slot
    /// 0, and 207 and 208 are left out with a log entry. The dodge slot stays empty in both.
    /// </summary>
    [Theory]
    [InlineData(5, new uint[] { 200, 0, 0, 203, 202, 201, 0, 0 })]
    [InlineData(6, new uint[] { 206, 205, 204, 203, 202, 201, 0, 0 })]   // nine ids: the first seven fill, the last replacing slot 0
    public void ATransformationsSkillsFillSlotZeroThenFromSixDown(int transformId, uint[] expected)
    {
        Build(1, 100, 101, 102, 103, 104);
        m_playerEntity.transformId = transformId;
        var v = Player();
        using var log = new LogCapture();
        v.BuildID = 1;
        Assert.Equal(expected.Select(e => e == 0 ? (uint?)null : e), Slots(v));
        Assert.Equal(transformId == 6, log.Contains("only the first"));
    }

    [Fact]
    public void ABuildOfMoreSkillsThanSlotsFillsTheSlotsAndLogsOnce()
    {
        Build(1, [.. Enumerable.Range(100, 12).Select(i => (uint)i)]);
        var v = Player();
        using var log = new LogCapture();
        v.BuildID = 1;
        // Assigning the same build again must not add a second log entry.
        v.BuildID = 1;
        Assert.Equal(8, v.m_equipSkills.Count);
        Assert.Equal(106u, v.m_equipSkills[6]!.id);
        Assert.Equal(900u, v.m_equipSkills[7]!.id);   // the dodge slot is the dodge skill's, not the eighth entry's
        Assert.Single(log.Entries, e => e.Message.Contains("only the first"));
    }
}
