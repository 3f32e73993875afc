using Engine;
using Game.Core;
using Game.Entity;
using Game.Render;

namespace Game.Tests.Render;

/// <summary>Tagged effects count in the views' effect budget while switched on, and leave it while off.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FxBudgetTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();

    public FxBudgetTests() => ViewEntityManager.Instance = m_views;

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    [Fact]
    public void AnEffectCountsOnceWhileOnAndIsUncountedWhileOff()
    {
        var caster = new SceneObject("caster");
        var fx = new SceneObject("slash");
        var info = FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Attack, 7, caster, null)!;
        FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Attack, 7, caster, null);
        Assert.Equal(1, m_views.m_fxWholeCount);

        fx.Activate(false);
        Assert.Equal((0, false), (m_views.m_fxWholeCount, info.counted));
        // Restarted (off and on) it keeps its mark and counts again.
        fx.Activate(true);
        Assert.Equal((1, GlobalConst.FXType.Attack), (m_views.m_fxWholeCount, info.fxType));

        // Tagged anew for another use: counted as what it is now, once.
        FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Hit, 8, caster, null);
        Assert.Equal((1, 1), (m_views.m_fxWholeCount, m_views.m_fxHitOtherCount));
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
    public void ASceneEffectKeepsItsType()
    {
        var fx = new SceneObject("sky");
        FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Scene, 1, null, null);
        var info = FxInfo.SetFxInfo(fx.Transform, GlobalConst.FXType.Attack, 2, null, null)!;
        Assert.Equal((GlobalConst.FXType.Scene, 2u), (info.fxType, info.fxId));
        Assert.Equal(0, m_views.m_fxWholeCount);
    }
}
