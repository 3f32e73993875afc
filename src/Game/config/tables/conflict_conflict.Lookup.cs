namespace Game.Config;

// Lookups of an event's texts and of its relation codes by character state.
public sealed partial class conflict_conflict
{
    /// <summary>The event's texts by key ("eventName"), or null for an event the sheet lacks.</summary>
    public Dictionary<string, string>? GetstringVal(uint id) =>
        conflict_conflict_strings.TryGetValue(id, out var map) ? map : null;

    /// <summary>The event's relation code by character-state id (decimal text), or null for an event the sheet lacks.</summary>
    public Dictionary<string, uint>? GetuintVal(uint id) =>
        conflict_conflict_uints.TryGetValue(id, out var map) ? map : null;
}
