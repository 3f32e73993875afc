/*
 * Exercises the manager that opens, stacks, hides and destroys panels. Each test describes its
 * nodes to a UiRootFixture, where a path such as P1/X makes X a child of P1, and then sends
 * requests through Show, Hide or the event bus. Results are read from the ordered list of open
 * panels, from the arguments each ProbePanel recorded and from the events sent. A hidden panel may
 * stay in that list, so many tests check the instance as well as the names.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;
using static Game.Tests.Ui.UiRootFixture;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UIManagerTests
{
    [Fact]
    public void ShowingTheTopPanelAgainRunsItsShowWithTheNewArgumentAndBuildsNothing()
    {
        using var ui = new UiRootFixture([N("A", Loose)]);
        ui.Show("A", "first");
        var a = ui.Panel("A");
        ui.Show("A", "second");
        Assert.Equal(["A"], ui.Open());
        Assert.Same(a, ui.Panel("A"));
        Assert.Equal(["first", "second"], a.Shows);
        Assert.Same(ui.Manager.m_UIRoot, a.Transform.Parent);
        Assert.Same(ui.Nodes["A"].TargetUI, a);
        // The awake event appears once for two shows, which proves that the second show built no
        // new panel.
        Assert.Equal(["A"], ui.SentOf(EventDef.EVENT_UI_ON_UI_AWAKE).Select(x => (string)x[0]));
    }

    [Fact]
    public void APanelBuiltAheadWakesOnlyWhenShownAndItsShowingTakesThatInstance()
    {
        using var ui = new UiRootFixture([N("A", Loose), N("B", Loose)]);
        // PrepareUI returns true only when it builds something: a second call, an unknown name
        // and, further down, a panel already open give false.
        Assert.True(ui.Manager.PrepareUI("A"));
        Assert.False(ui.Manager.PrepareUI("A"));
        Assert.False(ui.Manager.PrepareUI("none"));
        // The search must include inactive objects, because a panel built ahead stays inactive
        // until it is shown.
        var built = Assert.Single(ui.Manager.Object.FindAllInTree<ProbePanel>(includeInactive: true));
        Assert.False(built.Object.ActiveInTree);
        Assert.Empty(ui.SentOf(EventDef.EVENT_UI_ON_UI_AWAKE));
        Assert.Empty(ui.Open());

        ui.Show("A", "first");
        Assert.Same(built, ui.Panel("A"));
        Assert.True(built.Object.ActiveInTree);
        Assert.Same(ui.Manager.m_UIRoot, built.Transform.Parent);
        Assert.Equal(["first"], built.Shows);
        // An open panel is not built again; one never built ahead is built at its showing as before.
        Assert.False(ui.Manager.PrepareUI("A"));
        ui.Show("B");
        Assert.Equal(["A", "B"], ui.Open());
        Assert.Equal(["A", "B"], ui.SentOf(EventDef.EVENT_UI_ON_UI_AWAKE).Select(x => (string)x[0]));
        // One instance each for A and B: showing A used the prepared one and did not leave it
        // behind as a spare.
        Assert.Equal(2, ui.Manager.Object.FindAllInTree<ProbePanel>(includeInactive: true).Count);
    }

    [Fact]
    public void APanelHiddenWhileOnTopIsShownInPlaceAndTheSameInstanceComesBack()
    {
        using var ui = new UiRootFixture([N("A", Loose)]);
        ui.Show("A");
        var a = ui.Panel("A");
        ui.Hide("A", CloseUIType.CUT_Hide, initial: false);
        Assert.True(a.IsHide);
        Assert.False(a.Enabled);
        // Hiding this way moves the panel aside to HiddenX and disables it instead of destroying
        // it, so the next show only has to bring it back to 0.
        Assert.Equal(UIBase.HiddenX, a.Transform.LocalPosition.X);
        ui.Show("A");
        Assert.Same(a, ui.Panel("A"));
        Assert.False(a.IsHide);
        Assert.Equal(0, a.Transform.LocalPosition.X);
        Assert.Equal(["A"], ui.Open());
    }

    /// <summary>
    /// With A, B and C open, an only-one panel takes the new argument in its existing instance and
    /// the list stays at 3. Otherwise a second B is added, giving 4, and the first never sees the
    /// argument 2.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 4)]
    public void AnOnlyPanelLowerInTheListIsShownAgainInsteadOfASecondOne(bool only, int expectedCount)
    {
        using var ui = new UiRootFixture([N("A", Loose), N("B", p => { p.IsCloseFatherUIType = CloseUIType.CUT_Null; p.m_IsOnly = only; }), N("C", Loose)]);
        ui.Show("A");
        ui.Show("B", 1);
        ui.Show("C");
        // Taken before the second show, so the last assertion looks at the first instance.
        var b = ui.Panel("B");
        ui.Show("B", 2);
        Assert.Equal(expectedCount, ui.Open().Length);
        Assert.Equal(only, b.Shows.Contains(2));
    }

    [Fact]
    public void APanelPooledUnderOneNodeIsNotReusedThroughAnother()
    {
        using var ui = new UiRootFixture([N("P1", Loose), N("P1/X", Loose), N("P2", Loose), N("P2/X", Loose)]);
        ui.Show("P1");
        // The same name means P1/X while P1 is on top and P2/X once P2 has been opened. The hidden
        // instance belongs to the first node, so the second X must be a new one.
        ui.Show("X");
        var first = ui.Panel("X");
        Assert.Same(ui.Nodes["P1/X"], first.m_Property);
        ui.Hide("X", CloseUIType.CUT_Hide, initial: false);
        ui.Show("P2");
        ui.Show("X");
        var second = ui.Panel("X");
        Assert.NotSame(first, second);
        Assert.Same(ui.Nodes["P2/X"], second.m_Property);
    }

    [Fact]
    public void ClosingAPanelAlreadyHiddenTheSameWayOnlyRepeatsItsHide()
    {
        using var ui = new UiRootFixture([N("A", p => { p.IsCloseFatherUIType = CloseUIType.CUT_Null; p.IsShowFatherUIWithHide = false; })]);
        ui.Show("A");
        var a = ui.Panel("A");
        ui.Hide("A", CloseUIType.CUT_NotRender, initial: true);
        ui.Hide("A", CloseUIType.CUT_NotRender, initial: true);
        // Both calls reach the panel, but the repeated one neither removes it from the list nor
        // destroys it.
        Assert.Equal([CloseUIType.CUT_NotRender, CloseUIType.CUT_NotRender], a.Hides);
        Assert.Equal(["A"], ui.Open());
    }

    [Fact]
    public void APlainHideDestroysAndAsksForTheFatherWhileAPoolingHideClosesTheChildren()
    {
        using var ui = new UiRootFixture([N("F", Loose), N("F/C", Loose), N("F/C/G", p => { p.IsCloseFatherUIType = CloseUIType.CUT_Null; p.IsShowFatherUIWithHide = false; })]);
        ui.Show("F");
        ui.Show("C");
        ui.Show("G");
        // CUT_Hide keeps C in the list as hidden and closes its child G.
        ui.Hide("C", CloseUIType.CUT_Hide, initial: false);
        Assert.Equal(["F", "C"], ui.Open());
        Assert.True(ui.Panel("C").IsHide);

        // Clearing the record ensures that the request for F found below was sent after this point
        // and not by its first showing.
        ui.Sent.Clear();
        ui.Show("C");
        ui.Hide("C");
        Assert.Equal(["F"], ui.Open());
        Assert.Contains(ui.SentOf(EventDef.EVENT_UI_SHOW_UI), a => (string)a[0] == "F");
    }

    [Theory]
    [InlineData(new string[0], new string[0])]
    [InlineData(new[] { "UILoginPanel" }, new[] { "UILoginPanel" })]
    public void DestroyAllKeepsOnlyTheNamedPanels(string[] keep, string[] left)
    {
        using var ui = new UiRootFixture([N("UILoginPanel", Loose), N("B", Loose), N("C", Loose)]);
        ui.Show("UILoginPanel");
        ui.Show("B");
        ui.Show("C");
        // The names to keep travel as the event's arguments; with no arguments every open panel is
        // closed.
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_DESTROY_ALL_UI, keep.Cast<object>().ToArray());
        Assert.Equal(left, ui.Open());
    }

    /// <summary>
    /// Hiding moves both roots to x = 10000 and disables the canvases; showing puts them back at 0
    /// and enables them.
    /// </summary>
    [Theory]
    [InlineData(true, 10000f, false)]
    [InlineData(false, 0f, true)]
    public void HidingTheWholeUiMovesTheCanvasChildrenAway(bool hide, float x, bool enabled)
    {
        using var ui = new UiRootFixture([N("A", Loose)]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_UI, [hide]);
        var top = ui.Manager.m_TopUIRoot!;
        Assert.Equal(new Vector3(x, 0, 0), top.LocalPosition);
        Assert.Equal(new Vector3(x, 0, 0), ui.Manager.m_UIRoot!.LocalPosition);
        Assert.Equal(enabled, top.Object.Get<Canvas>()!.Enabled);
        Assert.Equal(enabled, ui.Manager.Canvas!.Enabled);
    }

    /// <summary>
    /// C is on top in both cases and is passed over. When B closes its father it wins; when neither
    /// does, the choice falls back to the first panel, A.
    /// </summary>
    [Theory]
    [InlineData(CloseUIType.CUT_Null, CloseUIType.CUT_Null, "A")]
    [InlineData(CloseUIType.CUT_Null, CloseUIType.CUT_NotRender, "B")]
    public void TheFullRenderPanelIsTheHighestThatClosesItsFatherElseTheFirst(CloseUIType a, CloseUIType b, string expected)
    {
        using var ui = new UiRootFixture([N("A", p => p.IsCloseFatherUIType = a), N("B", p => p.IsCloseFatherUIType = b), N("C", Loose)]);
        ui.Show("A");
        ui.Show("B");
        ui.Show("C");
        Assert.Equal(expected, ui.Manager.GetCurrentFullRenderUI()!.Name);
    }

    /// <summary>
    /// The event's argument says whether to hide, so ShowHUDType.Show sends false and
    /// ShowHUDType.Hide sends true.
    /// </summary>
    [Theory]
    [InlineData(ShowHUDType.Show, false)]
    [InlineData(ShowHUDType.Hide, true)]
    public void PlacingAPanelSwitchesTheHudByItsType(ShowHUDType hud, bool hidden)
    {
        using var ui = new UiRootFixture([N("A", p => { p.IsCloseFatherUIType = CloseUIType.CUT_Null; p.m_hudType = hud; })]);
        ui.Show("A");
        Assert.Equal([hidden], ui.SentOf(EventDef.EVENT_UI_HIDE_ALL_HUD).Single());
    }

    [Fact]
    public void AFailingShowIsLoggedWithThePanelNameAndTheNextRequestIsServed()
    {
        using var ui = new UiRootFixture([N("FailingPanel", Loose), N("B", Loose)]);
        ui.Show("FailingPanel");
        // The log entry must carry both the quoted panel name and the exception's text. Showing B
        // afterwards proves that the failure did not block later requests.
        Assert.Contains(ui.Host.LogCapture.Errors, e => e.Contains("\"FailingPanel\"", StringComparison.Ordinal) && e.Contains("broken show", StringComparison.Ordinal));
        ui.Show("B");
        Assert.Equal("B", ui.Manager.GetCurrentUI()!.Name);
    }

    [Fact]
    public void ATemplateWithoutThePanelComponentNeverEntersTheList()
    {
        using var ui = new UiRootFixture([N("Plain", Loose)], "Plain");
        ui.Show("Plain");
        Assert.Empty(ui.Open());
        // Three traces are checked: the list, the object under the root and the node's TargetUI. A
        // leftover in one of them would make a later show act on a panel that is not there.
        Assert.Null(ui.Manager.m_UIRoot!.FindPath("Plain"));
        Assert.Contains(ui.Host.LogCapture.Errors, e => e.Contains("\"Plain\"", StringComparison.Ordinal));
        Assert.Null(ui.Nodes["Plain"].TargetUI);
    }

    [Fact]
    public void CheckAllClosesThePanelsThatDoNotStayAcrossScenes()
    {
        // Go uses CUT_Null so that Stay is still open beneath it when the check runs.
        using var ui = new UiRootFixture([N("Stay", Loose), N("Go", p => { p.IsCloseFatherUIType = CloseUIType.CUT_Null; p.IsRemainChangeScene = false; })]);
        ui.Show("Stay");
        ui.Show("Go");
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CHECK_ALL_UI, []);
        Assert.Equal(["Stay"], ui.Open());
    }
}
