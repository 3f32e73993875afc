/*
 * Tests how the big map's Lua handlers are hooked to finger gestures through DataUserInfoManager.
 * The constructor starts a Lua environment, swaps in a private Gestures object and defines Lua
 * handlers that log each call into the global table calls. A test registers a set of handlers,
 * plays one fixed two-finger pinch and compares the log. Gestures.Current and DataUserInfoManager
 * are global state, so Dispose puts the first back and resets the second.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Ravel;

namespace Game.Tests.Core.Data;

[Collection(GlobalStateCollection.Name)]
public sealed class PlayerDataGestureTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = new();
    private readonly Game.Tests.Core.Lua.LuaManagerFixture m_lua;
    private readonly LuaEnv m_env;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the object that was
    /// current before the swap.
    /// </summary>
    private readonly Gestures m_savedGestures = Gestures.Current;
    private readonly Gestures m_gestures = new(() => 0);

    public PlayerDataGestureTests()
    {
        m_lua = new Game.Tests.Core.Lua.LuaManagerFixture(m_host);
        m_lua.Write("GameMain.lua", "return {}");
        m_env = m_lua.Start().GetRavelEnv()!;
        DataUserInfoManager.ResetForTests();
        Gestures.Current = m_gestures;
        // Each entry reads kind, table name and finger count, such as start1:map:2. The recorders
        // look calls up by its global name at each call, so they go on working after Calls
        // replaces the table.
        m_env.DoString("""
            calls = {}
            bigMap = { name = 'map' }
            local function rec(kind) return function(tt, g) calls[#calls + 1] = kind .. ':' .. tt.name .. ':' .. tostring(g.TouchCount) end end
            first = { rec('start1'), rec('pinch1'), rec('up1') }
            second = { rec('start2'), rec('pinch2'), rec('up2') }
            failing = function(tt, g) error('map script broke') end
            """);
    }

    public void Dispose()
    {
        Gestures.Current = m_savedGestures;
        DataUserInfoManager.ResetForTests();
        m_lua.Dispose();
        m_log.Dispose();
        m_host.Dispose();
    }

    private static DataUserInfoManager M => DataUserInfoManager.Instance;

    private T Global<T>(string lua) => (T)m_env.DoString("return " + lua)![0]!;

    /// <summary>
    /// Lua arrays count from 1: [1] handles the start, [2] the pinch and [3] a lifted finger.
    /// </summary>
    private void Register(string set) =>
        M.RegisterBigMapGestures(Global<LuaTable>("bigMap"), Global<LuaFunction>(set + "[1]"), Global<LuaFunction>(set + "[2]"), Global<LuaFunction>(set + "[3]"));

    /// <summary>
    /// Reading also empties the log, so each check sees only the gestures played since the last
    /// one.
    /// </summary>
    private List<string> Calls()
    {
        var t = Global<LuaTable>("calls");
        var list = new List<string>();
        for (int i = 1; i <= t.Length; i++) { t.Get(i, out string s); list.Add(s); }
        m_env.DoString("calls = {}");
        return list;
    }

    /// <summary>
    /// Expected calls: the second finger down gives start with 2 touches, the move gives pinch with
    /// 2, and each of the two lifts gives up with a count of 1.
    /// </summary>
    private void PinchOverUi()
    {
        m_gestures.BeginTouch(0, Vector2.Zero, overUi: true);
        m_gestures.BeginTouch(1, new Vector2(10, 0), overUi: true);
        m_gestures.MoveTouch(1, new Vector2(20, 0));
        m_gestures.EndTouch(1);
        m_gestures.EndTouch(0);
    }

    [Fact]
    public void TheBigMapGetsGesturesOverUiUntilItUnregisters()
    {
        Register("first");
        Assert.False(m_gestures.UiCompatibility);

        PinchOverUi();
        Assert.Equal(["start1:map:2", "pinch1:map:2", "up1:map:1", "up1:map:1"], Calls());

        // Nulls are enough here: unregistering does not need the handlers that were registered.
        M.UnRegisterBigMapGestures(null, null, null, null);
        Assert.True(m_gestures.UiCompatibility);
        Assert.Null(M.bigMapEvent_start2Fingers);
        // Unregistering has set the flag to true. It goes back to the value it had while gestures
        // arrived, so that an empty log must come from the missing handlers and not from the flag.
        m_gestures.UiCompatibility = false;
        PinchOverUi();
        Assert.Empty(Calls());
    }

    // The second registration replaces the first, so that one unregistration leaves nothing subscribed.
    [Fact]
    public void RegisteringTwiceReplacesTheFirstHandlers()
    {
        Register("first");
        Register("second");

        PinchOverUi();
        Assert.Equal(["start2:map:2", "pinch2:map:2", "up2:map:1", "up2:map:1"], Calls());

        M.UnRegisterBigMapGestures(null, null, null, null);
        m_gestures.UiCompatibility = false;
        PinchOverUi();
        Assert.Empty(Calls());
    }

    [Fact]
    public void TheMapScriptRegistersAndUnregistersThroughTheBinding()
    {
        // The colon passes Instance as self, so the Lua table and functions reach the same method
        // that Register calls from C#.
        m_env.DoString("CS.DataUserInfoManager.Instance:RegisterBigMapGestures(bigMap, first[1], first[2], first[3])");
        PinchOverUi();
        Assert.Equal(["start1:map:2", "pinch1:map:2", "up1:map:1", "up1:map:1"], Calls());

        m_env.DoString("CS.DataUserInfoManager.Instance:UnRegisterBigMapGestures(bigMap, first[1], first[2], first[3])");
        Assert.True(m_gestures.UiCompatibility);
    }

    [Fact]
    public void AFailingMapScriptIsLoggedAndTheGestureInputGoesOn()
    {
        var failing = Global<LuaFunction>("failing");
        // Start and pinch both raise an error while the up handler is a working one, so its two
        // entries show that later gestures are still delivered after the failures.
        M.RegisterBigMapGestures(Global<LuaTable>("bigMap"), failing, failing, Global<LuaFunction>("first[3]"));

        PinchOverUi();

        Assert.Equal(["up1:map:1", "up1:map:1"], Calls());
        Assert.Contains(m_log.Errors, e => e.Contains("map script broke"));
        Assert.Equal(0, m_gestures.FingerCount);
    }
}
