namespace Engine;

/// <summary>
/// A camera pose without drawing of its own: its object's transform and a lens. Cut-scene tracks place the
/// main camera from the virtual camera they hold.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    [Serialized] private float m_fieldOfView = 60;

    /// <summary>Vertical field of view of the lens in degrees, kept within (0, 180).</summary>
    public float FieldOfView { get => m_fieldOfView; set => m_fieldOfView = Math.Clamp(value, 1e-3f, 179.999f); }

    /// <summary>Places <paramref name="camera"/> at this pose with this lens.</summary>
    public void Drive(Camera camera)
    {
        camera.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        camera.FieldOfView = m_fieldOfView;
    }
}
