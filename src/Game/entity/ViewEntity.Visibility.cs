using Engine;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// Who sees the view, and on which layer it stands: the force layer is what taps and the cameras' culling masks
// pick entities by.
public partial class ViewEntity
{
    private static readonly ClassType[] s_bornInvisibleClasses =
        [ClassType.Monster, ClassType.PlunderPet, ClassType.Whale, ClassType.Npc, ClassType.CNpc];

    /// <summary>
    /// Re-evaluates who sees the view: a visible view stands on its force layer; an invisible one only for the
    /// player itself (the level, team and buff-tag exceptions are left to the views that need them), else on the
    /// hidden layer, and the player's target drops it.
    /// </summary>
    public virtual void SetVisibility()
    {
        if (m_entity is not { } entity) return;
        if (Array.IndexOf(s_bornInvisibleClasses, classType) >= 0 && MyUtils.CheckViewEntityBornState(this, BornStateEnum.invisible, false)) return;
        bool invisible = FullState.HasState((int)CHARACTER_STATE.CS_INVISIBLE);
        m_visibleState = invisible ? 2 : 1;
        int layer = this is ViewMonster monster ? monster.GetLayer() : MyUtils.GetEntityLayer(entity);
        if (!invisible)
        {
            MyUtils.SetLayerAndRestoreHUDLayer(Object, layer, m_layerException);
            SetHidingView(false);
            return;
        }
        if (isPlayer)
        {
            m_visibleState = 3;
            MyUtils.SetLayerAndRestoreHUDLayer(Object, layer, m_layerException);
            SetHidingView(true);
            return;
        }
        MyUtils.SetLayerAndRestoreHUDLayer(Object, ViewMonster.NoRenderLayer, m_layerException);
        if (ViewEntityManager.Instance?.Player is { } player && ReferenceEquals(player.m_releaseTarget, this)) player.ClearReleaseTarget();
    }
}
