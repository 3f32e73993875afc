using Game.Config;

namespace Game.Entity;

/// <summary>The gather trigger of a gatherable object: the player within its pick distance is offered the gathering.</summary>
public sealed class OnCollectionTrigger : OwnerTrigger<ViewCollection>
{
    protected override void SetInfo()
    {
        m_owner = ParentView<ViewCollection>();
        var row = m_owner != null ? ConfigDataMP.NPC_Picks?.GetNPC_Pick((uint)m_owner.m_collectionId).record ?? NPC_Picks.Empty : NPC_Picks.Empty;
        float scale = row.m_scale > 0 ? row.m_scale : 1;
        BuildSphere(MathF.Max(0, row.m_pickDistance - PlayerRadius()) / scale);
        enableLeaveCheck_useUpdateTick = true;
    }

    /// <summary>Offers the gathering again to a player still inside (after a gathering ended).</summary>
    public override void ResetEnter()
    {
        if (isEnter) Owner?.OnPlayerTrigger(true);
    }
}
