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
}
