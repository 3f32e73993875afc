using System.Numerics;
using Engine;
using Game.Audio;
using Game.Combat;
using Game.Config;
using Game.Entity;
using Game.Tests.Entity;

namespace Game.Tests.Audio;

/// <summary>The sounds of a skill: its attack at the caster as the skill starts, its hit on the one it strikes.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FightSoundsTests : IDisposable
{
    private const uint Loud = 1001, Mute = 1002, CastOnly = 1003;
    private readonly SkillViews m_scene = new();
    private readonly SoundRig m_rig = new();
    private readonly FMODManager m_sounds;

    public FightSoundsTests()
    {
        m_scene.Skills[Loud] = new skill_skill { m_Id = Loud, m_attackSE = 301, m_sufferSE = 302 };
        m_scene.Skills[Mute] = new skill_skill { m_Id = Mute };
        m_scene.Skills[CastOnly] = new skill_skill { m_Id = CastOnly, m_category = (int)Game.Combat.SkillCategory.castWithoutAni, m_attackSE = 303 };
        m_sounds = new SceneObject("sounds").Add<FMODManager>();
    }

    public void Dispose()
    {
        FMODManager.ResetForTests();
        m_scene.Dispose();
    }

    private List<(int id, SceneObject? at, bool own)> Played() =>
        m_sounds.soundFXInstances.Select(s => (s.soundId, s.Target, s.IsPlayerSelf)).ToList();

    // The attack sound plays at the caster, the player's own only for the player; a skill without one, an unknown
    // skill or switched-off sound plays nothing; a skill that only casts still sounds.
    [Theory]
    [InlineData(Loud, true, true, 301)]
    [InlineData(Loud, false, true, 301)]
    [InlineData(CastOnly, false, true, 303)]
    [InlineData(Mute, true, true, 0)]
    [InlineData(9999u, true, true, 0)]
    [InlineData(Loud, true, false, 0)]
    public void AStartingSkillSoundsAtItsCaster(uint skill, bool byPlayer, bool soundOn, int expected)
    {
        m_sounds.SoundFxEnabled = soundOn;
        ViewEntity caster = byPlayer ? m_scene.Player() : m_scene.Monster(2, new Vector3(0, 0, 2));

        caster.ChangeToSkillState(skill, 0, null, null, 0);

        Assert.Equal(expected == 0 ? [] : [(expected, caster.Object, byPlayer)], Played());
    }

    // The hit sound follows the struck view and is the player's own when the player cast the skill; hits that are
    // no skill's, or a skill without one, play nothing.
    [Theory]
    [InlineData(true, DamageSourceType.DST_Skill, Loud, 302)]
    [InlineData(false, DamageSourceType.DST_Skill, Loud, 302)]
    [InlineData(true, DamageSourceType.DST_Skill, Mute, 0)]
    [InlineData(true, DamageSourceType.DST_Buff, Loud, 0)]
    public void AStruckViewSoundsTheSkillsHit(bool byPlayer, DamageSourceType source, uint skill, int expected)
    {
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 2));
        var other = m_scene.Monster(3, new Vector3(0, 0, 4));

        monster.OnSkillDamage(byPlayer ? player : other, source, skill, DamageType.DT_COMMON_DAMAGE, "-15");

        Assert.Equal(expected == 0 ? [] : [(expected, monster.Object, byPlayer)], Played());
    }
}
