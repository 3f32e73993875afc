using Engine;
using Game.Cameras;

namespace Game.Render;

/// <summary>Keeps its object facing the way a camera faces (the main camera unless one is set), after the frame's updates.</summary>
public sealed class FaceToCamera : Behaviour
{
    public Camera? m_camera;

    protected override void OnAwake()
    {
        if (m_camera == null || !EngineObject.IsAlive(m_camera)) m_camera = MainCamera.Instance;
    }

    protected override void OnLateUpdate()
    {
        if (m_camera == null || !EngineObject.IsAlive(m_camera)) return;
        Transform.Rotation = m_camera.Transform.Rotation;
    }
}
