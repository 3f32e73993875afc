/*
 * Destroys the world's camera before the player joins, so that MainCamera.Instance yields another
 * one, and checks that its culling mask drops layers 5 and 31, keeps 9, and that it carries a
 * NearPlaneMask.
 */
using Engine;
using Game.Cameras;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class MadeMainCameraTests
{
    [Fact]
    public void ACameraMadeForASceneWithoutOneLeavesOutTheUiAndTheHiddenPlayer()
    {
        using var world = new CameraWorld();
        EngineObject.DestroyNow(world.Camera.Object);
        world.WithPlayer();
        var made = MainCamera.Instance!;
        Assert.NotSame(world.Camera, made);
        Assert.Equal(0, made.CullingMask & (1 << 5));
        Assert.Equal(0, made.CullingMask & (1 << 31));
        Assert.NotEqual(0, made.CullingMask & (1 << 9));
        Assert.NotNull(made.Object.Get<NearPlaneMask>());
    }
}
