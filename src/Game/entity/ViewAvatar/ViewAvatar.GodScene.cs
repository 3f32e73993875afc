/*
 * Runs a scripted camera show as four coroutines that hand over to one another: push, raise, fall
 * and pull. StartGodScene builds a second camera under a parent object at the gatherable and
 * starts the push, which starts the raise. ExitGodScene starts the fall, which starts the pull,
 * and the pull ends in ClearGodScene. The phases share one ticker, one settings record and the
 * speed fields, so each phase resets the ticker and sets the speeds before the next one starts.
 * StartGodScene also changes state outside the view, such as the LOD bias, the sound snapshot, the
 * HUD and the main camera, and ClearGodScene is the counterpart that puts it back.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Audio;
using Game.Config;
using Game.Core;
using Game.Navigation;

namespace Game.Entity;

// The god scene: a camera of the player's own pushes in from the gatherable, jumps to a top-down view and rises;
// when the scripts end the show it falls back and pulls out the way it came, and the normal camera returns.
public partial class ViewAvatar
{
    public const string GodScenePanel = "UIGodScenePanel";
    public const string GodSceneFoundPanel = "UIGodSceneFoundPanel";

    /// <summary>How long the fall waits for ground under the player before it goes on without.</summary>
    public const float GodSceneGroundWait = 30;

    /// <summary>The camera poses and times of the show.</summary>
    public sealed record GodSceneSettings(
        Vector3 InPosition, Vector3 InEuler, Vector3 OutPosition, Vector3 OutEuler, float PushTime,
        float BreakInHeight, float BreakInFov, float StandardHeight, float StandardFov, float BreakInTime,
        int RiseSound = 0, int LandSound = 0);

    /// <summary>
    /// Called once per accepted start; the record it returns serves the whole show, so a change to
    /// the source shows only at the next start.
    /// </summary>
    public static Func<GodSceneSettings> GodSceneConfig { get; set; } = ReadGodSceneSettings;

    /// <summary>The gatherable the player stands at or gathers from.</summary>
    public ViewEntity? m_curCollection;

    /// <summary>
    /// A scene id of 0 means that no show runs: ExitGodScene starts no fall then and ClearGodScene
    /// does nothing.
    /// </summary>
    public int m_curGodSceneID, m_collectId, m_godSceneFoundId;
    public SceneObject? m_godCamParentObj;
    public Camera? m_godSceneCam;
    /// <summary>
    /// The ticker counts the seconds of the current phase. m_godCamTime_curRaise holds first the
    /// time risen so far and, after ExitGodScene has halved it, the length of the fall.
    /// </summary>
    public float m_godCamMoveTicker, m_godCamTime_pushOrPull, m_godCamTime_move, m_godCamTime_curRaise;
    /// <summary>
    /// Positions and speeds are local to the camera's parent, so the origin is the gatherable and Y
    /// is the height above it.
    /// </summary>
    public Vector3 m_godCam_targetPos, m_godCamSpeed_pushOrPullMove, m_godCamSpeed_eulerChange, m_godCamSpeed_raiseOrFallMove;
    public float m_godCamTargetFOV, m_godCamSpeed_fovChange;
    /// <summary>
    /// Handles of the running phases. A phase clears its own when it finishes, so a handle that is
    /// set marks a routine that can still be stopped.
    /// </summary>
    public Routine? m_godCamCoro_push, m_godCamCoro_raise, m_godCamCoro_fall, m_godCamCoro_pull;
    public float m_oriLodBias = 1;

    /// <summary>The sounds of the rise and of the landing, read with the first show.</summary>
    public int m_godSceneRaiseSoundId, m_godSceneLandSoundId;

    /// <summary>
    /// Set by StartGodScene before any phase starts, which is why the phases read it without a null
    /// check.
    /// </summary>
    private GodSceneSettings? m_godSettings;

    private static GodSceneSettings ReadGodSceneSettings()
    {
        var c = ConfigDataMP.Getconst_UIconst();
        // A pose is six floats, position then angles: {0, 2, -5, 10, 0, 0} gives position (0, 2,
        // -5) and angles (10, 0, 0). A missing or shorter array gives zeros, and values past the
        // sixth are ignored.
        static (Vector3, Vector3) Pose(float[]? v) =>
            v is { Length: >= 6 } ? (new Vector3(v[0], v[1], v[2]), new Vector3(v[3], v[4], v[5])) : (Vector3.Zero, Vector3.Zero);
        var (inP, inE) = Pose(c?.GetfloatarrayVal(const_UIconst.floatarray_godScene_PreCamera_In));
        var (outP, outE) = Pose(c?.GetfloatarrayVal(const_UIconst.floatarray_godScene_PreCamera_Out));
        // Without the table or a value, times, heights and sounds fall back to 0 and the fields of
        // view to 60.
        return new GodSceneSettings(inP, inE, outP, outE, c?.GetfloatVal("godScene_PreTime") ?? 0,
            c?.GetfloatVal(const_UIconst.float_godScene_CameraHeight_BreakIn) ?? 0, c?.GetfloatVal(const_UIconst.float_godScene_CameraFov_BreakIn) ?? 60,
            c?.GetfloatVal(const_UIconst.float_godScene_CameraHeight_Standard) ?? 0, c?.GetfloatVal(const_UIconst.float_godScene_CameraFov_Standard) ?? 60,
            c?.GetfloatVal(const_UIconst.float_godScene_BreakInTime) ?? 0,
            c?.GetintVal(const_UIconst.int_godScene_RiseUp) ?? 0, c?.GetintVal(const_UIconst.int_godScene_Land) ?? 0);
    }

    /// <summary>Starts the show at the current gatherable. A start while a show runs is ignored, so its camera keeps moving.</summary>
    public void StartGodScene(int godSceneId)
    {
        if (!IsAlive(m_curCollection)) return;
        // The living parent object is the sign of a running show. Returning here also protects the
        // saved LOD bias, which would otherwise be overwritten with the show's own.
        if (m_godCamParentObj != null && IsAlive(m_godCamParentObj))
        {
            Log.Warning($"player view: god scene {godSceneId} asked while scene {m_curGodSceneID} runs; ignored");
            return;
        }
        m_collectId = m_curCollection!.m_entity?.collectionId ?? 0;
        var s = m_godSettings = GodSceneConfig();
        // Zero stands for not read yet, so once a rise sound is known, later shows keep both ids
        // even if the settings differ.
        if (m_godSceneRaiseSoundId == 0)
        {
            m_godSceneRaiseSoundId = s.RiseSound;
            m_godSceneLandSoundId = s.LandSound;
        }
        CloseAllGodSceneCoro();
        var main = Camera.Main;
        m_curGodSceneID = godSceneId;
        m_offlinePos = true;
        m_godCamParentObj = new SceneObject("GodSceneCamera");
        m_godCamParentObj.KeepAcrossLoads();
        m_godCamParentObj.Transform.Position = m_curCollection.Transform.Position;
        m_godCamParentObj.Transform.Rotation = m_curCollection.Transform.Rotation;
        m_godSceneCam = new SceneObject("camera", m_godCamParentObj.Transform).Add<Camera>();
        var t = m_godSceneCam.Transform;
        t.LocalPosition = s.InPosition;
        t.LocalEulerAngles = s.InEuler;
        m_godSceneCam.Depth = 10;
        if (main != null) m_godSceneCam.FieldOfView = main.FieldOfView;
        // Clears only bit 9 of the mask; the camera goes on drawing the other layers it drew
        // before.
        m_godSceneCam.CullingMask &= ~(1 << 9);
        m_godCamTime_pushOrPull = s.PushTime;
        // The floor keeps a push time of 0 from dividing by zero; the push then ends on its first
        // frame, since the ticker is already at the limit.
        float len = Math.Max(s.PushTime, 1e-6f);
        // Constant speed from the in pose to the out pose: from z -6 to z -2 in 2 seconds is 2
        // units a second.
        m_godCamSpeed_pushOrPullMove = (s.OutPosition - t.LocalPosition) / len;
        m_godCamSpeed_eulerChange = (s.OutEuler - t.LocalEulerAngles) / len;
        m_godCamMoveTicker = m_godCamTime_curRaise = 0;
        m_godCamCoro_push = StartRoutine(PushGodSceneCam());
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [true]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [GodScenePanel, new List<int> { m_curGodSceneID, m_collectId }]);
        // Must be saved before the push ends, because the push then raises the bias to its
        // maximum.
        m_oriLodBias = LodGroup.LodBias;
        if (main != null) main.Enabled = false;
        EventMgr.Instance.SendEvent(EventDef.EVNET_CAMERA_SWITCHING, [m_godSceneCam]);
        FMODManager.SetFmodSnapShot(FMODManager.FmodSnapShotTypeEnum.GodScene, true);
    }

    public void CloseAllGodSceneCoro()
    {
        foreach (var r in new[] { m_godCamCoro_push, m_godCamCoro_raise, m_godCamCoro_fall, m_godCamCoro_pull })
            if (r != null) StopRoutine(r);
        // A stopped routine can't clear its own handle, so it is done here.
        m_godCamCoro_push = m_godCamCoro_raise = m_godCamCoro_fall = m_godCamCoro_pull = null;
    }

    private static float Dt => GameTime.Delta;

    private IEnumerator PushGodSceneCam()
    {
        var s = m_godSettings!;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!IsAlive(m_godSceneCam)) yield break;
            var t = m_godSceneCam!.Transform;
            m_godCamMoveTicker += Dt;
            t.LocalPosition += m_godCamSpeed_pushOrPullMove * Dt;
            t.LocalEulerAngles += m_godCamSpeed_eulerChange * Dt;
            if (m_godCamMoveTicker < m_godCamTime_pushOrPull) continue;
            m_godCamMoveTicker = 0;
            // The push doesn't settle on the out pose but cuts straight to the point above the
            // gatherable. The angles are set in world space, so the camera looks straight down
            // however the gatherable is turned.
            t.LocalPosition = new Vector3(0, s.BreakInHeight, 0);
            t.EulerAngles = new Vector3(90, 0, 0);
            m_godSceneCam.FieldOfView = s.BreakInFov;
            m_godCam_targetPos = new Vector3(0, s.StandardHeight, 0);
            m_godCamTargetFOV = s.StandardFov;
            m_godCamTime_move = s.BreakInTime;
            float len = Math.Max(m_godCamTime_move, 1e-6f);
            // From height 10 to 40 in 3 seconds this gives 10 units a second upwards; the field of
            // view changes over the same time.
            m_godCamSpeed_raiseOrFallMove = (m_godCam_targetPos - t.LocalPosition) / len;
            m_godCamSpeed_fovChange = (m_godCamTargetFOV - m_godSceneCam.FieldOfView) / len;
            m_godCamCoro_raise = StartRoutine(RaiseGodSceneCam());
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CAMERA_PUSH_UP, []);
            LodGroup.LodBias = float.MaxValue;
            EventMgr.Instance.SendEvent(EventDef.EVENT_GODVIEW_ENTER, []);
            m_godCamCoro_push = null;
            yield break;
        }
    }

    private IEnumerator RaiseGodSceneCam()
    {
        PlaySoundAtView(m_godSceneRaiseSoundId);
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!IsAlive(m_godSceneCam)) yield break;
            var t = m_godSceneCam!.Transform;
            m_godCamMoveTicker += Dt;
            // Kept up to date on each frame, because ExitGodScene may stop the rise half-way and
            // takes the fall's length from it.
            m_godCamTime_curRaise = m_godCamMoveTicker;
            t.LocalPosition += m_godCamSpeed_raiseOrFallMove * Dt;
            m_godSceneCam.FieldOfView += m_godCamSpeed_fovChange * Dt;
            if (m_godCamMoveTicker < m_godCamTime_move) continue;
            m_godCamMoveTicker = 0;
            // The last frame usually overshoots, say 3.02 of 3 seconds, so time, position and
            // field of view are set to their exact ends.
            m_godCamTime_curRaise = m_godCamTime_move;
            t.LocalPosition = m_godCam_targetPos;
            m_godSceneCam.FieldOfView = m_godCamTargetFOV;
            if (m_godCamCoro_raise != null)
            {
                m_godCamCoro_raise = null;
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CAMERA_RAISE_TO_TOP, []);
            }
            yield break;
        }
    }

    /// <summary>Ends the show: the camera falls for half the time it rose, then pulls out.</summary>
    public void ExitGodScene(int godSceneFoundId)
    {
        // The rise must stop before the speeds are set below, since it moves the camera with the
        // same fields and ticker.
        if (m_godCamCoro_raise != null) StopRoutine(m_godCamCoro_raise);
        m_godCamCoro_raise = null;
        m_godSceneFoundId = godSceneFoundId;
        if (!isPlayer || m_curGodSceneID == 0 || !IsAlive(m_godSceneCam)) return;
        var s = m_godSettings!;
        var t = m_godSceneCam!.Transform;
        // Only the height reached so far is kept, so a fall from an unfinished rise starts where
        // the camera is.
        t.LocalPosition = new Vector3(0, t.LocalPosition.Y, 0);
        t.EulerAngles = new Vector3(90, 0, 0);
        m_godCam_targetPos = s.OutPosition;
        // A rise stopped after 3 seconds gives a fall of 1.5.
        m_godCamTime_curRaise *= 0.5f;
        m_godCamMoveTicker = 0;
        float len = m_godCamTime_curRaise;
        // With no time risen the speed is zero and the fall's first frame sets the end pose
        // directly.
        m_godCamSpeed_raiseOrFallMove = len > 0 ? (m_godCam_targetPos - t.LocalPosition) / len : Vector3.Zero;
        m_godCamTargetFOV = s.BreakInFov;
        m_godCamSpeed_fovChange = len > 0 ? (m_godCamTargetFOV - m_godSceneCam.FieldOfView) / len : 0;
        m_godCamCoro_fall = StartRoutine(FallGodSceneCam());
    }

    // The fall waits for ground under the player (the world may still stream in), but not for ever: after a while
    // it goes on where it is.
    private IEnumerator FallGodSceneCam()
    {
        var s = m_godSettings!;
        float waited = 0;
        // Only whether there is ground counts; its height is not used. The ticker stands still
        // meanwhile, so waiting doesn't shorten the fall.
        while (!NavUtility.GetTopestGroundPos(Transform.Position, out _, 5000))
        {
            yield return Wait.EndOfFrame;
            waited += Dt;
            if (waited > GodSceneGroundWait)
            {
                Log.Warning("player view: no ground under the god scene's fall; the camera comes down anyway");
                break;
            }
        }
        PlaySoundAtView(m_godSceneLandSoundId);
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!IsAlive(m_godSceneCam)) yield break;
            var t = m_godSceneCam!.Transform;
            m_godCamMoveTicker += Dt;
            t.LocalPosition += m_godCamSpeed_raiseOrFallMove * Dt;
            m_godSceneCam.FieldOfView += m_godCamSpeed_fovChange * Dt;
            if (m_godCamMoveTicker < m_godCamTime_curRaise) continue;
            m_godSceneCam.FieldOfView = m_godCamTargetFOV;
            t.LocalPosition = s.OutPosition;
            t.LocalEulerAngles = s.OutEuler;
            m_godCamMoveTicker = 0;
            // Pulling out takes half the push time, 1 second for a push of 2. StartGodScene sets
            // the field anew, so the halving doesn't add up over shows.
            m_godCamTime_pushOrPull *= 0.5f;
            float len = Math.Max(m_godCamTime_pushOrPull, 1e-6f);
            m_godCamSpeed_pushOrPullMove = (s.InPosition - s.OutPosition) / len;
            m_godCamSpeed_eulerChange = (s.InEuler - s.OutEuler) / len;
            m_godCamCoro_pull = StartRoutine(PullGodSceneCam());
            m_godCamCoro_fall = null;
            yield break;
        }
    }

    private IEnumerator PullGodSceneCam()
    {
        var s = m_godSettings!;
        while (true)
        {
            yield return Wait.EndOfFrame;
            m_godCamMoveTicker += Dt;
            // Unlike the other phases, the pull runs on without a camera, so that ClearGodScene is
            // still reached.
            if (IsAlive(m_godSceneCam))
            {
                m_godSceneCam!.Transform.LocalPosition += m_godCamSpeed_pushOrPullMove * Dt;
                m_godSceneCam.Transform.LocalEulerAngles += m_godCamSpeed_eulerChange * Dt;
            }
            if (m_godCamMoveTicker < m_godCamTime_pushOrPull) continue;
            m_godCamMoveTicker = 0;
            if (IsAlive(m_godSceneCam))
            {
                m_godSceneCam!.Transform.LocalPosition = s.InPosition;
                m_godSceneCam.Transform.LocalEulerAngles = s.InEuler;
            }
            // Cleared first, because ClearGodScene stops every routine whose handle is set, and
            // this one still has the found panel to show.
            m_godCamCoro_pull = null;
            ClearGodScene();
            // The id comes from ExitGodScene; 0 means there is no panel to show.
            if (m_godSceneFoundId != 0) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [GodSceneFoundPanel, m_godSceneFoundId]);
            yield break;
        }
    }

    public void ClearGodScene()
    {
        // The id is reset below, so a second call does nothing and doesn't send the exit events
        // again.
        if (!isPlayer || m_curGodSceneID == 0) return;
        FMODManager.SetFmodSnapShot(FMODManager.FmodSnapShotTypeEnum.GodScene, false);
        LodGroup.LodBias = m_oriLodBias;
        EventMgr.Instance.SendEvent(EventDef.EVENT_GODVIEW_EXIT, []);
        CloseAllGodSceneCoro();
        m_curGodSceneID = 0;
        if (m_godCamParentObj != null && IsAlive(m_godCamParentObj)) Destroy(m_godCamParentObj);
        // Dropping the reference lets StartGodScene accept the next show.
        m_godCamParentObj = null;
        m_godSceneCam = null;
        m_offlinePos = false;
        EventMgr.Instance.SendEvent(EventDef.EVNET_CAMERA_SWITCHING, []);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [GodScenePanel]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [false]);
        if (Camera.Main is { } main) main.Enabled = true;
    }
}
