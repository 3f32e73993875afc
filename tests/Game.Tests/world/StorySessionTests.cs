using System.Numerics;
using Game.Util;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Login;
using Game.Tests.Net;
using Game.Tests.Net.World;
using Game.Tests.Session;

namespace Game.Tests.World;

/// <summary>
/// A headless client with the shipped scripts, tables and bundles, logged in over loopback: the player at the cave
/// mouth asks for the cave, the cave's intro camera hands story 10002 to the scripts' PlayCinema, the story plays
/// up to its question, a click on the second answer jumps to its node, and at the story's end the player is back
/// in the open world. The scripts' player data defines PlayCinema only; everything else keeps the client's answers.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StorySessionTests : IDisposable
{
    private static readonly Vector2 s_mouth = StoryCast.Mouth;

    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(2));
    private readonly StartupRun m_run;
    private readonly LoopbackGameServer m_server;
    private WorldScript? m_world;

    public StorySessionTests() => (m_run, m_server) = (m_open.Run, m_open.Server);

    public void Dispose() => m_open.Dispose();

    private void Frame()
    {
        m_run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    private bool Pump(Func<bool> until, int timeoutMs = 30000) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(25));

    private bool Logged(string text) => m_run.Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void TheCaveMouthLeadsToTheStoryWhoseAnswerIsActedOnAndThePlayerComesBack()
    {
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        var nav = new NavCast();
        var mouth = new StoryCast();
        m_world = new WorldScript(m_server, OpenWorldRun.Content).With(nav, mouth, new AvatarCast { OutfitAfter = 0.2 });
        // The player comes into the world at the start of the walk: nothing asks for the cave there.
        m_world.EnterPlayer();
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player is { } p && p.m_characterController != null && !scenes.IsLoadingScene()),
            "the player never stood in the loaded world; " + LastLog());
        m_run.Host.Step(30);
        Assert.Equal(NavCast.OpenWorldSpace, nav.Space);
        Assert.True(Pump(() => ViewEntityManager.Instance!.GetViewEntityByID(mouth.Guide) is ViewNPC), "the guide never stood at the cave mouth; " + LastLog());
        Assert.False(Logged("story: PlayCinema"), "a story played on arrival in the open world");

        // The player data the scripts made answers what they do not define as the client does without it.
        var data = DataUserInfoManager.Instance.luaDataUserInfoManager;
        Assert.NotNull(data);
        var player = ViewEntityManager.Instance!.Player!;
        Assert.True(data.CanGatherCollectEntity(1));
        Assert.True(data.IsCurrentBaitEmpty());
        Assert.False(data.IsTeammate(7));
        Assert.Equal(0, data.GetMusicIdByGameSceneType(GameSceneType.ST_In_Dungeon));
        Assert.Equal((int)player.nameType, data.GetNameType(GameSceneType.ST_In_Dungeon, player));
        Assert.Equal(player.RelationByForces(player), data.GetEntityRelation(player, 0, player));
        data.RefreshBossBloodBarInView(1, 0, true);
        // A story the table does not hold never comes; it holds nothing up.
        data.PlayCinema(424242);
        m_run.Host.Step(5);

        // The server sets the player down at the cave mouth: the scripts ask for the cave, whose intro camera plays.
        var at = new Vector3(s_mouth.X, m_world.GroundAt(s_mouth.X, s_mouth.Y), s_mouth.Y);
        m_world.Send(m_world.Traffic.SetPosAndDir(m_world.PlayerId, at, Vector3.Zero));
        Assert.True(Pump(() => nav.Space == NavCast.DungeonSpace), "the cave mouth never asked for the cave; " + LastLog());
        Assert.True(Pump(() => Logged("story: cut-scene 10002 plays")), "the cave's intro camera never played; " + LastLog());
        Assert.True(Logged("story: PlayCinema(10002)"));
        Assert.True(Logged("story: cut-scene 424242 never loaded; 10002 is played instead"));
        Assert.Equal(0, mouth.Guide);

        // The question waits with its two answers; the second is clicked.
        var story = SceneObject.FindByName("10002");
        Assert.NotNull(story);
        var second = story.Transform.FindPath("UI/Dialog/Option1");
        Assert.NotNull(second);
        Assert.True(Pump(() => second.Object.ActiveInTree && Logged("story dialog: node 2001 shows")), "the question never showed; " + LastLog());
        var director = story.Get<TimelinePlayer>()!;
        Assert.True(Pump(() => !director.Enabled), "the story never waited for the answer; " + LastLog());
        Assert.InRange(director.Time, 1.9, 2.1);
        second.Object.Get<UiButton>()!.Click();
        Assert.True(Logged("story dialog: node 2001 answered with 2003"));
        Assert.Equal(5.0, director.Time, 1);

        // The chosen node's line goes on by itself; the story ends and the player is back in the open world.
        Assert.True(Pump(() => Logged("story: cut-scene 10002 ended")), "the story never ended; " + LastLog());
        Assert.True(Logged("story dialog: node 2003 shows"));
        Assert.False(Logged("story dialog: node 2002 shows"));
        Assert.True(Pump(() => nav.Space == NavCast.OpenWorldSpace && KBEngineApp.app!.spaceID == NavCast.OpenWorldSpace && !scenes.IsLoadingScene()),
            "the player never came back to the open world; " + LastLog());
        Assert.False(EngineObject.IsAlive(story));
        Assert.NotEqual(0, mouth.Guide);
        Assert.Single(m_run.Log.Entries, e => e.Message.Contains("story: PlayCinema(10002)", StringComparison.Ordinal));
    }
}
