using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Tests.Entity;

/// <summary>The main menu's counts of who switched it, as the hide-every-view helper reports its canvases.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EntityHidingMainMenuTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public EntityHidingMainMenuTests() => DataUserInfoManager.ResetForTests();

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        DataUserInfoManager.ResetForTests();
        m_host.Dispose();
    }

    // A canvas named for the main menu is counted off when hidden and on when shown again; other canvases, one
    // already off, one on the spared view and one gone before the show are not (or only for the hide).
    [Theory]
    [InlineData("UIMainMenuHead", true, false, false, 1, 1)]
    [InlineData("MainMenu", true, false, false, 1, 1)]
    [InlineData("HpBar", true, false, false, 0, 0)]
    [InlineData("mainmenu", true, false, false, 0, 0)]
    [InlineData("UIMainMenuHead", false, false, false, 0, 0)]
    [InlineData("UIMainMenuHead", true, true, false, 0, 0)]
    [InlineData("UIMainMenuHead", true, false, true, 1, 0)]
    public void MainMenuCanvasesAreReportedBothWays(string name, bool enabled, bool onSpared, bool goneBeforeShow, int offs, int ons)
    {
        var manager = ViewEntityManager.Instance = new ViewEntityManager();
        ViewEntity View(int id)
        {
            var view = new SceneObject("v" + id).Add<ViewMonster>();
            view.m_id = id;
            manager.Register(view);
            return view;
        }
        var spared = View(1);
        var other = View(2);
        var canvas = new SceneObject(name, (onSpared ? spared : other).Transform).Add<Canvas>();
        canvas.Enabled = enabled;

        manager.SetEntitysVisible(false, 1);
        Assert.Equal(offs, Count(false));
        Assert.Equal(0, Count(true));
        if (goneBeforeShow) EngineObject.DestroyNow(canvas.Object);
        manager.SetEntitysVisible(true, 0);

        Assert.Equal(ons, Count(true));
        Assert.Equal(offs, Count(false));
        if (!goneBeforeShow) Assert.Equal(enabled, canvas.Enabled);
    }

    private static int Count(bool on) =>
        DataUserInfoManager.Instance.m_callRecords.TryGetValue(ViewEntityManager.MainMenuSource, out var counts) ? counts[on ? 0 : 1] : 0;
}
