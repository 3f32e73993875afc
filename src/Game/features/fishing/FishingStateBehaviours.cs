using System.Runtime.CompilerServices;
using Engine;
using Game.Entity;

namespace Game.Features;

/// <summary>On a fishing cast state: the rod comes as the state starts, the float and line as it ends.</summary>
public sealed class AnimatorFishingFloatAndLine : StateBehaviour
{
    public override void OnStateEnter(Animator animator, StateStatus state) => FishingStates.Avatar(animator)?.CreateFishingRod(false);

    public override void OnStateExit(Animator animator, StateStatus state) => FishingStates.Avatar(animator)?.CreateFishingFloatAndLinerByRoutine();
}

/// <summary>On the state that ends fishing: the float and line go as it starts, the rod as it ends unless still fishing.</summary>
public sealed class AnimatorDestroyFishingRod : StateBehaviour
{
    public override void OnStateEnter(Animator animator, StateStatus state) => FishingStates.Avatar(animator)?.DestroyFishingFloatAndLiner();

    public override void OnStateExit(Animator animator, StateStatus state) => FishingStates.Avatar(animator)?.DestroyFishingRodImmediately(true);
}

/// <summary>The makers of the two fishing state behaviours, known as soon as the game's code is.</summary>
public static class FishingStates
{
    public static ViewAvatar? Avatar(Animator animator) =>
        EngineObject.IsAlive(animator) && animator.Object.Get<ViewAvatar>() is { } v && EngineObject.IsAlive(v) ? v : null;

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        StateBehaviours.Register(nameof(AnimatorFishingFloatAndLine), _ => new AnimatorFishingFloatAndLine());
        StateBehaviours.Register(nameof(AnimatorDestroyFishingRod), _ => new AnimatorDestroyFishingRod());
    }
}
