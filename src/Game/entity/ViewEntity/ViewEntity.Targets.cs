using Engine;

namespace Game.Entity;

// The selection state every view carries: the release target and pre-selected enemy of a player, the marks that
// point at the player's ring objects on a target.
public partial class ViewEntity
{
    public ViewEntity? m_releaseTarget;
    public ViewEntity? m_AutoSelectTarget;

    /// <summary>Set on the view that is a player's release target.</summary>
    public bool m_beSelected;

    public SceneObject? m_selectedEnemyEffect, m_selectedFriendEffect, m_preSelectedEnemyEffect;
}
