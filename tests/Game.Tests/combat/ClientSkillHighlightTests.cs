/*
 * Tests ClientSkill.HasSkillUIEffect against made-up skill rows, buffs and health. The constructor
 * replaces the static row lookups and puts a proxy in place of the scripts' user info object; a
 * test then states its facts, builds skill 7 through Skill and asks whether it is lit. The
 * replaced lookups and the proxy are process-wide, so Dispose restores what the field initialisers
 * saved.
 */
using Engine;
using Game.Combat;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Tests.Navigation;

namespace Game.Tests.Combat;

/// <summary>When a skill's button shows its highlight: its tag, or the first of its trigger conditions that holds.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ClientSkillHighlightTests : IDisposable
{
    private static readonly System.Reflection.FieldInfo s_lua = typeof(DataUserInfoManager)
        .GetField("_luaDataUserInfoManager", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    private readonly HeadlessHost m_host = new();
    private readonly Dictionary<uint, skill_skill> m_rows = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the two saved values below
    /// hold what was there before the replacement.
    /// </summary>
    private readonly Func<uint, skill_skill?> m_records = ClientSkill.Records;
    private readonly Func<string, List<float[]>?> m_targetRows = ClientSkill.TargetTypeRows;
    private readonly object? m_luaBefore = s_lua.GetValue(DataUserInfoManager.Instance);
    private readonly ViewEntity m_owner, m_target;

    // The scripts' answers: which (entity, buff) and (entity, buff tag) pairs hold.
    public class Buffs : LuaCallRecorder
    {
        /// <summary>
        /// Static because DispatchProxy.Create builds the instance itself and offers no way to pass
        /// data in. The sets outlive a test for that reason, and the constructor has to clear them.
        /// </summary>
        public static readonly HashSet<(int id, int buff)> Ids = new(), Tags = new();

        /// <summary>
        /// Answers the two buff questions by method name and leaves other calls to the base
        /// recorder. A pair holds the entity's m_id first, so 1 stands for the owner and 2 for the
        /// target.
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? m, object?[]? args) => m!.Name switch
        {
            "EntityHaveBuff" => Ids.Contains(((int)args![0]!, (int)args[1]!)),
            "EntityHaveBuffTag" => Tags.Contains(((int)args![0]!, (int)args[1]!)),
            _ => base.Invoke(m, args),
        };
    }

    public ClientSkillHighlightTests()
    {
        ClientSkill.Records = id => m_rows.GetValueOrDefault(id);
        ClientSkill.TargetTypeRows = _ => [[0f], [0f], [0f]];
        Buffs.Ids.Clear();
        Buffs.Tags.Clear();
        s_lua.SetValue(DataUserInfoManager.Instance, System.Reflection.DispatchProxy.Create<LuaDataUserInfoManager, Buffs>());
        m_owner = new SceneObject("owner").Add<ViewEntity>();
        m_owner.m_id = 1;
        m_target = new SceneObject("target").Add<ViewEntity>();
        m_target.m_id = 2;
    }

    public void Dispose()
    {
        ClientSkill.Records = m_records;
        ClientSkill.TargetTypeRows = m_targetRows;
        s_lua.SetValue(DataUserInfoManager.Instance, m_luaBefore);
        m_host.Dispose();
    }

    /// <summary>
    /// The row is stored before the skill is built, since the lookup reads m_rows. Each call
    /// overwrites row 7.
    /// </summary>
    private ClientSkill Skill(int[]? conditions, int[]? ps, int[]? tags = null)
    {
        m_rows[7] = new skill_skill { m_Id = 7, m_target = "Enemy", m_fxTriggerCondition = conditions, m_fxTriggerParam = ps, m_tag = tags };
        return new ClientSkill(m_owner, 7, 0);
    }

    /// <summary>
    /// Conditions 1 and 2 ask for a buff or buff tag on the target, 3 and 4 the same on the owner,
    /// 5 and 6 for health below a percentage on target and owner. Each takes the parameter at its
    /// own index: in { 7, 3 } with { 0, 50 }, the 3 is paired with 50.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, new[] { 50 }, "target buff 50", true)]
    [InlineData(new[] { 1 }, new[] { 50 }, "", false)]
    [InlineData(new[] { 2 }, new[] { 9 }, "target tag 9", true)]
    [InlineData(new[] { 3 }, new[] { 50 }, "owner buff 50", true)]
    [InlineData(new[] { 3 }, new[] { 50 }, "target buff 50", false)]
    [InlineData(new[] { 4 }, new[] { 9 }, "owner tag 9", true)]
    [InlineData(new[] { 5 }, new[] { 50 }, "target hp 40", true)]
    [InlineData(new[] { 5 }, new[] { 40 }, "target hp 40", false)]     // 40 % is not below 40 %
    [InlineData(new[] { 6 }, new[] { 50 }, "owner hp 30", true)]
    [InlineData(new[] { 7, 3 }, new[] { 0, 50 }, "owner buff 50", true)] // an unknown condition is passed over
    [InlineData(new[] { 0, 3 }, new[] { 0, 50 }, "owner buff 50", false)] // 0 ends the walk
    [InlineData(new[] { 3 }, new int[0], "owner buff 0", true)]          // a missing parameter reads as 0
    public void TheFirstConditionThatHoldsLightsTheButton(int[] conditions, int[] ps, string world, bool lit)
    {
        // With a maximum of 100, the health numbers in the facts are also percentages.
        m_owner.HpMax = m_target.HpMax = 100;
        m_owner.Hp = m_target.Hp = 100;
        // Facts are comma-separated, each "who what number". Dropping empty entries matters for
        // the rows with no facts: an empty piece would have no third word to parse.
        foreach (var fact in world.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var w = fact.Trim().Split(' ');
            var who = w[0] == "owner" ? m_owner : m_target;
            int n = int.Parse(w[2]);
            if (w[1] == "buff") Buffs.Ids.Add((who.m_id, n));
            else if (w[1] == "tag") Buffs.Tags.Add((who.m_id, n));
            else who.Hp = n;
        }
        Assert.Equal(lit, Skill(conditions, ps).HasSkillUIEffect(m_target));
    }

    [Fact]
    public void TheHighlightTagLightsItAndTargetConditionsNeedAnotherTarget()
    {
        Assert.True(Skill(null, null, [(int)SkillTag.HighLight]).HasSkillUIEffect(null));
        Assert.False(Skill(null, null).HasSkillUIEffect(m_target));
        // The owner really has buff 50, so condition 1 would hold if the owner were accepted as
        // target. The false result comes from the rule and not from a missing buff.
        Buffs.Ids.Add((1, 50));
        // The owner as its own target does not count for a target condition.
        Assert.False(Skill([1], [50]).HasSkillUIEffect(m_owner));
        Assert.False(Skill([1], [50]).HasSkillUIEffect(null));
    }
}
