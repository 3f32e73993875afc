/*
 * Checks the parts of the beginner's guide that watch input: HoleMask, GuidePassEvent, the
 * triggers, and the help and hint buttons. The constructor sets up a canvas and a PointerRouter,
 * and listens to five guide events, whose ids and arguments go into m_sent as text. Input reaches
 * the code by two routes, the router for element callbacks and Gestures for touches, and Tap
 * drives both. Gestures and HoleMask read the hand-moved clock m_now, while delays in components
 * run on the host's steps.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class NoviceGuideTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly PointerRouter m_router;
    private readonly List<string> m_sent = new();
    /// <summary>
    /// This clock moves only when a test adds to it; stepping the host leaves it as it is.
    /// </summary>
    private double m_now = 10;
    private readonly UiRect m_canvas;

    /// <summary>
    /// Writes down the callbacks an element gets, in order, so a test can compare the whole
    /// sequence, including calls that should not have come.
    /// </summary>
    private sealed class Recorder : Behaviour, IPressHandler, IReleaseHandler, IClickHandler, IDragStartHandler, IDragHandler, IDragEndHandler
    {
        public readonly List<string> Seen = new();
        public void OnPress(PointerEvent e) => Seen.Add("press");
        public void OnRelease(PointerEvent e) => Seen.Add("release");
        public void OnClick(PointerEvent e) => Seen.Add("click");
        public void OnDragStart(PointerEvent e) => Seen.Add("begin");
        public void OnDrag(PointerEvent e) => Seen.Add("drag");
        public void OnDragEnd(PointerEvent e) => Seen.Add("end");
    }

    public NoviceGuideTests()
    {
        EventMgr.ResetForTests();
        // Static state is pointed at the test clock here, and Dispose puts the real sources back
        // for later tests.
        Gestures.Current = new Gestures(() => m_now);
        HoleMask.RealTime = () => m_now;
        // Engine objects reach the log by type name and other arguments by their text, so "447
        // UiRect" means event 447 with one UiRect argument.
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        m_router = system.Add<PointerRouter>();
        m_canvas = UiRect.CreateObject("Canvas");
        m_canvas.Object.Add<Canvas>();
        foreach (var id in new[] { EventDef.EVENT_NOVICEGUIDE_HIDE, EventDef.EVENT_NOVICEGUIDE_TRIGGER_ONENABLE, EventDef.EVENT_NOVICEGUIDE_TRIGGER_ONDISABLE, EventDef.EVENT_NOVICEGUIDE_ACTION_TRIGGER_GUIDE, EventDef.EVENT_NOVICEGUIDE_FINISHEVENT_ONCLICK })
            EventMgr.Instance.RegistListener(id, args => m_sent.Add($"{(int)id} {string.Join(",", args.Select(a => a is SceneObject or Component or Transform ? a.GetType().Name : a?.ToString()))}"));
    }

    public void Dispose()
    {
        Gestures.Current = new Gestures();
        HoleMask.RealTime = () => GameTime.RealSinceStartup;
        // The list of help pages already shown sits in a singleton, so it is cleared or a later
        // test would find its first opening used up.
        DataUserInfoManager.Instance.NoviceGuideHelpHasShowedNameList.Clear();
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    private static UiRect Box(string name, UiRect parent, Vector2 at, Vector2 size, bool image = true)
    {
        var r = UiRect.CreateObject(name, parent);
        r.SizeDelta = size;
        // Position is set after parenting and is not relative to the parent, so nested boxes are
        // placed with the same screen coordinates as their parents.
        r.Position = new Vector3(at, 0);
        // Without an image the element has no graphic of its own to be hit, which lets pure
        // containers stay out of the way of touches.
        if (image) r.Object.Add<UiImage>();
        return r;
    }

    private Recorder Target(UiRect parent, Vector2 at)
    {
        var r = Box("Target", parent, at, new Vector2(100, 100));
        return r.Object.Add<Recorder>()!;
    }

    // The overlay: a hole over (200, 200) and a dark part over the whole screen below the mask.
    private HoleMask Hole(Action<HoleMask>? setup = null)
    {
        var guide = Box("Guide", m_canvas, new Vector2(500, 500), new Vector2(1000, 1000), image: false);
        var maskRect = Box("Mask", guide, new Vector2(200, 200), new Vector2(100, 100));
        // The mask is inactive while setup changes its fields and the dark child is added, so it
        // starts with its final settings.
        maskRect.Object.Activate(false);
        var mask = maskRect.Object.Add<HoleMask>()!;
        setup?.Invoke(mask);
        Box("Dark", maskRect, new Vector2(500, 500), new Vector2(1000, 1000));
        maskRect.Object.Activate(true);
        // Time passes after the mask is activated, so touches begun later have a later start time
        // than the mask.
        m_now += 1;
        m_host.Step();
        return mask;
    }

    /// <summary>
    /// Sends one short tap through both routes, press and release 0.1 s apart on the test clock.
    /// The caller passes the element that Gestures should regard as picked, or null for none.
    /// </summary>
    private void Tap(Vector2 at, SceneObject? picked)
    {
        m_router.Process(at, true, 0);
        Gestures.Current.BeginTouch(0, at, overUi: true, pickedUi: picked);
        m_now += 0.1;
        m_router.Process(at, false, 0);
        Gestures.Current.EndTouch(0);
    }

    [Fact]
    public void ATapInTheHoleReachesTheButtonAndEndsTheStepOnceAndATapOutsideDoesNothing()
    {
        var target = Target(m_canvas, new Vector2(200, 200));
        Hole();
        Tap(new Vector2(200, 200), target.Object);
        Assert.Equal(["press", "release", "click"], target.Seen);
        // The tap went through the router and through Gestures, yet the step may end once only.
        Assert.Equal(["447 UiRect"], m_sent);
        Tap(new Vector2(600, 600), null);
        Assert.Single(m_sent);
        Assert.Equal(3, target.Seen.Count);
    }

    [Fact]
    public void WithTouchDownFinishedTheStepEndsAtTheTouchsStart()
    {
        var target = Target(m_canvas, new Vector2(200, 200));
        Hole(m => m.m_IsTouchDwonFinished = true);
        Gestures.Current.BeginTouch(0, new Vector2(200, 200), overUi: true, pickedUi: target.Object);
        // With the flag set the event comes at BeginTouch, and the later EndTouch must not send a
        // second one.
        Assert.Single(m_sent);
        Gestures.Current.EndTouch(0);
        Assert.Single(m_sent);
    }

    [Fact]
    public void ARaycastMaskEndsTheStepOnAnyTapAndLetsNothingThrough()
    {
        var target = Target(m_canvas, new Vector2(200, 200));
        Hole(m => m.m_IsRaycast = true);
        // Neither tap picks an element, and one lies in the hole while the other lies outside it.
        // Both end the step, which makes 2 events, and the target sees nothing.
        Tap(new Vector2(200, 200), null);
        Tap(new Vector2(700, 300), null);
        Assert.Empty(target.Seen);
        Assert.Equal(2, m_sent.Count);
    }

    [Fact]
    public void AFingerAlreadyDownWhenTheMaskAppearedDoesNotEndTheStep()
    {
        var target = Target(m_canvas, new Vector2(200, 200));
        // The touch begins at clock 10 and the mask is activated at that same 10, so the touch is
        // not later than the mask. The release at 11 therefore doesn't count.
        Gestures.Current.BeginTouch(0, new Vector2(200, 200), overUi: true, pickedUi: target.Object);
        Hole();
        Gestures.Current.EndTouch(0);
        Assert.Empty(m_sent);
    }

    [Theory]
    [InlineData(5, "Default", false)]
    [InlineData(0, "UI", false)]
    [InlineData(-1, "Default", true)]
    public void AnElementOfAPanelDrawnAboveTheGuideDoesNotEndTheStep(int order, string layer, bool ends)
    {
        var mask = Hole();
        var above = UiRect.CreateObject("Popup");
        var canvas = above.Object.Add<Canvas>()!;
        // The guide's canvas keeps its default sorting. Order 5, or the UI layer at order 0, puts
        // the popup above it and the tap is ignored; order -1 puts it below and the tap ends the
        // step.
        canvas.SortingOrder = order;
        canvas.SortingLayerName = layer;
        var element = Box("Button", above, new Vector2(200, 200), new Vector2(50, 50));
        m_host.Step();
        // IsOverGuide is true for an element drawn above the guide, which is the case where the
        // step does not end.
        Assert.Equal(!ends, mask.IsOverGuide(element.Object));
        Tap(new Vector2(200, 200), element.Object);
        Assert.Equal(ends ? 1 : 0, m_sent.Count);
    }

    /// <summary>
    /// Builds a target with a full-screen catcher over it. The catcher is created later under the
    /// same canvas, so it gets the touch first and the target sees what GuidePassEvent hands on.
    /// </summary>
    private (Recorder Target, GuidePassEvent Pass) Pass(GuidePassEvent.EndState state)
    {
        var target = Target(m_canvas, new Vector2(200, 200));
        var guide = Box("Guide", m_canvas, new Vector2(500, 500), new Vector2(1000, 1000), image: false);
        var pass = Box("Catcher", guide, new Vector2(500, 500), new Vector2(1000, 1000)).Object.Add<GuidePassEvent>()!;
        pass.m_endState = state;
        m_host.Step();
        return (target, pass);
    }

    [Fact]
    public void PointerUpPassesThePressAtOnceAndTheReleaseEndsTheStepOnTheSameElement()
    {
        var (target, _) = Pass(GuidePassEvent.EndState.PointerUp);
        m_router.Process(new Vector2(200, 200), true, 0);
        Assert.Equal(["press"], target.Seen);
        Assert.Empty(m_sent);
        m_router.Process(new Vector2(200, 200), false, 0);
        Assert.Equal(["press", "release"], target.Seen);
        Assert.Equal(["447 UiRect"], m_sent);
    }

    [Fact]
    public void DraggingEndsTheStepAtTheFirstMoveAndTheElementKeepsTheDragOnceTheGuideIsGone()
    {
        var (target, pass) = Pass(GuidePassEvent.EndState.Draging);
        m_router.Process(new Vector2(200, 200), true, 0);
        // The first move of 30 units hands on both the drag start and the drag, and ends the step.
        // The press before it was not handed on.
        m_router.Process(new Vector2(230, 200), true, 0);
        Assert.Equal(["begin", "drag"], target.Seen);
        Assert.Single(m_sent);
        // Switching the guide off in the middle of the drag hands the target one more drag call.
        // From then on the router's moves and the release reach it without the catcher.
        pass.Transform.Parent!.Object.Activate(false);
        Assert.Equal(["begin", "drag", "drag"], target.Seen);
        m_router.Process(new Vector2(260, 200), true, 0);
        m_router.Process(new Vector2(260, 200), false, 0);
        Assert.Equal(["begin", "drag", "drag", "drag", "release", "end"], target.Seen);
        Assert.Single(m_sent);
    }

    [Fact]
    public void NoPassEndsTheStepOnAClickAndHandsNothingOn()
    {
        var (target, _) = Pass(GuidePassEvent.EndState.NoPass);
        m_router.Process(new Vector2(200, 200), true, 0);
        m_router.Process(new Vector2(200, 200), false, 0);
        Assert.Empty(target.Seen);
        Assert.Single(m_sent);
    }

    /// <summary>
    /// The trigger's delay is 1 s. Half a second is 15 frames and too short, so even the disable
    /// event is left out; 2 s is 60 frames and gives the enable event followed by the disable
    /// event.
    /// </summary>
    [Theory]
    [InlineData(0.5, new string[0])]
    [InlineData(2.0, new[] { "453 bag,UiRect,NoviceGuideTrigger", "454 bag,UiRect,NoviceGuideTrigger" })]
    public void ATriggerReportsOnlyAnElementShownForItsDelay(double shown, string[] sent)
    {
        var obj = Box("Bag", m_canvas, Vector2.Zero, Vector2.One, image: false).Object;
        // The object is inactive until the name, root and delay are set, so the trigger isn't
        // enabled with unset fields.
        obj.Activate(false);
        var trigger = obj.Add<NoviceGuideTrigger>()!;
        trigger.m_triggerName = "bag";
        trigger.m_guideRoot = m_canvas;
        trigger.m_delay = 1;
        obj.Activate(true);
        m_host.Step((int)(shown * 30), 1f / 30);
        obj.Activate(false);
        Assert.Equal(sent, m_sent);
    }

    [Fact]
    public void HelpStartsItsGuideOnTheFirstOpeningOnlyAndOnEveryClick()
    {
        for (int opening = 0; opening < 2; opening++)
        {
            var obj = new SceneObject("Help");
            obj.Activate(false);
            var help = obj.Add<NoviceGuideHelp>()!;
            help.systemName = "bag";
            help.guideID = 12;
            help.showGuideWhenFirst = true;
            obj.Activate(true);
            m_host.Step();
            help.OnClick(new PointerEvent());
        }
        // The first opening gives one event by itself and one by the click. The second object has
        // the same systemName, so just its click counts: 2 + 1 = 3.
        Assert.Equal(["452 12", "452 12", "452 12"], m_sent);
        var named = new SceneObject("Confirm").Add<NoviceGuideButtonOnClicked>()!;
        named.OnClick(new PointerEvent());
        Assert.Equal("457 Confirm", m_sent[^1]);
    }
    [Fact]
    public void TheFunctionHintOpensByItselfOncePerPlayerAndOnEveryClick()
    {
        var shown = new List<object[]>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_UI, shown.Add);
        var buttons = new List<UiButton>();
        for (int opening = 0; opening < 2; opening++)
        {
            // Both openings use a new object with the same config id, so what stops the second
            // automatic hint has to be kept outside the component.
            var obj = new SceneObject("Hint");
            obj.Activate(false);
            buttons.Add(obj.Add<UiButton>()!);
            var tool = obj.Add<FunctionHintButtonTool>()!;
            tool.m_configId = 7;
            tool.m_autoShowWhenFirstOpenPanel = true;
            obj.Activate(true);
            m_host.Step();
        }
        Assert.Single(shown);
        // The first opening stores 1 under a key that includes the config id 7, and the second
        // opening finds it there.
        Assert.Equal(1, SettingsStore.GetInt(FunctionHintButtonTool.Key(0, 7)));
        buttons[1].Click();
        Assert.Equal(2, shown.Count);
        // The id arrives as an unsigned value, so the expected 7 has to be a uint for the object
        // comparison to match.
        Assert.Equal(["UIFunctionalHintPanel", 7u], shown[1]);
    }
}
