/*
 * Checks that UITemplateLoader loads its templates and creates objects from them, and that the
 * rebuild monitor counts queued elements. BundleFixture supplies the bundles, and Serve adds the
 * two templates to its standard set. The loader is a singleton that keeps what it has loaded, so
 * it is reset around each test, and bundles must be served before it is first asked.
 */
using Engine;
using Game.Resources;
using Game.Tests.Resources;
using Game.Ui;
using static Game.Tests.Resources.BundleFixture;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UITemplateLoaderTests : IDisposable
{
    private readonly BundleFixture m_f = new();

    public UITemplateLoaderTests() => UITemplateLoader.ResetForTests();

    public void Dispose()
    {
        UITemplateLoader.ResetForTests();
        m_f.Dispose();
    }

    private static string Root(string name) => "{\"format\":\"tmpl/1\",\"root\":{\"name\":\"" + name + "\"}}";

    private void Serve()
    {
        var bundles = m_f.Standard();
        // The bundle name is derived from the same path that keys the asset inside, so the
        // loader's lookup by path can find both.
        bundles.Add(Bundle(Game.Util.CommonUtility.GetBundleName(UITemplateLoader.MaskRootPath), (UITemplateLoader.MaskRootPath, Text(Root("UIMaskRoot")))));
        bundles.Add(Bundle(Game.Util.CommonUtility.GetBundleName(UITemplateLoader.TitlePanelPath), (UITemplateLoader.TitlePanelPath, Text(Root("TitlePanel")))));
        m_f.Init(bundles);
    }

    [Fact]
    public void TwoMaskRootsAreTwoUnparentedInstancesOfOneLoadedTemplate()
    {
        Serve();
        var loader = UITemplateLoader.Singleton();
        var a = loader.GetInstantiateMaskRoot()!;
        var b = loader.GetInstantiateMaskRoot()!;
        Assert.NotSame(a, b);
        // Instances get a fixed name of their own, not the template's root name, UIMaskRoot.
        Assert.Equal(("MaskRoot(Create)", "MaskRoot(Create)"), (a.Name, b.Name));
        Assert.Null(a.Transform.Parent);
        Assert.Same(ResLoad.LoadResources(UITemplateLoader.MaskRootPath, typeof(ObjectTemplate)), loader.MaskRootTemplate);
        Assert.Equal("TitlePanle(Create)", loader.GetInstantiateTitlePanel()!.Name);
    }

    [Fact]
    public void AMissingTemplateIsLoggedGivesNoneAndIsTriedAgain()
    {
        m_f.Init();
        var loader = UITemplateLoader.Singleton();
        Assert.Null(loader.GetInstantiateTitlePanel());
        Assert.Null(loader.GetInstantiateTitlePanel());
        // Two calls give two errors, which shows that a failed load is not remembered and the next
        // call tries again.
        Assert.Equal(2, m_f.Log.Errors.Count(m => m.Contains(UITemplateLoader.TitlePanelPath, StringComparison.Ordinal) && m.StartsWith("ui:", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheRebuildMonitorCountsTheElementsStillThere()
    {
        var gone = new SceneObject("gone").Add<UiImage>();
        var kept = new SceneObject("kept").Add<UiImage>();
        // The queues hold three entries. Once gone is destroyed, the string and kept remain, so
        // the count is 2; an entry that is not an engine object still counts.
        UIRebuildElementMonitor.QueueSource = () => ([gone, "layout"], [kept]);
        try
        {
            var monitor = new SceneObject("Monitor").Add<UIRebuildElementMonitor>();
            EngineObject.Destroy(gone.Object);
            m_f.Host.Step();
            m_f.Host.Step();
            Assert.Equal(2, monitor.LastValidCount);
        }
        finally
        {
            // The source is static, so it is put back even when an assertion fails.
            UIRebuildElementMonitor.QueueSource = () => ([], []);
        }
    }
}
