/*
 * Runs a local player through entering, changing and leaving transformations, and checks the model
 * swap, the fallback when loading fails and the delayed release of the atlas. Static stubs on
 * ViewEntity supply the row and the model synchronously, while m_loads, the bus recorder and the
 * log capture record what the view did. Time moves only when a test steps the host, so the atlas
 * test can place its checks on either side of the 0.6 s limit. Dispose restores the static hooks
 * before the host goes.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class TransformationTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly Engine.LogCapture m_log = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_ON_REGISTER_ATLAS, EventDef.EVENT_ON_UNREGISTER_ATLAS);
    private readonly List<string> m_loads = new();
    private readonly Func<bool> m_oldUseAB = MyUtils.IsUseAB;
    /// <summary>
    /// Read by the loader stub at call time, so a test sets it before the handler asks for a model.
    /// </summary>
    private bool m_fail;

    public TransformationTests()
    {
        GameTime.FixedDelta = Step;
        MyUtils.IsUseAB = () => false;
        new SceneObject("timers").Add<TimerManager>();
        ViewEntity.TransformRows = id => new transform_transform { m_Id = id, m_resource = "Assets/Res/creep/t" + id + ".tmpl", m_scale = 2 };
        // Records the path even when the load is made to fail, then answers inside the call; a
        // null model stands for a failed load.
        ViewEntity.TransformLoader = (_, path, done) =>
        {
            m_loads.Add(path);
            if (m_fail) { done(null); return; }
            var model = new SceneObject("model");
            new SceneObject("hit", model.Transform);
            model.Add<Animator>();
            done(model);
        };
    }

    public void Dispose()
    {
        ViewEntity.ResetTransformSourcesForTests();
        TimerManager.ResetForTests();
        MyUtils.IsUseAB = m_oldUseAB;
        m_bus.Dispose();
        m_log.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// Puts the view's object and a "body" child on layer 9, so that a test can see the layer
    /// change while the model shows and return afterwards.
    /// </summary>
    private static (ViewAvatar view, Avatar entity) Player()
    {
        var entity = new Avatar { id = 1 };
        var view = MovePlayers.Make(local: true, entity: entity);
        new SceneObject("body", view.Transform).Layer = 9;
        view.Object.Layer = 9;
        return (view, entity);
    }

    /// <summary>
    /// With a wait of 0.5 s, a growth time of 1 s and a target of 2, t = 1.0 is halfway: (1.0 −
    /// 0.5) / 1 × 2 = 1. Before the wait ends the initial scale 0 holds, and past 1.5 s the result
    /// stays at 2.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.0f, 1f)]
    [InlineData(1.5f, 2f)]
    [InlineData(4.0f, 2f)]
    public void TheGrowInWaitsThenScalesLinearly(float t, float expected) =>
        Assert.Equal(expected, ViewEntity.GrowInScale(t, new creep_bornState { m_refreshTime = 0.5f, m_scaleTime = 1, m_initScale = 0 }, 2), 4);

    // The player's own parts hide while the model shows; leaving brings them and the own animator back.
    [Fact]
    public void ATransformationSwapsTheModel()
    {
        var (view, entity) = Player();
        var own = view.Animator;
        entity.transformId = 5;
        view.OnHandleTransformIdChanged(0, true);
        Assert.Equal(["Assets/Res/creep/t5.tmpl"], m_loads);
        Assert.Equal(31, view.Transform.FindPath("body")!.Object.Layer);
        Assert.NotSame(own, view.Animator);
        Assert.Equal(2, view.m_transformationGo!.Transform.LocalScale.X);
        // Changes from shape to shape without leaving first: the second model is loaded, and the
        // own animator must still be the one that returns at the end.
        entity.transformId = 7;
        view.OnHandleTransformIdChanged(5, true);
        Assert.Equal(2, m_loads.Count);
        entity.transformId = 0;
        view.OnHandleTransformIdChanged(7, false);
        Assert.Same(own, view.Animator);
        Assert.True(own!.Enabled);
        Assert.Equal(9, view.Transform.FindPath("body")!.Object.Layer);
        Assert.False(view.m_transformationRoot!.SelfActive);
    }

    // A model that fails to load shows the player's own model again instead of an invisible body.
    [Fact]
    public void AFailedModelRestoresTheOwnModel()
    {
        m_fail = true;
        var (view, entity) = Player();
        var own = view.Animator;
        entity.transformId = 5;
        view.OnHandleTransformIdChanged(0, false);
        Assert.Equal(9, view.Transform.FindPath("body")!.Object.Layer);
        Assert.Same(own, view.Animator);
        Assert.True(own!.Enabled);
        Assert.Contains(m_log.Errors, e => e.Contains("did not load"));
    }

    // The atlas stays registered from the first start until 0.6 s after the last stop; a new start in between keeps it.
    [Fact]
    public void TheAtlasIsReleasedSixTenthsAfterTheLastStop()
    {
        var (view, entity) = Player();
        entity.transformId = 5;
        view.OnHandleTransformIdChanged(0, true);
        entity.transformId = 0;
        view.OnHandleTransformIdChanged(5, true);
        // 12 steps are 0.4 s, so the release is still pending when the next shape starts.
        m_host.Step(12, Step);
        entity.transformId = 6;
        view.OnHandleTransformIdChanged(0, true);
        // One more second passes the first stop's deadline; a release left running would show up
        // here.
        m_host.Step(30, Step);
        Assert.Single(m_bus.Of(EventDef.EVENT_ON_REGISTER_ATLAS));
        Assert.Empty(m_bus.Of(EventDef.EVENT_ON_UNREGISTER_ATLAS));
        entity.transformId = 0;
        view.OnHandleTransformIdChanged(6, true);
        // 16 steps are about 0.53 s, just short of the limit; the 4 after them bring it to about
        // 0.67 s.
        m_host.Step(16, Step);
        Assert.Empty(m_bus.Of(EventDef.EVENT_ON_UNREGISTER_ATLAS));
        m_host.Step(4, Step);
        Assert.Single(m_bus.Of(EventDef.EVENT_ON_UNREGISTER_ATLAS));
    }
}
