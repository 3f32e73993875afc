namespace Game.Entity;

/// <summary>A view that hears of the player coming within, and leaving, its trigger.</summary>
public interface IPlayerTriggerOwner
{
    void OnPlayerTrigger(bool enter);
}

/// <summary>A trigger that tells the view above it of the player's entry and leave.</summary>
public abstract class OwnerTrigger<TOwner> : BaseTrigger where TOwner : ViewEntity, IPlayerTriggerOwner
{
    public TOwner? m_owner;

    // The view above, found again when the one held has gone.
    protected TOwner? Owner => m_owner != null && IsAlive(m_owner) ? m_owner : m_owner = ParentView<TOwner>();

    protected override void OnPlayerEnter()
    {
        isEnter = true;
        Owner?.OnPlayerTrigger(true);
    }

    public override void LeaveOperate()
    {
        if (!isEnter) return;
        isEnter = false;
        Owner?.OnPlayerTrigger(false);
    }
}
