using Engine;
using Game.Core;

namespace Game.Cameras;

/// <summary>Widens its camera's field of view once, when woken, on screens narrower than the design aspect.</summary>
public sealed class CameraFovAdapter : Behaviour
{
    public Camera? m_camera;
    public bool isAdapted;

    protected override void OnAwake() => AdapterFOV();

    public void AdapterFOV()
    {
        if (isAdapted) return;
        m_camera ??= Object.Get<Camera>();
        if (m_camera == null) return;
        var reference = GlobalConst.projectScreenReference;
        float refAspect = reference.X / reference.Y;
        float screen = Screen.Width / (float)Math.Max(1, Screen.Height);
        // The vertical angle is scaled by the ratio of the aspects as it stands, without a tangent correction.
        if (screen < refAspect) m_camera.FieldOfView *= refAspect / screen;
        isAdapted = true;
    }
}
