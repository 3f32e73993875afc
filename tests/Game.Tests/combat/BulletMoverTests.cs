using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Combat;
using Game.Render;
using Game.Tests.Entity;

namespace Game.Tests.Combat;

/// <summary>A skill's bullet flies by its tracer, or rides a trace pinned at the target when its row names one.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BulletMoverTests : IDisposable
{
    private const uint Shot = 1, Fx = 500;
    private readonly SkillViews m_scene = new();
    private readonly Dictionary<string, Transform> m_made = new();

    public BulletMoverTests()
    {
        m_scene.Skills[Shot] = new skill_skill
        {
            m_Id = Shot, m_name = "shot", m_skillTime = [1.2f], m_fxDelay = [0.1f], m_bulletFx = Fx, m_range = 10,
            m_bulletFxTime = 0.5f, m_animation = "attack01",
        };
        var spawn = EffectManager.Spawner;
        // A trace template as the content makes it: "bulletpos" at its made end.
        EffectManager.Spawner = (path, pos, rot, pool) =>
        {
            var fx = spawn(path, pos, rot, pool)!;
            m_made[path] = fx;
            if (path.EndsWith("trace.tmpl", StringComparison.Ordinal))
                new SceneObject("bulletpos").Transform.SetParent(fx, false);
            return fx;
        };
        Game.Tests.Render.EffectFakes.SpawnAtOnce();
    }

    public void Dispose() => m_scene.Dispose();

    private Transform Shoot(string? trace)
    {
        m_scene.Effects[Fx] = new fx_fx
        {
            m_rootNode = "none", m_scale = 1,
            m_Id = Fx, m_fileName = "fx/skill/bullet.tmpl", m_deadTime = 1, m_bulletTimeScale = 1, m_bulletTrace = trace,
            m_traceDistance = 5, m_bulletTraceXScale = 0.5f, m_traceTime = 0.5f,
        };
        var player = m_scene.Player();
        m_scene.Monster(2, new Vector3(0, 0, 10));
        player.OnUseSkill(Shot, 2, null, [2], 0, true, 0);
        m_scene.Seconds(0.2f);
        return m_made["fx/skill/bullet.tmpl"];
    }

    [Fact]
    public void AnOrdinaryBulletFliesToItsTargetWithItsTracerInTheFlightTime()
    {
        var bullet = Shoot(null);
        var tracer = bullet.Object.Get<Tracer>();
        Assert.NotNull(tracer);
        Assert.Equal(0.5f, tracer!.time, 3); // the range is the reference distance
        Assert.Null(bullet.Object.Get<TrackControlledBullet>());
        float before = Vector3.Distance(bullet.Position, tracer.targetPos);
        Assert.InRange(bullet.Position.Z, 0.5f, 9);
        // Near the end of the flight it has all but arrived (the damped step closes in on the time).
        m_scene.Seconds(0.35f);
        Assert.InRange(Vector3.Distance(bullet.Position, tracer.targetPos), 0, before * 0.25f);
    }

    [Fact]
    public void ANamedTraceIsMadeBesideTheBulletAtTheTargetAndTheBulletFollowsIt()
    {
        var bullet = Shoot("trace");
        Assert.Single(m_scene.Spawned, s => s.path == "fx/skill/trace.tmpl");
        var trace = m_made["fx/skill/trace.tmpl"];
        Assert.NotNull(trace.Object.Get<Tracer>());
        var follow = bullet.Object.Get<TrackControlledBullet>();
        Assert.NotNull(follow);
        Assert.Same(trace.FindPath("bulletpos"), follow!.m_target);
        Assert.Null(bullet.Object.Get<Tracer>());
        // Made for 5 units, flown over about 10: twice as long, half of that in width, unchanged in height.
        float ratio = trace.LocalScale.Z;
        Assert.InRange(ratio, 1.8f, 2.2f);
        Assert.Equal(1 + (ratio - 1) * 0.5f, trace.LocalScale.X, 3);
        Assert.Equal(1, trace.LocalScale.Y, 3);
        m_scene.Seconds(0.1f);
        Assert.Equal(trace.FindPath("bulletpos")!.Position, bullet.Position);
    }

    [Theory]
    [InlineData("trace", "fx/skill/bullet.tmpl", "fx/skill/trace.tmpl")]
    [InlineData("trace", "bullet.tmpl", "trace.tmpl")]
    [InlineData("fx/other/trace.tmpl", "fx/skill/bullet.tmpl", "fx/other/trace.tmpl")]
    public void ATraceNameWithoutAFolderLiesBesideTheBullet(string name, string bullet, string expected) =>
        Assert.Equal(expected, ViewEntity.BulletTracePath(name, bullet));

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("0", null)]
    [InlineData(" ; ", null)]
    [InlineData("a", "a")]
    public void ATraceListOfNothingOrZeroMakesNone(string? list, string? expected) =>
        Assert.Equal(expected, ViewEntity.PickBulletTrace(list));

    [Theory]
    [InlineData(0f, 4f, 1f, 2f, 4f, 4f, 4f)]      // made for 0 counts as 1; full shares
    [InlineData(10f, 5f, 0f, 0f, 1f, 1f, 0.5f)]   // no share: only the length follows
    [InlineData(10f, 20f, 3f, -1f, 2f, 1f, 2f)]   // shares clamp to 0..1
    public void ATraceStretchesWithTheDistanceByItsShares(float made, float distance, float x, float y, float ex, float ey, float ez)
    {
        var s = ViewEntity.BulletTraceScale(new fx_fx { m_traceDistance = made, m_bulletTraceXScale = x, m_bulletTraceYScale = y }, distance);
        Assert.Equal(new Vector3(ex, ey, ez), s);
    }
}
