/*
 * Checks what a space request does under each routing rule, from the script calls it records, the
 * success callbacks it fires and the events it raises. The constructor fills process-wide state
 * (the config, the view entity manager and the event listeners) with a player standing on map 30,
 * and Dispose puts back the config and clears the rest. Each test sets that map's rule first and
 * then issues its request.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.Net;
using Game.Tests.Util;
using Game.Util;

namespace Game.Tests.Navigation;

/// <summary>The space requests through the current map's rule and the player entity's scripts.</summary>
[Collection(GlobalStateCollection.Name)]
public class PlayerSpaceRequestsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly IMyUtilsConfig m_saved = MyUtils.Config;
    private readonly FakeUtilsConfig m_config = new();
    private readonly List<(string name, object?[] args)> m_calls;
    private readonly List<string> m_events = new();
    private readonly PlayerSpaceRequests m_requests = new();

    public PlayerSpaceRequestsTests()
    {
        // Cleared before the listeners below are added, so m_events holds only what this test
        // raises.
        EventMgr.ResetForTests();
        MyUtils.Config = m_config;
        var (lua, calls) = LuaCallRecorder.Create<LuaAvatar>();
        m_calls = calls;
        var view = new SceneObject("player").Add<ViewAvatar>();
        // spaceNo 30 is the key under which Rule stores its fields; with any other number the
        // request would not meet the rule under test.
        view.m_entity = new Avatar { luaAvatar = lua, spaceNo = 30, guildUUID = 0 };
        ViewEntityManager.Instance = new ViewEntityManager { Player = view };
        EventMgr.Instance.RegistListener(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER, _ => m_events.Add("clear"));
        // Only the argument count is kept, which is enough to tell the question (3 arguments) from
        // a tip (1).
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, a => m_events.Add($"msg {a.Length}"));
    }

    public void Dispose()
    {
        MyUtils.Config = m_saved;
        ViewEntityManager.Instance = null;
        EventMgr.ResetForTests();
        m_host.Dispose();
    }

    private void Rule(int crossSceneRouting) => m_config.GamePlay[30] = new GamePlayFields(2, 0, 0, 0, 0, crossSceneRouting, 0, 0, 0, 0, 0);

    [Theory]
    // Allowed: the request goes and the leg goes on.
    [InlineData(1, false, true, "enterWorldLine(3,8)", 1, "")]
    // A question: asked unless skipped.
    [InlineData(2, false, true, "", 0, "msg 3")]
    [InlineData(2, true, true, "enterWorldLine(3,8)", 1, "")]
    // Refused: the rule's tip, nothing sent. Not automatic: the waits are dropped first.
    [InlineData(0, true, false, "", 0, "clear,msg 1")]
    public void EnteringTheOpenWorldFollowsTheRuleOfTheCurrentMap(int rule, bool skip, bool auto, string call, int successes, string events)
    {
        Rule(rule);
        int ok = 0;
        m_requests.ApplyEnterWorldLine(3, () => ok++, skip, auto, 8);
        Assert.Equal(call, string.Join(";", m_calls.Select(c => $"{c.name}({string.Join(",", c.args)})")));
        Assert.Equal(successes, ok);
        Assert.Equal(events, string.Join(",", m_events));
    }

    [Fact]
    public void AGuildEntryWithoutAnyGuildShowsTheNoGuildMessageAndSendsNothing()
    {
        Rule(1);
        int ok = 0;
        // Both the guild passed and the player's own guildUUID are 0, so neither supplies a guild,
        // and the refusal happens under the rule value that lets an open-world request through.
        m_requests.ApplyEnterGuild(0, () => ok++, true, null, null, true);
        Assert.Equal((0, 0), (ok, m_calls.Count));
        Assert.Equal(["msg 1"], m_events);
    }
}
