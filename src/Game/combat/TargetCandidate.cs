namespace Game.Combat;

/// <summary>What the target searches know of one view: its id, its distance from the player and whether it is a pet.</summary>
public readonly record struct TargetCandidate(int Id, float Distance, bool IsPet);

/// <summary>The tests a view passes before the target searches weigh it.</summary>
public readonly record struct TargetCandidateFacts(
    bool IsCombatUnit,
    bool IsPlayer,
    int Visibility,
    bool IsDead,
    bool IsReleaseTarget,
    float Distance,
    bool IsNpc,
    bool IsPet,
    bool IsMyPet,
    bool RefusedInHonorPK,
    int Relation,
    bool CanBeSelected);
