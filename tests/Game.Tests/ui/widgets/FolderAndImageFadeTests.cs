/*
 * Checks three small widgets over simulated time. UIFolder tweens two viewports between their
 * start and folded sizes, on request or when a scroll list reports movement. The dropdown turns a
 * click into an event, and UIImageCrossFadeAlpha fades an image in and out, in a loop or once.
 * Tween and fade results depend on the step lengths given to the host, so the numbers of steps are
 * chosen to pass the durations.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

[Collection(GlobalStateCollection.Name)]
public sealed class FolderAndImageFadeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Builds the folder inactive and activates it last, so that it finds its list, viewports and
    /// sizes already set. Without a list it folds only when a test tells it to.
    /// </summary>
    private static UIFolder Folder(UiScrollView? list = null)
    {
        var a = UiRect.CreateObject("A");
        a.SizeDelta = new Vector2(100, 300);
        var b = UiRect.CreateObject("B");
        b.SizeDelta = new Vector2(100, 50);
        var obj = new SceneObject("Folder");
        obj.Activate(false);
        var f = obj.Add<UIFolder>();
        f.scrollRect = list;
        f.viewPort1 = a;
        f.from1 = new Vector2(100, 300);
        f.to1 = new Vector2(100, 120);
        f.viewPort2 = b;
        f.from2 = new Vector2(100, 50);
        f.to2 = new Vector2(100, 0);
        f.duration = 0.2f;
        obj.Activate(true);
        return f;
    }

    [Fact]
    public void FoldingTwiceStartsTheTweensOnceAndTheyEndAtTheFoldedSizes()
    {
        var f = Folder();
        f.SetFold(true);
        var first = f.tween1;
        Assert.NotNull(first);
        // Asking for the state it is already heading to must not restart the movement, so the same
        // tween object stays.
        f.Fold = true;
        Assert.Same(first, f.tween1);
        m_host.Step(10, 0.05f);
        Assert.Null(f.tween1);
        Assert.Null(f.tween2);
        Assert.Equal(new Vector2(100, 120), f.viewPort1!.SizeDelta);
        Assert.Equal(new Vector2(100, 0), f.viewPort2!.SizeDelta);
    }

    [Fact]
    public void UnfoldingMidwayKillsTheFoldAndHeadsBackToTheStartSizes()
    {
        var f = Folder();
        f.SetFold(true);
        var fold = f.tween1!;
        // Two steps of 0.05 s are half of the 0.2 s duration, so the fold is still running when it
        // is reversed.
        m_host.Step(2, 0.05f);
        f.SetFold(false);
        Assert.False(fold.IsActive);
        // The fold was stopped, not finished early; completing it would first jump to the folded
        // size.
        Assert.False(fold.IsComplete);
        m_host.Step(10, 0.05f);
        Assert.False(f._fold);
        Assert.Equal(new Vector2(100, 300), f.viewPort1!.SizeDelta);
    }

    [Theory]
    [InlineData(10f, true, false, true)]   // scrolled into the list while moving
    [InlineData(-30f, true, true, false)]  // pulled down past the top
    [InlineData(10f, false, false, false)] // a report while the list rests decides nothing
    public void AMovingListFoldsOrUnfoldsIt(float contentY, bool moving, bool foldedBefore, bool foldedAfter)
    {
        var view = UiRect.CreateObject("List");
        view.SizeDelta = new Vector2(100, 200);
        var list = view.Object.Add<UiScrollView>();
        var content = UiRect.CreateObject("Content", view);
        list.Content = content;
        var f = Folder(list);
        // Sets the state directly, so no tween runs before the list reports.
        f._fold = foldedBefore;
        content.AnchoredPosition = new Vector2(0, contentY);
        list.Velocity = moving ? new Vector2(0, 3) : Vector2.Zero;
        // Raises the list's report by hand. The folder then goes by the content's Y and the list's
        // velocity, not by the value passed here: positive Y folds, Y pulled below zero unfolds,
        // and zero velocity leaves the state alone.
        list.ValueChanged!.Invoke(Vector2.Zero);
        Assert.Equal(foldedAfter, f._fold);
    }

    [Fact]
    public void TheDropdownClickAsksForLineInformationWithNoArguments()
    {
        var seen = new List<object[]>();
        EventDelegate record = a => seen.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_CLICK_GET_LINE_INFO, record);
        var d = new SceneObject("Lines").Add<UIGetLineInfoDropdown>();
        d.Options.AddRange(["a", "b"]);
        UiEvents.Execute<IClickHandler>(d.Object, new PointerEvent(), (h, e) => h.OnClick(e!));
        // Unregistered before the checks, so that a failed assertion does not leave the listener
        // behind.
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_CLICK_GET_LINE_INFO, record);
        Assert.Empty(Assert.Single(seen));
        Assert.Equal(0, d.Value);
    }

    [Fact]
    public void TheImagePulsesInThenOutWithAPauseAtEachEnd()
    {
        var obj = new SceneObject("Pulse");
        var image = obj.Add<UiImage>();
        var fade = obj.Add<UIImageCrossFadeAlpha>();
        // m_Forward names the direction of the next fade: once the fade in has begun it is already
        // false, and it turns true when the fade out begins.
        m_host.Step(1, 0.01f);
        Assert.False(fade.m_Forward);
        Assert.Same(image, fade.m_Image);
        m_host.Step(50, 0.02f); // 1 s: faded in
        Assert.Equal(1, image.FadeAlpha, 2);
        m_host.Step(5, 0.02f);  // past the 0.05 s pause: the fade out runs
        Assert.True(fade.m_Forward);
        m_host.Step(50, 0.02f);
        // The fade out began somewhere within the five steps before, so the end is checked against
        // a loose bound and not against zero.
        Assert.True(image.FadeAlpha < 0.2f, $"alpha {image.FadeAlpha}");
    }

    [Fact]
    public void AOneShotFadeRunsOnce()
    {
        var obj = new SceneObject("Once");
        var image = obj.Add<UiImage>();
        var fade = obj.Add<UIImageCrossFadeAlpha>();
        fade.m_IsLooping = false;
        // 120 steps of 0.02 s are 2.4 s, long enough for a looping fade to have gone in and out
        // again. The alpha still at 1 shows that no fade out followed.
        m_host.Step(120, 0.02f);
        Assert.False(fade.m_Forward);
        Assert.Equal(1, image.FadeAlpha, 3);
    }
}
