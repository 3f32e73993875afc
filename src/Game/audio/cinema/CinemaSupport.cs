using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Ui;
using Game.Util;

namespace Game.Audio;

/// <summary>
/// A slot that holds a copy of the player's own character (without its camera parts, wings, skill effects and
/// level-up effect, and without its mount unless <see cref="hasRide"/>), so a cut-scene shows each player's
/// appearance. Without a player it holds a copy of its template, when it has one.
/// </summary>
public sealed class TemplateReferenceForPlayer : TemplateReference
{
    public const string CopyName = "Avatar";
    public bool hasRide = true;
    public bool isHideLevelEffect = true;
    public bool isHideSkillEffect = true;
    public bool autoLoadPlayer = true;

    /// <summary>The player's sound listener, switched off while the copy stands in the cut-scene and back on at the slot's end.</summary>
    public Listener? listener;
    private Action<SceneObject>? m_callback;

    public override void SetLoadCallback(Action<SceneObject>? callback)
    {
        m_callback = callback;
        base.SetLoadCallback(callback);
    }

    protected override void OnStart() => EventMgr.Instance.SendEvent(EventDef.EVENT_ANIMATION_GET_AVATAR, [instance!]);

    public override void LoadTemplate(bool isForce)
    {
        if (!autoLoadPlayer) return;
        if (!isForce && instance != null && IsAlive(instance)) return;
        foreach (var child in Transform.Children.ToArray()) EngineObject.DestroyNow(child.Object);
        var player = ViewEntityManager.Instance is { } em ? em.Player : null;
        if (player != null && IsAlive(player)) MuteListenerOf(player);
        var copy = player != null && IsAlive(player) ? CopyOf(player, keepWings: false) : CopyOfTemplate();
        if (copy == null) return;
        instance = copy;
        if (copy.Get<ViewEntity>() is { } view) view.isStoryEntity = true;
        MyUtils.SetLayer(copy, Object.Layer);
        m_callback?.Invoke(copy);
    }

    /// <summary>Loads a copy of any entity view into the slot (the scripts choose when).</summary>
    public void LoadEntity(ViewEntity? view)
    {
        if (view == null || !IsAlive(view)) return;
        foreach (var child in Transform.Children.ToArray()) EngineObject.DestroyNow(child.Object);
        var copy = CopyOf(view, keepWings: true);
        if (copy == null) return;
        instance = copy;
        if (copy.Get<ViewEntity>() is { } v) v.isStoryEntity = true;
        MyUtils.SetLayer(copy, Object.Layer);
        m_callback?.Invoke(copy);
    }

    // The cut-scene is heard from its own place, not from the player's: the player's listener goes quiet until
    // the slot ends. Only one that was on is remembered, so the end never switches on one that someone else had off.
    private void MuteListenerOf(ViewEntity view)
    {
        if (listener != null && IsAlive(listener)) return;
        listener = null;
        foreach (var l in view.Object.FindAllInTree<Listener>(includeInactive: true))
        {
            if (!l.Enabled) continue;
            l.Enabled = false;
            listener = l;
            return;
        }
    }

    private SceneObject? CopyOfTemplate()
    {
        if (m_template == null || !IsAlive(m_template)) return null;
        var copy = SceneObject.Instantiate(m_template, Transform, false);
        copy.Name = m_template.Name;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = m_template.Transform.LocalScale;
        copy.Transform.LocalEulerAngles = m_template.Transform.LocalEulerAngles;
        return copy;
    }

    private SceneObject? CopyOf(ViewEntity view, bool keepWings)
    {
        if (view.m_visibility != (int)ViewEntity.VisibilityState.Visiable) view.SetHidingView(false);
        var copy = MyUtils.CopyPlayerInstance(view, true, !hasRide, true, !keepWings);
        if (copy == null) return null;
        if (isHideSkillEffect) MyUtils.HideEntityInstanceEffect(copy);
        copy.Transform.SetParent(Transform, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Name = CopyName;
        if (isHideLevelEffect && FindDescendant(copy.Transform, "updateLevEffect") is { } effect) effect.Object.Activate(false);
        if (copy.Get<ViewEntity>() is { } copied)
            copied.SetLoadAllCallback(null, _ => { if (IsAlive(copied)) copied.SetWeaponActive(false); });
        return copy;
    }

    private static Transform? FindDescendant(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Object.Name == name) return c;
            if (FindDescendant(c, name) is { } found) return found;
        }
        return null;
    }

    protected override void OnDestroyed()
    {
        if (instance != null && IsAlive(instance)) EngineObject.Destroy(instance);
        var player = ViewEntityManager.Instance is { } em ? em.Player : null;
        if (player != null && IsAlive(player) && player.m_visibility != (int)ViewEntity.VisibilityState.Visiable) player.SetVisibility(false);
        if (listener != null && IsAlive(listener)) listener.Enabled = true;
        listener = null;
    }
}

/// <summary>
/// Prepares a cut-scene at its start: its interface moves onto the game's interface camera, and every track bound
/// to a player slot is bound to the copy the slot loaded (an animation track takes the copy's clips of the same names).
/// </summary>
public sealed class DirectorBindingRefresh : Behaviour
{
    public Camera? mainCamera;
    public bool hasRt;

    protected override void OnStart()
    {
        MoveInterface();
        RenderThroughTarget();
        Rebind();
    }

    /// <summary>The name part of the dynamic resolution's targets; a camera drawing into one may take the cut-scene's view.</summary>
    public const string DynamicResolutionTargetName = "DynamicResolution.";

    // The cut-scene's 3-D view draws at the dynamic resolution: its configured camera, else the first active
    // perspective camera under the root that draws to the screen or into a dynamic-resolution target.
    private void RenderThroughTarget()
    {
        var camera = mainCamera;
        if (camera == null)
        {
            foreach (var c in Transform.Root.Object.FindAllInTree<Camera>(includeInactive: false))
            {
                if (!c.ActiveAndEnabled || c.Orthographic) continue;
                var target = c.TargetTexture;
                if (target == null || target.Name.Contains(DynamicResolutionTargetName, StringComparison.Ordinal))
                {
                    camera = c;
                    break;
                }
            }
        }
        if (camera == null) return;
        if (camera.Object.Get<Game.Render.RenderToRT>() == null) camera.Object.Add<Game.Render.RenderToRT>();
        hasRt = true;
    }

    private void MoveInterface()
    {
        var ui = Transform.FindPath("UI");
        var canvas = ui != null ? ui.Object.FindInTree<Canvas>(true) : null;
        if (canvas == null) return;
        if (canvas.WorldCamera is { } own && own != null)
        {
            var camTransform = own.Transform;
            for (int i = camTransform.ChildCount - 1; i >= 0; i--)
            {
                var child = camTransform.GetChild(i);
                child.SetParent(camTransform.Parent, true);
                child.MoveToFirst();
            }
            own.Object.Activate(false);
        }
        var uiManager = UIManager.Singleton();
        var uiCamera = uiManager != null ? uiManager.UICamera : null;
        canvas.WorldCamera = uiCamera;
        if (uiCamera == null) return;
        MyUtils.SetLayer(canvas.Object, uiCamera.Object.Layer);
        if (uiManager!.Canvas is { } main && main != null) canvas.PlaneDistance = main.PlaneDistance - 1;
    }

    private void Rebind()
    {
        var director = Object.Get<TimelinePlayer>();
        if (director == null || director.Asset == null) return;
        bool changed = false;
        foreach (var track in director.Asset.Tracks)
        {
            var bound = director.GetBinding(track) switch
            {
                SceneObject o => o,
                Component c => c.Object,
                _ => null,
            };
            if (bound == null || bound.Get<TemplateReferenceForPlayer>() == null || bound.Transform.ChildCount == 0) continue;
            var copy = bound.Transform.GetChild(0).Object;
            switch (track)
            {
                case AnimationTrack:
                    var animator = copy.Get<Animator>();
                    if (animator == null || animator.Controller == null || animator.Clips.Count == 0) continue;
                    foreach (var clip in track.Clips)
                        if (clip.Asset is AnimationPlayableAsset a && a.clip.Length > 0
                            && animator.Clips.FirstOrDefault(c => c.Name == (a.Clip?.Name ?? a.clip)) is { } own)
                            a.Clip = own;
                    director.SetBinding(track, animator);
                    break;
                case ActivationTrack:
                    director.SetBinding(track, copy);
                    break;
                default:
                    director.SetBinding(track, copy.Transform);
                    break;
            }
            changed = true;
        }
        if (changed) director.Rebuild();
    }

    protected override void OnDisabled()
    {
        if (!hasRt) EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false]);
    }
}

/// <summary>An effect that moves onto a bone of the player copy once a cut-scene's player slot has loaded it.</summary>
public sealed class ChangeAnimEffectPosition : Behaviour
{
    public Transform? avatar;
    public Transform? node;
    public Transform? effect;
    public string targetBoneNodePath = "";
    public bool resetPosition = true;
    public bool resetRotation = true;
    private EventDelegate? m_onAvatar;

    protected override void OnAwake()
    {
        m_onAvatar = OnAvatar;
        EventMgr.Instance.RegistListener(EventDef.EVENT_ANIMATION_GET_AVATAR, m_onAvatar);
    }

    private void OnAvatar(object[] args)
    {
        if (args.Length == 0 || effect == null || string.IsNullOrEmpty(targetBoneNodePath)) return;
        avatar = args[0] switch
        {
            SceneObject o when IsAlive(o) => o.Transform,
            Component c when IsAlive(c) => c.Transform,
            _ => null,
        };
        if (avatar == null) return;
        node = avatar.FindPath(targetBoneNodePath);
        if (node == null) return;
        effect.SetParent(node, true);
        if (resetPosition) effect.LocalPosition = Vector3.Zero;
        if (resetRotation) effect.LocalRotation = Quaternion.Identity;
    }

    protected override void OnDestroyed()
    {
        if (m_onAvatar != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_ANIMATION_GET_AVATAR, m_onAvatar);
    }
}

/// <summary>Puts its object where the player stands, turned as the player is, when it wakes.</summary>
public sealed class GetPlayerPositionAndRotation : Behaviour
{
    protected override void OnAwake()
    {
        var player = ViewEntityManager.Instance is { } em ? em.Player : null;
        if (player == null || !IsAlive(player)) return;
        Transform.Position = player.Transform.Position;
        Transform.Rotation = player.Transform.Rotation;
    }
}

/// <summary>Listens to its director's play and stop notifications; the listeners do nothing.</summary>
public sealed class cinemaAnimatorLog : Behaviour
{
    private TimelinePlayer? m_director;
    private readonly Action<TimelinePlayer> m_stopBack = _ => { };
    private readonly Action<TimelinePlayer> m_playedBack = _ => { };

    protected override void OnAwake()
    {
        m_director = Object.Get<TimelinePlayer>();
        if (m_director == null) return;
        m_director.Stopped += m_stopBack;
        m_director.Played += m_playedBack;
    }

    public void stopBack(TimelinePlayer director) { }

    public void playedBack(TimelinePlayer director) { }

    protected override void OnDestroyed()
    {
        if (m_director == null) return;
        m_director.Stopped -= m_stopBack;
        m_director.Played -= m_playedBack;
    }
}
