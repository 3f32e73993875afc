using System.Numerics;
using Engine;

namespace Game.Entity;

/// <summary>
/// A sphere around a world object that reports the local player's entry and exit, tested each frame against
/// the player's position, so an exit is never missed and an offer never stays open.
/// </summary>
public sealed class PlayerRangeTrigger : Behaviour
{
    public const string TriggerName = "Trigger";

    public float Radius;
    public Action<bool>? OnPlayer;
    public bool m_isIn;

    /// <summary>The player's position, or none without a player view; replaceable for a test.</summary>
    public static Func<Vector3?> PlayerPosition { get; set; } = static () =>
        ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p.Transform.Position : null;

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

    /// <summary>Forgets the entry, so a player still inside is reported again as entering.</summary>
    public void ResetEnter() => m_isIn = false;

    protected override void OnUpdate()
    {
        bool inside = PlayerPosition() is { } p && Vector3.DistanceSquared(p, Transform.Position) <= Radius * Radius;
        if (inside && !m_isIn)
        {
            m_isIn = true;
            OnPlayer?.Invoke(true);
        }
        else if (!inside && m_isIn)
        {
            m_isIn = false;
            OnPlayer?.Invoke(false);
        }
    }
}
