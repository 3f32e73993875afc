using System.Numerics;
using Engine;

namespace Game.Cameras;

// Stands in for the player's orbit camera: the main camera follows the object from behind and above at the
// desired distance, looking at it; presets, close-ups and camera events come with the camera subsystem.
public sealed class RPGCamera : Behaviour
{
    private const float DefaultDistance = 8f, Height = 3f, LookHeight = 1.5f;

    private Camera? m_camera;

    public bool LockCamera { get; set; }
    public bool ActivateCameraControl { get; set; } = true;
    public bool Is25DView { get; set; }
    public float m_desiredDistance = DefaultDistance;

    public float GetDesiredDistance() => m_desiredDistance;

    public void Init() => Reset();

    /// <summary>Takes the current main camera.</summary>
    public void Reset() => m_camera = Camera.Main;

    protected override void OnLateUpdate()
    {
        if (LockCamera) return;
        if (!EngineObject.IsAlive(m_camera)) m_camera = Camera.Main;
        if (m_camera == null) return;
        var target = Transform.Position;
        var back = Transform.Forward;
        back.Y = 0;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var cam = m_camera.Transform;
        cam.Position = target - back * m_desiredDistance + Vector3.UnitY * Height;
        var look = target + Vector3.UnitY * LookHeight - cam.Position;
        if (look.LengthSquared() > 1e-6f) cam.Rotation = Rotations.LookRotation(Vector3.Normalize(look));
    }
}
