using Game.Net;

namespace Game.Entity;

// The gear-set level travels with the looks: a role model without an entity shows it directly, a live view only
// when the level moved, so a repeated load does not restart the effect.
public partial class ViewEntity
{
    private void ApplyAppearanceSuitLevel(uint roleId, APPEARANCE_INFO info)
    {
        if (m_entity == null) ShowGearSuitEffect(roleId, info.equipSetLv);
        else SuitLevel = info.equipSetLv;
    }
}
