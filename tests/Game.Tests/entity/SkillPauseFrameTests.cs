/*
 * Tests the freeze by reading animator speeds, where 0 means held and 1 means running. Armed
 * builds a player and a monster and enters the skill state by hand, which decides whether the
 * pause is armed. Hit then reports damage to the monster, and the tests step the host frame by
 * frame to see who stops and who resumes. The random draw and the effect spawner are static hooks
 * that the constructor replaces, so the outcome is fixed.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Config;
using Game.Entity;
using Game.Render;

namespace Game.Tests.Entity;

/// <summary>
/// The hit stop of the player's skills: a skill state entered with a successful draw arms the pause; the first hit
/// reported by the server freezes the player, one frame later the struck monster and its hit effect, and after
/// the skill's frame count everything resumes.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkillPauseFrameTests : IDisposable
{
    private const uint Strike = 31, HitFx = 501;
    private readonly SkillViews m_scene = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the draw as it was before
    /// the constructor replaces it. Dispose puts it back for later tests.
    /// </summary>
    private readonly Func<float> m_oldDraw = ViewEntity.PauseFrameDraw;

    public SkillPauseFrameTests()
    {
        m_scene.Effects[HitFx] = new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = HitFx, m_fileName = "fx/hit", m_deadTime = 5f };
        m_scene.Consts(floats: new() { [const_const.float_hitAniInterval] = 1f });
        m_scene.Tables.Keyed("worldConfig_damageNum.txt", new() { [101] = [101u, "", "", 0f, 0, "", 0f, 0f, 0f, 0f, 0f] });
        // Hit effects with an animator inside, as the real ones have.
        EffectManager.Spawner = (path, pos, rot, _) =>
        {
            // The animator sits on the first child and not on the root, which is where EffectSpeed
            // looks for it.
            var fx = new SceneObject(path);
            fx.Transform.Position = pos;
            new SceneObject("anim").Transform.SetParent(fx.Transform, false);
            fx.Transform.Children[0].Object.Add<Animator>();
            return fx.Transform;
        };
        Game.Tests.Render.EffectFakes.SpawnAtOnce();
        // A draw of 0.5 succeeds against the default chance of 1 and fails against 0.2.
        ViewEntity.PauseFrameDraw = () => 0.5f;
    }

    public void Dispose()
    {
        ViewEntity.PauseFrameDraw = m_oldDraw;
        m_scene.Dispose();
    }

    /// <summary>
    /// Prepares one skill with the given stop frames and chance, then enters its animator state.
    /// The state's name, start_x, is the second name in the skill's animation list. Whether the
    /// pause is armed is settled when this returns, so Hit must come afterwards.
    /// </summary>
    private (ViewAvatar player, ViewMonster monster, AnimatorStateBehaviour state) Armed(int stopFrames, float chance = 1, bool releaseTarget = true)
    {
        m_scene.Skills[Strike] = new skill_skill
        {
            m_Id = Strike, m_animation = "atk01,start_x", m_hitStopFramePro = chance, m_stopFrameNum = stopFrames, m_sufferFX = (int)HitFx, m_isSufferAction = 1,
        };
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 2));
        m_scene.Host.Step(1, SkillViews.Step);
        // The target must be set before OnStateEnter, because one set later no longer arms the
        // pause.
        if (releaseTarget) player.m_releaseTarget = monster;
        var ai = player.m_characterAI!;
        ai.m_curState = CHARACTER_STATE.CS_SKILL;
        ai.m_skillState!.m_skillID = Strike;
        var state = new AnimatorStateBehaviour { stateName = "start_x" };
        state.OnStateEnter(player.Animator!, default);
        return (player, monster, state);
    }

    private void Hit(ViewAvatar player, ViewMonster monster) =>
        monster.OnSkillDamage(player, DamageSourceType.DST_Skill, Strike, DamageType.DT_COMMON_DAMAGE, "-15");

    /// <summary>
    /// Needs a hit on this view first, since it reads the first spawned effect under the HitFx id.
    /// </summary>
    private static float EffectSpeed(ViewEntity v) => v.m_hitedFxDic[(int)HitFx][0].Children[0].Object.Get<Animator>()!.Speed;

    [Fact]
    public void TheFirstHitFreezesThePlayerThenTheStruckViewAndItsEffectAndAllResumeTogether()
    {
        var (player, monster, _) = Armed(stopFrames: 3);
        Assert.Equal(Strike, player.m_skillPauseFrameSkillId);
        Hit(player, monster);
        Assert.True(player.m_isSelfInSkillPauseFrame);
        Assert.Equal(0, player.Animator!.Speed);
        // Straight after the hit only the player is held; the monster follows on the next step.
        Assert.Equal(1, monster.Animator!.Speed);
        m_scene.Host.Step(1, SkillViews.Step);
        Assert.True(player.m_isOtherInSkillPauseFrame);
        Assert.Equal((0f, 0f), (monster.Animator.Speed, EffectSpeed(monster)));
        Assert.Contains((int)HitFx, monster.m_pausedHitedSkillFxList);

        Hit(player, monster);   // a second hit while paused starts nothing new
        // With 3 stop frames, the one step above and these two make three, and everything runs
        // again. The second hit has not lengthened the pause.
        m_scene.Host.Step(2, SkillViews.Step);
        Assert.False(player.m_isSelfInSkillPauseFrame);
        Assert.Equal((1f, 1f, 1f), (player.Animator.Speed, monster.Animator.Speed, EffectSpeed(monster)));
        Assert.Empty(monster.m_pausedHitedSkillFxList);
        Assert.Empty(player.m_hitTargets);
    }

    [Fact]
    public void NoStopFramesFreezeAndResumeThePlayerInOneFrameAndNeverTheStruckView()
    {
        var (player, monster, _) = Armed(stopFrames: 0);
        Hit(player, monster);
        // No step lies between the hit and this check, so the pause has already begun and ended
        // inside the hit call.
        Assert.False(player.m_isSelfInSkillPauseFrame);
        Assert.Equal(1, player.Animator!.Speed);
        // Three further steps would bring out a delayed freeze of the monster if one were still
        // pending.
        m_scene.Host.Step(3, SkillViews.Step);
        Assert.Equal(1, monster.Animator!.Speed);
        Assert.False(player.m_isOtherInSkillPauseFrame);
    }

    [Fact]
    public void AnExpiredHitEffectLeavesTheEffectRunningWhileTheStruckViewFreezes()
    {
        var (player, monster, _) = Armed(stopFrames: 5);
        Hit(player, monster);
        // Moving the spawn time back 6 seconds exceeds the m_deadTime of 5, but the effect stays
        // in the dictionary, so its speed can still be read.
        monster.m_hitedFxTimeDic[(int)HitFx] -= 6;   // spawned longer ago than its five seconds of life
        m_scene.Host.Step(1, SkillViews.Step);
        Assert.Equal(0, monster.Animator!.Speed);
        Assert.Equal(1, EffectSpeed(monster));
        Assert.Empty(monster.m_pausedHitedSkillFxList);
    }

    [Theory]
    [InlineData(false, 1f)]   // no release target
    [InlineData(true, 0.2f)]  // the draw (0.5) beats the chance
    public void NothingIsArmedWithoutAReleaseTargetOrAgainstTheDraw(bool releaseTarget, float chance)
    {
        var (player, monster, _) = Armed(stopFrames: 3, chance, releaseTarget);
        // The target is supplied after the state was entered, so the case shows that arming looks
        // at the target on entry and not at the hit.
        if (!releaseTarget) player.m_releaseTarget = monster;
        Hit(player, monster);
        Assert.False(player.m_isSelfInSkillPauseFrame);
        Assert.Equal(1, player.Animator!.Speed);
    }

    [Fact]
    public void AnotherViewNeverPausesAndLeavingTheStateDisarmsAndResumes()
    {
        // Thirty frames are far more than the two stepped below, so only leaving the state can end
        // this pause.
        var (player, monster, state) = Armed(stopFrames: 30);
        var other = m_scene.Monster(3, new Vector3(2, 0, 2));
        // The other monster is told of a hit with the same skill id, but it never entered the
        // skill state and keeps running.
        other.OnHitCallback(monster, (int)Strike);
        Assert.Equal(1, other.Animator!.Speed);
        Hit(player, monster);
        m_scene.Host.Step(2, SkillViews.Step);
        Assert.Equal(0, monster.Animator!.Speed);
        state.OnStateExit(player.Animator!, new StateStatus(0, 0.5f, 1, false));
        // An id of 0 means that no skill is armed.
        Assert.Equal(0u, player.m_skillPauseFrameSkillId);
        Assert.Equal((1f, 1f), (player.Animator!.Speed, monster.Animator.Speed));
        Assert.Empty(player.m_animatorStateBehaviourList);
    }
}
