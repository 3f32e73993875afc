using Engine;

namespace Game.Entity;

/// <summary>Drops the listed layers (else the entered state's own layer) to weight 0 when the state starts.</summary>
public sealed class AnimatorStopLayer : StateBehaviour
{
    private const float Lit = 0.1f;

    public List<AnimationLayer> layerList = new();

    public override void OnStateEnter(Animator animator, StateStatus state)
    {
        if (layerList.Count > 0)
        {
            foreach (var layer in layerList)
                if (animator.MyGetLayerWeight((int)layer) > Lit) animator.MySetLayerWeight((int)layer, 0);
            return;
        }
        // The behaviours ride on the base layer.
        if (animator.MyGetLayerWeight(0) > Lit) animator.MySetLayerWeight(0, 0);
    }
}
