/*
 * A null or destroyed animator, or a layer outside 0 to LayerCount - 1, makes the setter do
 * nothing and the queries answer 0 or false.
 */
using Engine;

namespace Game.Entity;

/// <summary>Layer-weight and state queries that tolerate a missing animator and layers it lacks.</summary>
public static class AnimatorExtensions
{
    public static void MySetLayerWeight(this Animator? ani, int layer, float weight)
    {
        if (ani != null && EngineObject.IsAlive(ani) && layer >= 0 && layer < ani.LayerCount) ani.SetWeight(layer, weight);
    }

    /// <summary>
    /// A result of 0 can mean a missing layer as well as a layer weighted 0.
    /// </summary>
    public static float MyGetLayerWeight(this Animator? ani, int layer) =>
        ani != null && EngineObject.IsAlive(ani) && layer >= 0 && layer < ani.LayerCount ? ani.WeightOf(layer) : 0;

    public static bool HasState(this Animator? ani, int layer, string aniName) =>
        !string.IsNullOrEmpty(aniName) && HasState(ani, layer, AnimHash.Of(aniName));

    /// <summary>
    /// Instance methods win over extensions, so the last call reaches the animator's own HasState
    /// and does not recurse.
    /// </summary>
    public static bool HasState(this Animator? ani, int layer, int aniNameHash) =>
        ani != null && EngineObject.IsAlive(ani) && layer >= 0 && layer < ani.LayerCount && ani.HasState(layer, aniNameHash);
}
