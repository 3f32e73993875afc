using Engine;

namespace Game.Entity;

/// <summary>
/// A player trigger of a radius its maker gives, reporting entry and leaving to a callback: the player counts as
/// inside while its collision capsule touches the sphere, whose radius scales with the object; a reset entry is
/// reported again at the next report of the player inside.
/// </summary>
public sealed class PlayerRangeTrigger : BaseTrigger
{
    public Action<bool>? OnPlayer;

    public bool m_isIn => isEnter;

    public bool LeaveCheck
    {
        get => enableLeaveCheck_useUpdateTick;
        set => enableLeaveCheck_useUpdateTick = value;
    }

    /// <summary>Replaces the object's "Trigger" child with a fresh one carrying this trigger.</summary>
    public static PlayerRangeTrigger Attach(SceneObject owner, float radius, Action<bool> onPlayer)
    {
        var trigger = Replace<PlayerRangeTrigger>(owner);
        trigger.Radius = radius;
        trigger.OnPlayer = onPlayer;
        return trigger;
    }

    protected override void SetInfo()
    {
        BuildSphere(0);
        enableLeaveCheck_useUpdateTick = true;
    }

    protected override void OnPlayerEnter() => Enter();

    protected override void OnPlayerStay() => Enter();

    private void Enter()
    {
        if (isEnter) return;
        isEnter = true;
        OnPlayer?.Invoke(true);
    }

    /// <summary>Forgets the entry, so a player still inside is reported again as entering.</summary>
    public override void ResetEnter() => isEnter = false;

    public override void LeaveOperate()
    {
        if (!isEnter) return;
        isEnter = false;
        OnPlayer?.Invoke(false);
    }
}
