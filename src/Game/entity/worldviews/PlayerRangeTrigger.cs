using System.Numerics;
using Engine;

namespace Game.Entity;

/// <summary>
/// A sphere trigger around a world object that reports the local player's entry and exit: the player counts as
/// inside while its collision capsule touches the sphere, whose radius scales with the object. With the leave
/// check on, a player not reported inside for more than a second counts as gone, so an offer never stays open
/// when the player's capsule vanished without a leave report; destroying the trigger runs the leave step.
/// </summary>
public sealed class PlayerRangeTrigger : Behaviour
{
    public const string TriggerName = "Trigger";
    public const double LeaveAfter = 1;

    public Action<bool>? OnPlayer;
    public bool m_isIn;
    public bool LeaveCheck = true;
    // Time since the last report of the player inside, counted in frame steps so one long frame never ends a stay.
    private double m_unseen;
    private SphereCollider? m_sphere;
    private TriggerVolume? m_volume;

    /// <summary>The player's collision capsule, or none without a player view; replaceable for a test.</summary>
    public static Func<CharacterMover?> PlayerMover { get; set; } = static () =>
        ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p.m_characterController : null;

    /// <summary>The sphere's radius in the object's own units (the object's scale applies).</summary>
    public float Radius
    {
        get => m_sphere?.Radius ?? m_radius;
        set
        {
            m_radius = MathF.Max(0, float.IsFinite(value) ? value : 0);
            if (m_sphere != null) m_sphere.Radius = m_radius;
        }
    }
    private float m_radius;

    /// <summary>Replaces the object's "Trigger" child with a fresh one carrying this trigger.</summary>
    public static PlayerRangeTrigger Attach(SceneObject owner, float radius, Action<bool> onPlayer)
    {
        foreach (var child in owner.Transform.Children.ToArray())
            if (child.Object.Name == TriggerName) EngineObject.DestroyNow(child.Object);
        var obj = new SceneObject(TriggerName, owner.Transform) { Layer = 0, Tag = TriggerName };
        obj.Transform.LocalPosition = Vector3.Zero;
        var trigger = obj.Add<PlayerRangeTrigger>();
        trigger.Radius = radius;
        trigger.OnPlayer = onPlayer;
        return trigger;
    }

    protected override void OnAwake()
    {
        m_sphere = Object.Get<SphereCollider>() ?? Object.Add<SphereCollider>();
        m_sphere.IsTrigger = true;
        m_sphere.Center = Vector3.Zero;
        m_sphere.Radius = m_radius;
        m_volume = Object.Get<TriggerVolume>() ?? Object.Add<TriggerVolume>();
        m_volume.Entered += OnSeen;
        m_volume.Stayed += OnSeen;
        m_volume.Exited += OnGone;
    }

    /// <summary>Forgets the entry, so a player still inside is reported again as entering.</summary>
    public void ResetEnter() => m_isIn = false;

    private static bool IsPlayer(Collider c) => PlayerMover() is { } mover && ReferenceEquals(mover, c);

    private void OnSeen(Collider c)
    {
        if (!IsPlayer(c)) return;
        m_unseen = 0;
        if (m_isIn) return;
        m_isIn = true;
        OnPlayer?.Invoke(true);
    }

    private void OnGone(Collider c)
    {
        if (IsPlayer(c)) Leave();
    }

    private void Leave()
    {
        if (!m_isIn) return;
        m_isIn = false;
        OnPlayer?.Invoke(false);
    }

    protected override void OnUpdate()
    {
        if (!m_isIn || !LeaveCheck) return;
        m_unseen += Math.Min(GameTime.Delta, 0.25f);
        if (m_unseen > LeaveAfter) Leave();
    }

    protected override void OnDestroyed()
    {
        if (m_volume != null)
        {
            m_volume.Entered -= OnSeen;
            m_volume.Stayed -= OnSeen;
            m_volume.Exited -= OnGone;
        }
        Leave();
    }
}
