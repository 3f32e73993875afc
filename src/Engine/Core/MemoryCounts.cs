using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Named counts of what a run holds (GPU meshes and textures, views, script memory …), which their owners register
/// and a memory log reads together, so a soak can see which of them grows.
/// </summary>
public static class MemoryCounts
{
    private static readonly List<(string name, Func<long> read)> s_counts = new();

    /// <summary>Adds a count under <paramref name="name"/>, replacing one of the same name.</summary>
    public static void Register(string name, Func<long> read)
    {
        lock (s_counts)
        {
            s_counts.RemoveAll(c => c.name == name);
            s_counts.Add((name, read));
        }
    }

    /// <summary>The counts in the order they were registered, as "name N, name N"; a count that fails reads -1.</summary>
    public static string Describe()
    {
        (string name, Func<long> read)[] counts;
        lock (s_counts) counts = s_counts.ToArray();
        var text = new StringBuilder();
        foreach (var (name, read) in counts)
        {
            long value;
            try { value = read(); }
            catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException or NullReferenceException) { value = -1; }
            if (text.Length > 0) text.Append(", ");
            text.Append(name).Append(' ').Append(value.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
