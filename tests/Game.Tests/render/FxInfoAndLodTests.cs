using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Render;

namespace Game.Tests.Render;

/// <summary>Effect tags and their count in the views' budget, and the choice of an effect's detail level.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FxInfoAndLodTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private performanceLevel_performanceLevel m_level = new();

    public FxInfoAndLodTests()
    {
        ViewEntityManager.Instance = m_views;
        FxLodGroup.LevelRow = () => m_level;
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private static T View<T>(string name) where T : ViewEntity, new() => new SceneObject(name).Add<T>();

    [Fact]
    public void AnEffectTaggedTwiceCountsOnceAndSwitchedOffAndOnWithoutANewTagCountsNoMore()
    {
        var caster = View<ViewEntity>("caster");
        var fx = new SceneObject("slash");
        var info = FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Attack, 7, caster, null, "slash.tmpl")!;
        FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Attack, 7, caster, null);
        Assert.Equal(1, m_views.m_fxWholeCount);
        Assert.True(info.IsSeted && info.isAdded);

        fx.Activate(false);
        Assert.Equal((0, GlobalConst.FXType.None, 0u, "", false), (m_views.m_fxWholeCount, info.FxType, info.EffectID, info.Path, info.IsSeted));
        fx.Activate(true);
        Assert.Equal(0, m_views.m_fxWholeCount);

        // Tagged anew for another use: counted as what it is now, once.
        FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Hit, 8, caster, null);
        Assert.Equal((1, 1), (m_views.m_fxWholeCount, m_views.m_fxHitOtherCount));
        FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Attack, 8, caster, null);
        Assert.Equal((1, 0), (m_views.m_fxWholeCount, m_views.m_fxHitOtherCount));
        EngineObject.Destroy(fx);
        m_host.Step();
        Assert.Equal((0, 0), (m_views.m_fxWholeCount, m_views.m_fxHitOtherCount));
    }

    // An effect tagged before the views existed never counted, so it takes nothing off another's count.
    [Fact]
    public void AnEffectTaggedWithoutTheViewsLowersNoCount()
    {
        ViewEntityManager.Instance = null;
        var early = new SceneObject("early");
        FxInfo.SetFxInfo(early.Transform, GlobalConst.FXType.Attack, 1, null, null);
        ViewEntityManager.Instance = m_views;
        FxInfo.SetFxInfo(new SceneObject("late").Transform, GlobalConst.FXType.Attack, 2, null, null);
        early.Activate(false);
        Assert.Equal(1, m_views.m_fxWholeCount);
    }

    [Fact]
    public void ASceneEffectKeepsItsKindWhateverItIsTaggedWithLater()
    {
        var fx = new SceneObject("sky");
        FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Scene, 1, null, null);
        var info = FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Hit, 2, null, null)!;
        Assert.Equal((GlobalConst.FXType.Scene, 2u), (info.FxType, info.EffectID));
        Assert.Equal(0, m_views.m_fxWholeCount);
    }

    // Another player's effects beyond the level's limit are refused; the live ones are what the budget counts.
    [Fact]
    public void AnEffectOverTheLevelsLimitIsRefusedAndTheLiveOnesAreCounted()
    {
        m_views.FxMaxNum = 2;
        var other = View<ViewEntity>("other");
        for (int i = 0; i < 2; i++)
        {
            Assert.False(other.IsFxBudgetOver(GlobalConst.FXType.Attack, null));
            FxInfo.SetFxInfo(new SceneObject("fx" + i).Transform, GlobalConst.FXType.Attack, 7, other, null);
        }
        Assert.Equal(2, m_views.m_fxWholeCount);
        Assert.True(other.IsFxBudgetOver(GlobalConst.FXType.Attack, null));
    }

    // A group with three levels as children and their template paths, on an effect tagged as given.
    private FxLodGroup Group(Vector3 at, GlobalConst.FXType kind, ViewEntity? caster, params string[] paths)
    {
        var fx = new SceneObject("burst");
        fx.Activate(false);
        fx.Transform.Position = at;
        for (int i = 0; i < 3; i++) new SceneObject("lod" + i, fx.Transform);
        var group = fx.Add<FxLodGroup>();
        group.lodName0 = "lod0";
        group.lodName1 = "lod1";
        group.lodName2 = "lod2";
        group.lodPath0 = paths.ElementAtOrDefault(0) ?? "";
        group.lodPath1 = paths.ElementAtOrDefault(1) ?? "";
        group.lodPath2 = paths.ElementAtOrDefault(2) ?? "";
        fx.Activate(true);
        if (kind != GlobalConst.FXType.None) FxInfo.SetFxInfo(fx.Transform, kind, 1, caster, null);
        m_host.Step(3);
        return group;
    }

    private static int Shown(FxLodGroup g)
    {
        int shown = -1;
        for (int i = 0; i < 3; i++)
            if (g.lodList[i] is { } t && t.Object.SelfActive) shown = shown == -1 ? i : 9;
        return shown;
    }

    // A factor of 0.5 at 30 units gives a weighted distance of 15: level 1 with the distances 10 and 20.
    [Theory]
    [InlineData(0.5f, 30, 1)]
    [InlineData(0.5f, 10, 0)]
    [InlineData(0.5f, 50, 2)]
    [InlineData(0f, 500, 0)]
    [InlineData(100f, 1, 2)]
    public void ALevelIsChosenByTheWeightedCameraDistance(float factor, float distance, int level)
    {
        Game.Tests.Entity.TestEntities.MainCamera().Transform.Position = Vector3.Zero;
        m_level = new performanceLevel_performanceLevel { m_otherFxLod = factor };
        var g = Group(new Vector3(0, 0, distance), GlobalConst.FXType.Attack, View<ViewMonster>("wolf"));
        Assert.Equal(level, g.currentLodId);
        Assert.Equal(level, Shown(g));
    }

    // UIFxLod 1.7 asks for level 1; without a path there the nearest level below with one is shown.
    [Theory]
    [InlineData(1.7f, new[] { "l0", "l1", "l2" }, 1)]
    [InlineData(1.7f, new[] { "l0", "", "l2" }, 0)]
    [InlineData(2.9f, new[] { "", "", "" }, -1)]
    [InlineData(-3f, new[] { "l0" }, 0)]
    public void AnInterfaceEffectTakesTheNearestLevelWithAPath(float uiLod, string[] paths, int level)
    {
        m_level = new performanceLevel_performanceLevel { m_UIFxLod = uiLod };
        var g = Group(Vector3.Zero, GlobalConst.FXType.UI, null, paths);
        Assert.Equal(level, g.currentLodId);
        Assert.Equal(level, Shown(g));
    }

    // Another player's effect close by still shows no more detail than the level's limit for other players.
    [Fact]
    public void AnotherPlayersEffectNeverShowsMoreThanTheLimit()
    {
        Game.Tests.Entity.TestEntities.MainCamera().Transform.Position = Vector3.Zero;
        m_level = new performanceLevel_performanceLevel { m_otherplayerFxLod = 1, m_otherplayerFxMaxLod = 1 };
        var g = Group(new Vector3(0, 0, 2), GlobalConst.FXType.Attack, View<ViewAvatar>("stranger"));
        Assert.Equal(FxEntityType.OtherAvatar, FxLodGroup.GetFxEntityType(g.fxInfo));
        Assert.Equal(1, g.currentLodId);
        Assert.Equal(1, Shown(g));
    }

    // The player's own effect whose template has level objects but no paths shows nothing (paths alone count).
    [Fact]
    public void ThePlayersOwnEffectWithoutPathsShowsNoLevel()
    {
        var player = View<ViewAvatar>("me");
        m_views.Player = player;
        var g = Group(Vector3.Zero, GlobalConst.FXType.Attack, player);
        Assert.Equal(FxEntityType.PlayerAvatar, FxLodGroup.GetFxEntityType(g.fxInfo));
        Assert.Equal(-1, g.currentLodId);
        Assert.Equal(-1, Shown(g));
    }

    [Fact]
    public void SwitchingTheEffectOffHidesItsLevels()
    {
        Game.Tests.Entity.TestEntities.MainCamera().Transform.Position = Vector3.Zero;
        var g = Group(new Vector3(0, 0, 1), GlobalConst.FXType.Attack, null);
        Assert.Equal(0, Shown(g));
        g.Object.Activate(false);
        Assert.Equal(-1, Shown(g));
    }

    // A level loaded on demand that arrives after another level was chosen stays hidden until it is chosen.
    [Fact]
    public void ALateLevelLoadShowsOnlyWhenThatLevelIsStillTheChosenOne()
    {
        var arrivals = new List<Action<object?>>();
        FxLodGroup.LevelLoader = (_, arrived) => arrivals.Add(arrived);
        var fx = new SceneObject("burst");
        var g = fx.Add<FxLodGroup>();
        g.lodPathList[1] = "Assets/Res/art/fx/lod/l1.tmpl";
        g.lodPathList[2] = "Assets/Res/art/fx/lod/l2.tmpl";
        g.SetLod(1);
        g.SetLod(2);
        var template = new SceneObject("level");
        arrivals[0](template);
        Assert.False(g.lodList[1]!.Object.SelfActive);
        arrivals[1](template);
        Assert.True(g.lodList[2]!.Object.SelfActive);
        g.SetLod(1);
        Assert.True(g.lodList[1]!.Object.SelfActive);
        Assert.False(g.lodList[2]!.Object.SelfActive);

        // A path that leaves the resource root is not loaded.
        g.lodPathList[0] = "../level.tmpl";
        g.SetLod(0);
        Assert.Equal(2, arrivals.Count);
    }
}
