/*
 * Tests EventMgr.SendEvent as called from Lua: the forms an event id may take and how the argument
 * table turns into an object array. One normal and one delayed listener for the same event add
 * what they receive to heard, and the tests send through the global bus and read that list. No
 * frame is stepped, so both listeners are expected to run within the send.
 */
using Game.Core;
using Ravel;

namespace Game.Tests.Core.Lua;

/// <summary>Events sent by the scripts reach the host's listeners with the arguments as the host reads them.</summary>
public sealed class BusFromLuaTests : IDisposable
{
    private readonly LuaEnv env = new();
    private readonly EventMgr bus = new();
    private readonly List<(string list, object[] args)> heard = [];

    public BusFromLuaTests()
    {
        ProbeHost.EnsureExposed();
        bus.RegistListener(EventDef.EVENT_UI_SHOW_UI, a => heard.Add(("early", a)));
        bus.RegistListenerDelay(EventDef.EVENT_UI_SHOW_UI, a => heard.Add(("late", a)));
        env.Global.Set("bus", bus);
    }

    public void Dispose() => env.Dispose();

    /// <summary>
    /// All three rows name the same event, whose number is 131.
    /// </summary>
    [Theory]
    [InlineData("CS.EventDef.EVENT_UI_SHOW_UI")]
    [InlineData("131")]
    [InlineData("'EVENT_UI_SHOW_UI'")]
    public void TheIdMayBeAValueANumberOrAName(string id)
    {
        env.DoString("bus:SendEvent(" + id + ", { 'UILoginPanel' })");
        Assert.Equal(["early", "late"], heard.Select(h => h.list));
        // Both listeners get one shared array, so a change made by the first would be seen by the
        // second.
        Assert.Same(heard[0].args, heard[1].args);
        Assert.Equal(new object[] { "UILoginPanel" }, heard[0].args);
    }

    [Fact]
    public void EachArgumentArrivesAsTheHostReadsIt()
    {
        env.Global.Set("probe", ProbeHost.Shared);
        env.DoString("bus:SendEvent(131, { 7, 2.5, 'text', true, probe, { 1 } })");
        var args = heard[0].args;
        // Lua integers arrive as long and floats as double, so 7 has to be compared as 7L.
        Assert.Equal(new object[] { 7L, 2.5, "text", true }, args[..4]);
        // A host object comes back as the same reference, while a Lua table arrives as a LuaTable
        // that the receiver disposes.
        Assert.Same(ProbeHost.Shared, args[4]);
        using var table = Assert.IsType<LuaTable>(args[5]);
        table.Get(1, out long first);
        Assert.Equal(1L, first);
    }

    [Theory]
    [InlineData("bus:SendEvent(131, {})")]
    [InlineData("bus:SendEvent(131, nil)")]
    public void NoArgumentsGiveAnEmptyArray(string lua)
    {
        env.DoString(lua);
        Assert.Empty(heard[0].args);
    }

    [Fact]
    public void AnUnknownIdNameIsALuaErrorAndReachesNoListener()
    {
        // The name is resolved before anything is sent, so the failure leaves heard empty.
        var r = env.DoString("return pcall(function() bus:SendEvent('EVENT_NOPE', {}) end)")!;
        Assert.Equal(false, r[0]);
        Assert.Contains("invalid enum name EVENT_NOPE", (string)r[1]!);
        Assert.Empty(heard);
    }
}
