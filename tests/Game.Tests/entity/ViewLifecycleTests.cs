/*
 * Covers both ends of a view's life in the manager: creation from an entity, and removal when the
 * entity leaves the world. The object pool and the manager instance are static, so the constructor
 * sets them up for a test and Dispose clears them before the host goes.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ViewLifecycleTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_manager = new();

    public ViewLifecycleTests()
    {
        ObjectPoolManager.ResetForTests();
        var template = new SceneObject("UICommonHud");
        template.Activate(false);
        // Stands in for asset loading: the path "hud" yields the inactive template, any other path
        // yields null.
        ObjectPoolManager.s_loadSync = path => path == "hud" ? template : null;
        ViewEntityManager.Instance = m_manager;
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        ObjectPoolManager.ResetForTests();
        m_host.Dispose();
    }

    [Fact]
    public void ALeavingViewReturnsItsPlateToThePoolAndDropsItsOwnCanvas()
    {
        var obj = new SceneObject("Monster_5");
        var view = obj.Add<ViewMonster>();
        view.m_id = 5;
        view.m_entity = new EntityCommon { id = 5, classType = ClassType.Monster };
        m_manager.Register(view);
        var canvas = new SceneObject("Canvas");
        canvas.Transform.SetParent(obj.Transform, false);
        // The plate hangs below the canvas, which hangs below the view's object, so it would be
        // destroyed with them unless the removal takes it out first.
        var plate = ObjectPoolManager.Instance.SpawnSync("hud", Vector3.Zero, Quaternion.Identity, canvas.Transform, ObjectPoolManager.PoolType.Common)!.Object;
        view.m_hudBarObj = plate;

        m_manager.RemoveViewEntityByLeaveWorld(view.m_entity);
        m_host.Step();
        Assert.False(EngineObject.IsAlive(obj));
        Assert.False(EngineObject.IsAlive(canvas));
        Assert.True(EngineObject.IsAlive(plate));
        Assert.False(plate.ActiveInTree);
        Assert.Null(view.m_hudBarObj);
        // Getting the same object back proves that the plate was pooled and not merely hidden.
        // Path and pool type have to match the first spawn.
        Assert.Same(plate, ObjectPoolManager.Instance.SpawnSync("hud", Vector3.Zero, Quaternion.Identity, null, ObjectPoolManager.PoolType.Common)!.Object);
    }

    [Fact]
    public void ANewViewPoolsItsEffectsAsParticlesAndStandsStillInAFrozenDungeon()
    {
        TestEntities.Ground();
        var post = new SceneObject("post").Add<Nimbrel.PostProcess.PostProcessManager>();
        post.CachedDunTimeFreezeFlag = true;
        var entity = new EntityCommon { id = 77, classType = ClassType.Monster, position = new Vector3(0, 1, 0), state = 1, dunTimeFreezeFlag = 1 }.InWorld();
        var view = m_manager.CreateViewEntity(entity)!;
        Assert.Equal(ObjectPoolManager.PoolType.Particle, view.FxPoolType);
        Assert.True(view.hasDunTimeFrozen);
        // The entity's own freeze flag stays 1; dropping the cached flag is enough to release the
        // view once its state is refreshed.
        post.CachedDunTimeFreezeFlag = false;
        view.RefreshDunTimeFreezeState();
        Assert.False(view.hasDunTimeFrozen);
    }
}
