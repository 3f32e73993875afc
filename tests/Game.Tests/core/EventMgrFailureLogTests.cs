/*
 * Sends three events in three rounds to one bus, two of them to listeners that throw, and checks
 * that sending continues while each failing event is logged only once. The log capture is opened
 * with the test object and closed by Dispose.
 */
using Game.Core;

namespace Game.Tests.Core;

/// <summary>A listener that throws is reported with its event, once per event id.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EventMgrFailureLogTests : IDisposable
{
    private readonly Engine.LogCapture m_log = new();

    public void Dispose() => m_log.Dispose();

    [Fact]
    public void TheFirstFailureOfEachEventIsLoggedWithItsIdAndTheSenderGoesOn()
    {
        var bus = new EventMgr();
        int calls = 0;
        bus.RegistListener(EventDef.EVENT_UI_SHOW_UI, _ => { calls++; throw new InvalidOperationException("broken panel listener"); });
        // Fails by itself: the 42 sent below cannot be cast to a string.
        bus.RegistListener(EventDef.EVENT_UI_HIDE_UI, args => _ = ((string)args[0]).Length);
        bus.RegistListener(EventDef.EVENT_UI_MSG_CLEAN, _ => calls++);

        for (int i = 0; i < 3; i++)
        {
            bus.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UIMainCityPanel"]);
            bus.SendEvent(EventDef.EVENT_UI_HIDE_UI, [42]);
            bus.SendEvent(EventDef.EVENT_UI_MSG_CLEAN, EventMgr.EmptyArgs);
        }

        // Three calls come from the throwing listener, which counts before it throws, and three
        // from the healthy one.
        Assert.Equal(6, calls);
        var lines = m_log.Errors.Where(e => e.StartsWith("event bus:", StringComparison.Ordinal)).ToList();
        // Six failures leave two lines, in the order of the first failures.
        Assert.Equal(2, lines.Count);
        Assert.Contains($"EVENT_UI_SHOW_UI ({(uint)EventDef.EVENT_UI_SHOW_UI})", lines[0]);
        Assert.Contains("broken panel listener", lines[0]);
        Assert.Contains($"EVENT_UI_HIDE_UI ({(uint)EventDef.EVENT_UI_HIDE_UI})", lines[1]);
        Assert.Contains("InvalidCastException", lines[1]);
    }
}
