/*
 * Times SendEvent on one bus wired in Setup, once for an event with listeners and once for an
 * event without, using handlers that only bump a counter.
 */
using BenchmarkDotNet.Attributes;
using Game.Core;

namespace Benchmarks;

/// <summary>One bus dispatch with two listeners on each list and both Lua hooks set; goal: no allocation per event.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private sealed class Sink
    {
        public int Count;
        public void On(object[] args) => Count += args.Length;
        public void Hook(object table, uint id, object[] args) => Count++;
    }

    private EventMgr m_bus = null!;
    private readonly Sink m_sink = new();
    /// <summary>
    /// Built once and reused, so the argument array adds no allocation to the measured call.
    /// </summary>
    private readonly object[] m_args = ["UILoginPanel"];

    [GlobalSetup]
    public void Setup()
    {
        m_bus = new EventMgr();
        // A second target makes its delegates unequal to those of m_sink, giving each list two
        // distinct listeners.
        var other = new Sink();
        m_bus.RegistListener(EventDef.EVENT_UI_SHOW_UI, m_sink.On);
        m_bus.RegistListener(EventDef.EVENT_UI_SHOW_UI, other.On);
        m_bus.RegistListenerDelay(EventDef.EVENT_UI_SHOW_UI, m_sink.On);
        m_bus.RegistListenerDelay(EventDef.EVENT_UI_SHOW_UI, other.On);
        m_bus.SetLuaMgrInfo(new object(), m_sink.Hook, m_sink.Hook);
    }

    [Benchmark]
    public void SendEvent() => m_bus.SendEvent(EventDef.EVENT_UI_SHOW_UI, m_args);

    /// <summary>
    /// Setup registers nothing for this id, yet the Lua hooks stay set.
    /// </summary>
    [Benchmark]
    public void SendEventWithNoListeners() => m_bus.SendEvent(EventDef.EVENT_UI_HIDE_UI, EventMgr.EmptyArgs);
}
