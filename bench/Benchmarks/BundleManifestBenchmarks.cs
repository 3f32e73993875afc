/*
 * Times the bundle manager reading its name and dependency lists for a large set of bundles. Setup
 * builds the bundles in memory, writes just the two lists into one block file in a temporary
 * folder, and fills a map saying where each list and bundle lies. The benchmark hands that same
 * map and folder to the shared manager on each call, so it depends on Setup having run.
 */
using AssetBundles;
using BenchmarkDotNet.Attributes;
using BundleTool;
using Engine;

namespace Benchmarks;

/// <summary>Reading the bundle manifest of 10,000 bundles with 3 dependencies each; goal: under 20 ms.</summary>
[MemoryDiagnoser]
public class BundleManifestBenchmarks
{
    private HeadlessHost? m_host;
    private string m_root = "";
    private readonly Dictionary<string, ABItem> m_map = new(StringComparer.Ordinal);

    [Params(10_000)]
    public int Bundles;

    [GlobalSetup]
    public void Setup()
    {
        m_root = Directory.CreateTempSubdirectory("bench-manifest-").FullName;
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var bundlesToWrite = Enumerable.Range(0, Bundles).Select(i => new BundleContents(Game.Util.MD5FilesGenerator.GetMd5Hash("Assets/Res/b" + i))).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        // Bundle i depends on those 7, 14 and 21 places further on, wrapping at the end: 9,990
        // gets 9,997, 4 and 11.
        for (int i = 0; i < bundlesToWrite.Count; i++)
            for (int d = 1; d <= 3; d++) bundlesToWrite[i].Dependencies.Add(bundlesToWrite[(i + d * 7) % bundlesToWrite.Count].Name);
        var index = bundlesToWrite.Select((s, i) => (s.Name, i)).ToDictionary(p => p.Name, p => p.i, StringComparer.Ordinal);
        using (var f = File.Create(Path.Combine(m_root, "block0")))
        {
            foreach (var (name, payload) in new[]
                     {
                         (AssetBundleManifestLoader.s_ABNameListFile, BundleBuilder.NamesPayload(bundlesToWrite)),
                         (AssetBundleManifestLoader.s_ABDependenceListFile, BundleBuilder.DepsPayload(bundlesToWrite, index)),
                     })
            {
                // The position is read before the writes below, so the entry starts at the zero
                // byte, not at the manifest.
                m_map[name] = new ABItem("", "block0", (uint)f.Position, (uint)payload.Length + 4);
                f.WriteByte(0);
                f.Write(BundleBuilder.Manifest(payload));
            }
        }
        uint at = 0;
        // These entries give the map its full size; Setup creates no block1 file behind them.
        foreach (var s in bundlesToWrite) m_map[s.Name] = new ABItem("", "block1", at++, 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        Directory.Delete(m_root, true);
    }

    [Benchmark]
    public bool InitByCustomDataSync()
    {
        AssetBundleManager.Instance.InitByCustomDataSync(new(), m_map, m_root + "/", m_root + "/");
        return AssetBundleManager.Instance.Initialized;
    }
}
