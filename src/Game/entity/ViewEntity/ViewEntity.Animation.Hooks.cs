namespace Game.Entity;

// Hooks of the animation events and skill lists that derived views and the scripts fill; the base view does nothing.
public partial class ViewEntity
{
    /// <summary>The attack moment of an animation.</summary>
    public virtual void AtkEffect() { }

    /// <summary>An animation's attack event.</summary>
    public void AttackEvent() { }

    /// <summary>The view's active skills, as the scripts send them.</summary>
    public virtual void UpdateSkills(List<object?>? skills) { }

    /// <summary>The view's passive skills, as the scripts send them.</summary>
    public virtual void UpdatePassiveSkills(List<object?>? skills) { }
}
