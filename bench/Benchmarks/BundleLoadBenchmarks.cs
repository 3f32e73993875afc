using System.Text;
using AssetBundles;
using BenchmarkDotNet.Attributes;
using BundleTool;
using Engine;
using Game.Resources;
using Game.Util;

namespace Benchmarks;

/// <summary>
/// An uncached synchronous load of a template out of a block file (bundle opened, template made, bundle released)
/// against the engine's loose load of the same file (read, made, forgotten). Goal: the bundle load within 1.3× of the loose one.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    public const string TemplatePath = "Assets/Res/ui/Panel.tmpl";
    private HeadlessHost? m_host;
    private string m_root = "";

    /// <summary>A panel of 60 objects, each with a text and an image, like a small UI panel.</summary>
    public static string PanelTemplate()
    {
        var children = string.Join(",", Enumerable.Range(0, 60).Select(i =>
            $"{{\"name\":\"Item{i}\",\"transform\":{{\"pos\":[{i},0,0]}},\"components\":[{{\"type\":\"UiText\",\"fields\":{{\"Text\":\"条目 {i}\",\"FontSize\":20}}}},{{\"type\":\"UiImage\",\"fields\":{{\"RaycastTarget\":false}}}}]}}"));
        return "{\"format\":\"tmpl/1\",\"root\":{\"name\":\"Panel\",\"children\":[" + children + "]}}";
    }

    [GlobalSetup]
    public void Setup()
    {
        m_root = Directory.CreateTempSubdirectory("bench-bundles-").FullName;
        var res = Path.Combine(m_root, "content", "Assets", "Res", "ui");
        Directory.CreateDirectory(res);
        File.WriteAllText(Path.Combine(res, "Panel.tmpl"), PanelTemplate(), Encoding.UTF8);
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        config.ContentRoot = Path.Combine(m_root, "content");
        m_host = new HeadlessHost(config);
        var inner = Path.Combine(m_root, "bundles") + "/";
        var map = BundleBuilder.Build(Path.Combine(m_root, "content", "Assets", "Res"), inner);
        AssetBundleManager.Instance.InitByCustomDataSync(new(), map, inner, inner);
        if (ResLoad.LoadResources(TemplatePath, typeof(SceneObject)) is not ObjectTemplate) throw new InvalidOperationException("the bundle load failed");
        ResLoad.Unload(TemplatePath, false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        Directory.Delete(m_root, true);
    }

    [Benchmark]
    public object? BundleLoad()
    {
        var t = ResLoad.LoadResources(TemplatePath, typeof(SceneObject));
        ResLoad.Unload(TemplatePath, false);
        return t;
    }

    [Benchmark(Baseline = true)]
    public object? LooseLoad()
    {
        var t = Assets.Load<ObjectTemplate>(TemplatePath);
        Assets.UnloadUnused();
        return t;
    }
}
