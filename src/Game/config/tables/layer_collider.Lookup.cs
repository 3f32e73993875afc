namespace Game.Config;

// The lookup of a layer's collision flags by layer name.
public sealed partial class layer_collider
{
    /// <summary>The stored map of the layer's collision flags by layer name, or null for a layer the sheet lacks.</summary>
    public Dictionary<string, bool>? GetboolVal(string? id) =>
        id != null && layer_collider_bools.TryGetValue(id, out var map) ? map : null;
}
