using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>One segment of a debug line.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// Lines drawn over the scene until removed, each set under an id (a route, a box). The desktop host draws them
/// through every camera after the scene; the headless host only keeps them, so tests read what would be shown.
/// </summary>
public static class DebugDraw
{
    private sealed class Store
    {
        public readonly Dictionary<string, DebugLine[]> Sets = new();
        public DebugLine[]? Flat;
    }

    private static readonly ConditionalWeakTable<EngineContext, Store> s_stores = new();

    private static Store Current => s_stores.GetValue(EngineContext.Current, _ => new Store());

    /// <summary>Shows the polyline through <paramref name="points"/> under <paramref name="id"/>, replacing what it showed.</summary>
    public static void SetPolyline(string id, ReadOnlySpan<Vector3> points, Color color)
    {
        var store = Current;
        if (points.Length < 2)
        {
            Remove(id);
            return;
        }
        var lines = new DebugLine[points.Length - 1];
        for (int i = 1; i < points.Length; i++) lines[i - 1] = new DebugLine(points[i - 1], points[i], color);
        store.Sets[id] = lines;
        store.Flat = null;
    }

    /// <summary>Shows one segment under <paramref name="id"/>.</summary>
    public static void SetLine(string id, Vector3 from, Vector3 to, Color color) => SetPolyline(id, [from, to], color);

    /// <summary>Shows separate segments under <paramref name="id"/> (a wire box, a grid), replacing what it showed.</summary>
    public static void SetLines(string id, ReadOnlySpan<DebugLine> lines)
    {
        var store = Current;
        if (lines.IsEmpty)
        {
            Remove(id);
            return;
        }
        store.Sets[id] = lines.ToArray();
        store.Flat = null;
    }

    public static void Remove(string id)
    {
        var store = Current;
        if (store.Sets.Remove(id)) store.Flat = null;
    }

    public static void Clear()
    {
        var store = Current;
        store.Sets.Clear();
        store.Flat = null;
    }

    /// <summary>The segments of the set <paramref name="id"/>, empty when none.</summary>
    public static IReadOnlyList<DebugLine> Get(string id) => Current.Sets.TryGetValue(id, out var l) ? l : Array.Empty<DebugLine>();

    /// <summary>Every segment shown now.</summary>
    public static IReadOnlyList<DebugLine> Lines
    {
        get
        {
            var store = Current;
            return store.Flat ??= store.Sets.Values.SelectMany(l => l).ToArray();
        }
    }
}
