using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Combat;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class SkillShiftTests : IDisposable
{
    private const uint Dash = 20, Blink = 21;
    private readonly SkillViews m_scene = new();

    public SkillShiftTests()
    {
        m_scene.Skills[Dash] = new skill_skill { m_Id = Dash, m_tag = [(int)SkillTag.Rush], m_shiftSpeed = 10, m_skillTime = [1], m_animation = "attack01" };
        m_scene.Skills[Blink] = new skill_skill { m_Id = Blink, m_tag = [(int)SkillTag.BlinkToTarget], m_shiftDelay = 0.2f, m_skillTime = [1], m_animation = "attack01" };
    }

    public void Dispose() => m_scene.Dispose();

    // Another player's dash runs 6 units at 10 per second: under way after 0.3 s, there after 0.6 s, no longer shifting.
    [Fact]
    public void ADashRunsItsPathAtItsSpeed()
    {
        var monster = m_scene.Monster(2, Vector3.Zero);
        monster.OnUseSkill(Dash, 0, [0, 0, 6], null, 0, true, 0);
        Assert.True(monster.m_entity!.isShifting);
        m_scene.Seconds(0.3f);
        Assert.InRange(monster.Transform.Position.Z, 2f, 4f);
        m_scene.Seconds(0.4f);
        Assert.Equal(6, monster.Transform.Position.Z, 2);
        Assert.False(monster.m_entity.isShifting);
    }

    // A dash of no speed would take no time: the caster is placed at its end at once.
    [Fact]
    public void ADashWithoutSpeedPlacesAtOnce()
    {
        m_scene.Skills[22] = new skill_skill { m_Id = 22, m_tag = [(int)SkillTag.Rush], m_skillTime = [1], m_animation = "attack01" };
        var monster = m_scene.Monster(2, Vector3.Zero);
        monster.OnUseSkill(22, 0, [4, 0, 0], null, 0, true, 0);
        Assert.Equal(4, monster.Transform.Position.X, 3);
        Assert.False(monster.m_entity!.isShifting);
    }

    // A blink jumps after its delay; breaking it first puts the caster on the ground at the blink's target at once.
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 8f)]
    public void ABlinkJumpsAfterItsDelayUnlessBroken(bool broken, float zBeforeDelay)
    {
        var monster = m_scene.Monster(2, Vector3.Zero);
        monster.OnUseSkill(Blink, 0, [0, 0, 8], null, 0, true, 0);
        if (broken) monster.BreakShiftSkill(false);
        Assert.Equal(zBeforeDelay, monster.Transform.Position.Z, 2);
        m_scene.Seconds(0.4f);
        Assert.Equal(8, monster.Transform.Position.Z, 2);
        Assert.False(monster.m_entity!.isShifting);
    }

    // A wall across the way stops the path at the last step before it.
    [Fact]
    public void AWallStopsTheShiftablePath()
    {
        var wall = new SceneObject("wall") { Layer = 0 };
        wall.Transform.Position = new Vector3(0, 1, 3.5f);
        wall.Add<BoxCollider>().Size = new Vector3(10, 4, 0.5f);
        Physics.Sync();
        var path = new List<Vector3>();
        var (ok, end) = ViewEntity.GetShiftablePosition(Vector3.Zero, new Vector3(0, 0, 10), path, 1, 45);
        Assert.False(ok);
        Assert.Equal(3, path.Count);
        Assert.Equal(3, end.Z, 3);
    }
}
