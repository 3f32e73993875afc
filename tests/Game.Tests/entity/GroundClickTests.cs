/*
 * Drives the ground-click Lua script with simulated touches and mouse clicks on a headless engine
 * and checks whether a walk command starts. The constructor resets the global singletons, builds a
 * ground with a collider and a nav mesh, places player and camera, and installs the script on the
 * gesture object that Touch feeds. The tests project a world point to the screen, tap there and
 * read CommandFactory.Instance.LastStarted as the sign that a walk began. The HUD test installs
 * the script again without an argument and drives it by the host's mouse. The singletons are
 * shared by the whole process, so Dispose resets them again.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.Tests.Navigation;
using Ravel;

namespace Game.Tests.Entity;

/// <summary>
/// The shipped ground-click script on the headless host: a tap on the ground ten units ahead of the player starts
/// the automatic walk there and the walk arrives; a swipe, a tap on no ground or on a monster walks nowhere.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GroundClickTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LuaEnv m_env = new();
    /// <summary>
    /// The delegate returns 0 on every call, so what the gestures read from it cannot differ
    /// between down and up; only the positions vary.
    /// </summary>
    private readonly Gestures m_gestures = new(() => 0);
    private readonly Camera m_camera;
    private readonly ViewAvatar m_player;

    public GroundClickTests()
    {
        // State left by an earlier test must go first: the tests expect LastStarted to be null
        // until their own tap sets it.
        EventMgr.ResetForTests();
        DataUserInfoManager.ResetForTests();
        PathFindCommand.ResetForTests();
        CommandFactory.ResetForTests();
        var ground = new SceneObject("ground") { Layer = 21 };
        // A box 1 high centred at -0.5 has its top at height 0. It spans 0 to 70 on X and 0 to 40
        // on Z, the same as the nav source below, so a tapped point is also a walkable one.
        ground.Transform.Position = new Vector3(35, -0.5f, 20);
        ground.Add<BoxCollider>().Size = new Vector3(70, 1, 40);
        NavMesh.Add(NavBuilder.Build([NavSource.Box(new Vector3(70, 1, 40), Matrix4x4.CreateTranslation(35, -0.5f, 20))],
            Bounds.FromMinMax(new Vector3(0, -2, 0), new Vector3(70, 6, 40)), NavBuildSettings.Default)!);
        Physics.Sync();
        // 1000 is far beyond any distance on this ground, whose diagonal is about 81.
        new SceneObject("planner").Add<NavigationManager>().m_minNavMeshDistance = 1000;
        m_player = NavTestSession.Player(new Vector3(10, 0, 10));
        // Behind the player, looking along +Z.
        m_camera = new SceneObject("camera") { Tag = "MainCamera" }.Add<Camera>();
        m_camera.Transform.Position = new Vector3(10, 5, 2);
        var script = File.ReadAllText(Path.Combine(SampleContent.Root, "Lua", "Common", "GroundClick.lua"));
        // Supplies the script for this one module name and null for any other, so require runs
        // exactly the file read above.
        m_env.AddLoader((ref string name) => name == "Common/GroundClick" ? Encoding.UTF8.GetBytes(script) : null);
        // Only the handle to Install is released when the constructor ends; what Install hooked up
        // has to stay, since the later touches rely on it.
        using var install = (LuaFunction)m_env.DoString("return require('Common/GroundClick').Install")![0]!;
        install.Call(m_gestures);
    }

    public void Dispose()
    {
        m_env.Dispose();
        ViewEntityManager.Instance = null;
        EventMgr.ResetForTests();
        DataUserInfoManager.ResetForTests();
        PathFindCommand.ResetForTests();
        CommandFactory.ResetForTests();
        m_host.Dispose();
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var s = m_camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void Touch(Vector2 down, Vector2 up)
    {
        m_gestures.BeginTouch(0, down);
        // A move is sent only when the end differs, so equal points make a plain press and
        // release.
        if (up != down) m_gestures.MoveTouch(0, up);
        m_gestures.EndTouch(0);
    }

    [Fact]
    public void ATapOnTheGroundTenUnitsAheadWalksThePlayerThere()
    {
        var target = m_player.Transform.Position + new Vector3(0, 0, 10);
        var at = ScreenOf(target);
        var point = ViewEntityManager.GetGroundPointOfScreen(at);
        Assert.True(Vector3.Distance(point, target) < 0.05f, $"the ground under the tap is {point}");

        // The finger slips by (3, 4), which is 5 pixels, and this still counts as a tap; the 25
        // pixels of the next test do not.
        Touch(at, at + new Vector2(3, 4));
        Assert.NotNull(CommandFactory.Instance.LastStarted);
        // The start of the walk is awaited before its end. Without this first wait the second
        // condition would hold at once, while the player still stands idle.
        Assert.True(m_host.StepUntil(() => m_player.m_characterAI!.m_curState == CHARACTER_STATE.CS_MOVE, 50));
        Assert.True(m_host.StepUntil(() => m_player.m_characterAI!.m_curState != CHARACTER_STATE.CS_MOVE, 600));
        float stop = Game.Util.MyUtils.GetStopDisForNavigationByRideState();
        Assert.True(NavUtility.GetDistanceSqrXZ(m_player.Transform.Position, target) <= stop * stop + 0.01f, $"the walk stopped at {m_player.Transform.Position}");
    }

    [Fact]
    public void ASwipeATapAboveTheHorizonOrATapOnAMonsterWalksNowhere()
    {
        var at = ScreenOf(m_player.Transform.Position + new Vector3(0, 0, 10));
        Touch(at, at + new Vector2(25, 0));
        // This point lies 15 above the camera and 38 ahead of it, so the line of sight rises and
        // never meets the ground.
        var sky = ScreenOf(m_player.Transform.Position + new Vector3(0, 20, 30));
        Assert.Equal(Vector3.Zero, ViewEntityManager.GetGroundPointOfScreen(sky));
        Touch(sky, sky);
        // A monster standing on the tapped ground is the tap's, not the walk's.
        var monster = new SceneObject("monster") { Layer = 10 };
        // The box is 2 high and centred 1 above the ground, so it stands on the very point tapped
        // before.
        monster.Transform.Position = m_player.Transform.Position + new Vector3(0, 1, 10);
        monster.Add<BoxCollider>().Size = new Vector3(1, 2, 1);
        Physics.Sync();
        Assert.Equal(Vector3.Zero, ViewEntityManager.GetGroundPointOfScreen(at));
        Touch(at, at);
        Assert.Null(CommandFactory.Instance.LastStarted);
        // 0.4 seconds pass, so a walk that began late would still show in the position.
        m_host.Step(20, 0.02f);
        Assert.Equal(new Vector3(10, 0, 10), m_player.Transform.Position);
    }

    /// <summary>
    /// Through the mouse as the desktop host feeds it: a click on a bar of the HUD over the ground walks nowhere, a
    /// click beside it walks, also when the button went down and up within one frame.
    /// </summary>
    [Fact]
    public void AClickTheUiTakesWalksNowhereAndAQuickClickBesideItWalks()
    {
        // The constructor's installation listens to m_gestures, which gets no touches in this
        // test. The call without an argument lets the script follow the gestures given to the host
        // below.
        using var install = (LuaFunction)m_env.DoString("return require('Common/GroundClick').Install")![0]!;
        install.Call();
        m_host.MouseGestures = new MouseGestures();
        var events = new SceneObject("EventSystem");
        events.Add<UiEventSystem>();
        events.Add<PointerRouter>();
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.Object.Add<UiHitTester>();
        var at = ScreenOf(m_player.Transform.Position + new Vector3(0, 0, 10));
        var bar = UiRect.CreateObject("HPBar", canvas);
        bar.SizeDelta = new Vector2(420, 26);
        bar.Position = new Vector3(at, 0);
        bar.Object.Add<UiImage>().RaycastTarget = true;
        m_host.Step();

        var input = m_host.ScriptedInput;
        input.MoveMouse(at);
        input.MouseDown(MouseButton.Left);
        m_host.Step();
        input.MouseUp(MouseButton.Left);
        m_host.Step();
        Assert.Null(CommandFactory.Instance.LastStarted);

        // The bar is 26 high, so 60 further up is clear of it while the ground still lies beneath.
        var beside = at + new Vector2(0, 60);
        input.MoveMouse(beside);
        input.MouseDown(MouseButton.Left);
        // No step comes between down and up, so both reach the host in the same frame.
        input.MouseUp(MouseButton.Left);
        m_host.Step();
        Assert.NotNull(CommandFactory.Instance.LastStarted);
    }
}
