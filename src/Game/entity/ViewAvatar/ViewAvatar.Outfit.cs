using Game.Util;

namespace Game.Entity;

// A player's look comes from its record and its role: the scripts load it again when the server changes the
// record (its outfit among it).
public partial class ViewAvatar
{
    /// <summary>
    /// Loads the look from the entity's record for its role (school × 10 + sex), once the record, the role and the
    /// level are known and the role has its row; otherwise nothing.
    /// </summary>
    public virtual void RefreshAppearance()
    {
        if (m_entity is not { } entity || CurrentAppearance is not { } info || entity.level == 0) return;
        int role = MyUtils.GetRoleDataConfigID(entity.school, entity.sex);
        if (role == 0 || RoleRows((uint)role) == null) return;
        LoadAppearance((uint)role, info, false);
    }
}
