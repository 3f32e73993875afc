/*
 * Plays presses, moves and releases through a PointerRouter on a UIJoystickControl and checks the
 * stick's place, its visibility and the events it sends. The constructor builds an 800 by 600 zone
 * centred on (400, 300), with a clickable button behind it, and records the three joystick events
 * as short strings in m_sent. Fades are tested by stepping the host at 1/30 s. EventMgr and
 * PlayerMapIdSource are global, so they are set before each test and put back in Dispose.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with each other, which the global
/// event manager and map source used here require.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class UIJoystickControlTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly PointerRouter m_router;
    private readonly UIJoystickControl m_control;
    private readonly List<string> m_sent = new();
    private int m_clicksBehind;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the source as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<uint?> m_oldMap = UIJoystickControl.PlayerMapIdSource;

    public UIJoystickControlTests()
    {
        EventMgr.ResetForTests();
        // Map 10 differs from the tutorial dungeon's 4601 set below, so fading is enabled unless a
        // test changes the source.
        UIJoystickControl.PlayerMapIdSource = () => 10;
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        m_router = system.Add<PointerRouter>();
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();

        // The button covers 100 to 200 on both axes. It is created before the zone, which lies
        // over it and meets the pointer first.
        var button = UiRect.CreateObject("Behind", canvas);
        button.SizeDelta = new Vector2(100, 100);
        button.Position = new Vector3(150, 150, 0);
        button.Object.Add<UiImage>();
        UIEventTrigger.Get(button.Object).onClick = _ => m_clicksBehind++;

        var zone = UiRect.CreateObject("Joystick", canvas);
        zone.SizeDelta = new Vector2(800, 600);
        zone.Position = new Vector3(400, 300, 0);
        var area = UiRect.CreateObject("Area", zone);
        area.SizeDelta = new Vector2(800, 600);
        // The image has zero alpha yet spans the whole zone, giving the pointer something to hit
        // without drawing anything.
        area.Object.Add<UiImage>().Color = new Color(1, 1, 1, 0);
        var stick = UiRect.CreateObject("JoystickLeft", zone);
        stick.SizeDelta = new Vector2(200, 200);
        var vs = stick.Object.Add<VirtualStick>();
        vs.Thumb = UiRect.CreateObject("Thumb", stick);
        stick.Object.Add<UiGroup>();
        UiRect.CreateObject("Arrow", stick).Object.Activate(false);
        m_control = zone.Object.Add<UIJoystickControl>();

        foreach (var id in new[] { EventDef.EVENT_UI_ON_JOYSTIC_MOVE_START, EventDef.EVENT_UI_ON_JOYSTIC_MOVE, EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END })
            EventMgr.Instance.RegistListener(id, args => m_sent.Add(Describe(id, args)));
        // The step comes before the timings below are assigned, so nothing the control does during
        // its first frame can overwrite them.
        m_host.Step();
        m_control.m_freeTimeAlpha = 0.2f;
        m_control.m_freeTimeDelay = 1;
        m_control.m_freeHideDelay = 5;
        m_control.m_freeDuration = 0.5f;
        m_control.m_tutorialDungeon = 4601;
    }

    public void Dispose()
    {
        UIJoystickControl.PlayerMapIdSource = m_oldMap;
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    /// <summary>
    /// A move is reduced to the sign of each axis plus the name of the object sent with it: a
    /// direction of (60, 40) from the zone becomes "146 ++ Joystick". For the end event, the
    /// presence of arguments is what tells "147 [stick]" from "147 []".
    /// </summary>
    private static string Describe(EventDef id, object[] args) => id switch
    {
        EventDef.EVENT_UI_ON_JOYSTIC_MOVE_START => "145",
        EventDef.EVENT_UI_ON_JOYSTIC_MOVE => args[0] is Vector2 v ? $"146 {(v.X > 0 ? "+" : v.X < 0 ? "-" : "0")}{(v.Y > 0 ? "+" : v.Y < 0 ? "-" : "0")} {(args[1] as SceneObject)?.Name}" : "146 ?",
        _ => args.Length == 0 ? "147 []" : "147 [stick]",
    };

    /// <summary>
    /// Measured from the zone's centre, so a pointer at (320, 300) corresponds to (-80, 0).
    /// </summary>
    private Vector2 StickAt => m_control.m_joystickTrans!.AnchoredPosition;

    [Fact]
    public void ADragShowsTheStickAtItsFirstMovePointAndReportsTheMove()
    {
        m_router.Process(new Vector2(300, 300), true, 0);
        Assert.Equal(0, m_control.Alpha);
        // The press alone leaves the stick hidden. This first move places it under the pointer,
        // not at the press point, and sends no direction; the next move, (60, 40) away from it,
        // gives the one "146".
        m_router.Process(new Vector2(320, 300), true, 0);
        Assert.Equal(new Vector2(-80, 0), StickAt);
        Assert.Equal(1, m_control.Alpha);
        Assert.True(m_control.m_arrowTrans!.Object.SelfActive);
        m_router.Process(new Vector2(380, 340), true, 0);
        Assert.Equal(["145", "146 ++ Joystick"], m_sent);

        m_router.Process(new Vector2(380, 340), false, 0);
        Assert.Equal(["145", "146 ++ Joystick", "147 [stick]", "147 []"], m_sent);
        Assert.Equal(Vector2.Zero, StickAt);
        Assert.False(m_control.m_arrowTrans!.Object.SelfActive);
        Assert.Equal(0, m_clicksBehind);
    }

    [Fact]
    public void AfterReleaseTheStickFadesToFaintThenHides()
    {
        m_router.Process(new Vector2(300, 300), true, 0);
        m_router.Process(new Vector2(330, 300), true, 0);
        m_router.Process(new Vector2(330, 300), false, 0);
        // 45 frames at 1/30 s make 1.5 s, the delay of 1 plus the fade of 0.5, which brings alpha
        // to 0.2. The next 150 frames add the 5 s of the hide delay.
        m_host.Step(45, 1f / 30);
        Assert.Equal(0.2f, m_control.Alpha, 3);
        m_host.Step(150, 1f / 30);
        Assert.Equal(0, m_control.Alpha);
    }

    [Fact]
    public void InTheTutorialDungeonTheStickDoesNotFade()
    {
        UIJoystickControl.PlayerMapIdSource = () => 4601;
        m_router.Process(new Vector2(300, 300), true, 0);
        m_router.Process(new Vector2(330, 300), true, 0);
        m_router.Process(new Vector2(330, 300), false, 0);
        // 240 frames are 8 s, longer than the 6.5 s in which an ordinary release has faded and
        // hidden the stick.
        m_host.Step(240, 1f / 30);
        Assert.Equal(1, m_control.Alpha);
        EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLDDUNGEON_ENTER, []);
        Assert.Equal(1, m_control.Alpha);
    }

    [Fact]
    public void WithoutAPlayerTheReleaseStillFades()
    {
        UIJoystickControl.PlayerMapIdSource = () => null;
        m_router.Process(new Vector2(300, 300), true, 0);
        m_router.Process(new Vector2(330, 300), true, 0);
        m_router.Process(new Vector2(330, 300), false, 0);
        // The leave event makes the control handle a null map id a second time, and the fade must
        // still finish on time.
        EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLDDUNGEON_LEAVE, []);
        m_host.Step(45, 1f / 30);
        Assert.Equal(0.2f, m_control.Alpha, 3);
    }

    [Fact]
    public void ATapClicksTheButtonBehindTheZone()
    {
        // Press and release share one point, so no drag begins: the click passes to the button,
        // and the release sends a bare "147 []" without a start.
        m_router.Process(new Vector2(150, 150), true, 0);
        m_router.Process(new Vector2(150, 150), false, 0);
        Assert.Equal(1, m_clicksBehind);
        Assert.Equal(["147 []"], m_sent);
        Assert.Equal(0, m_control.Alpha);
    }

    /// <summary>
    /// The limits are not symmetric. Up and right the stick's position may reach half the zone, 400
    /// and 300, so 298 passes unchanged; down and left it stops at half of zone minus stick, -300
    /// and -200, so -298 becomes -200.
    /// </summary>
    [Theory]
    [InlineData(850, 300, 400, 0)]    // past the right limit W/2
    [InlineData(2, 300, -300, 0)]     // past the left limit -(W - w)/2
    [InlineData(400, 598, 0, 298)]
    [InlineData(400, 2, 0, -200)]
    public void TheStickIsClampedToTheZone(float x, float y, float ax, float ay)
    {
        Assert.Equal(new Vector2(ax, ay), m_control.Clamp(new Vector2(x - 400, y - 300)));
    }

    [Fact]
    public void AStopRequestMidDragEndsTheMoveAndIgnoresTheRestOfTheDrag()
    {
        m_router.Process(new Vector2(300, 300), true, 0);
        m_router.Process(new Vector2(320, 300), true, 0);
        m_router.Process(new Vector2(380, 300), true, 0);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SET_JOYSTIC_UP, []);
        Assert.Equal(["145", "146 +0 Joystick", "147 [stick]", "147 []"], m_sent);
        Assert.Equal(Vector2.Zero, StickAt);
        // The pointer is still down, but the stop request has ended this drag, so the move neither
        // shifts the stick nor sends an event. The release afterwards still adds one more "147
        // []".
        m_router.Process(new Vector2(420, 330), true, 0);
        Assert.Equal(Vector2.Zero, StickAt);
        m_router.Process(new Vector2(420, 330), false, 0);
        Assert.Equal(["145", "146 +0 Joystick", "147 [stick]", "147 []", "147 []"], m_sent);
    }

    [Fact]
    public void AStoryDeactivatesTheControlAndTheStickWaitsInvisible()
    {
        m_router.Process(new Vector2(300, 300), true, 0);
        m_router.Process(new Vector2(320, 300), true, 0);
        // The story starts while the pointer is held, so the control has to end the move itself
        // before it goes inactive; no release follows. On reactivation the stick is at alpha 0.
        EventMgr.Instance.SendEvent(EventDef.EVENT_STORY_START, []);
        Assert.False(m_control.Object.SelfActive);
        Assert.Contains("147 []", m_sent);
        Assert.Equal(Vector2.Zero, StickAt);
        EventMgr.Instance.SendEvent(EventDef.EVENT_STORY_END, []);
        Assert.True(m_control.Object.SelfActive);
        Assert.Equal(0, m_control.Alpha);
    }
}
