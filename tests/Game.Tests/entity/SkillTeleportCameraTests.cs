/*
 * Drives a skill teleport on the local player and watches what the camera is told to follow, read
 * from the EVENT_CAMERA_SET_TARGET events that the recorder collects. The order is
 * OnSkillTeleportBefore, which locks the camera, then OnSkillTeleport, which unlocks it and starts
 * the glide. SkillViews supplies the world and its clock, so the glide advances only when a test
 * steps the host.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Config;
using Game.Core;
using Game.Entity;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class SkillTeleportCameraTests : IDisposable
{
    private readonly SkillViews m_scene = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_CAMERA_SET_TARGET);

    /// <summary>
    /// The glide lasts 0.5 seconds here, so 0.4 seconds falls inside it and 0.7 past its end.
    /// </summary>
    public SkillTeleportCameraTests() => m_scene.Consts(floats: new() { [const_const.float_moveSkill_cameraMoveTime] = 0.5f });

    public void Dispose()
    {
        m_bus.Dispose();
        m_scene.Dispose();
    }

    // The camera locks where the teleport starts, follows a temporary object that glides to the ground below the
    // landing point, and returns to the player when the glide ends.
    [Fact]
    public void TheCameraGlidesFromTheStartToTheLandingPoint()
    {
        var player = m_scene.Player(new Vector3(0, 0, 0));
        var camera = player.Object.Add<RPGCamera>()!;
        m_scene.Host.Step(1, SkillViews.Step);
        player.OnSkillTeleportBefore(9);
        Assert.True(camera.LockCamera);

        player.OnSkillTeleport(9, new Vector3(6, 3, 0));
        Assert.False(camera.LockCamera);
        var first = Assert.Single(m_bus.Of(EventDef.EVENT_CAMERA_SET_TARGET));
        var glide = Assert.IsType<Transform>(first[0]);
        Assert.Equal(ViewEntity.SkillTeleportCameraObjectName, glide.Object.Name);
        Assert.Equal(Vector3.Zero, glide.Position);

        var glideObject = glide.Object;
        m_scene.Seconds(0.4f);
        // The landing point is at height 3 but the glide stays at 0, the ground's height.
        Assert.InRange(glide.Position.X, 3f, 6f);
        Assert.Equal(0f, glide.Position.Y, 3);
        m_scene.Seconds(0.3f);
        var events = m_bus.Of(EventDef.EVENT_CAMERA_SET_TARGET).ToList();
        Assert.Equal(2, events.Count);
        // An event without arguments hands the camera back to the player.
        Assert.Empty(events[1]);
        Assert.False(EngineObject.IsAlive(glideObject));
    }

    // Only the local player's locked camera glides.
    [Fact]
    public void AnUnlockedCameraDoesNotGlide()
    {
        // Without OnSkillTeleportBefore the camera was never locked, so no target is announced.
        var player = m_scene.Player();
        player.Object.Add<RPGCamera>();
        player.OnSkillTeleport(9, new Vector3(6, 0, 0));
        Assert.Empty(m_bus.Of(EventDef.EVENT_CAMERA_SET_TARGET));
    }
}
