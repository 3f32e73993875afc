using Game.Fight;

namespace Game.Entity;

// The player's side of a repeating normal attack.
public partial class ViewAvatar
{
    /// <summary>
    /// Asks to use a skill again; the combat flow's own use replaces this. Here an automatic normal attack is always
    /// agreed, so the combo goes on while its target stays valid.
    /// </summary>
    public virtual bool UserConfirmUseSkill(ClientSkill skill, bool isAutoNormalAttack) => isAutoNormalAttack;
}
