/*
 * Checks which sounds the effects of a skill carry and when they end. The constructor registers
 * one skill and its two effect rows, then adds the sound manager. Each test casts through a view,
 * advances the scene and reads the manager's soundFXInstances, so a sound is judged by its holder
 * there and not by audio output.
 */
using System.Numerics;
using Engine;
using Game.Audio;
using Game.Config;
using Game.Entity;
using Game.Tests.Entity;

namespace Game.Tests.Audio;

/// <summary>The sounds skills carry on their effects: the bullet's own, each link's and chain link's, the target effect's.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EffectSoundsTests : IDisposable
{
    private const uint Skill = 1001, Bullet = 51, Target = 52;
    private readonly SkillViews m_scene = new();
    private readonly SoundRig m_rig = new();
    private readonly FMODManager m_sounds;

    public EffectSoundsTests()
    {
        // Links and chain links draw on the bullet's fields too, so 401 is expected for all three
        // kinds and 402 only for the target effect.
        m_scene.Skills[Skill] = new skill_skill
        {
            m_Id = Skill, m_bulletFx = Bullet, m_bulletFxTime = 0.5f, m_range = 5, m_bulletSE = 401, m_targetFX = Target, m_targetSE = 402,
        };
        m_scene.Effects[Bullet] = new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = Bullet, m_fileName = "fx/bullet", m_deadTime = 1, m_bulletTimeScale = 1 };
        m_scene.Effects[Target] = new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = Target, m_fileName = "fx/target", m_deadTime = 1 };
        m_sounds = new SceneObject("sounds").Add<FMODManager>();
    }

    public void Dispose()
    {
        FMODManager.ResetForTests();
        m_scene.Dispose();
    }

    /// <summary>
    /// Holders count as playing even with sound switched off: the bullet case with soundOn false
    /// still expects its entry. Each playing holder must have a target, or reading its name throws.
    /// </summary>
    private List<(int id, string at, bool own)> Playing() =>
        m_sounds.soundFXInstances.Where(s => s.IsPlaying).Select(s => (s.soundId, s.Target!.Name, s.IsPlayerSelf)).ToList();

    // Each effect sounds at itself, the player's own when the player cast it; with sound switched off only the
    // bullet's sound is still attached (it stays silent until sound returns).
    [Theory]
    [InlineData("bullet", true, true, new[] { "401 fx/bullet" })]
    [InlineData("bullet", false, false, new[] { "401 fx/bullet" })]
    [InlineData("link", true, true, new[] { "401 fx/bullet" })]
    [InlineData("chain", true, true, new[] { "401 fx/bullet", "401 fx/bullet" })]
    [InlineData("target", true, true, new[] { "402 fx/target" })]
    [InlineData("link", true, false, new string[0])]
    [InlineData("chain", true, false, new string[0])]
    [InlineData("target", true, false, new string[0])]
    public void EffectsCarryTheirSkillsSounds(string kind, bool byPlayer, bool soundOn, string[] expected)
    {
        m_sounds.SoundFxEnabled = soundOn;
        var player = m_scene.Player();
        // The casting monster takes id 4 because 2 and 3 belong to the chain's targets below.
        var caster = byPlayer ? (ViewEntity)player : m_scene.Monster(4, new Vector3(0, 0, -3));
        var a = m_scene.Monster(2, new Vector3(0, 0, 3));
        var b = m_scene.Monster(3, new Vector3(2, 0, 3));
        m_scene.Host.Step(1, SkillViews.Step);

        switch (kind)
        {
            case "bullet": caster.AddBulletEffect(Skill, a); break;
            case "link": caster.AddLinkEffect(Skill, a); break;
            case "chain": caster.AddChainFx(Skill, [2, 3]); break;
            case "target": caster.AddTargetEffect(Skill, a, null, null); break;
        }
        // 0.2 s is inside the bullet's 0.5 s flight and the effects' dead time of 1, so the
        // effects are still there to be heard.
        m_scene.Seconds(0.2f);

        Assert.Equal(expected, Playing().Select(p => $"{p.id} {p.at}"));
        // This passes on an empty list, so the silent cases rest on the comparison above.
        Assert.All(Playing(), p => Assert.Equal(byPlayer, p.own));
    }

    // The bullet's sound ends with the bullet.
    [Fact]
    public void TheBulletsSoundEndsWithIt()
    {
        var player = m_scene.Player();
        var a = m_scene.Monster(2, new Vector3(0, 0, 3));
        m_scene.Host.Step(1, SkillViews.Step);
        player.AddBulletEffect(Skill, a);
        m_scene.Seconds(0.2f);
        // The holder is kept in a local because a stopped sound leaves the manager's list.
        var whistle = Assert.Single(m_sounds.soundFXInstances);
        // With this flag the manager does not drop the sound when its clip ends, so stopping it is
        // up to the bullet.
        Assert.True(whistle.notRecycledByFmodManager);

        // With the 0.2 s above this makes 2.2 s, past the 0.5 s flight plus the dead time of 1.
        m_scene.Seconds(2);

        Assert.False(whistle.IsPlaying);
        Assert.Equal(SoundStopMode.AllowFadeOut, whistle.LastStopMode);
    }
}
