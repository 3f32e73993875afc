using System.Numerics;
using Engine;
using Game.Cameras;

namespace Game.Tools;

/// <summary>The navigation test's free orbit camera: wheel zoom, mouse look behind key L, always looking at its target.</summary>
public sealed class NavCamera : Behaviour
{
    public Camera? m_camera;
    public Transform? m_target;
    public float m_yaw;
    public float m_pitch = 30;
    public float m_distance = 10;
    public bool m_lock;

    protected override void OnAwake()
    {
        m_camera = MainCamera.Instance;
        if (m_camera == null) m_camera = new SceneObject("MainCamera") { Tag = "MainCamera" }.Add<Camera>();
    }

    public void SetTarget() { }

    /// <summary>Applies one frame's wheel and mouse axes (ours: split out of the frame so tests feed it).</summary>
    public void Step(float wheel, float mouseX, float mouseY)
    {
        m_distance = Math.Clamp(m_distance + wheel * -10f, 5f, 100f);
        if (!m_lock) return;
        float d = mouseX * 0.3f;
        if (d < -0.03f || d > 0.03f) m_yaw += d;
        d = mouseY * 0.3f;
        if (d < -0.03f || d > 0.03f) m_pitch = Math.Clamp(m_pitch - d, -90f, 90f);
    }

    protected override void OnUpdate()
    {
        if (m_target == null || m_camera == null) return;
        Step(Input.Axis("Mouse ScrollWheel"), Input.Axis("Mouse X"), Input.Axis("Mouse Y"));
        if (Input.Pressed(Key.L)) m_lock = !m_lock;
        if (Input.Pressed(Key.Escape)) m_lock = false;
        var t = m_camera.Transform;
        t.Rotation = Rotations.Euler(m_pitch, m_yaw, 0);
        t.Position = m_target.Position - t.Forward * m_distance;
        t.LookAt(m_target.Position);
    }
}
