using Game.Core;

namespace Game.Tests.Core;

public class EventMgrTests
{
    private sealed class Probe(string name, List<string> log, bool throws = false)
    {
        public void On(object[] args)
        {
            log.Add(name);
            if (throws) throw new InvalidOperationException(name);
        }
    }

    private const EventDef Id = EventDef.EVENT_UI_SHOW_UI;

    [Fact]
    public void AThrowingEarlyListenerEndsTheDispatchSilently()
    {
        var bus = new EventMgr();
        var log = new List<string>();
        bus.RegistListener(Id, new Probe("first", log, throws: true).On);
        bus.RegistListener(Id, new Probe("second", log).On);
        bus.RegistListenerDelay(Id, new Probe("delayed", log).On);
        bus.SetLuaMgrInfo(new object(), (_, _, _) => log.Add("before"), (_, _, _) => log.Add("after"));

        bus.SendEvent(Id, EventMgr.EmptyArgs);

        Assert.Equal(["first"], log);
    }

    [Fact]
    public void RemovalTakesTheLastEqualListener()
    {
        var bus = new EventMgr();
        var log = new List<string>();
        var a = new Probe("A", log);
        var b = new Probe("B", log);
        bus.RegistListener(Id, a.On);
        bus.RegistListener(Id, b.On);
        bus.RegistListener(Id, a.On);

        bus.UnRegistListener(Id, new EventDelegate(a.On)); // a fresh delegate with the same target and method
        bus.SendEvent(Id, EventMgr.EmptyArgs);

        Assert.Equal(["A", "B"], log);
    }

    [Fact]
    public void RemovingTheOnlyListenerDropsTheId()
    {
        var bus = new EventMgr();
        var log = new List<string>();
        var a = new Probe("A", log);
        bus.RegistListener(Id, a.On);
        bus.UnRegistListener(Id, a.On);
        bus.UnRegistListener(Id, a.On); // never registered now: no effect

        bus.SendEvent(Id, EventMgr.EmptyArgs);

        Assert.Empty(log);
        Assert.False(bus.m_delegateBefore.HasListeners((uint)Id));
    }

    [Fact]
    public void DispatchOrderIsEarlyBeforeHookDelayedAfterHook()
    {
        var bus = new EventMgr();
        var log = new List<string>();
        var table = new object();
        object[]? seenArgs = null;
        bus.RegistListenerDelay(Id, new Probe("delayed", log).On);
        bus.RegistListener(Id, new Probe("early", log).On);
        bus.SetLuaMgrInfo(table,
            (t, id, args) => { Assert.Same(table, t); Assert.Equal((uint)Id, id); seenArgs = args; log.Add("before"); },
            (_, _, _) => log.Add("after"));
        var sent = new object[] { "UILoginPanel" };

        bus.SendEvent(Id, sent);

        Assert.Equal(["early", "before", "delayed", "after"], log);
        Assert.Same(sent, seenArgs); // the array is handed on, never copied
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void ANullHookArgumentDisablesBothHooks(bool nullTable, bool nullBefore, bool nullAfter)
    {
        var bus = new EventMgr();
        var log = new List<string>();
        bus.SetLuaMgrInfo(nullTable ? null : new object(),
            nullBefore ? null : (_, _, _) => log.Add("before"),
            nullAfter ? null : (_, _, _) => log.Add("after"));

        bus.SendEvent(Id, EventMgr.EmptyArgs);

        Assert.Empty(log);
    }

    [Theory]
    [InlineData(EventDef.EVENT_NET_ON_CLICK_LOGIN, 0)]
    [InlineData(EventDef.EVENT_NET_ON_SHARE_FILE_PATH, 22)]
    [InlineData(EventDef.EVENT_UI_SHOW_UI, 131)]
    [InlineData(EventDef.EVNET_CAMERA_SWITCHING, 284)]
    [InlineData(EventDef.EVENT_ON_LEBIAN_TWICELOAD_SUCCESS, 550)]
    public void IdsKeepTheirValues(EventDef id, int value) => Assert.Equal(value, (int)id);

    [Fact]
    public void ThereAre548IdsAndTheReservedValuesNameNothing()
    {
        var values = Enum.GetValues<EventDef>().Select(v => (int)v).ToHashSet();
        Assert.Equal(548, values.Count);
        Assert.DoesNotContain(504, values);
        Assert.DoesNotContain(505, values);
        Assert.DoesNotContain(506, values);
        Assert.DoesNotContain(551, values);
    }
}
