using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Render;

/// <summary>
/// On a camera that should draw at the dynamic resolution while it is active (a cut-scene's camera): its request
/// names the camera and the current level's render scale. Switched on, it asks the dynamic resolution for its
/// target and announces the camera switch; switched off, it resumes the earlier target.
/// </summary>
public sealed class RenderToRT : Behaviour
{
    /// <summary>The name of the post-process controller type that the camera may carry, switched on with this component.</summary>
    public const string PostProcessControllerName = "PostProcessController";

    public Camera? m_camera;

    /// <summary>The request this component sends; the scripts may read and change it.</summary>
    public CameraRTData rtData = new();

    protected override void OnAwake()
    {
        m_camera = Object.Get<Camera>();
        foreach (var c in Object.Components)
            if (c is Behaviour b && b.GetType().Name == PostProcessControllerName) b.Enabled = true;
        rtData.camera2D = m_camera;
        rtData.scale2D = DynamicResolution.LevelScreenScale();
    }

    protected override void OnEnabled()
    {
        var bus = EventMgr.Instance;
        bus.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, rtData]);
        bus.SendEvent(EventDef.EVNET_CAMERA_SWITCHING, [m_camera!]);
    }

    protected override void OnDisabled()
    {
        var bus = EventMgr.Instance;
        bus.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false]);
        bus.SendEvent(EventDef.EVNET_CAMERA_SWITCHING, []);
    }
}
