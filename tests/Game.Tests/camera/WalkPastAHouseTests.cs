/*
 * Walks a player past a wall in 120 steps of 0.1 along x and checks the follow camera after each
 * one. The line from the orbit's pivot to the camera rig must be free of occluders, and where the
 * wanted position is occluded, the orbit's distance must agree with the frustum's own occlusion
 * result.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class WalkPastAHouseTests : IDisposable
{
    private readonly CameraWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void PastAHouseTheViewOfThePlayerStaysClearEveryFrame()
    {
        m_world.WithPlayer();
        CameraWorld.Wall(new Vector3(5, 2, -4), new Vector3(3, 4, 2));
        CameraWorld.Wall(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), layer: 21);
        m_world.Step(60);
        var orbit = m_world.Orbit;
        var frustum = m_world.Player.Object.Get<RPGViewFrustum>()!;
        int mask = GlobalConst.CameraOccludingLayer;
        int pulledIn = 0;
        for (int i = 0; i < 120; i++)
        {
            m_world.Player.Transform.Position += new Vector3(0.1f, 0, 0);
            m_world.Step();
            var pivot = orbit.Pivot;
            var toCamera = m_world.RigRoot.Position - pivot;
            // The ray ends at the camera, so a wall behind it does not count as blocking.
            Assert.False(Physics.CastRay(new Ray(pivot, toCamera), out var hit, toCamera.Length(), mask, QueryTriggerInteraction.Ignore),
                $"frame {i}: the view is blocked at {hit.Point}");
            var o = orbit.Orbit;
            // Occlusion is tested at the full desired distance and not at the camera's present
            // place, which may already be pulled in. A result of -1 means nothing is in the way.
            var desired = CameraWorld.Expected(pivot, o.yaw, o.pitch, o.desiredDistance);
            float h1 = frustum.CheckForOcclusion(desired, pivot, m_world.Camera);
            if (h1 == -1) continue;
            pulledIn++;
            // The camera stops one unit before the hit but no nearer than 0.3: a hit at 5 gives 4,
            // a hit at 1.1 gives 0.3.
            Assert.Equal(MathF.Max(0.3f, h1 - 1), o.distance, 3);
        }
        // Without this count the test would also pass if the wall never came between player and
        // camera and each frame took the continue.
        Assert.True(pulledIn > 10, $"the camera pulled in on {pulledIn} frames only");
        Assert.Equal(7f, orbit.Orbit.distance, 1);
    }
}
