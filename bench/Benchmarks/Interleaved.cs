using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// Runs one benchmark class's methods in turn, round after round, and prints each one's median time and its ratio
/// to the baseline: on a machine shared with other work the load then weighs on both sides alike, where
/// BenchmarkDotNet measures one method after the other. A method's [IterationSetup] (its own or the class's
/// untargeted one) runs untimed before each of its calls, so a state switch between the methods stays out of the
/// figures. Untimed rounds come first, for at least <see cref="WarmUpRounds"/> rounds and
/// <see cref="WarmUpTime"/>, so the runtime has compiled the hot methods in their optimized form before any
/// round is timed (without them a short run's median is partly the first, unoptimized code). Each ratio is to the
/// baseline of the method's category where the class has categories. Run with:
/// -- --interleaved ClassName [rounds].
/// </summary>
internal static class Interleaved
{
    private const int WarmUpRounds = 30;
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(3);

    public static void Run(string className, int rounds)
    {
        var type = typeof(Interleaved).Assembly.GetTypes().FirstOrDefault(t => t.Name == className)
            ?? throw new ArgumentException($"no benchmark class {className}");
        var instance = Activator.CreateInstance(type)!;
        foreach (var p in type.GetFields().Where(f => f.GetCustomAttribute<ParamsAttribute>() is not null))
            p.SetValue(instance, p.GetCustomAttribute<ParamsAttribute>()!.Values[0]);
        Find<GlobalSetupAttribute>(type)?.Invoke(instance, null);
        var methods = type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null).ToArray();
        var times = methods.ToDictionary(m => m, _ => new List<double>());
        var bytes = methods.ToDictionary(m => m, _ => 0L);
        var setups = methods.ToDictionary(m => m, m => IterationSetupOf(type, m.Name));
        long warmStart = Stopwatch.GetTimestamp();
        int warm = 0;
        for (; warm < WarmUpRounds || Stopwatch.GetElapsedTime(warmStart) < WarmUpTime; warm++)
            foreach (var m in methods)
            {
                setups[m]?.Invoke(instance, null);
                m.Invoke(instance, null);
            }
        Console.WriteLine($"// interleaved {type.Name}: {warm} untimed rounds first");
        for (int round = 0; round < rounds; round++)
            foreach (var m in methods)
            {
                setups[m]?.Invoke(instance, null);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                m.Invoke(instance, null);
                times[m].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                bytes[m] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        Find<GlobalCleanupAttribute>(type)?.Invoke(instance, null);
        double Median(MethodInfo m) { var s = times[m].Order().ToArray(); return s[s.Length / 2]; }
        foreach (var m in methods)
        {
            var baseline = BaselineOf(methods, m);
            Console.WriteLine($"// interleaved {type.Name}.{m.Name}: median {Median(m):F4} ms over {rounds} rounds, {bytes[m] / rounds} B a call"
                + (baseline is null || m == baseline ? "" : $", {Median(m) / Median(baseline):F2}x {baseline.Name}"));
        }
    }

    /// <summary>The baseline of the method's category where the class groups its methods so, else the class's one.</summary>
    private static MethodInfo? BaselineOf(MethodInfo[] methods, MethodInfo m)
    {
        static string[] Categories(MethodInfo x) => x.GetCustomAttribute<BenchmarkCategoryAttribute>()?.Categories ?? [];
        static bool IsBaseline(MethodInfo x) => x.GetCustomAttribute<BenchmarkAttribute>()!.Baseline;
        var mine = Categories(m);
        return methods.FirstOrDefault(x => IsBaseline(x) && mine.Length > 0 && Categories(x).SequenceEqual(mine))
            ?? methods.FirstOrDefault(IsBaseline);
    }

    private static MethodInfo? IterationSetupOf(Type type, string method)
    {
        var all = type.GetMethods().Select(m => (m, a: m.GetCustomAttribute<IterationSetupAttribute>())).Where(x => x.a is not null).ToArray();
        return all.FirstOrDefault(x => x.a!.Targets.Contains(method)).m ?? all.FirstOrDefault(x => x.a!.Targets.Length == 0).m;
    }

    private static MethodInfo? Find<T>(Type type) where T : Attribute =>
        type.GetMethods().FirstOrDefault(m => m.GetCustomAttribute<T>() is not null);
}
