namespace Engine;

/// <summary>
/// An animator layer's current state: its name hash, how far it has played (1 per length; past 1 a looping
/// state has looped), its clip's length in seconds and whether it loops.
/// </summary>
public readonly record struct StateStatus(int NameHash, float NormalizedTime, float Length, bool Loops);
