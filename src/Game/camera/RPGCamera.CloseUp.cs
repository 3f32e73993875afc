using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Ui;
using Game.Util;
using Game.World;

namespace Game.Cameras;

/// <summary>
/// Close-up mode: resting at the nearest distance and pinching in once more brings the camera up to the player
/// with its own preset, a shallower minimum distance, the close-up panel, depth of field, the detailed model and
/// no shadows; pinching out past the exit distance, or a character state other than idle, leaves it again.
/// </summary>
public sealed partial class RPGCamera
{
    public const string CloseUpPanel = "UICloseUpPanel";
    public const int RenderModeNormal = 0, RenderMode03 = 3;

    private bool m_isInCloseUp, m_preEnterClosUp;
    private float m_closeUpExitDis = 2;
    private uint m_closeUpCamId, m_closeUpOpenCfgId;
    private float m_closeUpDOFDistance = -1;
    private const float m_closeUpSmoothTime = 0.18f;
    private int m_shadowQualityAtReset;

    public bool IsInCloseUp => m_isInCloseUp;

    public bool IsPreEnterCloseUp => m_preEnterClosUp;

    public float CloseUpExitDistance => m_closeUpExitDis;

    private void ReadCloseUpSettings()
    {
        // A key the sheet lacks keeps the value the camera starts with.
        if (CameraTables.ConstFloat("closeUpOutDistance") is var exit and > 0) m_closeUpExitDis = exit;
        if (CameraTables.ConstFloat("closeUpMinDistance") is var min and > 0) m_closeUpMinDis = min;
        m_closeUpCamId = CameraTables.ConstUint("closeUpDefaultCamera");
        m_closeUpOpenCfgId = CameraTables.ConstUint("closeUpOpen");
        m_closeUpDOFDistance = CameraTables.ConstFloat("focusDepthSelf");
    }

    // A frame without zoom input: the camera has to rest at the nearest distance once before a pinch-in enters.
    private void PreEnterCloseUpCheck()
    {
        if (m_focusTarget != null) return;
        if (m_preEnterClosUp)
        {
            if (!m_isInCloseUp && desiredDistance > m_defaultMinDistance) m_preEnterClosUp = false;
        }
        else if (desiredDistance <= m_defaultMinDistance) m_preEnterClosUp = true;
    }

    // The views send the exit when the player leaves idle with the close-up appearance on; that appearance is the
    // camera's hook here and is on exactly while in close-up, so the camera watches the player's state itself.
    private void LeaveCloseUpWhenNotIdle()
    {
        if (!m_isInCloseUp || ViewEntityManager.Instance?.Player is not { } view || !IsAlive(view)) return;
        if (view.m_currentState != CHARACTER_STATE.CS_IDLE) EventMgr.Instance.SendEvent(EventDef.EVENT_CLOSEUPMODE_EXIT, []);
    }

    // A frame with zoom input, on the desired distance before it is clamped.
    private void CloseUpDistanceCheck()
    {
        if (!CloseUpAllowed()) return;
        if (m_isInCloseUp && desiredDistance > m_closeUpExitDis)
            EventMgr.Instance.SendEvent(EventDef.EVENT_CLOSEUPMODE_EXIT, []);
        else if (!m_isInCloseUp && m_preEnterClosUp && desiredDistance <= m_defaultMinDistance && !m_Battle)
            EventMgr.Instance.SendEvent(EventDef.EVENT_CLOSEUPMODE_ENTER, []);
    }

    private bool CloseUpAllowed()
    {
        var manager = ViewEntityManager.Instance;
        var view = manager?.Player;
        if (view == null || !IsAlive(view)) return false;
        if (CameraNeighbours.PlayerEntity() is { } entity && MyUtils.SpaceInBeforeCreateRole(entity.spaceNo)) return false;
        if (m_focusTarget != null) return false;
        if (!UIVisiableController.IsVisiable(m_closeUpOpenCfgId)) return false;
        return view.m_currentState == CHARACTER_STATE.CS_IDLE && CameraNeighbours.IsViewVisible(view);
    }

    private void OnCloseUpEnter(object[] args)
    {
        m_isInCloseUp = true;
        var bus = EventMgr.Instance;
        bus.SendEvent(EventDef.EVENT_CAMERA_UPDATE_MIN_DISTANCE, [m_closeUpMinDis]);
        bus.SendEvent(EventDef.EVENT_UI_SHOW_UI, [CloseUpPanel]);
        bus.SendEvent(EventDef.EVENT_SET_CAMERA_PARAM, [m_closeUpCamId]);
        MouseSmoothTime = m_closeUpSmoothTime;
        if (MainCamera.Instance is { } main) CameraNeighbours.SetCameraRenderMode(main, RenderMode03, m_closeUpDOFDistance);
        if (ViewEntityManager.Instance?.Player is { } view && IsAlive(view))
        {
            CameraNeighbours.LoadCloseUpAppearance(view, CloseUpRoleDataId(view));
            LimitLoadManager.Instance?.CheckViewEntityHawkEyeNormalOrNone(view);
            CameraNeighbours.SetShadowQuality(CameraNeighbours.NoShadow);
        }
    }

    // A role table that cannot be read must not stop the entry halfway: the appearance gets id 0, logged.
    private static int CloseUpRoleDataId(ViewAvatar view)
    {
        var entity = view.m_entity;
        try
        {
            return MyUtils.GetRoleDataID(entity?.school ?? 0, entity?.sex ?? 1);
        }
        catch (ConfigTableUnavailableException ex)
        {
            DebugZeph.LogWarning($"camera: close-up appearance without a role data id ({ex.Message})");
            return 0;
        }
    }

    private void OnCloseUpExit(object[] args)
    {
        if (!m_isInCloseUp) return;
        m_isInCloseUp = false;
        m_preEnterClosUp = false;
        desiredDistance = m_closeUpExitDis;
        var bus = EventMgr.Instance;
        bus.SendEvent(EventDef.EVENT_CAMERA_RESET_MIN_DISTANCE, []);
        // Keep-only: the covered entry becomes the live one without being applied, so the close-up lens stays.
        bus.SendEvent(EventDef.EVENT_REVERT_CAMERA_PARAM, [m_closeUpCamId, true]);
        bus.SendEvent(EventDef.EVENT_UI_HIDE_UI, [CloseUpPanel]);
        MouseSmoothTime = originMouseSmoothTime;
        if (MainCamera.Instance is { } main) CameraNeighbours.SetCameraRenderMode(main, RenderModeNormal, -1);
        if (ViewEntityManager.Instance?.Player is { } view && IsAlive(view))
        {
            CameraNeighbours.UnloadCloseUpAppearance(view);
            LimitLoadManager.Instance?.CheckViewEntityHawkEyeNormalOrNone(view);
        }
        CameraNeighbours.SetShadowQuality(m_shadowQualityAtReset);
        if (is25DView && m_lastCameraParamInfo is { } live)
        {
            RefreshCamera(live);
            desiredDistance = m_closeUpExitDis;
        }
    }
}
