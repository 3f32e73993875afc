/*
 * Plays recorded camera motions in answer to shake events. Play takes an entry from a pool, loads
 * its clip if needed and passes it to StartEntry, which plays the clip on the entry's own node and
 * starts a timer; the timer, a stop request or disabling leads to End. ApplyPose copies the newest
 * running node's pose onto this one. The UI, the gestures and the orbit camera are shared by the
 * shakes, so two flags record whether they are currently taken.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Resources;
using Game.Ui;
using Game.Util;

namespace Game.Cameras;

/// <summary>
/// The clip shaker on the camera's shake node: each shake plays a recorded camera motion on a pooled node, and
/// the shake node copies the pose of the shake started last. A shake may hide the UI, or move the rig to the
/// player for a scripted shot while the orbit camera rests.
/// </summary>
public sealed class CameraShakeOfAnimater : Behaviour
{
    public const string MainCityPanel = "UIMainCityPanel";

    /// <summary>
    /// The pool: entries are added and reused but not removed, which keeps the node names, taken
    /// from its count, unique.
    /// </summary>
    public readonly List<ShakeData> m_shakeList = new();
    /// <summary>
    /// The entries now playing, in the order they started; the last one drives the camera. An entry
    /// still waiting for its clip is marked shaking but is not in here.
    /// </summary>
    public readonly List<ShakeData> m_shakingList = new();
    public Transform? poolRoot;
    public Canvas? uiCanvas;
    public UiGroup? uiCanvasGroup;
    public ViewAvatar? player;
    public RPGCamera? rpgCamera;
    public bool isUIHided;
    public bool isBaseOnPlayered;
    private EventDelegate? m_onShake, m_onStop;

    protected override void OnAwake()
    {
        var pool = new SceneObject("ShakePool").Transform;
        // The pool becomes a sibling of the shake node with an identity local pose, so a pool
        // node's local pose can be copied over unchanged, and moving the shake node does not move
        // the pool.
        pool.SetParent(Transform.Parent, false);
        pool.LocalPosition = default;
        pool.LocalEulerAngles = default;
        pool.LocalScale = System.Numerics.Vector3.One;
        poolRoot = pool;
        uiCanvas = UIManager.Singleton()?.Canvas;
        uiCanvasGroup = UIManager.Singleton()?.CanvasGroup;
    }

    protected override void OnEnabled()
    {
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, m_onShake ??= OnShake);
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE_STOP, m_onStop ??= OnStopRequest);
    }

    protected override void OnDisabled()
    {
        // Shakes cut short give back all they took: the UI, the touch input, the orbit camera.
        for (int i = m_shakingList.Count - 1; i >= 0; i--) End(m_shakingList[i]);
        // What is still marked here waits for its clip; unmarking it keeps OnClipLoaded from
        // starting it after the disable.
        foreach (var e in m_shakeList) if (e.shaking) e.shaking = false;
        if (player != null) CameraNeighbours.SetSkillShakeState(player, false);
        if (m_onShake != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, m_onShake);
        if (m_onStop != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE_STOP, m_onStop);
    }

    private void OnShake(object[] args)
    {
        // Another form of the event is someone else's: it is passed over whole, so later listeners still get it.
        if (args.Length > 1 && args[1] is not float
            || args.Length > 2 && args[2] is not bool
            || args.Length > 3 && args[3] is not bool
            || args.Length > 4 && args[4] is not List<string>)
        {
            Log.Warning($"camera shake: a request of another form ({Describe(args)}) is ignored");
            return;
        }
        string path = args.Length > 0 ? args[0]?.ToString() ?? "" : "";
        float duration = args.Length > 1 ? (float)args[1] : 0;
        // Nothing is added to the names list on this path, so the sender learns that no shake
        // began.
        if (path.Length == 0 || duration == 0) return;
        bool hideUi = args.Length > 2 && (bool)args[2];
        bool playerBased = false;
        if (args.Length > 3 && (bool)args[3])
        {
            // A setting of 0 turns player-based shots off; a missing setting counts as 1.
            if (SettingsStore.GetInt("IsCloseUpCamera", 1) == 0) return;
            playerBased = true;
        }
        string name = Play(path, duration, hideUi, playerBased);
        if (args.Length > 4) ((List<string>)args[4]).Add(name);
    }

    internal static string Describe(object[] args) => string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));

    private void OnStopRequest(object[] args)
    {
        string name = args.Length > 0 ? args[0]?.ToString() ?? "" : "";
        if (name.Length > 0) Stop(name);
    }

    public string Play(string path, float duration, bool isHideUI, bool isBaseOnPlayerPosition)
    {
        // While a player-based shot is running or loading, ordinary shakes are refused with an
        // empty name, but another player-based one may still start.
        if (!isBaseOnPlayerPosition)
            foreach (var e in m_shakeList)
                if (e.shaking && e.isBaseOnPlayerPosition) return "";
        foreach (var e in m_shakeList)
        {
            // An idle entry that last served the same path is started at once, without a load.
            if (e.shaking || e.resPath != path || e.animation is null) continue;
            Fill(e, path, duration, isHideUI, isBaseOnPlayerPosition);
            StartEntry(e);
            return e.animation.Object.Name;
        }
        ShakeData? entry = null;
        foreach (var e in m_shakeList)
            if (!e.shaking && e.animation is not null) { entry = e; break; }
        entry ??= NewEntry();
        // An idle entry of another path is taken over, so its old clip goes before the new one
        // arrives.
        if (entry.animation!.Clip is { } held) entry.animation.RemoveClip(held);
        // Filling comes before the load: it marks the entry as taken, so another Play cannot pick
        // it while the clip is on its way.
        Fill(entry, path, duration, isHideUI, isBaseOnPlayerPosition);
        CameraNeighbours.LoadAsset(path, typeof(AnimationClip), entry, OnClipLoaded);
        return entry.animation.Object.Name;
    }

    private static void Fill(ShakeData e, string path, float duration, bool hideUi, bool playerBased)
    {
        e.resPath = path;
        e.duration = duration;
        e.shaking = true;
        e.isHideUI = hideUi;
        e.isBaseOnPlayerPosition = playerBased;
    }

    private ShakeData NewEntry()
    {
        // The name is the entry's index in the pool, "0" for the first and "2" for the third, and
        // it is what Play returns and Stop looks for.
        var node = new SceneObject(m_shakeList.Count.ToString(CultureInfo.InvariantCulture));
        node.Transform.SetParent(poolRoot, false);
        node.Transform.LocalPosition = default;
        node.Transform.LocalEulerAngles = default;
        node.Transform.LocalScale = System.Numerics.Vector3.One;
        var clips = node.Add<ClipPlayer>();
        clips.PlayAutomatically = false;
        // Looping keeps a clip shorter than the requested duration moving until the timer ends the
        // shake.
        clips.Loop = true;
        node.Activate(false);
        var entry = new ShakeData { animation = clips };
        m_shakeList.Add(entry);
        return entry;
    }

    private void OnClipLoaded(AsyncLoadResult result, string name)
    {
        // The load may finish after this component is gone; the entry comes back as the parameter
        // given to LoadAsset.
        if (!IsAlive(this) || result.m_oParam is not ShakeData entry) return;
        if (result.m_oAssetObject is not AnimationClip clip || !IsAlive(entry.animation))
        {
            // A shake whose clip never comes would hold its entry, and a player-based one every other shake.
            Log.Error($"camera shake: the clip \"{entry.resPath}\" did not load; the shake is dropped");
            entry.shaking = false;
            return;
        }
        entry.animation.AddClip(clip, clip.Name);
        entry.animation.Clip = clip;
        if (entry.shaking) StartEntry(entry);
    }

    private void StartEntry(ShakeData e)
    {
        // Shakes only run while the main city panel is on top. Otherwise the entry returns to the
        // pool, although Play still hands out its name.
        if (CameraNeighbours.TopPanelName() != MainCityPanel)
        {
            e.shaking = false;
            return;
        }
        // The flag makes a second UI-hiding shake skip this block while the UI is already hidden.
        if (e.isHideUI && !isUIHided)
        {
            if (uiCanvasGroup != null)
            {
                uiCanvasGroup.Alpha = 0;
                if (uiCanvas != null)
                {
                    uiCanvas.RenderMode = CanvasRenderMode.World;
                    if (uiCanvas.Transform is UiRect rect) rect.AnchoredPosition = default;
                }
            }
            Gestures.Current.Enabled = false;
            isUIHided = true;
        }
        if (e.isBaseOnPlayerPosition && !isBaseOnPlayered)
        {
            MyUtils.IsEntityNotRender(true, true);
            player ??= ViewEntityManager.Instance?.Player;
            if (player != null)
            {
                CameraNeighbours.SetSkillShakeState(player, true);
                rpgCamera ??= player.Object.Get<RPGCamera>();
                if (rpgCamera != null) rpgCamera.Enabled = false;
                // The parent rig is put at the player's position and rotation, so the clip's local
                // motion plays relative to the player.
                if (Transform.Parent is { } rig)
                {
                    rig.Position = player.Transform.Position;
                    rig.EulerAngles = player.Transform.EulerAngles;
                }
            }
            isBaseOnPlayered = true;
        }
        var clips = e.animation!;
        clips.Object.Activate(true);
        clips.Play();
        // Sampling at once gives the node its opening pose, which ApplyPose below can then copy in
        // the same step.
        clips.Sample();
        if (!m_shakingList.Contains(e)) m_shakingList.Add(e);
        ApplyPose();
        // A timer left from an earlier run would cut this one short.
        if (e.endRoutine != null) StopRoutine(e.endRoutine);
        e.endRoutine = StartRoutine(EndLater(e));
    }

    private IEnumerator EndLater(ShakeData e)
    {
        yield return Wait.Seconds(e.duration);
        // Cleared before End, which would otherwise stop the very routine it is being called from.
        e.endRoutine = null;
        End(e);
    }

    public void Stop(string shakeName)
    {
        foreach (var e in m_shakingList)
            if (e.animation != null && e.animation.Object.Name == shakeName)
            {
                End(e);
                // End removes the entry from the list being enumerated, so the loop must not go
                // on.
                return;
            }
    }

    private void End(ShakeData e)
    {
        e.animation?.Stop();
        if (e.endRoutine != null)
        {
            StopRoutine(e.endRoutine);
            e.endRoutine = null;
        }
        if (IsAlive(e.animation))
        {
            var node = e.animation.Transform;
            // Reset so that the entry's next run does not begin from the last pose of this one.
            node.LocalPosition = default;
            node.LocalEulerAngles = default;
            e.animation.Object.Activate(false);
        }
        e.shaking = false;
        if (e.isHideUI && isUIHided)
        {
            if (uiCanvasGroup != null)
            {
                uiCanvasGroup.Alpha = 1;
                if (uiCanvas != null) uiCanvas.RenderMode = CanvasRenderMode.ScreenCamera;
            }
            Gestures.Current.Enabled = true;
            isUIHided = false;
        }
        if (e.isBaseOnPlayerPosition && isBaseOnPlayered)
        {
            if (rpgCamera != null) rpgCamera.Enabled = true;
            isBaseOnPlayered = false;
            MyUtils.IsEntityNotRender(false, true);
            if (player != null) CameraNeighbours.SetSkillShakeState(player, false);
        }
        // The ended entry is still listed here. If it was the newest, the camera takes its zeroed
        // pose now, and a remaining shake takes over at the next late update.
        ApplyPose();
        m_shakingList.Remove(e);
        if (m_shakingList.Count == 0)
        {
            Transform.LocalPosition = default;
            Transform.LocalEulerAngles = default;
        }
    }

    private void ApplyPose()
    {
        // With shakes A and B started in that order, B's pose is used; once B has ended, A's is.
        // With none running the pose is left alone.
        if (m_shakingList.Count == 0 || m_shakingList[^1].animation is not { } clips || !IsAlive(clips)) return;
        Transform.LocalPosition = clips.Transform.LocalPosition;
        Transform.LocalEulerAngles = clips.Transform.LocalEulerAngles;
    }

    /// <summary>
    /// Repeated each frame because the clip keeps moving the pool node, not this one.
    /// </summary>
    protected override void OnLateUpdate() => ApplyPose();
}
