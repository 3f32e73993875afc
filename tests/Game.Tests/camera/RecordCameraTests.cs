/*
 * Checks the recording camera, which takes over from the main camera and either copies it, looks
 * at a chosen entity or flies freely by keyboard. The constructor registers the player under id 7
 * before the first step, then wires a separate recorder camera and the main one into the
 * component. A listener collects the targets sent out by the camera-target event, so tests can
 * tell a mere change of mode from a change of focus.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Entity;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class RecordCameraTests : IDisposable
{
    private readonly CameraWorld m_world = new();
    private readonly RecordCamera m_record;
    private readonly List<Transform> m_targets = new();
    private readonly EventDelegate m_onTarget;

    public RecordCameraTests()
    {
        m_world.WithPlayer();
        m_world.Player.m_id = 7;
        ViewEntityManager.Instance!.Register(m_world.Player);
        var recorder = new SceneObject("recorder");
        recorder.Add<Camera>().Enabled = false;
        m_record = new SceneObject("record").Add<RecordCamera>();
        m_record.recordCamera = recorder;
        m_record.mainCamera = m_world.Camera;
        // Kept in a field because Dispose must unregister the same delegate; otherwise the global
        // event manager would go on calling this instance.
        m_onTarget = a => m_targets.Add((Transform)a[0]);
        EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_CAMERA_SET_TARGET, m_onTarget);
        m_world.Step();
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_CAMERA_SET_TARGET, m_onTarget);
        m_world.Dispose();
    }

    [Fact]
    public void TheMainCameraStaysOffAndTheDefaultModeCopiesIt()
    {
        Assert.False(m_world.Camera.Enabled);
        // Switching the main camera on by hand must not last: the next step turns it off again.
        m_world.Camera.Enabled = true;
        m_world.Step();
        Assert.False(m_world.Camera.Enabled);
        Assert.Equal(m_world.Camera.Transform.Position, m_record.recordCamera!.Transform.Position);
        Assert.Equal(7, m_record.currId);
    }

    [Fact]
    public void OnlyANewEntityIdMovesTheFocus()
    {
        var npc = new SceneObject("npc").Add<ViewNPC>();
        npc.m_id = 12;
        ViewEntityManager.Instance!.Register(npc);
        m_record.SwitchCameraMode(RecordCamera.Enum_CameraMode.Lock, 7); // the same id: only the mode
        m_record.SwitchCameraMode(RecordCamera.Enum_CameraMode.Free, 0); // below 1: only the mode
        Assert.Empty(m_targets);
        Assert.Equal(RecordCamera.Enum_CameraMode.Free, m_record.cameraMode);
        // Id 12 differs from the current 7 and is above 0, so this call alone sends a target.
        m_record.SwitchCameraMode(RecordCamera.Enum_CameraMode.Lock, 12);
        Assert.Equal([npc.Transform], m_targets);
        Assert.Same(npc.Object, m_record.currGo);
        npc.Transform.Position = new Vector3(5, 0, 5);
        m_world.Step();
        var look = Vector3.Normalize(npc.Transform.Position - m_record.recordCamera!.Transform.Position);
        // Both vectors have length 1, so a dot product above 0.999 means the camera points within
        // about 2.6 degrees of the entity.
        Assert.True(Vector3.Dot(look, m_record.recordCamera.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void FreeFlightMovesAlongTheRecordingCamerasOwnAxes()
    {
        m_record.SwitchCameraMode(RecordCamera.Enum_CameraMode.Free, 0);
        var t = m_record.recordCamera!.Transform;
        t.Position = Vector3.Zero;
        t.EulerAngles = new Vector3(0, 90, 0);
        m_world.Host.ScriptedInput.PressKey(Key.Up);
        m_world.Step(3);
        // Flight covers 10 units per second, here over three steps.
        Assert.Equal(10 * 3 * CameraWorld.Dt, t.Position.X, 3); // forward is +x at a yaw of 90
        // Releasing the first key keeps the next step to the vertical move. With yaw alone, the
        // camera's own up axis is still the world's y.
        m_world.Host.ScriptedInput.ReleaseKey(Key.Up);
        m_world.Host.ScriptedInput.PressKey(Key.PageUp);
        m_world.Step();
        Assert.Equal(10 * CameraWorld.Dt, t.Position.Y, 3);
    }
}
