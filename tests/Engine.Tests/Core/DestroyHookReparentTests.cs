using Engine;

namespace Engine.Tests.Core;

public sealed class DestroyHookReparentTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    // Hands its object's first child to another parent while being destroyed, as a pool parking its content does.
    private sealed class ParkOnDestroy : Behaviour
    {
        public Transform? Park;
        protected override void OnDestroyed() => Object.Transform.GetChild(0).SetParent(Park, keepWorld: true);
    }

    [Fact]
    public void ANodeMovedOutByADestroyHookIsDestroyedAndLeavesItsNewParent()
    {
        var park = new SceneObject("park");
        var block = new SceneObject("block");
        var house = new SceneObject("house", block.Transform);
        block.Add<ParkOnDestroy>().Park = park.Transform;
        EngineObject.DestroyNow(block);
        Assert.False(EngineObject.IsAlive(house));
        Assert.Equal(0, park.Transform.ChildCount);
        Assert.Null(SceneObject.FindByName("house"));
        Assert.Same(park, SceneObject.FindByName("park"));
    }

    private sealed class DestroyOtherOnDestroy : Behaviour
    {
        public SceneObject? Other;
        protected override void OnDestroyed() => EngineObject.DestroyNow(Other);
    }

    // The passes reuse their scratch lists; a hook that tears down another tree inside a pass must get lists of its
    // own, or the outer tree's later nodes would miss their hooks.
    [Fact]
    public void ADestroyHookThatDestroysAnotherTreeLeavesBothTornDownInOrder()
    {
        var journal = Probe.JournalOf(m_host);
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1", a.Transform);
        var a2 = new SceneObject("a2", a.Transform);
        var b = new SceneObject("b");
        var b1 = new SceneObject("b1", b.Transform);
        foreach (var o in new[] { a, a1, a2, b, b1 }) o.Add<Probe>();
        a1.Add<DestroyOtherOnDestroy>().Other = b;
        journal.Clear();
        EngineObject.DestroyNow(a);
        Assert.Equal(
            ["a1.Disabled", "a2.Disabled", "a.Disabled", "a1.Destroyed", "b1.Disabled", "b.Disabled", "b1.Destroyed", "b.Destroyed", "a2.Destroyed", "a.Destroyed"],
            journal.Select(j => j[..j.IndexOf('@')]));
        Assert.All(new[] { a, a1, a2, b, b1 }, o => Assert.False(EngineObject.IsAlive(o)));
        Assert.Null(SceneObject.FindByName("b1"));
    }
}
