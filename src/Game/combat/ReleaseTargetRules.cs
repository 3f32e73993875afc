using Game.Core;

namespace Game.Combat;

// The rules of the player's target searches, kept apart from the views so that the player's view and the
// benchmarks run the same code: which views count, the nearest pick, the next-target run and the ring's size.
public static class ReleaseTargetRules
{
    private const int Stealthed = 2;

    /// <summary>A release target farther than this many sights is dropped.</summary>
    public const float KeepSightFactor = 1.2f;

    public const float RingScaleMin = 1f, RingScaleMax = 2.7f;

    /// <summary>Presses of the next-target button closer than this (seconds) continue one run outward.</summary>
    public const float ExchangeRunWindow = 1.0f;

    /// <summary>
    /// Whether a view may be picked by the searches: a living, visible enemy combat unit in sight that is no NPC,
    /// not the player's own pet, a pet of others only with pet choosing on; the next-target search also skips the
    /// current target and views the manager refuses.
    /// </summary>
    public static bool IsCandidate(in TargetCandidateFacts v, float sight, int petAutoChooseState, bool nextTargetSearch)
    {
        if (!v.IsCombatUnit || v.IsPlayer) return false;
        if (v.Visibility == Stealthed || v.IsDead) return false;
        if (nextTargetSearch && v.IsReleaseTarget) return false;
        if (!(v.Distance <= sight)) return false;
        if (v.IsNpc) return false;
        if (v.IsPet && (petAutoChooseState == 0 || v.IsMyPet)) return false;
        if (v.RefusedInHonorPK) return false;
        if (v.Relation != EntityRelation.Enemy) return false;
        return !nextTargetSearch || v.CanBeSelected;
    }

    /// <summary>Whether the release target at this distance stays selected.</summary>
    public static bool KeepsReleaseTarget(float distance, float sight) => !(distance > KeepSightFactor * sight);

    /// <summary>The ring's uniform scale: the target's width over its own x scale, within 1 .. 2.7.</summary>
    public static float RingScale(float width, float xScale)
    {
        float s = width / xScale;
        return float.IsNaN(s) ? RingScaleMin : Math.Clamp(s, RingScaleMin, RingScaleMax);
    }

    /// <summary>
    /// The nearest non-pet candidate (the first in walking order on a tie), else the nearest pet; null for none.
    /// </summary>
    public static int? FindNearest(ReadOnlySpan<TargetCandidate> candidates)
    {
        int best = -1, bestPet = -1;
        for (int i = 0; i < candidates.Length; i++)
        {
            ref readonly var c = ref candidates[i];
            if (c.IsPet)
            {
                if (bestPet < 0 || c.Distance < candidates[bestPet].Distance) bestPet = i;
            }
            else if (best < 0 || c.Distance < candidates[best].Distance) best = i;
        }
        return best >= 0 ? candidates[best].Id : bestPet >= 0 ? candidates[bestPet].Id : null;
    }
}
