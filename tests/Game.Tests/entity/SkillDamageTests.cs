/*
 * Checks what one reported skill hit does to the struck view: the hurt animation, the hit effect
 * and the notice that carries the damage number. The constructor fills the fake skill, effect,
 * constant and number tables of m_scene. Each test then makes its views, calls OnSkillDamage or
 * SkillAddState on the struck one, and steps the host where time or animation matters. Results are
 * read from the view's animator, from the spawned effects and from the notices on the event bus.
 * The steps within a test depend on each other, because the spacing rules count from earlier hits.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Render;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class SkillDamageTests : IDisposable
{
    private const uint Strike = 1, HitFx = 600;
    private static readonly int s_hurt = Animator.StringToHash("hurt01");

    /// <summary>
    /// The scene is built before the recorder and disposed after it, so the recorder's listener is
    /// gone before the scene goes.
    /// </summary>
    private readonly SkillViews m_scene = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE);

    public SkillDamageTests()
    {
        m_scene.Skills[Strike] = new skill_skill { m_Id = Strike, m_isSufferAction = 1, m_sufferFX = (int)HitFx, m_isBlink = 1 };
        m_scene.Effects[HitFx] = new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = HitFx, m_fileName = "fx/hit", m_deadTime = 0.5f };
        // This one-second interval is what the waits of 0.5 and 0.6 seconds in the first test are
        // measured against.
        m_scene.Consts(floats: new() { [const_const.float_hitAniInterval] = 1f });
        // Each row is keyed by its number id, and its sixth column is the text format. An empty
        // format shows the bare value, as 101 does. Row 109 asks for {1}, an argument that a
        // single value cannot fill.
        m_scene.Tables.Keyed("worldConfig_damageNum.txt", new()
        {
            [101] = [101u, "", "", 0f, 0, "", 0f, 0f, 0f, 0f, 0f],
            [108] = [108u, "", "", 0f, 0, "absorb {0}", 0f, 0f, 0f, 0f, 0f],
            [208] = [208u, "", "", 0f, 0, "absorbed {0}", 0f, 0f, 0f, 0f, 0f],
            [109] = [109u, "", "", 0f, 0, "bad {1}", 0f, 0f, 0f, 0f, 0f],
        });
    }

    public void Dispose()
    {
        m_bus.Dispose();
        m_scene.Dispose();
    }

    // The player's hit on a monster: "hurt01" at most once per interval, the hit effect, and number 101 with "15".
    [Fact]
    public void APlayersHitOnAMonsterPlaysHurtOncePerIntervalAndShowsTheNumber()
    {
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 2));
        m_scene.Host.Step(1, SkillViews.Step);
        monster.OnSkillDamage(player, DamageSourceType.DST_Skill, Strike, DamageType.DT_COMMON_DAMAGE, "-15");
        m_scene.Host.Step(2, SkillViews.Step);
        Assert.Equal(s_hurt, monster.Animator!.Current(0).NameHash);
        var shown = Assert.Single(m_bus.Of(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE));
        // The notice carries the struck view, whether that view is the player, the number row's id
        // and the finished text, in that order.
        Assert.Same(monster, shown[0]);
        Assert.Equal(false, shown[1]);
        Assert.Equal(101u, shown[2]);
        // The value arrives as "-15" and is shown without its sign.
        Assert.Equal("15", shown[3]);
        Assert.Single(m_scene.Spawned, s => s.path == "fx/hit");
        // The test sets no release target itself, so the hit has made the struck monster the
        // player's target.
        Assert.Same(monster, player.m_releaseTarget);

        // Idle is put back by hand, so a hurt state seen later can only come from a new hit.
        monster.Animator.Play(AniName.idleNormalHash, 0, 0);
        m_scene.Seconds(0.5f);
        monster.OnSkillDamage(player, DamageSourceType.DST_Skill, Strike, DamageType.DT_COMMON_DAMAGE, "-15");
        m_scene.Host.Step(2, SkillViews.Step);
        Assert.Equal(AniName.idleNormalHash, monster.Animator.Current(0).NameHash);
        // The suppressed hit must not restart the interval. Counted from the first hit more than 1
        // second has now passed, but from the second only a little over 0.6, so this hit plays
        // only if the first one counts.
        m_scene.Seconds(0.6f);
        monster.OnSkillDamage(player, DamageSourceType.DST_Skill, Strike, DamageType.DT_COMMON_DAMAGE, "-15");
        m_scene.Host.Step(2, SkillViews.Step);
        Assert.Equal(s_hurt, monster.Animator.Current(0).NameHash);
        // The interval holds back the animation only: all three hits show their number.
        Assert.Equal(3, m_bus.Of(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE).Count());
    }

    // Absorbed damage: 0 plays nothing, -15 plays the hit and shows the absorb format, 208 on the player itself.
    [Theory]
    [InlineData(false, "0", false, 108u, "absorb 0")]
    [InlineData(false, "-15", true, 108u, "absorb 15")]
    [InlineData(true, "-15", true, 208u, "absorbed 15")]
    public void AbsorbedDamageShowsItsOwnFormat(bool onPlayer, string value, bool hurts, uint id, string text)
    {
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 2));
        ViewEntity struck = onPlayer ? player : monster;
        ViewEntity caster = onPlayer ? monster : player;
        // Whichever view is struck gets a hurt01 clip, so the same animation check works for the
        // player and the monster.
        struck.Animator!.Clips.Add(new AnimationClip("hurt01", 1, false));
        struck.OnSkillDamage(caster, DamageSourceType.DST_Skill, Strike, DamageType.DT_ABSORB_DAMAGE, value);
        m_scene.Host.Step(2, SkillViews.Step);
        // Only the animation depends on the amount: a value of "0" leaves it out, yet the notice
        // checked below still comes with "absorb 0".
        Assert.Equal(hurts, struck.Animator.Current(0).NameHash == s_hurt);
        var shown = Assert.Single(m_bus.Of(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE));
        Assert.Equal(id, shown[2]);
        Assert.Equal(text, shown[3]);
        Assert.Equal(onPlayer, shown[1]);
    }

    // A hit on a monster by another monster concerns nobody: no number. A hidden view ignores hits entirely.
    [Fact]
    public void HitsBetweenOthersAndOnHiddenViewsShowNothing()
    {
        // The player is present but takes no part in the first hit, so the silence is not due to a
        // missing player.
        m_scene.Player();
        var a = m_scene.Monster(2, new Vector3(0, 0, 2));
        var b = m_scene.Monster(3, new Vector3(0, 0, 4));
        b.OnSkillDamage(a, DamageSourceType.DST_Skill, Strike, DamageType.DT_COMMON_DAMAGE, "-15");
        Assert.Empty(m_bus.Of(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE));
        b.m_visibleState = 2;
        // The caster is now the player, whose hit on a visible monster would show a number, so
        // only the hidden state can explain the silence.
        b.OnSkillDamage(m_scene.Manager.Player, DamageSourceType.DST_Skill, Strike, DamageType.DT_COMMON_DAMAGE, "-15");
        Assert.Empty(m_bus.Of(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE));
    }

    // The same immune type twice within 2 seconds shows one text; another type in between restarts the count.
    [Fact]
    public void ImmuneTextsOfOneTypeAreSpacedTwoSeconds()
    {
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 2));
        void Hit(DamageType t) => player.OnSkillDamage(monster, DamageSourceType.DST_Skill, Strike, t, "0");
        Hit(DamageType.DT_IMMUNE_PHYSICAL);
        m_scene.Seconds(1);
        Hit(DamageType.DT_IMMUNE_PHYSICAL);
        Assert.Single(m_bus.Of(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE));
        // Only the last shown type is remembered. Physical shows at 0 s and is dropped at 1 s.
        // Magic then shows and replaces it, so the next physical shows too, though the first was
        // only a second ago: three notices.
        Hit(DamageType.DT_IMMUNE_MAGIC);
        Hit(DamageType.DT_IMMUNE_PHYSICAL);
        Assert.Equal(3, m_bus.Of(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE).Count());
    }

    // A damage format that does not take the value is logged and the bare value shown.
    [Fact]
    public void AnUnusableFormatShowsTheBareValue()
    {
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 2));
        // Damage type 9 leads to row 109, whose format cannot be filled with one value.
        monster.OnSkillDamage(player, DamageSourceType.DST_Skill, Strike, (DamageType)9, "-15");
        Assert.Equal("15", Assert.Single(m_bus.Of(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE))[3]);
    }

    // A running monster shows no hit animation but still flashes and shows its hit effect; a frozen hit effect spawns nothing new.
    [Fact]
    public void ARunningMonsterFlashesWithoutTheHitAnimation()
    {
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 2));
        var flash = new SceneObject("flash").Add<Animator>();
        flash.Clips.Add(new AnimationClip("Ani_shanbai", 0.2f, false));
        flash.Controller = new AnimatorController
        {
            Layers = [new("Base", 1, "Ani_shanbai", [new AnimatorController.StateDef("Ani_shanbai", "", "", 1, false)], [])],
        };
        monster.m_aniShanbai = [flash];
        // The monster must be both in the move state and in its run animation before the hit
        // arrives.
        monster.m_characterAI!.SendStateMessage(CHARACTER_STATE.CS_MOVE, [Game.Entity.MoveType.MT_Anim], 0);
        monster.Animator!.Play(AniName.runNormalHash, 0, 0);
        m_scene.Host.Step(2, SkillViews.Step);
        monster.OnSkillDamage(player, DamageSourceType.DST_Skill, Strike, DamageType.DT_COMMON_DAMAGE, "-15");
        m_scene.Host.Step(1, SkillViews.Step);
        Assert.NotEqual(s_hurt, monster.Animator.Current(0).NameHash);
        Assert.Single(m_scene.Spawned);
        // The hit stop fills this list while it holds an effect still. Here the id is added by
        // hand, so the second hit must leave both the spawn list and the manager's effect count at
        // 1.
        monster.m_pausedHitedSkillFxList.Add((int)HitFx);
        monster.OnSkillDamage(player, DamageSourceType.DST_Skill, Strike, DamageType.DT_COMMON_DAMAGE, "-15");
        Assert.Single(m_scene.Spawned);
        Assert.Equal(1, m_scene.Manager.m_fxWholeCount);
    }

    // State words added at 0, 0.05 and 0.08 s show at 0, 0.15 and 0.18 s; one added at 0.3 s shows at once.
    [Fact]
    public void StateWordsAreSpacedATenthOfASecond()
    {
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 2));
        monster.m_damPanel = new SceneObject("damage panel");
        var shownAt = new List<double>();
        // This listener notes the moment of each notice. It is kept in a variable because the same
        // delegate has to be unregistered below.
        EventDelegate seen = _ => shownAt.Add(GameTime.RealSinceStartup);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, seen);
        const float dt = 0.01f;
        m_scene.Host.Step(1, dt);
        double t0 = GameTime.RealSinceStartup;
        // Keys are step numbers and values are state ids. At 0.01 s a step, key 5 means 0.05 s and
        // key 30 means 0.3 s.
        var adds = new Dictionary<int, int> { [0] = 4, [5] = 7, [8] = 4, [30] = 7 };
        for (int i = 0; i <= 45; i++)
        {
            if (adds.TryGetValue(i, out var state)) monster.SkillAddState(player, state, DamageType.DT_HIT_STATE);
            m_scene.Host.Step(1, dt);
        }
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, seen);
        Assert.Equal(4, shownAt.Count);
        double[] expected = [0, 0.15, 0.18, 0.30];
        // A delayed word waits 0.1 s from its own adding, so those added at 0.05 and 0.08 appear
        // at 0.15 and 0.18, only 0.03 apart. The upper bound allows one step of 0.01 s, and the
        // extra 0.001 on both sides absorbs rounding.
        for (int i = 0; i < 4; i++) Assert.InRange(shownAt[i] - t0, expected[i] - 0.001, expected[i] + 0.011);
    }
}
