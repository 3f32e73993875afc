/*
 * Covers the parts of the player data manager that act on UI objects: switching the canvases below
 * the UI root on and off, and colouring by name type. The tests build small object trees on a
 * headless host, call the manager and read the components back. The UI manager, the player data
 * and its colour cache are reached through statics, so the global state is reset both before and
 * after each test.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Core.Data;

[Collection(GlobalStateCollection.Name)]
public sealed class PlayerDataCanvasTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public PlayerDataCanvasTests()
    {
        GlobalState.ResetAll();
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private static Canvas Add(string name, Transform parent, bool enabled = true)
    {
        var c = new SceneObject(name, parent).Add<Canvas>();
        c.Enabled = enabled;
        return c;
    }

    [Fact]
    public void SwitchingOffSparesTheTopCanvasAndSwitchingOnRestoresOnlyWhatWasOn()
    {
        // The tree has to stand before UIManager is added, because the manager must come up with
        // this canvas as its root.
        var ui = new SceneObject("UI");
        var root = new SceneObject("Canvas", new SceneObject("UICamera", ui.Transform).Transform).Add<Canvas>();
        ui.Add<Game.Ui.UIManager>();
        Assert.Same(root, Game.Ui.UIManager.Singleton()!.Canvas);
        var panel = Add("BagPanel", root.Transform);
        var menu = Add("UIMainMenu", root.Transform);
        var off = Add("ClosedPanel", root.Transform, enabled: false);
        // The name is what spares this canvas. Its direct child Tips stays on as well, but Deep,
        // one level further down, is switched off.
        var top = Add(DataUserInfoManager.uiTopCanvas, root.Transform);
        var topChild = Add("Tips", top.Transform);
        var deep = Add("Deep", topChild.Transform);
        var m = DataUserInfoManager.Instance;

        m.SetCanvasEnable(false);
        // The second call finds the panels already off; it must not take that for their original
        // state, or switching on would leave them dark.
        m.SetCanvasEnable(false);
        Assert.False(panel.Enabled);
        Assert.False(menu.Enabled);
        Assert.False(deep.Enabled);
        Assert.True(top.Enabled);
        Assert.True(topChild.Enabled);
        Assert.True(root.Enabled);

        m.SetCanvasEnable(true);
        Assert.True(panel.Enabled);
        Assert.True(menu.Enabled);
        Assert.True(deep.Enabled);
        Assert.False(off.Enabled);
        // Two requests to switch off were answered by a single one to switch on, which levels the
        // counts at 2 and 2. With nothing left to undo, the further call below changes neither.
        Assert.Equal([2, 2], m.m_callRecords[DataUserInfoManager.MainCitySource]);

        m.SetCanvasEnable(true);
        Assert.Equal([2, 2], m.m_callRecords[DataUserInfoManager.MainCitySource]);
    }

    [Theory]
    [InlineData("#FF000080", true)]
    [InlineData("#00ff00", true)]
    [InlineData("red", true)]
    [InlineData("#12345", false)]
    [InlineData("not a colour", false)]
    [InlineData(null, false)]
    public void NameTypeColoursAreCachedOnlyWhenTheyParse(string? text, bool parses)
    {
        var m = DataUserInfoManager.Instance;
        int asked = 0;
        string? Configured(NameType t) { asked++; return text; }
        var first = m.GetNameTypeColor(NameType.enemyPlayer, Configured);
        var second = m.GetNameTypeColor(NameType.enemyPlayer, Configured);
        Assert.Equal(parses, first.HasValue);
        Assert.Equal(first, second);
        // A colour that parses is asked for once, and the second call is served from the cache. A
        // failed one is asked for again, so a text corrected later can still take effect.
        Assert.Equal(parses ? 1 : 2, asked);
    }

    // The image starts grey; the configured text of the view's name type, and the colour expected afterwards.
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f)]
    [InlineData("not a colour", 0.5f, 0.5f, 0.5f)]
    [InlineData(null, 0.5f, 0.5f, 0.5f)]
    public void ANameTypeIconTakesTheConfiguredColourOfTheViewsNameType(string? text, float r, float g, float b)
    {
        using var tables = new ConfigTableFixture();
        var rows = new Dictionary<string, object?[]>();
        // With a null text the row itself is left out, which tests a name type that has no
        // configuration; the image must then keep its grey.
        if (text != null) rows[nameof(NameType.enemyPlayer)] = [nameof(NameType.enemyPlayer), text, "", 1f, null];
        tables.Write("worldConfig_nameColor.txt", new object?[] { rows });
        var img = new SceneObject("Icon").Add<UiImage>();
        img.Color = new Color(0.5f, 0.5f, 0.5f, 1);
        var view = new SceneObject("Enemy").Add<ViewEntity>();
        view.nameType = NameType.enemyPlayer;

        DataUserInfoManager.Instance.SetEntityNameTypeColor(img, view);
        // A missing image is accepted and has no effect.
        DataUserInfoManager.Instance.SetEntityNameTypeColor(null, view);

        Assert.Equal(new Color(r, g, b, 1), img.Color);
    }
}
