/*
 * Sends camera shake events into a headless world and checks what the shaker does to the shake
 * node, the orbit camera and touch input. The constructor swaps the asset loader and the top panel
 * lookup for local ones, then makes the player so that the orbit camera installs the shaker. Most
 * tests send a request through Shake, step frames of 1/30 second and read the node's offset and
 * the shaker's lists. The last ones reach the same shaker through animator state behaviours, built
 * directly or read from controller JSON. Dispose must put the static hooks back before the world
 * goes.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Resources;

namespace Game.Tests.Cameras;

/// <summary>
/// Shares one xUnit collection with the other tests of global state, so they don't run in parallel
/// while the static hooks and event bus are in use.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ClipShakeTests : IDisposable
{
    private readonly CameraWorld m_world = new();
    private readonly Dictionary<string, AnimationClip> m_clips = new();
    private readonly List<string> m_loads = new();
    /// <summary>
    /// Read by the lookup at each call, so a test can change the top panel after construction.
    /// </summary>
    private string m_topPanel = CameraShakeOfAnimater.MainCityPanel;

    public ClipShakeTests()
    {
        CameraNeighbours.TopPanelName = () => m_topPanel;
        // Completes inside the call, so a shake can start in the same frame as its request. A path
        // missing from m_clips gives a result with a null asset, which is how a failed load is
        // played out.
        CameraNeighbours.LoadAsset = (path, type, param, done) =>
        {
            m_loads.Add(path);
            var r = new AsyncLoadResult { m_strAssetName = path, m_oType = type, m_oParam = param, m_oAssetObject = m_clips.GetValueOrDefault(path) };
            r.m_bIsDone = true;
            done(r, path);
            return r;
        };
        m_world.WithPlayer();
        m_world.Step();
        // The clips move different axes, a on X by 0.2 and b on Y by 0.5, so the node's offset
        // tells which one is playing.
        m_clips["shake/a.clip"] = Clip("a", 0.4f, ClipProperty.Position, 0, 0.2f);
        m_clips["shake/b.clip"] = Clip("b", 1, ClipProperty.Position, 1, 0.5f);
    }

    public void Dispose()
    {
        // These delegates are static; without this, later tests would go on reading this
        // instance's panel name and clips.
        CameraNeighbours.TopPanelName = () => Game.Ui.UIManager.Singleton()?.GetCurrentUI()?.Object.Name ?? "";
        CameraNeighbours.LoadAsset = (path, type, param, done) => ResLoad.AsyncLoadAsset(path, type, param, done);
        SettingsStore.Remove("IsCloseUpCamera");
        Gestures.Current.Enabled = true;
        m_world.Dispose();
    }

    // A clip holding one axis at a constant value for its whole length.
    private static AnimationClip Clip(string name, float length, ClipProperty p, int axis, float value) =>
        new(name, length, true) { Curves = [new ClipCurve("", p, axis, [new(0, value, 0, 0), new(length, value, 0, 0)])] };

    private CameraShakeOfAnimater Shaker => m_world.Camera.Transform.Parent!.Object.Get<CameraShakeOfAnimater>()!;
    private Transform ShakeNode => m_world.Camera.Transform.Parent!;

    /// <summary>
    /// Returns the names the shaker wrote into the list passed as the fifth argument. The event is
    /// handled before SendEvent returns, so the list is already filled. It stays empty when the
    /// request is dropped, and holds an empty string when a running player-based shake blocks it.
    /// </summary>
    private static List<string> Shake(string path, float duration, bool hideUi = false, bool playerBased = false)
    {
        var names = new List<string>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, [path, duration, hideUi, playerBased, names]);
        return names;
    }

    [Fact]
    public void TheOrbitCameraPutsTheShakerOnTheShakeNode()
    {
        Assert.NotNull(Shaker);
        Assert.Equal("ShakePool", Shaker.poolRoot!.Object.Name);
        // The pool hangs from the rig root beside the shake node, so it doesn't inherit the shake
        // offset.
        Assert.Same(m_world.RigRoot, Shaker.poolRoot.Parent);
    }

    [Fact]
    public void OneArgumentOrAZeroDurationDoesNothing()
    {
        // Three requests that must not even create an entry: no duration, a zero duration, an
        // empty path.
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, ["shake/a.clip"]);
        Shake("shake/a.clip", 0);
        Shake("", 1);
        Assert.Empty(Shaker.m_shakeList);
    }

    [Fact]
    public void OverlappingShakesFollowTheLastStartedThenTheEarlierAgain()
    {
        Assert.Equal(["0"], Shake("shake/a.clip", 1));
        m_world.Step();
        Assert.Equal(0.2f, ShakeNode.LocalPosition.X, 3);
        Assert.Equal(["1"], Shake("shake/b.clip", 0.5f));
        Assert.Equal(0.5f, ShakeNode.LocalPosition.Y, 3); // sampled at once, in the frame it starts
        // Nine frames in, b still runs and X reads 0: the latest shake replaces the earlier one
        // instead of adding to it.
        m_world.Step(8);
        Assert.Equal(0, ShakeNode.LocalPosition.X, 3);
        // b has had 18 frames, 0.6 s of its 0.5, while a is at 19 frames, 0.63 s of its 1, and
        // takes the node back.
        m_world.Step(10); // b has ended
        Assert.Equal(0.2f, ShakeNode.LocalPosition.X, 3);
        Assert.Equal(0, ShakeNode.LocalPosition.Y, 3);
        m_world.Step(15); // a too
        Assert.Equal(Vector3.Zero, ShakeNode.LocalPosition);
        // Ended entries stay in m_shakeList with the flag cleared, ready for reuse.
        Assert.All(Shaker.m_shakeList, e => Assert.False(e.shaking));
        Assert.Equal(["0"], Shake("shake/a.clip", 1)); // an idle entry holding the clip starts without a load
        Assert.Equal(2, m_loads.Count);
    }

    [Fact]
    public void APlayerBasedShakeBlocksOthersAndTakesTheRigToThePlayer()
    {
        // With the setting at 0 a player-based request is refused; at 1 it is accepted.
        SettingsStore.SetInt("IsCloseUpCamera", 0);
        Assert.Empty(Shake("shake/a.clip", 1, playerBased: true));
        Assert.Empty(Shaker.m_shakeList); // dropped whole, not played as an ordinary shake
        SettingsStore.SetInt("IsCloseUpCamera", 1);
        m_world.Player.Transform.Position = new Vector3(3, 0, 4);
        Assert.Equal(["0"], Shake("shake/a.clip", 1, hideUi: true, playerBased: true));
        Assert.False(m_world.Orbit.Enabled);
        Assert.False(Gestures.Current.Enabled);
        Assert.Equal(new Vector3(3, 0, 4), m_world.RigRoot.Position);
        // An ordinary shake is blocked while the player-based one runs, but another player-based
        // shake still gets an entry.
        Assert.Equal([""], Shake("shake/b.clip", 1));
        Assert.Equal(["1"], Shake("shake/b.clip", 0.2f, playerBased: true));
        // 40 frames are 1.33 s, past the longer shake's 1 s, so camera and gestures must be back.
        m_world.Step(40);
        Assert.True(m_world.Orbit.Enabled);
        Assert.True(Gestures.Current.Enabled);
        Assert.False(Shaker.isBaseOnPlayered);
    }

    [Fact]
    public void WithoutTheMainCityPanelOnTopAShakeNeitherStartsNorHoldsItsEntry()
    {
        m_topPanel = "UIBagPanel";
        Shake("shake/a.clip", 1);
        // The entry is made, but left idle and out of m_shakingList, so it is free for a later
        // request.
        Assert.False(Assert.Single(Shaker.m_shakeList).shaking);
        Assert.Empty(Shaker.m_shakingList);
    }

    [Fact]
    public void AClipThatFailsToLoadGivesItsEntryBack()
    {
        using var log = m_world.Host.LogCapture;
        // The name is handed out even though the load fails. The entry and the player-based block
        // must both be released, or the ordinary shake below would get an empty name.
        Assert.Equal(["0"], Shake("shake/missing.clip", 1, playerBased: true));
        Assert.Contains(log.Errors, e => e.Contains("shake/missing.clip"));
        Assert.False(Shaker.m_shakeList[0].shaking);
        Assert.Equal(["0"], Shake("shake/a.clip", 1)); // nothing blocks, and the entry is reused
    }

    [Fact]
    public void DisablingTheShakerGivesBackTheUiTouchInputAndOrbitCamera()
    {
        // Five seconds is far longer than the single frame stepped, so only disabling the shaker
        // can bring about the restored state.
        Shake("shake/a.clip", 5, hideUi: true, playerBased: true);
        m_world.Step();
        Assert.False(m_world.Orbit.Enabled);
        Shaker.Enabled = false;
        Assert.True(m_world.Orbit.Enabled);
        Assert.True(Gestures.Current.Enabled);
        Assert.Empty(Shaker.m_shakingList);
        Assert.Equal(Vector3.Zero, ShakeNode.LocalPosition);
    }

    [Fact]
    public void ARequestOfAnotherFormIsPassedOverAndLaterListenersStillGetIt()
    {
        int later = 0;
        EventDelegate after = _ => later++;
        // Counts deliveries: a handler that threw on a wrongly typed argument could keep the event
        // from reaching this listener.
        EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, after);
        try
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, ["shake/a.clip", 1]); // an int duration
            // The fifth argument is a list of ints where names are expected as strings, so the
            // whole request is ignored.
            EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, ["shake/a.clip", 1f, false, false, new List<int>()]);
            Assert.Empty(Shaker.m_shakeList);
            Assert.Equal(2, later);
        }
        finally { EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, after); }
    }

    [Fact]
    public void ShakesOfAStartStateStopWhenItsChargeLoopIsLeft()
    {
        // No frame is stepped in this test, so the shakes can't run out by themselves; only the
        // state exits can end them.
        var animator = m_world.Player.Object.Add<Animator>();
        var start = new AnimatorStateBehaviourOfShakeCamera { stateName = "start_1", shakeDatalist = [new() { shakeList = [new() { respath = "shake/b.clip", endTime = 5 }] }] };
        var loop = new AnimatorStateBehaviourOfShakeCamera { stateName = "chargeLoop_1", shakeDatalist = [new() { shakeList = [new() { respath = "shake/a.clip", endTime = 5 }] }] };
        animator.AddBehaviour(start);
        animator.AddBehaviour(loop);
        start.OnStateEnter(animator, default);
        // The update, not the enter, is followed by the check that the shake's name was recorded
        // in shakeNameList.
        start.OnStateUpdate(animator, default);
        Assert.Equal(["0"], start.shakeNameList);
        start.OnStateExit(animator, new StateStatus(0, 1, 1, false)); // finished normally: keeps shaking
        Assert.Single(Shaker.m_shakingList);
        loop.OnStateEnter(animator, default);
        loop.OnStateUpdate(animator, default);
        Assert.Equal(2, Shaker.m_shakingList.Count);
        // Left half way and marked as broken off, unlike the start state's exit above.
        loop.OnStateExit(animator, new StateStatus(0, 0.5f, 1, true));
        Assert.Empty(Shaker.m_shakingList); // its own, and the start state's
    }

    // The fixture controller: the avatar's attack start state carries a shake entry, the charge loop another.
    private const string ShakeController = """
        { "layers": [ { "name": "Base", "defaultState": "idle", "states": [
          { "name": "idle", "clip": "idle01", "loop": true },
          { "name": "start_1", "clip": "attack01", "behaviours": [
            { "type": "SomethingElse" },
            { "type": "AnimatorStateBehaviourOfShakeCamera", "stopShakeWhenBreak": true, "shakeDatalist": [ { "ownerName": "", "shakeList": [
              { "respath": "shake/b.clip", "startTime": 0, "endTime": 0.8, "isHideUI": false, "isBaseOnPlayerPosition": false } ] } ] } ] },
          { "name": "chargeLoop_1", "clip": "charge01", "loop": true, "behaviours": [
            { "type": "AnimatorStateBehaviourOfShakeCamera", "shakeDatalist": [ { "shakeList": [ { "respath": "shake/a.clip", "startTime": "soon" } ] } ] } ] } ],
          "transitions": [] } ] }
        """;

    [Fact]
    public void AControllersStartStateShakesWhilePlayedAndStopsWhenBrokenOff()
    {
        var animator = m_world.Player.Object.Add<Animator>();
        animator.Clips.AddRange([new AnimationClip("idle01", 1, true), new AnimationClip("attack01", 1, false), new AnimationClip("charge01", 1, true)]);
        using var log = m_world.Host.LogCapture;
        animator.Controller = AnimatorController.Read(ShakeController)!;
        // "soon" is not a number, so the charge loop's behaviour is left out with one log entry
        // naming the state and the field. The unknown type is passed over as well, which leaves a
        // single behaviour.
        Assert.Single(log.Entries, e => e.Message.Contains("\"chargeLoop_1\"") && e.Message.Contains("startTime"));
        var start = Assert.Single(animator.BehavioursOf<AnimatorStateBehaviourOfShakeCamera>());
        Assert.Equal(("start_1", true, "shake/b.clip", 0.8f), (start.stateName, start.stopShakeWhenBreak, start.shakeDatalist[0].shakeList[0].respath, start.shakeDatalist[0].shakeList[0].endTime));

        m_world.Step(3);
        Assert.Empty(Shaker.m_shakingList);
        animator.Play(Animator.StringToHash("start_1"), 0, 0);
        m_world.Step(3);
        Assert.Single(Shaker.m_shakingList);
        // Broken off half way: its shake ends with it.
        animator.Play(Animator.StringToHash("idle"), 0, 0);
        // The shake would last 0.8 s and only a few frames have passed, so its end comes from
        // leaving the state with stopShakeWhenBreak set.
        m_world.Step();
        Assert.Empty(Shaker.m_shakingList);
    }

    /// <summary>
    /// The cases are a missing respath, a respath that is a number, an object where an array is
    /// due, and a string for a bool.
    /// </summary>
    [Theory]
    [InlineData("""{ "shakeDatalist": [ { "shakeList": [ { "startTime": 1 } ] } ] }""")]
    [InlineData("""{ "shakeDatalist": [ { "shakeList": [ { "respath": 7 } ] } ] }""")]
    [InlineData("""{ "shakeDatalist": { "shakeList": [] } }""")]
    [InlineData("""{ "stopShakeWhenBreak": "yes" }""")]
    public void AShakeEntryThatDoesNotReadMakesNoBehaviour(string settings)
    {
        // Strips the outer braces from the settings so their fields can be spliced in next to
        // "type" in the behaviour object.
        var text = $$"""{ "layers": [ { "states": [ { "name": "start_2", "behaviours": [ { "type": "AnimatorStateBehaviourOfShakeCamera", {{settings.Trim()[1..^1]}} } ] } ] } ] }""";
        var animator = new SceneObject("model").Add<Animator>();
        using var log = m_world.Host.LogCapture;
        animator.Controller = AnimatorController.Read(text)!;
        Assert.Empty(animator.BehavioursOf<AnimatorStateBehaviourOfShakeCamera>());
        Assert.Single(log.Entries, e => e.Message.Contains("\"start_2\""));
    }
}
