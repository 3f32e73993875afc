using Engine;

namespace Game.Entity;

/// <summary>Mirrors whether the entered state carries the tag <see cref="param"/> into the bool parameter of that name.</summary>
public sealed class AnimatorParameterOfTag : StateBehaviour
{
    public string param = "TransitionSpecial";
    public int paramHash;

    public override void OnStateEnter(Animator animator, StateStatus state)
    {
        if (paramHash == 0) paramHash = AnimHash.Of(param);
        animator.Params.Set(paramHash, animator.StateHasTag(state.NameHash, param));
    }
}
