/*
 * Drives a second camera object in OnLateUpdate, switching the main camera off while both are
 * alive. SwitchCameraMode picks the mode and the entity that Lock looks at; OnStart presets that
 * entity to the local player if there is one. Default copies the pose of the main camera, whose
 * transform is still read after it is disabled, while Free and Lock move the recording camera on
 * from wherever it stands.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Cameras;

/// <summary>
/// Takes over from the main camera for recording footage: a recording camera that copies the main camera, locks
/// onto an entity, or flies freely under the keys and the mouse.
/// </summary>
public sealed class RecordCamera : Behaviour
{
    public enum Enum_CameraMode
    {
        Default = 0,
        Lock = 1,
        Free = 2,
    }

    public Enum_CameraMode cameraMode;
    public SceneObject? recordCamera;
    public Camera? mainCamera;
    public Transform? target;
    public Vector3 CameraPivotLocalPosition;
    public float moveSpeed = 10, rotateSpeed = 2, scrollSpeed = 5;
    public int currId;
    public SceneObject? currGo;

    protected override void OnStart()
    {
        cameraMode = Enum_CameraMode.Default;
        target = Transform;
        if (ViewEntityManager.Instance?.Player is { } player)
        {
            currGo = player.Object;
            currId = player.m_id;
        }
    }

    /// <summary>
    /// Without a player the id falls back to 0, which the other overload turns away, so only the
    /// mode changes.
    /// </summary>
    public void SwitchCameraMode(Enum_CameraMode mode) => SwitchCameraMode(mode, ViewEntityManager.Instance?.Player?.m_id ?? 0);

    public void SwitchCameraMode(Enum_CameraMode mode, int entityId)
    {
        cameraMode = mode;
        // The mode is already set here, so an id below 1 or equal to the current one changes
        // nothing else and sends no event.
        if (entityId < 1 || entityId == currId) return;
        currId = entityId;
        if (ViewEntityManager.Instance?.GetViewEntityByID(entityId) is not { } view) return;
        currGo = view.Object;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, [view.Transform]);
    }

    protected override void OnLateUpdate()
    {
        if (recordCamera == null || mainCamera == null || !IsAlive(recordCamera) || !IsAlive(mainCamera)) return;
        // Checked on each pass, so a main camera that other code enables again is switched off at
        // the next one.
        if (mainCamera.Enabled) mainCamera.Enabled = false;
        var cam = recordCamera.Get<Camera>();
        if (cam == null || !IsAlive(cam.TargetTexture)) EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true]);
        var t = recordCamera.Transform;
        switch (cameraMode)
        {
            case Enum_CameraMode.Free:
                FreeFlight(t);
                break;
            case Enum_CameraMode.Lock:
                // The wheel moves along the old facing first; LookAt then turns from the new
                // place, so the pass ends aimed at the entity.
                t.Position += t.Forward * Input.Axis("Mouse ScrollWheel") * scrollSpeed;
                if (currGo != null && IsAlive(currGo)) t.LookAt(currGo.Transform.Position + CameraPivotLocalPosition);
                break;
            default:
                t.SetPositionAndRotation(mainCamera.Transform.Position, mainCamera.Transform.Rotation);
                break;
        }
    }

    private void FreeFlight(Transform t)
    {
        float step = moveSpeed * GameTime.Delta;
        // Scaled by frame time to keep the speed independent of the frame rate: at speed 10 and a
        // full axis, a frame of 0.02 s moves 0.2 units.
        var move = new Vector3(Input.Axis("Record Horizontal"), Input.Axis("Record Vertical"), Input.Axis("Record Forward")) * step;
        t.Position += t.Right * move.X + t.Up * move.Y + t.Forward * move.Z;
        t.Position += t.Forward * Input.Axis("Mouse ScrollWheel") * scrollSpeed;
        if (Input.Mouse.IsDown(MouseButton.Left))
            t.EulerAngles += new Vector3(-Input.Axis("Mouse Y") * rotateSpeed, Input.Axis("Mouse X") * rotateSpeed, 0);
    }
}
