using System.Numerics;
using Engine;
using Game.Combat;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Render;

namespace Game.Tests.Entity;

/// <summary>
/// The shipped monsters and the humanoid, made into views from the committed bundles: each draws exactly one of
/// its levels to a camera, the near one close by, the far one further off, none beyond; the views' factors from the
/// performance level move the switch, and the view's looks reach both levels.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewLodLevelsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_manager = new();
    private readonly BattleManager m_battle = new();
    private readonly PerformanceLevelInfo m_oldLevel = PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo;
    private readonly Camera m_camera;

    public ViewLodLevelsTests()
    {
        GameTime.FixedDelta = 0.02f;
        ViewEntityManager.Instance = m_manager;
        PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo = new PerformanceLevelInfo();
        TestEntities.Ground();
        m_camera = TestEntities.MainCamera();
        SampleContent.Use();
    }

    public void Dispose()
    {
        PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo = m_oldLevel;
        m_battle.Dispose();
        ViewEntityManager.Instance = null;
        SampleContent.Release();
        m_host.Dispose();
    }

    public enum Kind { Monster, Boss, Npc, Avatar }

    private ViewEntity Make(Kind kind, int id = 51)
    {
        var entity = new EntityCommon { id = id, position = Vector3.Zero, state = 1, bornState = (byte)BornStateEnum.normal };
        switch (kind)
        {
            case Kind.Monster: entity.classType = ClassType.Monster; entity.monsterId = 2003; break;
            case Kind.Boss: entity.classType = ClassType.Monster; entity.monsterId = 2004; break;
            case Kind.Npc: entity.classType = ClassType.Npc; entity.npcId = 3001; break;
            case Kind.Avatar: entity.classType = ClassType.Avatar; entity.school = 1; entity.sex = 1; break;
        }
        var view = m_manager.CreateViewEntity(entity.InWorld())!;
        m_host.Step(2, 0.02f);
        return view;
    }

    private static Renderer Level(ViewEntity view, int level) =>
        view.Transform.FindPath(LodGroup.LevelNodeName(level))!.Object.Get<SkinnedMeshRenderer>()!;

    // The camera `distance` behind the view, at the view's middle height, looking at it.
    private (bool near, bool far) Seen(ViewEntity view, float distance)
    {
        m_camera.Transform.Position = view.Transform.Position + new Vector3(0, 1, -distance);
        m_camera.Transform.Rotation = Quaternion.Identity;
        m_host.Step(1, 0.02f);
        return (Level(view, 0).IsVisibleTo(m_camera), Level(view, 1).IsVisibleTo(m_camera));
    }

    // Monster and humanoid turn far at about 26 and 20 units and go at about 210 and 160; the boss is twice the size.
    [Theory]
    [InlineData(Kind.Monster, 276, 72, 10f, 60f, 300f)]
    [InlineData(Kind.Boss, 276, 72, 20f, 150f, 600f)]
    [InlineData(Kind.Npc, 132, 72, 8f, 60f, 300f)]
    [InlineData(Kind.Avatar, 132, 72, 8f, 60f, 300f)]
    public void ALoadedViewDrawsOneLevelAtATime(Kind kind, int nearTriangles, int farTriangles, float near, float far, float beyond)
    {
        using var log = new LogCapture();
        var view = Make(kind);
        var levels = Assert.Single(view.Object.FindAllInTree<LodGroup>()).GetLods();
        Assert.Equal(2, levels.Length);
        Assert.Equal([Level(view, 0)], levels[0].Renderers);
        Assert.Equal([Level(view, 1)], levels[1].Renderers);
        Assert.Equal(nearTriangles, ((SkinnedMeshRenderer)Level(view, 0)).SharedMesh!.Triangles.Length / 3);
        Assert.Equal(farTriangles, ((SkinnedMeshRenderer)Level(view, 1)).SharedMesh!.Triangles.Length / 3);

        Assert.Equal((true, false), Seen(view, near));
        Assert.Equal((false, true), Seen(view, far));
        // The camera's visible set is what the desktop drawer draws: the far mesh only.
        Assert.Contains(Level(view, 1), m_camera.VisibleRenderers);
        Assert.DoesNotContain(Level(view, 0), m_camera.VisibleRenderers);
        Assert.Equal((false, false), Seen(view, beyond));
        Assert.DoesNotContain(log.Errors, e => e.Contains("LOD", StringComparison.Ordinal));
    }

    // The far level moves on the same bones as the near one: the animator drives both, whichever is drawn.
    [Theory]
    [InlineData(Kind.Monster)]
    [InlineData(Kind.Avatar)]
    public void BothLevelsAreSkinnedToTheSameBones(Kind kind)
    {
        var view = Make(kind);
        var near = (SkinnedMeshRenderer)Level(view, 0);
        var far = (SkinnedMeshRenderer)Level(view, 1);
        Assert.Equal(near.Bones, far.Bones);
        Assert.All(far.Bones, b => Assert.True(b.IsChildOf(view.Transform)));
    }

    // A monster factor of 2 halves the heights, so the near level holds to twice the distance; the full-detail
    // factor keeps it out to where the far level would otherwise have been drawn, and the far one to the same end.
    [Theory]
    [InlineData(1f, 40f, false, true)]
    [InlineData(2f, 40f, true, false)]
    [InlineData(100f, 60f, true, false)]
    [InlineData(100f, 150f, false, true)]
    public void TheMonsterFactorOfThePerformanceLevelMovesTheSwitch(float factor, float distance, bool near, bool far)
    {
        var view = Make(Kind.Monster);
        PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo.SetRow(new performanceLevel_performanceLevel
        {
            m_Id = 1, m_monsterLod = factor, m_BOSSLod = factor, m_sceneModelLod = 1, m_SmoothLoaderRange = 1,
        });
        m_manager.RefreshViewEntityLods();
        Assert.Equal((near, far), Seen(view, distance));
        // Applying the same level again scales the heights as loaded, not the last result.
        m_manager.RefreshViewEntityLods();
        Assert.Equal((near, far), Seen(view, distance));
    }

    // The stone and soul looks reach every renderer under the level nodes, so the far level wears them too.
    [Fact]
    public void TheMonstersLooksReachBothLevels()
    {
        var monster = Assert.IsType<ViewMonster>(Make(Kind.Monster));
        Assert.Contains(Level(monster, 0), monster.bossModelRenderers);
        Assert.Contains(Level(monster, 1), monster.bossModelRenderers);
    }

    // A struck monster that flashes keeps its near level at any distance from then on; a dodge, or a monster
    // without a flash, keeps switching.
    [Theory]
    [InlineData(DamageType.DT_COMMON_DAMAGE, true, true, false)]
    [InlineData(DamageType.DT_DODGE_DAMAGE, true, false, true)]
    [InlineData(DamageType.DT_COMMON_DAMAGE, false, false, true)]
    public void AFlashingMonsterHoldsItsNearLevel(DamageType damage, bool flashes, bool near, bool far)
    {
        var monster = Make(Kind.Monster);
        if (flashes) monster.m_aniShanbai = [monster.Animator!];
        monster.OnCharacterTwinkle(null, DamageSourceType.DST_Buff, 0, damage, 5);
        Assert.Equal((near, far), Seen(monster, 60));
    }
}
