using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;

namespace Client;

/// <summary>
/// <c>--memory-log SECONDS</c>: every that many seconds of wall time, logs the process's resident memory, the managed
/// heap and the run's memory counts (GPU meshes and textures, render targets, views, scene objects, sounds, script
/// memory) as one line, <c>memory: rss N MB, managed heap N MB, …</c>, for a soak to follow what grows.
/// </summary>
public sealed class MemoryLog : Behaviour
{
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private double m_every, m_next;

    public static void Install(double seconds)
    {
        var o = new SceneObject(nameof(MemoryLog));
        o.KeepAcrossLoads();
        var log = o.Add<MemoryLog>();
        log.m_every = seconds;
        MemoryCounts.Register("views", () => Game.Entity.ViewEntityManager.Instance?.ViewCount ?? 0);
        MemoryCounts.Register("scene objects", CountSceneObjects);
        MemoryCounts.Register("sounds", () => SoundStudio.Current.LiveCount);
        MemoryCounts.Register("script KB", () => Game.Core.RavelManager.Instance?.GetRavelEnv()?.Memory ?? 0);
        MemoryCounts.Register("script objects", () => Game.Core.RavelManager.Instance?.GetRavelEnv()?.ObjectCount ?? 0);
        MemoryCounts.Register("event listeners", () => Game.Core.EventMgr.Instance.ListenerCount);
    }

    protected override void OnUpdate()
    {
        double now = m_clock.Elapsed.TotalSeconds;
        if (now < m_next) return;
        m_next = now + m_every;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"memory: at {now:0} s, rss {ResidentMegabytes():0.0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB, {LastFull()}collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, {NativeHeap()}{MemoryCounts.Describe()}"));
    }

    // VmRSS of /proc/self/status; -1 where the system has none.
    private static double ResidentMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                    return kb / 1024.0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return -1;
    }

    // What the last full collection left: the live heap and its free gaps, which a leak and a fragmented heap tell apart.
    private static string LastFull()
    {
        GCMemoryInfo background = GC.GetGCMemoryInfo(GCKind.Background), blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var full = background.Index > blocking.Index ? background : blocking;
        if (full.Index == 0) return "";
        return string.Create(CultureInfo.InvariantCulture,
            $"after full collection {full.Index} live {(full.HeapSizeBytes - full.FragmentedBytes) / 1048576.0:0.0} MB, gaps {full.FragmentedBytes / 1048576.0:0.0} MB, ");
    }

    // The C heap's bytes in use and held free (glibc's mallinfo2), which the RSS holds beside the managed heap.
    private static string NativeHeap()
    {
        try
        {
            var m = mallinfo2();
            return string.Create(CultureInfo.InvariantCulture,
                $"malloc in use {(m.uordblks + m.hblkhd) / 1048576.0:0.0} MB, malloc free {m.fordblks / 1048576.0:0.0} MB, ");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();

    private static long CountSceneObjects()
    {
        long n = 0;
        var stack = new Stack<Transform>();
        foreach (var scene in SceneSystem.Loaded)
            foreach (var root in scene.GetRoots()) stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            n++;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return n;
    }
}
