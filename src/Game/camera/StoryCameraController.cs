using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Cameras;

/// <summary>
/// On a story scene's root: the cut-scene's start camera takes the player's view, and its end camera the view the
/// orbit camera will show when play resumes, so the cut-scene neither begins nor ends with a jump.
/// </summary>
public sealed class StoryCameraController : Behaviour
{
    public const int SettleFrames = 10;

    public Transform? vcameraRoot;
    public VirtualCamera? vcameraStart;
    public VirtualCamera? vcameraEnd;
    public Transform? endLookat;
    public TimelinePlayer? playableDirector;
    public RPGCamera? playerCamera;
    public Routine? enumerator;
    private EventDelegate? m_onRefresh, m_onMoved;

    protected override void OnAwake()
    {
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, m_onRefresh ??= _ => RefreshEndCamera());
        bus.RegistListener(EventDef.EVENT_UI_UPDATE_ROLE_NAME, m_onRefresh);
        bus.RegistListenerDelay(EventDef.EVENT_NET_ON_POSITION_CHANGED, m_onMoved ??= OnPositionChanged);
        if (ViewEntityManager.Instance?.Player is not { } player) return;
        playerCamera = player.Object.Get<RPGCamera>();
        vcameraRoot = Transform.FindPath("CameraP_List");
        if (vcameraRoot != null)
        {
            vcameraStart = vcameraRoot.FindPath("CM_Start")?.Object.Get<VirtualCamera>();
            vcameraEnd = vcameraRoot.FindPath("CM_End")?.Object.Get<VirtualCamera>();
            endLookat = vcameraRoot.FindPath("End_Lookat");
        }
        if (vcameraStart != null && UsedCamera is { } used) Copy(used, vcameraStart, lens: true);
        if (vcameraEnd != null) MatchEnd();
    }

    protected override void OnDestroyed()
    {
        var bus = EventMgr.Instance;
        if (m_onRefresh != null)
        {
            bus.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, m_onRefresh);
            bus.UnRegistListener(EventDef.EVENT_UI_UPDATE_ROLE_NAME, m_onRefresh);
        }
        if (m_onMoved != null) bus.UnRegistListenerDelay(EventDef.EVENT_NET_ON_POSITION_CHANGED, m_onMoved);
    }

    private Camera? UsedCamera => playerCamera != null && IsAlive(playerCamera.UsedCamera) ? playerCamera.UsedCamera : null;

    private static void Copy(Camera from, VirtualCamera to, bool lens)
    {
        to.Transform.SetPositionAndRotation(from.Transform.Position, from.Transform.Rotation);
        if (lens) to.FieldOfView = from.FieldOfView;
    }

    // The orbit camera turns to face the end point with the end camera's pitch; the end camera then takes its view.
    private void MatchEnd()
    {
        if (vcameraEnd == null) return;
        playerCamera?.SetCameraPosition(endLookat, vcameraEnd.Transform);
        if (UsedCamera is { } used) Copy(used, vcameraEnd, lens: true);
    }

    private void OnPositionChanged(object[] args)
    {
        if (args.Length == 0 || ViewEntityManager.Instance?.Player is not { } player) return;
        if (!int.TryParse(Convert.ToString(args[0], CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        if (id == player.m_id) RefreshEndCamera();
    }

    public void RefreshEndCamera()
    {
        if (ViewEntityManager.Instance?.Player == null || vcameraEnd == null || !IsAlive(vcameraEnd)) return;
        MatchEnd();
        if (enumerator != null) StopRoutine(enumerator);
        enumerator = StartRoutine(Settle());
    }

    // The orbit camera smooths into its new angles over a few frames; the end camera takes the settled view.
    private IEnumerator Settle()
    {
        if (playerCamera == null) yield break;
        yield return Wait.Frames(SettleFrames);
        if (UsedCamera is { } used && vcameraEnd != null && IsAlive(vcameraEnd)) Copy(used, vcameraEnd, lens: false);
        enumerator = null;
    }
}
