/*
 * Checks how an Animator runs the states of an AnimatorController: parameters and exit times
 * choose the transitions, and StateBehaviours are told of entering and leaving. Make builds an
 * animator from the Humanoid JSON with four clips of known length. The tests set parameters or
 * call Play, then move time themselves with Step, since the host's frames are never stepped here.
 * Parameters and states are looked up by the hash of their name.
 */
namespace Engine.Tests.Rendering;

public class AnimatorControllerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The second layer has no states and still counts as a layer. The any-state transition reads
    /// "hit", which the parameter list does not declare; setting it by name is enough for the
    /// condition to work.
    /// </summary>
    private const string Humanoid = """
        {"parameters":[{"name":"run01","type":"bool"},{"name":"RunStop","type":"trigger"}],
         "layers":[{"name":"Base","defaultState":"idle01","states":[
             {"name":"idle01","clip":"humanoid.glb#idle"},{"name":"run01","clip":"humanoid.glb#run"},{"name":"run01Stop","clip":"humanoid.glb#stop"},
             {"name":"hurt01","clip":"humanoid.glb#hurt"}],
           "transitions":[
             {"from":"idle01","to":"run01","duration":0.1,"conditions":[{"param":"run01","op":"if"}]},
             {"from":"run01","to":"run01Stop","duration":0.1,"conditions":[{"param":"RunStop","op":"if"}]},
             {"from":"run01Stop","to":"idle01","duration":0,"exitTime":1},
             {"from":"any","to":"hurt01","duration":0,"conditions":[{"param":"hit","op":"greater","value":0.5}]}]},
           {"name":"Move","weight":0}]}
        """;

    private static Animator Make()
    {
        var a = new SceneObject("model").Add<Animator>();
        // Clip names match the part after # in the JSON. Their lengths turn exit times into
        // seconds, and only "stop" does not loop.
        foreach (var (n, l) in new[] { ("idle", 2f), ("run", 1f), ("stop", 0.5f), ("hurt", 0.4f) }) a.Clips.Add(new AnimationClip(n, l, n != "stop"));
        // Speed 0 does not hold back Step, which advances by the time it is given, so the tests
        // alone decide how far a state has played.
        a.Speed = 0;
        a.Controller = AnimatorController.Read(Humanoid)!;
        return a;
    }

    [Fact]
    public void BoolsTriggersAndExitTimesDriveTheBaseLayer()
    {
        var a = Make();
        Assert.Equal(AnimHash.Of("idle01"), a.Current().NameHash);
        Assert.Equal(2, a.LayerCount);
        Assert.Equal(2f, a.Current().Length);                 // the state plays the clip it names
        a.Params.Set(AnimHash.Of("run01"), true);
        a.Step(0.1f);
        Assert.Equal(AnimHash.Of("run01"), a.Current().NameHash);
        a.Step(0.5f);
        a.Params.Set(AnimHash.Of("RunStop"), true);
        a.Step(0.1f);
        Assert.Equal(AnimHash.Of("run01Stop"), a.Current().NameHash);
        Assert.False(a.Params.Bool(AnimHash.Of("RunStop")));  // a trigger is used up
        // The exit time of 1 means one full play of the 0.5 s stop clip. At most 0.4 s has gone by
        // after this step, and at least 0.6 s after the next.
        a.Step(0.3f);
        Assert.Equal(AnimHash.Of("run01Stop"), a.Current().NameHash);
        a.Step(0.3f);                                          // past the exit time of the stop clip
        // The bool run01 is still true, so a further step could leave idle01 again; the check has
        // to come straight after the step that entered it.
        Assert.Equal(AnimHash.Of("idle01"), a.Current().NameHash);
    }

    [Fact]
    public void AnAnyStateTransitionFiresFromEveryOtherState()
    {
        var a = Make();
        a.Params.Set("hit", 1f);
        // The value 1 is above the threshold of 0.5, and with a duration of 0 the new state is
        // current after a single step.
        a.Step(0.05f);
        Assert.Equal(AnimHash.Of("hurt01"), a.Current().NameHash);
        a.Step(0.05f);
        Assert.Equal(AnimHash.Of("hurt01"), a.Current().NameHash);   // not into itself again
        Assert.True(a.HasState(0, AnimHash.Of("run01Stop")));
    }

    /// <summary>
    /// Read answers bad input with null instead of an exception. The cases are no JSON at all, an
    /// array for the root, a number for the layers, a state without a name, a speed too large for a
    /// float (the limit is about 3.4e38) and a transition without a target.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"layers\":5}")]
    [InlineData("{\"layers\":[{\"states\":[{\"clip\":\"x\"}]}]}")]
    [InlineData("{\"layers\":[{\"states\":[{\"name\":\"a\",\"speed\":1e39}]}]}")]
    [InlineData("{\"layers\":[{\"transitions\":[{\"from\":\"a\"}]}]}")]
    public void AMalformedControllerIsRefused(string json) => Assert.Null(AnimatorController.Read(json));

    /// <summary>
    /// Recorders share the list they are given, so entries from different states appear in the
    /// order they happened. What is logged is the state a recorder is bound to, not the one in the
    /// status.
    /// </summary>
    private sealed class Recorder(List<string> log) : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, StateStatus s) => log.Add("enter " + stateName);
        public override void OnStateExit(Animator animator, StateStatus s) => log.Add("exit " + stateName);
    }

    [Fact]
    public void BehavioursEnterAndExitInOrder()
    {
        var a = Make();
        var log = new List<string>();
        a.AddBehaviour(new Recorder(log) { stateName = "idle01" });
        a.AddBehaviour(new Recorder(log) { stateName = "run01" });
        a.Play(AnimHash.Of("run01"), 0, 0);
        a.Params.Set(AnimHash.Of("RunStop"), true);
        a.Step(0.1f);
        // A single step both enters run01 and leaves it through the trigger set beforehand. The
        // idle01 recorder stays silent although idle01 is the default state, because Play replaced
        // it before any step.
        Assert.Equal(new[] { "enter run01", "exit run01" }, log);
        Assert.Equal(2, a.BehavioursOf<StateBehaviour>().Length);
    }

    /// <summary>
    /// Keeps the status passed on exit, to show that it describes the state being left and not the
    /// one that follows.
    /// </summary>
    private sealed class ExitTimes(List<(int Hash, float Time)> exits) : StateBehaviour
    {
        public override void OnStateExit(Animator animator, StateStatus s) => exits.Add((s.NameHash, s.NormalizedTime));
    }

    [Fact]
    public void AnExitIsToldHowFarTheLeftStateHadPlayed()
    {
        var a = Make();
        var exits = new List<(int Hash, float Time)>();
        a.AddBehaviour(new ExitTimes(exits) { stateName = "idle01" });
        a.Play(AnimHash.Of("idle01"), 0, 0);
        for (int i = 0; i < 3; i++) a.Step(0.25f);
        a.Play(AnimHash.Of("hurt01"), 0, 0);
        a.Step(0.01f);
        var (hash, time) = Assert.Single(exits);
        Assert.Equal(AnimHash.Of("idle01"), hash);
        Assert.Equal(0.375f, time, 3); // 0.75 s of its 2 s, not the new state's start
    }

    [Fact]
    public void AStateLeftByItsExitTimeIsToldItPlayedToItsEnd()
    {
        var a = new SceneObject("m").Add<Animator>();
        a.Clips.Add(new AnimationClip("start", 0.5f));
        a.Clips.Add(new AnimationClip("loop", 1, true));
        a.Controller = new AnimatorController
        {
            Layers = [new("Base", 1, "start", [new("start", "", "", 1, false), new("loop", "", "", 1, true)], [new("start", "loop", 0, 1, [])])],
        };
        var exits = new List<(int Hash, float Time)>();
        a.AddBehaviour(new ExitTimes(exits) { stateName = "start" });
        a.Play(AnimHash.Of("start"), 0, 0);
        // Six steps make 0.6 s, enough to pass the 0.5 s clip even if five steps of 0.1 add up to
        // slightly less than 0.5 in floats.
        for (int i = 0; i < 6; i++) a.Step(0.1f);
        var (_, time) = Assert.Single(exits);
        // The exit must report the end of "start", near 1; the small time already spent in "loop"
        // would fail here.
        Assert.True(time >= 0.999f, $"left at {time}");
    }
}
