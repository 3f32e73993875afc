/*
 * Turns element 0 of a decoded array into nested maps keyed by row and then column layer name;
 * without a map there, the result is empty.
 */
namespace Game.Config;

// Stands in for the config helper's table "layer_collider.txt": row layer -> (column layer -> collide).
public sealed class layer_collider
{
    public Dictionary<string, Dictionary<string, bool>> layer_collider_bools = new();

    internal static layer_collider From(object?[] a)
    {
        var result = new layer_collider();
        if (a.Length == 0 || a[0] is not IDictionary<object, object?> rows) return result;
        foreach (var (row, cols) in rows)
        {
            // A row whose value is not a map still gets an entry, with no columns.
            var inner = new Dictionary<string, bool>();
            if (cols is IDictionary<object, object?> colMap)
                foreach (var (col, v) in colMap) inner[(string)col] = (bool)v!;
            result.layer_collider_bools[(string)row] = inner;
        }
        return result;
    }
}
