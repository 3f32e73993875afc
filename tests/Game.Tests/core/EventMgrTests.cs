/*
 * Pins down the event bus: the order of early listeners, Lua hooks and delayed listeners, what
 * removal and exceptions do, and the numeric values of the event ids. Every dispatch test builds
 * its own bus and records calls in a local list, so the cases share no state.
 */
using Game.Core;

namespace Game.Tests.Core;

public class EventMgrTests
{
    /// <summary>
    /// Writes its name to the log before it throws, so a failing listener still shows up in the
    /// expected order.
    /// </summary>
    private sealed class Probe(string name, List<string> log, bool throws = false)
    {
        public void On(object[] args)
        {
            log.Add(name);
            if (throws) throw new InvalidOperationException(name);
        }
    }

    private const EventDef Id = EventDef.EVENT_UI_SHOW_UI;

    // Each case sets the bus up by a small script of steps, sends one event and compares the call order:
    // E:x / D:x register listener x early / delayed (x! throws), -E:x removes x through a fresh delegate,
    // H sets both Lua hooks, H0 sets them with a null table.
    [Theory]
    [InlineData("E:first! E:second D:delayed H", "first")]
    [InlineData("E:A E:B E:A -E:A", "A B")]
    [InlineData("E:A -E:A -E:A", "")]
    [InlineData("-E:A", "")]
    [InlineData("D:delayed E:early H", "early before delayed after")]
    [InlineData("D:delayed! E:early H", "early before delayed")]
    [InlineData("E:early H0", "early")]
    [InlineData("E:A E:A -E:A", "A")]
    [InlineData("D:A D:B -D:A", "B")]
    public void DispatchFollowsTheBusRules(string steps, string expected)
    {
        var bus = new EventMgr();
        var log = new List<string>();
        var probes = new Dictionary<string, Probe>();
        // One probe is kept per name as written in the script, because a delegate equals another
        // only if target and method match; a new probe for each step could never be removed. The
        // exclamation mark is part of the lookup name but not of the logged one.
        Probe P(string name) => probes.TryGetValue(name, out var p) ? p
            : probes[name] = new Probe(name.TrimEnd('!'), log, throws: name.EndsWith('!'));
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "E:first!" splits into E and first!, while a step without a colon such as H gets an
            // empty name.
            var (op, name) = step.Contains(':') ? (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]) : (step, "");
            switch (op)
            {
                case "E": bus.RegistListener(Id, P(name).On); break;
                case "D": bus.RegistListenerDelay(Id, P(name).On); break;
                // Removal takes the last matching registration: A, B, A without A leaves A, B.
                // Removing an absent listener does nothing.
                case "-E": bus.UnRegistListener(Id, new EventDelegate(P(name).On)); break;
                case "-D": bus.UnRegistListenerDelay(Id, new EventDelegate(P(name).On)); break;
                case "H": bus.SetLuaMgrInfo(new object(), (_, _, _) => log.Add("before"), (_, _, _) => log.Add("after")); break;
                case "H0": bus.SetLuaMgrInfo(null, (_, _, _) => log.Add("before"), (_, _, _) => log.Add("after")); break;
            }
        }

        // The order is early listeners, before hook, delayed listeners, after hook. A throw ends
        // the dispatch at that point, so a failing first listener silences the second, both hooks
        // and the delayed one.
        bus.SendEvent(Id, EventMgr.EmptyArgs); // never throws to the sender

        Assert.Equal(expected, string.Join(' ', log));
        // Once the last listener is removed, the bus must no longer report any for this id.
        if (expected.Length == 0) Assert.False(bus.m_delegateBefore.HasListeners((uint)Id));
    }

    [Fact]
    public void HooksSeeTheTableTheIdAndTheSameArgumentArray()
    {
        var bus = new EventMgr();
        var table = new object();
        object[]? seenArgs = null;
        // The array is stored only after the checks in the hook pass, so a failed check leaves it
        // null and the comparison at the end fails too, even if the bus swallows the exception.
        bus.SetLuaMgrInfo(table,
            (t, id, args) => { Assert.Same(table, t); Assert.Equal((uint)Id, id); seenArgs = args; },
            (_, _, _) => { });
        var sent = new object[] { "UILoginPanel" };

        bus.SendEvent(Id, sent);

        Assert.Same(sent, seenArgs); // the array is handed on, never copied
    }

    /// <summary>
    /// The hooks work only as a set: a missing table or either missing hook also disables the one
    /// that was given.
    /// </summary>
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

    /// <summary>
    /// Samples spread over the enum, so an id inserted or dropped between them shifts a later value
    /// and fails here.
    /// </summary>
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
        // The set holds distinct numbers, so two names with the same value count once.
        var values = Enum.GetValues<EventDef>().Select(v => (int)v).ToHashSet();
        Assert.Equal(548, values.Count);
        Assert.DoesNotContain(504, values);
        Assert.DoesNotContain(505, values);
        Assert.DoesNotContain(506, values);
        Assert.DoesNotContain(551, values);
    }
}
