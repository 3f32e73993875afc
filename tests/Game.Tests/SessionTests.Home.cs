using System.Numerics;
using Engine;
using Game.Features;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.Net.World;

namespace Game.Tests;

public sealed partial class SessionTests
{
    private const uint HomeTable = 201;

    /// <summary>
    /// The main screen's home button asks the server to take the player home (asking for the buildings, as none are
    /// held); the loopback home answers with the own home, its stock and blueprint. In the own home the button opens
    /// the building screen in build mode; the table from the stock stands as a preview that is legal on the field,
    /// refused past its east edge and built by the server once moved back; the leave button takes the player back
    /// into the open world.
    /// </summary>
    private void EntersTheHomeAndBuildsAPiece(Net.LoopbackGameServer server)
    {
        // The scene switches into the home and back load for a while on a busy machine, with nothing to send.
        var idle = server.IdleTimeout;
        server.IdleTimeout = TimeSpan.FromMinutes(2);
        var home = new HomeCast { OtherAfter = -1 };
        var world = new WorldScript(server, EntityDefs.FindContent()).With(home);
        var served = new List<string>();
        world.Log = served.Add;
        home.Enter(world);
        // The space the map rules are read for, as the server tells it with the player's properties.
        world.SetProps(world.PlayerId, ("spaceNo", 1L));
        bool Run(Func<bool> until, int timeoutMs = 20000) =>
            LoginTestSupport.Pump(() => { m_run.Host.Step(); world.Step(HeadlessHost.DefaultDelta); }, until, timeoutMs);
        string Last() => string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(15)) + "; the server: " + string.Join(" | ", served.TakeLast(8))
            + "; asked: " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).Where(m => m.Contains("remote", StringComparison.OrdinalIgnoreCase) || m.Contains("essage", StringComparison.Ordinal) || m.Contains("water", StringComparison.Ordinal)).TakeLast(8));
        var scenes = Game.World.GameSceneManager.Singleton()!;
        var manager = DoraZaduBuildingManager.Instance;
        var ui = Game.Ui.UIManager.Singleton()!;

        Assert.True(Run(() => (KBEngineApp.app?.player() as Avatar)?.spaceNo == 1), "the player's space never came; " + Last());
        Click("UIMainCityPanel/Home");
        Assert.True(Run(() => home.Space == HomeCast.HomeSpace && !scenes.IsLoadingScene() && manager.AllBuilding.Count == 2
            && SceneObject.FindByName("UIMainCityPanel") is { ActiveInTree: true }), "the own home never stood; " + Last());
        var ask = Assert.Single(world.Calls, c => c.Method == "applyEnterMyHome");
        Assert.Equal(1L, ask.Long(0));
        Assert.True(scenes.IsInMyHome());
        Assert.True(Run(() => manager.OwenedBuilding.Count == HomeCast.Stock.Count), "the stock never reached the manager; " + Last());
        Assert.Equal((ushort)2, manager.OwenedBuilding[HomeTable]);
        var plan = manager.GetCurrentBluePrintInfo(1);
        Assert.NotNull(plan);
        Assert.Equal(HomeCast.Blueprint.Select(b => (int)b.id), plan!.compIdList);

        // In the own home the same button opens the building screen, in build mode.
        Click("UIMainCityPanel/Home");
        Assert.True(Run(() => ui.GetUIBase("UIHomeBuildPanel")?.IsShow() == true), "the building screen never opened; " + Last());
        Assert.True(manager.IsBuildMode);
        Assert.False(manager.IsPreBuildMode || manager.IsEditMode);

        // The stock's fourth row is the table: its preview starts where the field allows it.
        Click("UIHomeBuildPanel/Box/List/Row4");
        var preview = manager.GetBuildingRoot()!.FindPath("BuildPreview")?.Object;
        Assert.True(preview != null, "no preview stands on the field; " + Last());
        var outline = preview!.Get<Game.Render.HighlightOutline>()!;
        Assert.Equal(Game.Render.HighlightOutline.StatesEnum.HighlightPositive, outline.HighlightState);
        // Six steps east the table would stand past the field's edge: refused, and nothing is asked of the server.
        for (int i = 0; i < 6; i++) Click("UIHomeBuildPanel/Box/Move/Right");
        Assert.Equal(Game.Render.HighlightOutline.StatesEnum.HighlightNegative, outline.HighlightState);
        Assert.False(manager.IsBuildLegal);
        Click("UIHomeBuildPanel/Box/Place");
        world.Drain();
        Assert.Empty(home.Builds);
        for (int i = 0; i < 3; i++) Click("UIHomeBuildPanel/Box/Move/Left");
        Assert.True(manager.IsBuildLegal);
        Click("UIHomeBuildPanel/Box/Place");
        Assert.True(Run(() => manager.AllBuilding.TryGetValue(HomeTable, out var t) && EngineObject.IsAlive(t)), "the table was never built; " + Last());
        var build = Assert.Single(home.Builds);
        Assert.Equal(new object?[] { 80L, 0L, 32L }, (object?[])build.Arg(1)!);
        Assert.Equal(new Vector3(10, 0, 4), manager.AllBuilding[HomeTable].Transform.LocalPosition);
        Assert.Equal((ushort)1, manager.OwenedBuilding[HomeTable]);
        Assert.Equal((ushort)1, manager.BuiltBuilding[HomeTable]);
        Assert.False(EngineObject.IsAlive(preview));

        // The leave button: back in the open world, the building screen closed and its modes off.
        int Finished() => m_run.Log.Entries.Count(e => e.Message.Contains("EVENT_FIGHT_INIT_SCENE_FINISH for space 1", StringComparison.Ordinal));
        int before = Finished();
        Click("UIHomeBuildPanel/Box/Leave");
        Assert.True(Run(() => Finished() > before && home.Space == 1 && !scenes.IsLoadingScene() && scenes.IsInBigWorld()
            && SceneObject.FindByName("UIMainCityPanel") is { ActiveInTree: true }), "the player never came back out; " + Last());
        Assert.False(manager.IsBuildMode);
        Assert.Contains(world.Calls, c => c.Method == "leaveHomeSpace");
        server.IdleTimeout = idle;
    }

    /// <summary>A press and release on a part of an open panel, as the pointer gives them, then a frame.</summary>
    private void Click(string path)
    {
        var slash = path.IndexOf('/');
        var panel = SceneObject.FindByName(path[..slash]);
        Assert.True(panel != null, "no panel " + path[..slash]);
        var obj = panel!.Transform.FindPath(path[(slash + 1)..])?.Object;
        Assert.True(obj != null, "no " + path);
        UiEvents.Execute<IClickHandler>(obj!, new PointerEvent(), (h, e) => h.OnClick(e!));
        m_run.Host.Step();
    }
}
