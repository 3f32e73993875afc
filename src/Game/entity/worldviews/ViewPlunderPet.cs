namespace Game.Entity;

/// <summary>
/// The body of a home-plunder creature: a monster's stone, fade and dissolve looks, without the soul state, the
/// be-caught look or a first-sight task. A soul keeps its layer and capsule and shows no soul materials.
/// </summary>
public class ViewPlunderPet : ViewMonster
{
    protected override BornStateRules BornRules => new(BornActions: true, SoulIsFade: false, LayerOnSoul: false);

    protected override bool HasCatchAndFirstSight => false;
}
