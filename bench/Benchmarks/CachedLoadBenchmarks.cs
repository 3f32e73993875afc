/*
 * Times ResLoad.AsyncLoadAsset for an asset that is already loaded. Setup writes a one-asset
 * bundle to a temporary folder, points the shared bundle manager at it and loads the asset once;
 * the benchmark then asks for the same path and type again.
 */
using AssetBundles;
using BenchmarkDotNet.Attributes;
using BundleTool;
using Engine;
using Game.Resources;

namespace Benchmarks;

/// <summary>An asynchronous load of a cached asset: it completes inside the call; goal: only the result record is allocated.</summary>
[MemoryDiagnoser]
public class CachedLoadBenchmarks
{
    private const string Path_ = "Assets/Res/data/notes.txt";
    private HeadlessHost? m_host;
    private string m_root = "";
    private object? m_held;
    /// <summary>
    /// A static lambda kept in a field, so no delegate is allocated inside the measured call.
    /// </summary>
    private static readonly AsyncLoadCallback s_done = static (_, _) => { };

    [GlobalSetup]
    public void Setup()
    {
        m_root = Directory.CreateTempSubdirectory("bench-cached-").FullName;
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var contents = new BundleContents(Game.Util.CommonUtility.GetBundleName(Path_));
        contents.Assets[Path_] = "notes"u8.ToArray();
        var inner = Path.Combine(m_root, "b") + "/";
        var map = BundleBuilder.Write(inner, [contents]);
        AssetBundleManager.Instance.InitByCustomDataSync(new(), map, inner, inner);
        // No unload follows this load, which is what leaves the asset loaded for the benchmark.
        m_held = ResLoad.LoadResources(Path_, typeof(TextAsset)) ?? throw new InvalidOperationException("the bundle load failed");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        Directory.Delete(m_root, true);
    }

    [Benchmark]
    public AsyncLoadResult CachedAsyncLoad() => ResLoad.AsyncLoadAsset(Path_, typeof(TextAsset), null, s_done);
}
