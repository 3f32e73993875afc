/*
 * Runs ViewEntityManager.SetEntitysVisible over three monster views, each with one skinned
 * renderer below it, and follows the renderers' Enabled flags through a hide and a show.
 */
using Engine;
using Game.Entity;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class EntityDisplayTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    // Hiding every view but one switches off only what was on, and showing again restores exactly that.
    [Fact]
    public void EveryViewButOneHidesAndShowsAgain()
    {
        var manager = ViewEntityManager.Instance = new ViewEntityManager();
        SkinnedMeshRenderer Body(int id, bool on)
        {
            var view = new SceneObject("v" + id).Add<ViewMonster>();
            view.m_id = id;
            manager.Register(view);
            var r = new SceneObject("body", view.Transform).Add<SkinnedMeshRenderer>();
            r.Enabled = on;
            return r;
        }
        var kept = Body(1, true);
        var hidden = Body(2, true);
        // Off before the hide, so a show that simply enabled every renderer would fail on this
        // one.
        var off = Body(3, false);
        manager.SetEntitysVisible(false, 1);
        Assert.True(kept.Enabled);
        Assert.False(hidden.Enabled);
        // No view here has id 0, so the show spares none.
        manager.SetEntitysVisible(true, 0);
        Assert.True(hidden.Enabled);
        Assert.False(off.Enabled);
        // The show must also use up the record of hidden renderers.
        Assert.Empty(manager.m_hidedRenderer);
    }
}
