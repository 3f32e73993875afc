/*
 * Checks UI templates by parsing them with TemplateReader and instantiating the result under a
 * headless host. One theory covers template files read from the repository's content folder and
 * judges the build by what the host logs; the other test feeds an inline template and reads its
 * rect values back from the transforms. The host belongs to the test instance, so xunit gives each
 * case its own host and log.
 */
using System.Numerics;
using Engine;
using Game.Tests.Config;

namespace Game.Tests.Ui;

/// <summary>The shipped UI templates build with every type and field known, their UI elements as UI rects.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class UiContentTemplateTests : IDisposable
{
    // Loose content, so the templates' atlas sprites resolve.
    private readonly HeadlessHost m_host = new(new HostConfig { ContentRoot = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content") });

    public void Dispose() => m_host.Dispose();

    public static TheoryData<string> Templates => new()
    {
        "Assets/Res/ui/UI.tmpl",
        "Assets/Res/ui/prefab/UILoginPanel.tmpl",
        "Assets/Res/ui/prefab/UILoadingPanel.tmpl",
        "Assets/Res/ui/prefab/UIMainCityPanel.tmpl",
        "Assets/Res/ui/prefab/UIAssetsPanel.tmpl",
        "Assets/Res/ui/prefab/UIListSample.tmpl",
        "Assets/Res/ui/prefab/UIWidgetSample.tmpl",
        "Assets/Res/ui/prefab/Base/TitlePanel.tmpl",
        "Assets/Res/ui/prefab/UIMask/UIMaskRoot.tmpl",
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void TheTemplateBuildsWithoutUnknownTypesOrFields(string path)
    {
        var file = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content", path);
        var node = TemplateReader.Parse(path, File.ReadAllBytes(file), _ => null, out var error);
        // A failed parse shows up as a null node, and the parser's own error then becomes the
        // failure message.
        Assert.True(node != null, error);
        // Built switched off: the panels' scripts need the Lua manager, which this test does not start.
        node.Active = false;
        var capture = m_host.LogCapture;
        // Anything logged at warning level or above by the time this returns fails the test,
        // unless the message says an asset could not be loaded.
        var obj = SceneObject.Instantiate(new ObjectTemplate(path, node));
        // Assets are not served here (no content folder); everything else must be known.
        Assert.True(!capture.Entries.Any(e => e.Level >= LogLevel.Warning && !e.Message.Contains("could not be loaded", StringComparison.Ordinal)), string.Join(" | ", capture.Entries.Select(e => e.Message)));
        Assert.NotNull(obj);
    }

    [Fact]
    public void ARectInATemplateMakesAUiRect()
    {
        // The root's negative size must arrive unchanged as SizeDelta, and the child sets no
        // anchors.
        var node = TemplateReader.Parse("r.tmpl", """
            { "format": "tmpl/1", "root": { "name": "r", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-20, -10] },
              "children": [ { "name": "c", "rect": { "size": [40, 30], "pos": [5, 6], "pivot": [0, 1] } }, { "name": "plain" } ] } }
            """u8.ToArray(), _ => null, out var error)!;
        var obj = SceneObject.Instantiate(new ObjectTemplate("r.tmpl", node));
        var root = Assert.IsType<UiRect>(obj.Transform);
        Assert.Equal(new Vector2(1, 1), root.AnchorMax);
        Assert.Equal(new Vector2(-20, -10), root.SizeDelta);
        var child = Assert.IsType<UiRect>(obj.Transform.FindPath("c"));
        Assert.Equal(new Vector2(40, 30), child.SizeDelta);
        Assert.Equal(new Vector2(5, 6), child.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), child.Pivot);
        // Having a rect is decided per node: this one has none, so it gets another transform type
        // even though its parent is a UiRect.
        Assert.IsNotType<UiRect>(obj.Transform.FindPath("plain"));
    }
}
