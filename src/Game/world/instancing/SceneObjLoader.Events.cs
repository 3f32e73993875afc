/*
 * Keeps the band loaders in step with events raised elsewhere in the game. OnAwake registers the
 * handlers and OnDisabled removes them; they work on m_loader, which is empty until LoadRoutine
 * has read the data file, so earlier events change nothing. LoadRoutine therefore calls
 * OnCameraSwitching itself once the loaders exist. The quality and god view handlers rewrite band
 * windows first and refresh the loaders after, because a new window only takes effect at the next
 * report or refresh.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Util;
using Game.World.Bigworld;

namespace Game.World;

// The reactions to camera switches, quality changes, the visibility classes and the god view.
public sealed partial class SceneObjLoader
{
    private EventDelegate? m_onCameraSwitching, m_onQuality, m_onVisibleType, m_onGodViewEnter, m_onGodViewExit;

    private void RegisterListeners()
    {
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVNET_CAMERA_SWITCHING, m_onCameraSwitching = OnCameraSwitching);
        bus.RegistListener(EventDef.EVENT_NOVICEGUIDE_INIT, m_onCameraSwitching);
        bus.RegistListener(EventDef.EVENT_REFRESH_QUALITY_SETTING, m_onQuality = OnQuailtySettingChanged);
        bus.RegistListener(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, m_onVisibleType = OnVisibleTypeChanged);
        bus.RegistListener(EventDef.EVENT_GODVIEW_ENTER, m_onGodViewEnter = OnGodViewEnter);
        bus.RegistListener(EventDef.EVENT_GODVIEW_EXIT, m_onGodViewExit = OnGodViewExit);
    }

    private void UnregisterListeners()
    {
        // The camera delegate doubles as the registered flag: null means nothing is registered, so
        // a repeated call does nothing.
        if (m_onCameraSwitching == null) return;
        var bus = EventMgr.Instance;
        bus.UnRegistListener(EventDef.EVNET_CAMERA_SWITCHING, m_onCameraSwitching);
        bus.UnRegistListener(EventDef.EVENT_NOVICEGUIDE_INIT, m_onCameraSwitching);
        bus.UnRegistListener(EventDef.EVENT_REFRESH_QUALITY_SETTING, m_onQuality!);
        bus.UnRegistListener(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, m_onVisibleType!);
        bus.UnRegistListener(EventDef.EVENT_GODVIEW_ENTER, m_onGodViewEnter!);
        bus.UnRegistListener(EventDef.EVENT_GODVIEW_EXIT, m_onGodViewExit!);
        m_onCameraSwitching = null;
    }

    /// <summary>Points every loader at the new camera; distances run from the player's view under the main camera.</summary>
    public void OnCameraSwitching(object[] args)
    {
        var cam = PickCamera(args);
        // With no usable camera the loaders keep their previous camera and reference point.
        if (cam == null) return;
        var player = ViewEntityManager.Instance?.Player;
        bool isMain = cam == MyUtils.MainCameraSource();
        var reference = isMain && player != null && EngineObject.IsAlive(player) ? player.Transform : cam.Transform;
        foreach (var l in m_loader)
        {
            l.SetTargetCamera(cam);
            l.SetDistanceReferencePoint(reference);
        }
    }

    /// <summary>
    /// Takes a live camera from the event arguments, then the main camera, then the last active one
    /// in Camera.All that is neither the UI camera nor under a Canvas.
    /// </summary>
    private static Camera? PickCamera(object[] args)
    {
        if (args is { Length: > 0 } && args[0] is Camera given && EngineObject.IsAlive(given)) return given;
        var main = MyUtils.MainCameraSource();
        if (main != null) return main;
        var ui = Game.Ui.UIManager.Singleton();
        if (ui == null) return null;
        var uiCamera = ui.UICamera;
        var all = Camera.All;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var c = all[i];
            if (EngineObject.IsAlive(c) && c.ActiveAndEnabled && c != uiCamera && c.Object.FindInAncestors<Canvas>() == null) return c;
        }
        return null;
    }

    public void OnQuailtySettingChanged(object[] args)
    {
        var levels = GPUInstancingLevels.Current();
        foreach (var l in m_loader)
        {
            var objs = l.Objs;
            // Windows are recomputed from the item's own data, so repeats do not add up, even for
            // an object filed in two loaders. Bands 2 to 8 with offset 1 and limit 6 give 1 to 6.
            for (int i = 0; i < l.ObjCount; i++)
                if (objs[i] is GPUInstancingObj obj) SetBandWindow(obj, obj.m_group.m_type, levels);
            l.RefreshCullingObjs();
        }
    }

    public void OnVisibleTypeChanged(object[] args)
    {
        foreach (var l in m_loader) l.RefreshCullingObjs();
    }

    /// <summary>From above only the types marked as first level show, at every band.</summary>
    public void OnGodViewEnter(object[] args)
    {
        foreach (var l in m_loader)
        {
            var objs = l.Objs;
            for (int i = 0; i < l.ObjCount; i++)
                if (objs[i] is GPUInstancingObj obj)
                {
                    // The window 0 to 12 spans both loaders' bands; −1 to −1 fails CanShow, which
                    // needs a maximum of at least 0.
                    if ((obj.m_group.m_type.m_lod & (byte)GPULodType.First) != 0) obj.SetMinMax(0, 12);
                    else obj.SetMinMax(-1, -1);
                }
            l.RefreshCullingObjs();
        }
    }

    /// <summary>
    /// Entering overwrote the windows, so leaving rebuilds them from the current level's limits.
    /// </summary>
    public void OnGodViewExit(object[] args) => OnQuailtySettingChanged(args);
}
