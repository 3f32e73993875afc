using System.Collections.Concurrent;

namespace Game.Features;

/// <summary>Numbers for the drawing shaders' property names, counted from 1 in the order first asked; 0 is no property.</summary>
public static class DrawingShaderIds
{
    private static readonly ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> s_names = new();

    public static int Id(string name) => s_ids.GetOrAdd(name, n =>
    {
        int id = s_ids.Count + 1;
        while (!s_names.TryAdd(id, n)) id++;
        return id;
    });

    /// <summary>The property name of an id; empty for an unknown one.</summary>
    public static string Name(int id) => s_names.TryGetValue(id, out var n) ? n : "";
}
