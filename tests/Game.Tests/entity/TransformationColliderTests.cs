/*
 * Checks that a view entering a transformation shape takes over the model's capsule and hit point,
 * and gets its own back on leaving. The constructor replaces ViewEntity's static row and model
 * sources with stubs that answer at once, so the test can assert right after each handler call.
 * Dispose puts the static state back, because it would otherwise outlive the test.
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
public sealed class TransformationColliderTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Func<bool> m_oldUseAB = MyUtils.IsUseAB;

    public TransformationColliderTests()
    {
        MyUtils.IsUseAB = () => false;
        new SceneObject("timers").Add<TimerManager>();
        ViewEntity.TransformRows = id => new transform_transform { m_Id = id, m_resource = "creep/t" + id + ".tmpl", m_scale = 2 };
        // The callback runs inside the call, so the model is on the view when the handler returns.
        // Its capsule is 0.3 by 1.5; with the row's scale of 2 the view's capsule must become 0.6
        // by 3.
        ViewEntity.TransformLoader = (_, _, done) =>
        {
            var model = new SceneObject("model");
            new SceneObject("hit", model.Transform);
            model.Add<Animator>();
            var mover = model.Add<CharacterMover>()!;
            mover.Radius = 0.3f;
            mover.Height = 1.5f;
            done(model);
        };
    }

    public void Dispose()
    {
        ViewEntity.ResetTransformSourcesForTests();
        TimerManager.ResetForTests();
        MyUtils.IsUseAB = m_oldUseAB;
        m_host.Dispose();
    }

    // In the shape the view's capsule is the model's, scaled with it, and the hit point is the model's; leaving
    // the shape gives back the view's own capsule defaults, its own hit point and its suit effects.
    [Fact]
    public void LeavingAShapeRestoresTheCapsuleAndTheAttachPoints()
    {
        var entity = new Avatar { id = 1 };
        var view = MovePlayers.Make(local: false, entity: entity);
        var mover = view.m_characterController ??= view.Object.Add<CharacterMover>();
        view.m_ccDefaultRadius = 0.4f;
        view.m_ccDefaultHeight = 1.8f;
        var suitFx = new SceneObject("suit", view.Transform);
        view.m_suitFxList.Add(suitFx.Transform);
        var ownHit = new SceneObject("hit", view.Transform).Transform;
        // Hangs on the own hit point beforehand, to show that attached objects move to the model's
        // node and back again.
        var arrow = new SceneObject("arrow", ownHit).Transform;
        view.m_nodeDic["hit"] = ownHit;
        view.m_hitPoint = ownHit;

        // The entity must carry the new id before the handler runs; the handler's first argument
        // is the id being left.
        entity.transformId = 5;
        view.OnHandleTransformIdChanged(0, true);
        var modelHit = view.m_transformationGo!.Transform.FindPath("hit");
        Assert.Same(modelHit, view.m_hitPoint);
        Assert.Same(modelHit, arrow.Parent);
        Assert.Equal(0.6f, mover!.Radius, 4);
        Assert.Equal(3f, mover.Height, 4);
        Assert.False(view.m_transformationGo.Get<CharacterMover>()!.Enabled);
        Assert.False(suitFx.SelfActive);

        entity.transformId = 0;
        view.OnHandleTransformIdChanged(5, false);
        Assert.Same(ownHit, view.m_hitPoint);
        Assert.Same(ownHit, arrow.Parent);
        Assert.Equal(0.4f, mover.Radius, 4);
        Assert.Equal(1.8f, mover.Height, 4);
        Assert.Equal(0.5f, view.CharacterControllerStepOffset, 4);
        Assert.True(suitFx.SelfActive);
    }
}
