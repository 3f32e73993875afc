namespace Engine;

/// <summary>
/// The sorting layers by name, each with the value draw order compares: "Default" is 0 and "UI" 1 unless the game
/// defines its own list. An unknown name counts as "Default", logged once.
/// </summary>
public static class SortingLayers
{
    private static readonly object s_lock = new();
    private static Dictionary<string, int> s_values = new() { ["Default"] = 0, ["UI"] = 1 };
    private static readonly HashSet<string> s_reported = new();

    /// <summary>Replaces the layers; their values follow the order given, "Default" staying 0 if it is not listed.</summary>
    public static void Define(IEnumerable<string> names)
    {
        var values = new Dictionary<string, int> { ["Default"] = 0 };
        int v = 0;
        foreach (var n in names)
        {
            if (string.IsNullOrEmpty(n)) continue;
            values[n] = n == "Default" ? 0 : ++v;
        }
        lock (s_lock) s_values = values;
    }

    public static int ValueOf(string? name)
    {
        name ??= "Default";
        var values = s_values;
        if (values.TryGetValue(name, out var v)) return v;
        lock (s_lock)
            if (s_reported.Add(name)) Log.Warning($"Sorting layer \"{name}\" is not defined; it sorts as \"Default\".");
        return 0;
    }
}
