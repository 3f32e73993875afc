using System.Reflection;

namespace Fuzz.Tests;

/// <summary>
/// A group of fuzz targets. Every non-abstract class implementing it in this assembly is found by reflection, so a
/// new target is one more <c>yield return</c> (or one more small class).
/// </summary>
public interface IFuzzTargets
{
    IEnumerable<FuzzTarget> Targets();
}

public static class FuzzRegistry
{
    private static readonly Lazy<IReadOnlyList<FuzzTarget>> _all = new(() =>
    {
        var list = typeof(FuzzRegistry).Assembly.GetTypes()
            .Where(t => typeof(IFuzzTargets).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .SelectMany(t => ((IFuzzTargets)Activator.CreateInstance(t)!).Targets())
            .ToList();
        var twice = list.GroupBy(t => t.Name).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new InvalidOperationException("two fuzz targets are named " + twice.Key);
        return list;
    });

    public static IReadOnlyList<FuzzTarget> All => _all.Value;

    public static FuzzTarget Get(string name) =>
        All.FirstOrDefault(t => t.Name == name) ?? throw new ArgumentException($"no fuzz target {name}; try `list`");
}
