/*
 * Follows one broadcast from the loopback server to the client's marquee event. The constructor
 * hands the Lua modules to the harness, then the test listens for the event, loads the panel
 * script, logs in and enters the world. From there each pump pass runs a client update and a world
 * step until a push arrives. The listener has to be in place before the world runs, or the push
 * would be missed.
 */
using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.Net.World;

namespace Game.Tests.Ui.Hud;

/// <summary>The loopback world's broadcast reaches the marquee's event through the sample main-city script.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HudCastTests : IDisposable
{
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private clientapp? m_driver;

    public HudCastTests()
    {
        var lua = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", "Lua");
        foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua", "KBEngine/Combat.lua", "KBEngine/Avatar.lua", "UI/SkillKeys.lua", "UI/SkillButtons.lua", "UI/ChargeBarHud.lua", "UI/HudNodes.lua", "UI/ReikiHud.lua", "UI/FishGatherHud.lua", "UI/HomeHud.lua", "UI/UIGMPanel.lua", "UI/UIMainCityPanel.lua" })
            h.Script(module, File.ReadAllText(Path.Combine(lua, module)));
    }

    public void Dispose()
    {
        // The driver stays null if the test fails before creating it; otherwise it is destroyed
        // while the harness still exists.
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    [Fact]
    public void TheBroadcastArrivesAsAMarqueePush()
    {
        var pushes = new List<object[]>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_CHAT_EVENT_LABA, pushes.Add);
        h.Lua.DoString("require('UI/UIMainCityPanel')");
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        // Login takes several round trips, so the client is pumped until the player's entity
        // exists; entering the world needs it.
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var world = new WorldScript(h.Server, Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content")).With(new HudCast());
        world.EnterPlayer(new Vector3(100, 5, 200), 7, "spaces/a");
        var logs = new List<string>();
        // The lock covers entries logged from another thread while the list is being read.
        void Sink(LogEntry e) { lock (logs) logs.Add(e.Message); }
        Log.AddSink(Sink);
        try
        {
            // Each pass moves the world on by 0.05 seconds, so 20 passes make one second of world
            // time.
            h.Pump(() => { m_driver.KBEUpdate(); world.Step(0.05); }, () => pushes.Count > 0, "the broadcast");
        }
        catch (Exception ex)
        {
            // A failed pump is rethrown with the last ten log messages, keeping the first
            // exception as the inner one.
            lock (logs) throw new InvalidOperationException(string.Join(" | ", logs.TakeLast(10)), ex);
        }
        finally
        {
            // The sink is removed on success and failure alike, since the log outlives this test.
            Log.RemoveSink(Sink);
        }
        var push = Assert.Single(pushes);
        Assert.Equal([HudCast.BroadcastText, "0", 1L], push);
    }
}
