using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Render;

/// <summary>
/// Puts the camera on its object under the dynamic resolution while the component is on (a cut-scene's camera):
/// switched on, it asks for a scaled target for its request and announces the camera switch; switched off, it
/// lets the dynamic resolution resume and announces the switch back.
/// </summary>
public sealed class RenderToRT : Behaviour
{
    public Camera? m_camera;
    public CameraRTData rtData = new();

    protected override void OnAwake()
    {
        m_camera = Object.Get<Camera>();
        if (IsAlive(m_camera))
        {
            var list = new List<Behaviour>();
            m_camera.Object.GetAll(list);
            foreach (var b in list)
                if (b.GetType().Name == "PostProcessController" && !b.Enabled) b.Enabled = true;
        }
        rtData = new CameraRTData { camera2D = m_camera, scale2D = DynamicResolution.LevelScreenScale() };
    }

    protected override void OnEnabled()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, rtData]);
        EventMgr.Instance.SendEvent(EventDef.EVNET_CAMERA_SWITCHING, [m_camera!]);
    }

    protected override void OnDisabled()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false]);
        EventMgr.Instance.SendEvent(EventDef.EVNET_CAMERA_SWITCHING, null);
    }
}
