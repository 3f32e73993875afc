/*
 * Checks how UIEventDelegate keeps and runs callbacks held in a plain list, and how it calls a
 * component's member by name. The list tests let callbacks change the list while Execute is
 * walking it, then compare the call order and the number of entries left. The name tests build an
 * entry from a target and a member name and look at the result of Execute, the target's state and
 * the host's log.
 */
using Engine;
using Game.Ui;

namespace Game.Tests.Ui;

public sealed class UIEventDelegateTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public UIEventDelegateTests() => _ = m_host.LogCapture;

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheWalkRunsEveryEntryOnceAndDropsOneShotOnes()
    {
        var calls = new List<string>();
        var list = new List<UIEventDelegate>();
        UIEventDelegate.Add(list, () => calls.Add("A"), true);
        UIEventDelegate? self = null;
        self = UIEventDelegate.Add(list, () => { calls.Add("B"); list.Remove(self!); });
        // When C runs, calls holds A, B and C, so 3 < 5 holds and D is appended; the same walk
        // still reaches it. A leaves as a one-shot and B removes itself, which leaves C and D.
        UIEventDelegate.Add(list, () => { calls.Add("C"); if (calls.Count < 5) UIEventDelegate.Add(list, () => calls.Add("D")); });
        UIEventDelegate.Execute(list);
        Assert.Equal(["A", "B", "C", "D"], calls);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void RemovingAnEarlierEntryReexaminesTheIndexAndKeepsTheCurrentOne()
    {
        var calls = new List<string>();
        var list = new List<UIEventDelegate>();
        var a = UIEventDelegate.Add(list, () => calls.Add("A"));
        // B runs at index 1 and removes A, so B slides to index 0 and C to index 1. The walk must
        // look at index 1 again or C would be skipped. B stays in the list despite its one-shot
        // flag, hence two entries at the end.
        UIEventDelegate.Add(list, () => { calls.Add("B"); list.Remove(a!); }, true);
        UIEventDelegate.Add(list, () => calls.Add("C"));
        UIEventDelegate.Execute(list);
        Assert.Equal(["A", "B", "C"], calls);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void AddingTheSameCallbackTwiceKeepsOneEntryAndItsFlag()
    {
        var list = new List<UIEventDelegate>();
        Action call = () => { };
        var first = UIEventDelegate.Add(list, call);
        // Asking for a one-shot here does not alter the existing entry, whose flag stays false
        // from the first Add.
        var again = UIEventDelegate.Add(list, call, true);
        Assert.Same(first, again);
        Assert.False(again!.oneShot);
        Assert.Single(list);
    }

    [Fact]
    public void ANameOutsideTheRegistryCallsNothingAndIsLoggedOnce()
    {
        var marquee = new SceneObject("M").Add<UIMarquee>();
        var entry = new UIEventDelegate(marquee, "OnDestroyed");
        Assert.False(entry.Execute());
        // A second entry object with the same target and name fails too but adds no log line, so
        // the once-only rule reaches beyond a single entry.
        Assert.False(new UIEventDelegate(marquee, "OnDestroyed").Execute());
        Assert.Single(m_host.LogCapture.Entries, e => e.Message.Contains("no callable member \"OnDestroyed\"", StringComparison.Ordinal));
        Assert.Equal("UIMarquee/OnDestroyed", entry.ToString());
        Assert.Equal("[delegate]", new UIEventDelegate(() => { }).ToString());
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData("no", false, true)]
    public void BoundValuesThatDoNotFitAreNotCalledAndReportFalse(object value, bool called, bool enabledAfter)
    {
        var obj = new SceneObject("B");
        var b = obj.Add<UIMarquee>();
        var entry = new UIEventDelegate(b, "set_enabled");
        // The boxed false fits the setter and switches the component off; the string "no" does not
        // fit, so Execute returns false and Enabled stays true.
        entry.parameters![0].value = value;
        Assert.Equal(called, entry.Execute());
        Assert.Equal(enabledAfter, b.Enabled);
    }

    [Fact]
    public void ARegisteredMemberWithoutParametersIsCalledByName()
    {
        var obj = new SceneObject("S");
        var s = obj.Add<UISlider>();
        s.SlideToByDuration(0, 1, 5);
        Assert.True(new UIEventDelegate(s, "StopSlide").Execute());
        Assert.False(s.m_TriggerByDuration);
    }
}
