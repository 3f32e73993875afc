using Game.Entity;

namespace Game.Features;

/// <summary>The trigger an NPC's template or script places on it: it only knows its NPC; the NPC's scripts react.</summary>
public sealed class OnNpcTrigger : BaseTrigger
{
    public ViewNPC? m_owner;

    protected override void SetInfo() => m_owner = ParentView<ViewNPC>();
}
