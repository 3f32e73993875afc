using Game.Net;

namespace Game.Tests.Net;

[Collection(GlobalStateCollection.Name)]
public class EventTests : IDisposable
{
    public EventTests()
    {
        Event.clear();
        Event.outEventsImmediately = true;
    }

    public void Dispose() => Event.clear();

    private sealed class Listener(List<string> log, string tag)
    {
        public void onThing(int v) => log.Add(tag + v);
        public void onBoom(int v) => throw new InvalidOperationException("boom");
        public void onReset(int v)
        {
            log.Add(tag + "reset");
            Event.clearFiredEvents();
        }
    }

    [Fact]
    public void RegisteringTwiceListsOnceAndAnUnknownHandlerIsRefused()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        Assert.True(Event.registerOut("thing", a, "onThing"));
        Assert.True(Event.registerOut("thing", a, "onThing"));
        Assert.False(Event.registerOut("thing", a, "missing"));
        Event.fireOut("thing", 1);
        Assert.Equal(["a1"], log);
    }

    [Fact]
    public void ImmediateOutEventsArriveAtOnceWhileFireAllAndPausedEventsWait()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        var b = new Listener(log, "b");
        Event.registerOut("thing", a, "onThing");
        Event.registerOut("thing", b, "onThing");
        Event.fireOut("thing", 1);
        Assert.Equal(["a1", "b1"], log);

        Event.fireAll("thing", 2);
        Event.pause();
        Event.fireOut("thing", 3);
        Assert.Equal(2, log.Count);
        Event.resume();
        Assert.Equal(["a1", "b1", "a2", "b2", "a3", "b3"], log);
    }

    [Fact]
    public void AThrowingHandlerDoesNotStopTheOthersButAResetDropsTheRestOfTheBatch()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        Event.registerIn("boom", a, "onBoom");
        Event.registerIn("thing", a, "onThing");
        Event.registerIn("reset", a, "onReset");
        Event.fireIn("boom", 0);
        Event.fireIn("thing", 1);
        Event.fireIn("reset", 0);
        Event.fireIn("thing", 2);
        Assert.Empty(log);
        Event.processInEvents();
        Assert.Equal(["a1", "areset"], log);
    }

    [Fact]
    public void DeregisteringRemovesQueuedEventsOfThatListener()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        Event.registerIn("thing", a, "onThing");
        Event.fireIn("thing", 1);
        Event.fireIn("nobody", 1);
        Assert.True(Event.deregisterIn("thing", a, "onThing"));
        Event.processInEvents();
        Assert.Empty(log);
        Assert.True(Event.hasRegisterIn("thing"));
    }
}
