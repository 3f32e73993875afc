using Engine;
using Game.Audio;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.Net.World;
using Game.Tests.Session;

namespace Game.Tests.Audio;

/// <summary>
/// The player's footsteps in the open world, headless with the shipped scripts, tables, controllers and bundles:
/// holding W runs the player, the run's state sounds each footstep of each loop through the one held step sound,
/// and the view's end fades it out. The player hears from the sound listener's child of its view.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FootstepsSessionTests : IDisposable
{
    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(2));
    private WorldScript? m_world;

    public void Dispose() => m_open.Dispose();

    private void Frame()
    {
        m_open.Run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    private bool Pump(Func<bool> until, int timeoutMs = 30000) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_open.Run.Log.Entries.Select(e => e.Message).TakeLast(20));

    // The footstep moments a state passed from its entry to normalized time t: each loop has two, a quarter and
    // three quarters in.
    private static int StepsPassed(float t)
    {
        float whole = MathF.Floor(t), part = t - whole;
        return 2 * (int)whole + (part >= 0.25f ? 1 : 0) + (part >= 0.75f ? 1 : 0);
    }

    [Fact]
    public void RunningSoundsEachFootstepOfEachLoopAndTheViewsEndFadesThemOut()
    {
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_open.Server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_open.Server, OpenWorldRun.Content);
        m_world.EnterPlayer();
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player is { Animator: not null } && !scenes.IsLoadingScene()),
            "the player never stood in the loaded world; " + LastLog());
        var player = (ViewAvatar)ViewEntityManager.Instance!.Player!;
        var sounds = FMODManager.Instance;
        Assert.True(EngineObject.IsAlive(sounds), "the start-up made no sound manager");
        // The shipped controller puts the footsteps on both runs.
        Assert.Equal(2, player.fmodStateBehaviours!.Length);
        Assert.Null(player.footstepsSound);
        Assert.Same(player.m_fmodListenerObj, player.Transform.FindPath(ViewAvatar.SoundListenerName)?.Object);

        int run = AniName.runNormalHash, fightRun = AniName.runFightHash;
        var input = m_open.Run.Host.ScriptedInput;
        var inRun = new List<(float time, int plays)>();
        input.PressKey(Key.W);
        try
        {
            for (int frame = 0; frame < 32; frame++)
            {
                Frame();
                var state = player.Animator!.Current();
                if (state.NameHash != run && state.NameHash != fightRun) continue;
                inRun.Add((state.NormalizedTime, player.footstepsSound?.PlayCount ?? 0));
            }
        }
        finally
        {
            input.ReleaseKey(Key.W);
        }

        Assert.True(inRun.Count > 20, $"the player ran only {inRun.Count} frames of the held second; " + LastLog());
        // The run is entered once and plays on: its time only grows, past a whole loop.
        Assert.All(inRun.Zip(inRun.Skip(1)), p => Assert.True(p.Second.time >= p.First.time, $"the run restarted at {p.Second.time} after {p.First.time}"));
        Assert.True(inRun[^1].time > 1, $"the run never finished a loop ({inRun[^1].time})");
        // Every frame has played exactly the footsteps its state has passed, each once.
        Assert.All(inRun, f => Assert.Equal(StepsPassed(f.time), f.plays));

        var steps = player.footstepsSound!;
        Assert.True(steps.notRecycledByFmodManager);
        Assert.Equal(20001, steps.soundId);
        Assert.Contains(steps, sounds!.soundFXInstances);

        EngineObject.Destroy(player.Object);
        Frame();
        Assert.Null(player.footstepsSound);
        Assert.False(steps.IsPlaying);
        Assert.Equal(SoundStopMode.AllowFadeOut, steps.LastStopMode);
        Assert.DoesNotContain(steps, sounds.soundFXInstances);
        Assert.Null(player.m_fmodListenerObj);
        // No listener of the whole session failed its event.
        Assert.DoesNotContain(m_open.Run.Log.Errors, e => e.StartsWith("event bus:", StringComparison.Ordinal));
    }
}
