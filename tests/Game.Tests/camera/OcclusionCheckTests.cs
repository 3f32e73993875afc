/*
 * Checks how far from the pivot the view is blocked by colliders on the occluding layers, and
 * which layers those are. CheckForOcclusion takes the camera position, the pivot and the camera,
 * and answers the distance from the pivot to the hit, or -1 when nothing blocks. The occluding
 * mask is held in a static field, so it is set to null before and after each test, or a mask from
 * one test would reach the next.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class OcclusionCheckTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Camera m_camera;
    private readonly RPGViewFrustum m_frustum;

    public OcclusionCheckTests()
    {
        Screen.SetResolution(1920, 1080, false);
        var obj = new SceneObject("cam");
        m_camera = obj.Add<Camera>();
        m_camera.FieldOfView = 45;
        m_frustum = obj.Add<RPGViewFrustum>();
        m_frustum.OccludingLayers = 1 << 25;
        GlobalConst.m_cameraOccludingLayer = null;
    }

    public void Dispose()
    {
        GlobalConst.m_cameraOccludingLayer = null;
        m_host.Dispose();
    }

    [Fact]
    public void TheCornersAt45DegreesOnSixteenByNine()
    {
        // Half of 45 degrees gives tan 22.5 = 0.4142 for the half height at distance 1, and 16 / 9
        // of that, 0.7364, for the half width.
        m_frustum.CheckForOcclusion(new Vector3(0, 0, -10), Vector3.Zero, m_camera);
        var (ul, ur, ll, lr) = m_frustum.Corners;
        Assert.Equal(-0.7364f, ul.X, 4);
        Assert.Equal(0.4142f, ul.Y, 4);
        Assert.Equal(0.7364f, ur.X, 4);
        Assert.Equal(0.4142f, ur.Y, 4);
        Assert.Equal(-0.7364f, ll.X, 4);
        Assert.Equal(-0.4142f, ll.Y, 4);
        Assert.Equal(0.7364f, lr.X, 4);
        Assert.Equal(-0.4142f, lr.Y, 4);
    }

    // Walls by centre and size against a camera 10 behind the pivot; what the check answers.
    [Theory]
    [InlineData(0f, 0f, -4f, 20f, 20f, 0.2f, 1 << 25, 3.9f)]          // across every ray
    [InlineData(-0.9f, 0.6f, -6f, 0.4f, 0.4f, 0.2f, 1 << 25, 5.9f)]     // meets only the upper-left ray
    [InlineData(0f, 0f, -4f, 20f, 20f, 0.2f, 1 << 4, -1f)]            // on a layer that does not block
    [InlineData(0f, 0f, -4f, 20f, 20f, 0.2f, 0, -1f)]                 // an empty mask never blocks
    [InlineData(0f, 0f, -14f, 20f, 20f, 0.2f, 1 << 25, -1f)]          // behind the camera
    public void WallsBlockTheRaysTheyCross(float x, float y, float z, float sx, float sy, float sz, int mask, float expected)
    {
        var wall = new SceneObject("wall") { Layer = 25 };
        // The answer is measured to the face nearer the pivot: a wall centred at -4 and 0.2 thick
        // is met at 4 - 0.1 = 3.9.
        wall.Transform.Position = new Vector3(x, y, z);
        wall.Add<BoxCollider>().Size = new Vector3(sx, sy, sz);
        // The wall stays on layer 25 in all rows; what changes is whether the mask includes it.
        m_frustum.OccludingLayers = mask;
        m_host.Step(1);
        Assert.Equal(expected, m_frustum.CheckForOcclusion(new Vector3(0, 0, -10), Vector3.Zero, m_camera), 3);
    }

    [Fact]
    public void DoNothingNeverBlocks()
    {
        var wall = new SceneObject("wall") { Layer = 25 };
        wall.Transform.Position = new Vector3(0, 0, -4);
        wall.Add<BoxCollider>().Size = new Vector3(20, 20, 0.2f);
        // The same wall answers 3.9 in the first row above, so -1 here comes from the handling
        // alone.
        m_frustum.OcclusionHandling = OcclusionHandling.DoNothing;
        Assert.Equal(-1f, m_frustum.CheckForOcclusion(new Vector3(0, 0, -10), Vector3.Zero, m_camera));
    }

    // The occluding mask from the engine's names where it has them, else from the game's own slots (21, 25, 4).
    [Theory]
    [InlineData(false, (1 << 21) | (1 << 25) | (1 << 4))]
    [InlineData(true, (1 << 3) | (1 << 6) | (1 << 4))]
    public void TheOccludingMaskFallsBackToTheGamesLayers(bool named, int expected)
    {
        // Two names are given, and they replace slots 21 and 25 by 3 and 6. Slot 4 gets no name
        // and stays in both results.
        if (named)
        {
            Layers.SetName(3, "Ground");
            Layers.SetName(6, "Camera_Push");
        }
        Assert.Equal(expected, GlobalConst.CameraOccludingLayer);
    }
}
