/*
 * Setting m_check makes the next update run Check once, which stores the source camera's angles, a
 * distance and a local offset. While m_running is set, each update poses a copy of that camera
 * from those fields, so they can be edited live. The copy hangs under a root object that takes the
 * orbit pose, and the offset carries what the orbit alone misses.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>Re-expresses a placed camera as orbit parameters round a target and rebuilds a test camera from them.</summary>
public sealed class TestCameraParam : Behaviour
{
    public Camera? m_camera;
    public Transform? m_target;
    public bool m_running, m_check;
    public float m_distance;
    public float m_eulerX, m_eulerY;
    public Vector3 m_offset;
    public SceneObject? m_testCamera;
    public SceneObject? m_testCameraRoot;

    private static readonly Vector3 s_lookUp = new(0, 1.1f, 0);

    protected override void OnUpdate()
    {
        if (m_check)
        {
            m_check = false;
            Check();
        }
        if (m_running && m_testCamera != null && m_testCameraRoot != null && m_target != null)
        {
            var root = m_testCameraRoot.Transform;
            root.Rotation = Rotations.Euler(m_eulerX, m_eulerY, 0);
            // The root sits m_distance behind the look point, which is 1.1 above the target and
            // turns with it. The rotation must be set first, because Forward is read from it.
            root.Position = m_target.Position - root.Forward * m_distance + Vector3.Transform(s_lookUp, m_target.Rotation);
            m_testCamera.Transform.LocalRotation = Quaternion.Identity;
            m_testCamera.Transform.LocalPosition = m_offset;
        }
    }

    public void Check()
    {
        if (m_camera == null || m_target == null) return;
        if (m_testCamera == null)
        {
            m_testCameraRoot = new SceneObject("Root");
            m_testCamera = SceneObject.Instantiate(m_camera.Object, m_testCameraRoot.Transform);
        }
        // The distance is fixed, not measured. A camera 12 units straight behind the look point
        // therefore gets an offset of 2 units further back.
        m_distance = 10;
        var cam = m_camera.Transform;
        var e = Rotations.ToEuler(cam.Rotation);
        (m_eulerX, m_eulerY) = (e.X, e.Y);
        var lookAt = m_target.Position + Vector3.Transform(s_lookUp, m_target.Rotation);
        new SceneObject("LookAtMarker").Transform.Position = lookAt;
        new SceneObject("ForwardMarker").Transform.Position = cam.Position + cam.Forward * m_distance;
        var rootPos = m_target.Position - cam.Forward * m_distance + Vector3.Transform(s_lookUp, m_target.Rotation);
        // Row-vector order: rotate, then translate. Both matrices share the camera's rotation, so
        // camera times inverse root leaves just the camera's position in the root's axes.
        var rootM = Matrix4x4.CreateFromQuaternion(cam.Rotation) * Matrix4x4.CreateTranslation(rootPos);
        var camM = Matrix4x4.CreateFromQuaternion(cam.Rotation) * Matrix4x4.CreateTranslation(cam.Position);
        Matrix4x4.Invert(rootM, out var inv);
        m_offset = (camM * inv).Translation;
    }

    public static string MatrixToString(Matrix4x4 m)
    {
        Matrix4x4.Decompose(m, out _, out var rot, out var t);
        return string.Format(CultureInfo.InvariantCulture, "p:{0}, e:{1}", V3ToString(t), V3ToString(Rotations.ToEuler(rot)));
    }

    public static string V3ToString(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0},{1},{2})", v.X, v.Y, v.Z);
}
