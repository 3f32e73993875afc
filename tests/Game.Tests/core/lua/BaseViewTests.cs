/*
 * Tests that BaseView.Init stores the transform and registers the listeners, and that destroying
 * the object removes them, using a subclass that logs both calls.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core.Lua;

public sealed class BaseViewTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class CastBar : BaseView
    {
        public readonly List<string> Calls = new();
        public override void RegistorListener() => Calls.Add("register");
        public override void RemoveListener() => Calls.Add("remove");
    }

    [Fact]
    public void InitCachesTheTransformAndRegistersAndDestructionRemoves()
    {
        var view = new SceneObject("bar").Add<CastBar>();
        Assert.Empty(view.Calls);
        view.Init();
        Assert.Same(view.Transform, view.m_trans);
        EngineObject.Destroy(view.Object);
        // Destroy alone is not relied on to finish the removal; the log is read after one more
        // frame.
        host.Step(1);
        Assert.Equal(["register", "remove"], view.Calls);
    }
}
