using System.Numerics;
using Engine;

namespace Game.Entity;

/// <summary>
/// A trigger on a child object of a world object's view that reports the local player's entry and leaving to
/// its owner. On waking it tags its object "Trigger" and sizes itself; with the leave check on, a player not
/// reported inside for more than a second counts as gone (a capsule that vanished sends no leave report), and
/// the trigger's end is a leave.
/// </summary>
public class BaseTrigger : Behaviour
{
    public const string TriggerName = "Trigger";
    public const double LeaveAfter = 1;

    public bool isEnter;
    public bool enableLeaveCheck_useUpdateTick;
    // Seconds since the player was last reported inside, counted in capped frame steps so one long frame never ends a stay.
    public float tick;
    public Collider? m_playerCollider;

    private SphereCollider? m_sphere;
    private TriggerVolume? m_volume;

    /// <summary>The player's collision capsule, or none without a player view; replaceable for a test.</summary>
    public static Func<CharacterMover?> PlayerMover { get; set; } = static () =>
        ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p.m_characterController : null;

    /// <summary>The radius of the player's capsule, 0.5 without a player.</summary>
    public static float PlayerRadius() => PlayerMover() is { } m && EngineObject.IsAlive(m) ? m.Radius : 0.5f;

    /// <summary>The sphere's radius in the object's own units (the object's scale applies).</summary>
    public float Radius
    {
        get => m_sphere?.Radius ?? 0;
        set
        {
            if (m_sphere != null) m_sphere.Radius = MathF.Max(0, float.IsFinite(value) ? value : 0);
        }
    }

    /// <summary>The view on the trigger object's parent, when it is one of <typeparamref name="T"/>.</summary>
    protected T? ParentView<T>() where T : ViewEntity =>
        Transform.Parent is { } p && p.Object.Get<T>() is { } v && IsAlive(v) ? v : null;

    protected override void OnAwake()
    {
        Object.Tag = TriggerName;
        SetInfo();
        m_volume = Object.Get<TriggerVolume>() ?? Object.Add<TriggerVolume>();
        m_volume.Entered += OnEntered;
        m_volume.Stayed += OnStayed;
        m_volume.Exited += OnExited;
    }

    /// <summary>Finds the owner and builds the trigger's volume; nothing in the base.</summary>
    protected virtual void SetInfo() { }

    /// <summary>A sphere trigger volume centred on the object, at unit local scale and layer 0.</summary>
    protected SphereCollider BuildSphere(float radius)
    {
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = Vector3.Zero;
        SetLayer(Object, 0);
        m_sphere = Object.Get<SphereCollider>() ?? Object.Add<SphereCollider>();
        m_sphere.Center = Vector3.Zero;
        m_sphere.IsTrigger = true;
        Radius = radius;
        return m_sphere;
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayer(child.Object, layer);
    }

    protected static bool IsPlayer(Collider c) => PlayerMover() is { } mover && ReferenceEquals(mover, c);

    private void OnEntered(Collider c)
    {
        if (!IsPlayer(c)) return;
        // A stale count from an earlier stay would end the new one before its first stay report.
        tick = 0;
        OnPlayerEnter();
    }

    private void OnStayed(Collider c)
    {
        if (enableLeaveCheck_useUpdateTick && isEnter)
        {
            m_playerCollider ??= PlayerMover();
            if (m_playerCollider != null && ReferenceEquals(m_playerCollider, c)) tick = 0;
        }
        if (IsPlayer(c)) OnPlayerStay();
    }

    private void OnExited(Collider c)
    {
        if (IsPlayer(c)) LeaveOperate();
    }

    /// <summary>The player's collider entered.</summary>
    protected virtual void OnPlayerEnter() { }

    /// <summary>The player's collider is still inside.</summary>
    protected virtual void OnPlayerStay() { }

    /// <summary>Forgets or repeats the entry, as the trigger's owner needs; nothing in the base.</summary>
    public virtual void ResetEnter() { }

    /// <summary>The player has left.</summary>
    public virtual void LeaveOperate() => isEnter = false;

    protected override void OnUpdate()
    {
        if (!enableLeaveCheck_useUpdateTick || !isEnter) return;
        tick += Math.Min(GameTime.Delta, 0.25f);
        if (tick > LeaveAfter) LeaveOperate();
    }

    protected override void OnDestroyed()
    {
        if (m_volume != null)
        {
            m_volume.Entered -= OnEntered;
            m_volume.Stayed -= OnStayed;
            m_volume.Exited -= OnExited;
        }
        LeaveOperate();
    }

    /// <summary>Replaces the view's "Trigger" children with a fresh one carrying a <typeparamref name="T"/>.</summary>
    public static T Replace<T>(SceneObject owner) where T : BaseTrigger, new()
    {
        foreach (var child in owner.Transform.Children.ToArray())
            if (child.Object.Name == TriggerName) EngineObject.DestroyNow(child.Object);
        var obj = new SceneObject(TriggerName, owner.Transform) { Layer = 0 };
        return obj.Add<T>();
    }
}
