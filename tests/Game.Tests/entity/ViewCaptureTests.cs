using System.Numerics;
using Engine;
using Game.Combat;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Render;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ViewCaptureTests : IDisposable
{
    private const uint Catch = 7, Strike = 8;
    private readonly SkillViews m_scene = new();

    public ViewCaptureTests()
    {
        foreach (uint id in new uint[] { 501, 502, 503 })
            m_scene.Effects[id] = new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = id, m_fileName = "fx/catch" + id, m_deadTime = 10f };
        m_scene.Tables.Write("creep_set.txt", new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int>(), new Dictionary<string, uint>(), new Dictionary<string, string>(),
            new Dictionary<string, float> { [creep_set.float_hitPerformCD] = 1f }, new Dictionary<string, long>(), null, null, null, null,
        });
    }

    public void Dispose() => m_scene.Dispose();

    private void CatchSkill(params int[] fx) =>
        m_scene.Skills[Catch] = new skill_skill { m_Id = Catch, m_beCatchedFX = fx, m_beCatchedAnimation = "hurt01" };

    // One or two capture effects ride on the caught view (a third entry is the return bullet, not carried), and a
    // broken capture gives every one of them back, on a monster and on a player alike.
    [Theory]
    [InlineData(false, new[] { 501 }, 1)]
    [InlineData(false, new[] { 501, 502 }, 2)]
    [InlineData(false, new[] { 501, 502, 503 }, 2)]
    [InlineData(true, new[] { 501, 502 }, 2)]
    public void CaptureEffectsStayOnTheCaughtViewUntilTheCaptureBreaks(bool onPlayer, int[] fx, int carried)
    {
        CatchSkill(fx);
        ViewEntity caught = onPlayer ? m_scene.Player() : m_scene.Monster(2, new Vector3(0, 0, 3));
        caught.OnCreateCatchEffect(null, caught, Catch, 5f);
        Assert.Equal(carried, caught.m_catchEffectList.Count);
        Assert.Equal(carried, m_scene.Spawned.Count);
        var held = caught.m_catchEffectList.ToArray();

        caught.BreakCapture();
        m_scene.Host.Step(1, SkillViews.Step);
        Assert.Empty(caught.m_catchEffectList);
        Assert.All(held, h => Assert.False(EngineObject.IsAlive(h)));
    }

    // The capture's life time ends its effects even when nobody breaks it.
    [Fact]
    public void CaptureEffectsEndWithTheirLifeTime()
    {
        CatchSkill(501);
        var caught = m_scene.Monster(2, new Vector3(0, 0, 3));
        caught.OnCreateCatchEffect(null, caught, Catch, 1f);
        var fx = Assert.Single(caught.m_catchEffectList);
        m_scene.Seconds(0.5f);
        Assert.True(EngineObject.IsAlive(fx));
        m_scene.Seconds(0.7f);
        Assert.False(EngineObject.IsAlive(fx));
    }

    // The id arrives as text: only a positive decimal spawns, and -1 takes the row's own life time.
    [Theory]
    [InlineData("501", 1)]
    [InlineData("0", 0)]
    [InlineData("-501", 0)]
    [InlineData("5x", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("99999999999", 0)]
    [InlineData("501\0", 0)]
    [InlineData(" 501", 0)]
    public void CaptureEffectIdsAreReadAsDecimalText(string? text, int spawned)
    {
        int got = 0;
        ViewEntity.RunFx(EffectManager.Instance.CreateCatchFxByIDAsync(text, Vector3.Zero, Vector3.Zero, null, -1, null, _ => got++));
        Assert.Equal(spawned, got);
        Assert.Equal(spawned, m_scene.Spawned.Count);
    }

    [Fact]
    public void ACatchEffectOfTheRowsOwnLifeTimeLivesThatLong()
    {
        SceneObject? fx = null;
        ViewEntity.RunFx(EffectManager.Instance.CreateCatchFxByIDAsync("501", Vector3.Zero, Vector3.Zero, null, -1, null, t => fx = t.Object));
        m_scene.Seconds(9.5f);
        Assert.True(EngineObject.IsAlive(fx));
        m_scene.Seconds(1f);
        Assert.False(EngineObject.IsAlive(fx));
    }

    // At the end of a capture the third entry flies back from the caught view to the catcher; without one, nothing.
    [Theory]
    [InlineData(new[] { 501, 502, 503 }, true)]
    [InlineData(new[] { 501, 502 }, false)]
    public void TheCaptureEndsWithABulletBackToTheCatcher(int[] fx, bool flies)
    {
        CatchSkill(fx);
        var player = m_scene.Player();
        var caught = m_scene.Monster(2, new Vector3(0, 0, 3));
        m_scene.Host.Step(1, SkillViews.Step);
        var spawner = EffectManager.Spawner;
        Transform? made = null;
        EffectManager.Spawner = (path, pos, rot, pool) =>
        {
            var t = spawner(path, pos, rot, pool);
            if (path == "fx/catch503") made = t;
            return t;
        };
        caught.CreateCatchEndEffect(player.m_id, caught.m_id, Catch);
        // Where the bullet was placed, before it flies.
        var at = made?.Position;
        m_scene.Host.Step(2, SkillViews.Step);
        var bullets = m_scene.Spawned.Where(s => s.path == "fx/catch503").ToList();
        if (!flies)
        {
            Assert.Empty(bullets);
            return;
        }
        Assert.Single(bullets);
        // Placed there and already on its way by its first step.
        Assert.InRange(Vector3.Distance(caught.Transform.Position + Vector3.UnitY, at!.Value), 0, 0.05f);
    }

    [Fact]
    public void TheCaughtAnimationIsTheSkillsOwn()
    {
        CatchSkill(501);
        var caught = m_scene.Monster(2, new Vector3(0, 0, 3));
        m_scene.Host.Step(1, SkillViews.Step);
        caught.OnPlayBeCaughtAnim(Catch);
        m_scene.Host.Step(2, SkillViews.Step);
        Assert.Equal(Animator.StringToHash("hurt01"), caught.Animator!.Current(0).NameHash);
    }

    // A skill whose hit effect is -1 shows the attacker model's own: from its creature row's model, or from its pet
    // row's when it has no creature row; an attacker without either shows none.
    [Theory]
    [InlineData(41, 1)]
    [InlineData(42, 1)]
    [InlineData(43, 0)]
    [InlineData(0, 0)]
    public void TheDefaultHitEffectIsTheAttackerModelsOwn(int templet, int shown)
    {
        void Table<T>(string file, T table) => File.WriteAllBytes(m_scene.Tables.Folder + "chs/" + file,
            MessagePack.MessagePackSerializer.Serialize(table, ConfigSerializer.PlainOptions));
        Table("creep_base.txt", new creep_bases { m_items = { [41] = new creep_base { m_Id = 41, m_resource = "wolf01" } } });
        Table("petData_petData.txt", new petData_petDatas { m_items = { [42] = new petData_petData { m_Id = 42, m_resource = "wolf01" } } });
        Table("modelRes_monsterRes.txt", new modelRes_monsterRess { m_items = { ["wolf01"] = new modelRes_monsterRes { m_Id = "wolf01", m_sufferFX = 600 } } });
        m_scene.Effects[600] = new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = 600, m_fileName = "fx/bite", m_deadTime = 0.5f };
        var struck = m_scene.Monster(3, new Vector3(0, 0, 0));
        var wolf = m_scene.Monster(2, new Vector3(0, 0, 3));
        wolf.templetID = templet;
        m_scene.Host.Step(1, SkillViews.Step);
        struck.PlayDamageEffet(wolf, -1, Strike, DamageSourceType.DST_Skill);
        Assert.Equal(shown, m_scene.Spawned.Count(s => s.path == "fx/bite"));
    }

    // Another player whose appearance is not shown takes no hit effect from a monster, but does from the local player.
    [Fact]
    public void AHiddenPlayerTakesHitEffectsOnlyFromTheLocalPlayer()
    {
        m_scene.Effects[600] = new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = 600, m_fileName = "fx/hit", m_deadTime = 0.5f };
        var player = m_scene.Player();
        var other = MovePlayers.Make(local: false, at: new Vector3(0, 0, 2));
        var wolf = m_scene.Monster(2, new Vector3(0, 0, 3));
        m_scene.Host.Step(1, SkillViews.Step);
        other.PlayDamageEffet(wolf, 600, Strike, DamageSourceType.DST_Skill);
        Assert.Empty(m_scene.Spawned);
        other.PlayDamageEffet(player, 600, Strike, DamageSourceType.DST_Skill);
        Assert.Single(m_scene.Spawned);
        other.IsAppeareShowed = true;
        other.PlayDamageEffet(wolf, 600, Strike, DamageSourceType.DST_Skill);
        Assert.Equal(2, m_scene.Spawned.Count);
    }

    // A boss shows at most one simple hit a "hitPerformCD"; an ordinary monster shows each; a hidden view none.
    [Theory]
    [InlineData(true, 2, 0, 1)]
    [InlineData(false, 2, 0, 2)]
    [InlineData(false, 2, 2, 0)]
    public void SimpleHitsOfABossAreSpaced(bool boss, int hits, int visibility, int shown)
    {
        m_scene.Effects[600] = new fx_fx { m_rootNode = "none", m_scale = 1, m_Id = 600, m_fileName = "fx/hit", m_deadTime = 0.5f };
        m_scene.Skills[Strike] = new skill_skill { m_Id = Strike, m_sufferFX = 600 };
        var player = m_scene.Player();
        var monster = m_scene.Monster(2, new Vector3(0, 0, 3));
        monster.m_entity!.classType = ClassType.Monster;
        monster.m_entity.isBoss = (byte)(boss ? 1 : 0);
        monster.m_visibleState = visibility;
        m_scene.Host.Step(1, SkillViews.Step);
        for (int i = 0; i < hits; i++)
        {
            monster.OnSkillDamageSimple(player, Strike);
            m_scene.Seconds(0.3f);
        }
        Assert.Equal(shown, m_scene.Spawned.Count(s => s.path == "fx/hit"));
    }
}
