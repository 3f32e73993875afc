/*
 * Checks when effects tied to animator states load, start and end, and how dash motion, layer
 * weights and controller files act on a view. The pool's loader is replaced by one that notes each
 * path and holds its result back until Arrive marks it done, while Seconds moves the clock. A
 * typical test enters a state, calls Arrive, fetches the effect with Spawned, leaves the state and
 * looks at what still lives. The last tests read a controller file and play its states through the
 * view. Loader and managers are static, so GlobalState is reset at both ends.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Resources;

namespace Game.Tests.Entity;

/// <summary>
/// The animator state behaviours on a view of their own: effects whose loads complete when the test says, on the
/// host's manual clock, a timer service and the global routine host.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AnimatorBehaviourTests : IDisposable
{
    /// <summary>
    /// Times in these tests are reached in steps of 0.05 seconds, so checks near a limit keep at
    /// least one frame of distance.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly HeadlessHost m_host = new();
    private readonly List<AsyncLoadResult> m_pending = new();
    private readonly List<string> m_loads = new();

    public AnimatorBehaviourTests()
    {
        // The reset has to come first, or it would undo the timer service and the loader set up
        // below it.
        GlobalState.ResetAll();
        new SceneObject("timers").Add<TimerManager>();
        ObjectPoolManager.s_loadAsync = path =>
        {
            m_loads.Add(path);
            var fx = new SceneObject(path);
            // Handed over inactive, so SelfActive later tells whether the behaviour has started
            // the effect.
            fx.Activate(false);
            var r = new AsyncLoadResult { m_oAssetObject = fx };
            // The same object is kept here and returned to the caller, so setting its flag in
            // Arrive is what the waiting code sees.
            m_pending.Add(r);
            return r;
        };
    }

    public void Dispose()
    {
        // A test may have put its own manager here; it must not reach the next test.
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Marks the held loads as done and then runs one very short frame, so waiting code picks them
    /// up while the clock hardly moves. Loads requested during that frame wait for the next call.
    /// </summary>
    private void Arrive()
    {
        foreach (var r in m_pending) r.m_bIsDone = true;
        m_pending.Clear();
        m_host.Step(1, 0.0001f);
    }

    /// <summary>
    /// Rounding matters because a float division can land just under a whole number, and a plain
    /// cast would then lose a frame. 0.3 seconds become 6 frames.
    /// </summary>
    private void Seconds(float s) => m_host.Step((int)MathF.Round(s / Frame), Frame);

    /// <summary>
    /// Builds view, "Bip001" and "R Hand" as a chain of parents, the path the effect entries name
    /// as their anchor. The class type tells players from monsters, and the resource path is what
    /// owner entries are matched against.
    /// </summary>
    private static (ViewMonster view, Animator ani) View(ClassType type = ClassType.Monster, string resourcePath = "")
    {
        var obj = new SceneObject("view");
        var view = obj.Add<ViewMonster>()!;
        view.m_entity = new Game.Net.EntityCommon { id = 7, classType = type };
        view.resourcePath = resourcePath;
        var ani = obj.Add<Animator>()!;
        var bone = new SceneObject("Bip001");
        bone.Transform.SetParent(obj.Transform, false);
        new SceneObject("R Hand").Transform.SetParent(bone.Transform, false);
        view.m_ani = ani;
        return (view, ani);
    }

    private static FxGenerateStruct Entry(string path, float start, float end, bool loop = false) =>
        new() { respath = path, rootHierarchy = "Bip001/R Hand", startTime = start, endTime = end, loop = loop, localPosition = new Vector3(0, 1, 0) };

    /// <summary>
    /// The single owner entry has no name, so it is the one used whatever the model's path.
    /// </summary>
    private static AnimatorStateBehaviour Behaviour(string state, params FxGenerateStruct[] entries) =>
        new() { stateName = state, fxDatalist = [new FxOwnerStruct { fxGenerateList = [.. entries] }] };

    /// <summary>
    /// Only the normalized time varies. An exit status of 1 means the state played out, a lower
    /// value that it was cut short.
    /// </summary>
    private static StateStatus Status(float normalized) => new(0, normalized, 1, false);

    /// <summary>
    /// Gives null when nothing was spawned at that index and also when the effect has been
    /// destroyed, so callers need not tell the two apart.
    /// </summary>
    private static SceneObject? Spawned(AnimatorStateBehaviour b, int i) => b.fxGoList is { } l && i < l.Count && l[i] is { } t && EngineObject.IsAlive(t) ? t.Object : null;

    [Theory]
    [InlineData(0.5f, 0f)]     // arrives late: starts at once
    [InlineData(0.1f, 0.2f)]   // arrives early: starts when its start time comes
    public void AnEffectStartsAtItsStartTimeAfterTheEntryWhenEverItArrives(float arrival, float wait)
    {
        var (_, ani) = View();
        var b = Behaviour("atk01", Entry("fx/spark", 0.3f, 2));
        b.OnStateEnter(ani, Status(0));
        Seconds(arrival);
        Arrive();
        var fx = Spawned(b, 0)!;
        // Arriving at 0.5, past the start time of 0.3, the effect is already active after the
        // short frame in Arrive.
        Assert.Equal(wait == 0, fx.SelfActive);
        if (wait == 0)
        {
            Assert.Same(ani.Transform.FindPath("Bip001/R Hand"), fx.Transform.Parent);
            return;
        }
        // Arrival at 0.1 leaves 0.2 seconds to wait. 0.15 more brings the clock to 0.25, still too
        // early; two further frames reach 0.35, past the start.
        Seconds(wait - Frame);
        Assert.False(fx.SelfActive);
        Seconds(2 * Frame);
        Assert.True(fx.SelfActive);
        Assert.Same(ani.Transform.FindPath("Bip001/R Hand"), fx.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), fx.Transform.LocalPosition);
    }

    [Fact]
    public void AnEffectThatIsNotLoopedRunsOutAfterItsSpanWhileALoopedOneEndsWithTheState()
    {
        var (_, ani) = View();
        var b = Behaviour("atk01", Entry("fx/once", 0.2f, 1.0f), Entry("fx/loop", 0, 0, loop: true));
        b.OnStateEnter(ani, Status(0));
        Arrive();
        var once = Spawned(b, 0)!;
        var loop = Spawned(b, 1)!;
        // The effect runs from 0.2 to 1.0. This stops at 0.9, where it must still live; the four
        // frames after it reach 1.1, where it must be gone.
        Seconds(0.2f + 0.8f - 2 * Frame);
        Assert.True(EngineObject.IsAlive(once));
        Seconds(4 * Frame);
        Assert.False(EngineObject.IsAlive(once));
        // The looped entry has start and end at 0, yet it outlives a further second, since only
        // leaving the state ends it.
        Seconds(1);
        Assert.True(EngineObject.IsAlive(loop));
        b.OnStateExit(ani, Status(1));
        m_host.Step();
        Assert.False(EngineObject.IsAlive(loop));
    }

    [Fact]
    public void ASpawnArrivingAfterTheExitGoesBackAtOnce()
    {
        var (_, ani) = View();
        var b = Behaviour("atk01", Entry("fx/late", 0, 1));
        b.OnStateEnter(ani, Status(0));
        // The state is left while its load is still pending, so Arrive delivers the effect to a
        // state that has ended.
        b.OnStateExit(ani, Status(0.5f));
        Arrive();
        m_host.Step();
        Assert.Null(Spawned(b, 0));
        // An inactive object with that name is allowed, as a pool may keep one; an active one
        // would be an effect left playing.
        Assert.DoesNotContain(SceneObject.FindAllOfType<Transform>(true), t => t.Object.Name.StartsWith("fx/late", StringComparison.Ordinal) && t.Object.SelfActive);
    }

    [Theory]
    [InlineData(1.0f, true)]    // the start part played out: its effects run on
    [InlineData(0.5f, false)]   // cut short: they stop
    public void LeavingAChargeStartStopsItsEffectsOnlyWhenCutShort(float leftAt, bool kept)
    {
        var (_, ani) = View();
        // The effect's span is 5 seconds and no time is stepped past it, so if it is gone after
        // the exit, the exit ended it.
        var start = Behaviour("start_7", Entry("fx/glow", 0, 5));
        ani.AddBehaviour(start);
        start.OnStateEnter(ani, Status(0));
        Arrive();
        var glow = Spawned(start, 0)!;
        start.OnStateExit(ani, Status(leftAt));
        m_host.Step();
        Assert.Equal(kept, EngineObject.IsAlive(glow));
    }

    [Fact]
    public void LeavingTheChargeLoopStopsItsOwnAndTheStartStatesEffects()
    {
        var (_, ani) = View();
        var start = Behaviour("start_7", Entry("fx/glow", 0, 5));
        var loop = Behaviour("chargeLoop_7", Entry("fx/charge", 0, 5));
        ani.AddBehaviour(start);
        ani.AddBehaviour(loop);
        start.OnStateEnter(ani, Status(0));
        Arrive();
        var glow = Spawned(start, 0)!;
        // The start state played out, so its glow survives this exit and is still there for the
        // loop's exit to end.
        start.OnStateExit(ani, Status(1));
        loop.OnStateEnter(ani, Status(0));
        Arrive();
        var charge = Spawned(loop, 0)!;
        // The loop is left early. Both behaviours are on the same animator, which lets this exit
        // also stop the effect of a state left before it.
        loop.OnStateExit(ani, Status(0.4f));
        m_host.Step();
        Assert.False(EngineObject.IsAlive(glow));
        Assert.False(EngineObject.IsAlive(charge));
    }

    [Theory]
    [InlineData("Assets/Res/role/girl/body.tmpl", "fx/girl")]
    [InlineData("Assets/Res/role/other/body.tmpl", "fx/boy")]
    public void TheOwnerEntryNamedByTheModelsPathIsChosenElseTheFirst(string resourcePath, string expected)
    {
        // The first path contains "girl" and picks the second entry. The other names neither
        // owner, so the first entry is used.
        var (_, ani) = View(resourcePath: resourcePath);
        var b = new AnimatorStateBehaviour
        {
            stateName = "atk01",
            fxDatalist =
            [
                new FxOwnerStruct { ownerName = "boy", fxGenerateList = [Entry("fx/boy", 0, 1)] },
                new FxOwnerStruct { ownerName = "girl", fxGenerateList = [Entry("fx/girl", 0, 1)] },
            ],
        };
        b.OnStateEnter(ani, Status(0));
        // Exactly one path is loaded: entries of owners that were not chosen are not requested.
        Assert.Equal([expected], m_loads);
    }

    [Theory]
    [InlineData(ClassType.Avatar, 0)]
    [InlineData(ClassType.Monster, 1)]
    public void OtherPlayersSkillEffectsSwitchedOffSpawnNothingButMonstersStillDo(ClassType type, int loads)
    {
        DataUserInfoManager.Instance.IsFxVisiable_Other = false;
        var (_, ani) = View(type);
        Behaviour("atk01", Entry("fx/spark", 0, 1)).OnStateEnter(ani, Status(0));
        // Loads are requested inside OnStateEnter, so the count is final without stepping a frame.
        Assert.Equal(loads, m_loads.Count);
    }

    [Fact]
    public void AnEffectBudgetThatIsUsedUpSkipsTheWholeList()
    {
        // With m_showFx off, a player's view must not request even the first effect of its list.
        ViewEntityManager.Instance = new ViewEntityManager { m_showFx = false };
        var (_, ani) = View(ClassType.Avatar);
        Behaviour("atk01", Entry("fx/spark", 0, 1)).OnStateEnter(ani, Status(0));
        Assert.Empty(m_loads);
    }

    [Fact]
    public void LayerQueriesOutsideTheAnimatorsLayersAnswerZeroAndChangeNothing()
    {
        var (_, ani) = View();
        // Three layers make 0 to 2 valid. Setting layer 5 is ignored, so it still reads 0
        // afterwards, while layer 2 keeps its 0.5.
        ani.LayerCount = 3;
        ani.SetWeight(2, 0.5f);
        Assert.Equal(0, ani.MyGetLayerWeight(5));
        ani.MySetLayerWeight(5, 1);
        Assert.Equal(0, ani.MyGetLayerWeight(5));
        Assert.Equal(0.5f, ani.MyGetLayerWeight(2));
        // These calls work on a null animator because they are extension methods; they answer 0 or
        // false instead of throwing.
        Assert.Equal(0, ((Animator?)null).MyGetLayerWeight(0));
        Assert.False(ani.HasState(0, ""));
        Assert.False(((Animator?)null).HasState(0, "idle01"));
    }

    // A dash clip whose root bone walks +Z one unit a second.
    private static (ViewMonster view, Animator ani, AnimatorRootMotion motion) Dasher(bool ignoreCollision = false)
    {
        var (view, ani) = View();
        // The curve goes from 0 to 4 along Z in 4 seconds, so a step of 0.1 seconds moves the view
        // by 0.1.
        ani.Clips.Add(new AnimationClip("dash", 4, false)
        {
            NodeCurves = [new NodeCurve("Bip001", NodeProperty.Position, [0, 4], [Vector4.Zero, new Vector4(0, 0, 4, 0)])],
        });
        var motion = new AnimatorRootMotion { stateName = "dash", ignoreCollision = ignoreCollision };
        ani.AddBehaviour(motion);
        return (view, ani, motion);
    }

    [Fact]
    public void ADashMovesByTheClipsMotionAndStopsAsSoonAsItPassesItsTarget()
    {
        var (view, ani, motion) = Dasher();
        view.ShiftTargetPosition = new Vector3(0.05f, 0, 1.0f);
        ani.Play(AnimHash.Of("dash"), 0, 0);
        Assert.True(ani.RootMotion);
        // Twenty steps would carry the view 2 units. Ending between 1.0 and 1.1 means it stopped
        // within one step of passing the target.
        for (int i = 0; i < 20; i++) ani.Step(0.1f);
        Assert.True(motion.isReachTarget);
        Assert.InRange(view.Transform.Position.Z, 1.0f, 1.1f);
        Assert.Equal(0, ani.Transform.FindPath("Bip001")!.LocalPosition.Z); // the bone stays; the view moved
    }

    [Fact]
    public void ADashStartingWithinReachOfItsTargetDoesNotMove()
    {
        var (view, ani, motion) = Dasher();
        // The target is about 0.07 units away, which counts as reached, so half a second of motion
        // leaves the view at the origin.
        view.ShiftTargetPosition = new Vector3(0.05f, 0, 0.05f);
        ani.Play(AnimHash.Of("dash"), 0, 0);
        ani.Step(0.5f);
        Assert.True(motion.isReachTarget);
        Assert.Equal(Vector3.Zero, view.Transform.Position);
    }

    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, 3.0f)]
    public void ADashIntoAWallStopsAtTheFirstSideContactUnlessCollisionsAreIgnored(bool ignore, float reach)
    {
        TestEntities.Ground();
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 1, 1.8f);
        // The wall is 0.2 thick around Z 1.8, so its near face is at 1.7. A mover of radius 0.3 is
        // held with its centre near 1.4, although thirty free steps would reach 3.
        wall.Add<BoxCollider>().Size = new Vector3(10, 2, 0.2f);
        var (view, ani, motion) = Dasher(ignore);
        var mover = view.Object.Add<CharacterMover>();
        mover.Radius = 0.3f;
        mover.Height = 1.8f;
        mover.Center = new Vector3(0, 0.9f, 0);
        view.Transform.Position = new Vector3(0, 0.01f, 0);
        ani.Play(AnimHash.Of("dash"), 0, 0);
        for (int i = 0; i < 30; i++) ani.Step(0.1f);
        // The contact is recorded only when collisions count. Either way the wall holds the mover,
        // so the flag is what tells the cases apart.
        Assert.Equal(!ignore, motion.isCollisioned);
        if (ignore) Assert.InRange(view.Transform.Position.Z, 1.2f, 1.6f); // held by the wall, still pressing on
        else Assert.InRange(view.Transform.Position.Z, 1.2f, reach + 0.5f);
    }

    [Fact]
    public void LeavingTheDashEndsRootMotionAndTheShift()
    {
        var (view, ani, _) = Dasher();
        ani.Clips.Add(new AnimationClip("idle01", 1, true));
        view.ShiftTargetPosition = new Vector3(0, 0, 3);
        view.m_entity!.isShifting = true;
        ani.Play(AnimHash.Of("dash"), 0, 0);
        ani.Step(0.1f);
        // The dash is left inside this call, so root motion is off and the target cleared before
        // another step runs.
        ani.Play(AnimHash.Of("idle01"), 0, 0);
        Assert.False(ani.RootMotion);
        Assert.Null(view.ShiftTargetPosition);
    }

    [Fact]
    public void AStopLayerBehaviourDropsTheListedLayersThatAreLit()
    {
        var (_, ani) = View();
        ani.SetWeight(1, 1);
        // A weight of 0.05 is too small to count as lit, so it stays as it is, while the move
        // layer drops from 1 to 0.
        ani.SetWeight(2, 0.05f);
        var stop = new AnimatorStopLayer { layerList = [AnimationLayer.MoveLayer, AnimationLayer.Actionlayer] };
        stop.OnStateEnter(ani, Status(0));
        Assert.Equal((0f, 0.05f), (ani.WeightOf(1), ani.WeightOf(2)));
    }

    [Fact]
    public void AControllerFileMakesEachAnimatorItsOwnBehavioursAndSkipsBadOnes()
    {
        // Two behaviours are bad on purpose: a stop layer whose list is a text, and a type that
        // does not exist. The good ones around them must still be made.
        const string actl = """
        { "parameters": [ { "name": "TransitionSpecial", "type": "bool" } ],
          "layers": [ { "name": "Base", "states": [
            { "name": "idle01", "clip": "idle01" },
            { "name": "start_x", "tag": "TransitionSpecial", "behaviours": [
              { "type": "AnimatorStateBehaviour", "destroyFxWhenBreak": true, "fxDatalist": [ { "ownerName": "", "fxGenerateList": [
                { "respath": "fx/glow", "rootHierarchy": "Bip001", "localPosition": [0, 1, 0], "startTime": 0.1, "endTime": 1, "loop": true } ] } ] },
              { "type": "AnimatorParameterOfTag" },
              { "type": "AnimatorStopLayer", "layerList": "all" },
              { "type": "NoSuchBehaviour" } ] },
            { "name": "dash", "behaviours": [ { "type": "AnimatorRootMotion", "ignoreCollision": true } ] } ] } ] }
        """;
        using var log = new LogCapture();
        var controller = AnimatorController.Read(actl)!;
        var (_, a) = View();
        var (_, b) = View();
        a.Controller = controller;
        // One controller serves both animators, but each gets its own behaviour objects, so the
        // effects of one view do not mix with those of the other.
        b.Controller = controller;
        var fx = Assert.Single(a.BehavioursOf<AnimatorStateBehaviour>());
        Assert.NotSame(fx, b.BehavioursOf<AnimatorStateBehaviour>()[0]);
        // The JSON gives the behaviour no state name; it comes from the state that holds it.
        Assert.Equal("start_x", fx.stateName);
        Assert.True(fx.destroyFxWhenBreak);
        var entry = fx.fxDatalist![0].fxGenerateList[0];
        Assert.Equal(("fx/glow", new Vector3(0, 1, 0), 0.1f, true), (entry.respath, entry.localPosition, entry.startTime, entry.loop));
        Assert.True(Assert.Single(a.BehavioursOf<AnimatorRootMotion>()).ignoreCollision);
        Assert.Empty(a.BehavioursOf<AnimatorStopLayer>());   // its layer list is not a list
        Assert.True(log.Contains("NoSuchBehaviour"));
        a.Play(AnimHash.Of("start_x"), 0, 0);
        // The state's tag has the same name as the bool parameter, and entering the state turns
        // that parameter on.
        Assert.True(a.Params.Bool(AnimHash.Of("TransitionSpecial")));
    }

    [Fact]
    public void TheViewsBehaviourListsAreCachedUntilTheAnimatorChangesAndTheAppendedOnesGatheredAnew()
    {
        var (view, ani) = View();
        var own = Behaviour("atk01");
        ani.AddBehaviour(own);
        Assert.Same(view.AniStateBehaviours, view.AniStateBehaviours);
        ani.AddBehaviour(Behaviour("atk02"));
        Assert.Single(view.AniStateBehaviours!);                 // cached
        var other = new SceneObject("other").Add<Animator>();
        view.ChangeAnimator(other);
        Assert.Empty(view.AniStateBehaviours!);
        view.ChangeAnimator(ani);
        // The behaviour added while the cache was in use shows up once the animator has been
        // changed away and back.
        Assert.Equal(2, view.AniStateBehaviours!.Length);

        // Without appended animators the answer is null rather than an empty array.
        Assert.Null(view.AniStateBehavioursAppend);
        var wing = new SceneObject("wing").Add<Animator>();
        wing.AddBehaviour(Behaviour("fly"));
        view.m_aniAppendList = [wing];
        Assert.Single(view.AniStateBehavioursAppend!);
        Assert.Single(view.AniStateBehavioursAppend!);             // rebuilt, not grown
        view.SetLayerWeight(AnimationLayer.MoveLayer, 1);
        // The weight goes to the view's main animator; the appended wing keeps 0.
        Assert.Equal((1f, 0f), (ani.WeightOf(1), wing.WeightOf(1)));
    }

    [Fact]
    public void DestroyingTheViewEndsWhatItsStatesSpawned()
    {
        var (view, ani) = View();
        var b = Behaviour("atk01", Entry("fx/loop", 0, 0, loop: true));
        ani.AddBehaviour(b);
        b.OnStateEnter(ani, Status(0));
        Arrive();
        var fx = Spawned(b, 0)!;
        // Without this the effect would die as a child of the view, and the check would not show
        // that the view ends it itself.
        fx.Transform.SetParent(null);   // as a detached effect under the effect root
        EngineObject.Destroy(view.Object);
        m_host.Step();
        Assert.False(EngineObject.IsAlive(fx));
    }

    // The whole road through the engine: a controller file's charge states on a view's animator, played by the
    // view and its transitions, spawn and end their effects as the states come and go.
    [Fact]
    public void AChargeSkillsStatesFromTheControllerFileSpawnAndEndTheirEffectsAsTheViewPlaysThem()
    {
        const string actl = """
        { "layers": [ { "name": "Base", "defaultState": "idle01", "states": [
            { "name": "idle01", "loop": true },
            { "name": "start_9", "behaviours": [ { "type": "AnimatorStateBehaviour", "fxDatalist": [ { "fxGenerateList": [
              { "respath": "fx/gather", "rootHierarchy": "Bip001", "startTime": 0, "endTime": 3 } ] } ] } ] },
            { "name": "chargeLoop_9", "loop": true, "behaviours": [ { "type": "AnimatorStateBehaviour", "fxDatalist": [ { "fxGenerateList": [
              { "respath": "fx/charge", "rootHierarchy": "Bip001", "startTime": 0, "endTime": 0, "loop": true } ] } ] } ] } ],
          "transitions": [ { "from": "start_9", "to": "chargeLoop_9", "exitTime": 1 } ] } ] }
        """;
        var (view, ani) = View();
        ani.Clips.Add(new AnimationClip("idle01", 1, true));
        ani.Clips.Add(new AnimationClip("start_9", 0.5f, false));
        ani.Clips.Add(new AnimationClip("chargeLoop_9", 1, true));
        ani.Controller = AnimatorController.Read(actl)!;
        var start = view.AniStateBehaviours!.Single(b => b.stateName == "start_9");
        var loop = view.AniStateBehaviours!.Single(b => b.stateName == "chargeLoop_9");

        Assert.True(view.CrossFadeAnimation(AnimHash.Of("start_9"), 0, 0));
        Arrive();
        var gather = Spawned(start, 0)!;
        // The view lists the behaviours of states it is now in, so at this point that is the start
        // state alone.
        Assert.Single(view.m_animatorStateBehaviourList);
        // 0.6 seconds pass the 0.5 second clip, and the transition at exit time 1 leads into the
        // loop. The gather effect, good for 3 seconds, is far from its own end.
        Seconds(0.6f);                                           // the start played out: the loop follows
        Assert.Equal(AnimHash.Of("chargeLoop_9"), ani.Current(0).NameHash);
        Arrive();
        var charge = Spawned(loop, 0)!;
        Assert.True(EngineObject.IsAlive(gather));               // ended naturally: runs on
        Assert.Equal([loop], view.m_animatorStateBehaviourList);

        // Going back to idle leaves the loop at once. Its exit ends both effects and empties the
        // view's list.
        view.CrossFadeAnimation(AniName.idleNormalHash, 0, 0);  // released: the loop and the start's effects end
        m_host.Step();
        Assert.False(EngineObject.IsAlive(charge));
        Assert.False(EngineObject.IsAlive(gather));
        Assert.Empty(view.m_animatorStateBehaviourList);
    }

    // A rush skill leaves its "start_" state for the dash it runs on into: that state's effects end with the
    // skill, also when the state had played out (its own exit then keeps them).
    [Fact]
    public void ARushSkillsExitEndsItsStartStatesEffects()
    {
        const string actl = """
        { "layers": [ { "name": "Base", "defaultState": "idle01", "states": [
            { "name": "idle01", "loop": true },
            { "name": "start_rush", "behaviours": [ { "type": "AnimatorStateBehaviour", "fxDatalist": [ { "fxGenerateList": [
              { "respath": "fx/rush", "rootHierarchy": "Bip001", "startTime": 0, "endTime": 5 } ] } ] } ] },
            { "name": "rush", "loop": true } ] } ] }
        """;
        var (view, ani) = View();
        ani.Clips.AddRange([new AnimationClip("idle01", 1, true), new AnimationClip("start_rush", 0.2f, false), new AnimationClip("rush", 1, true)]);
        ani.Controller = AnimatorController.Read(actl)!;
        var start = view.AniStateBehaviours!.Single(b => b.stateName == "start_rush");
        Assert.True(view.CrossFadeAnimation(AnimHash.Of("start_rush"), 0, 0));
        Arrive();
        var fx = Spawned(start, 0);
        Assert.NotNull(fx);
        // Passes the 0.2 second clip. The file has no transition out of "start_rush", so the state
        // stays current, and its 5 second effect lives on.
        Seconds(0.4f);
        Assert.True(EngineObject.IsAlive(fx));

        // Made by hand with the owner, the rush tag and the animation name, so that Exit can be
        // called without running a whole skill.
        var state = new SkillState { m_owner = view, m_hasRushTag = true, animationName = "start_rush" };
        // This view has no AI of its own unless one was set, so an unbound one serves as the
        // argument.
        state.Exit(view.m_characterAI ?? new MonsterAI());
        m_host.Step();
        Assert.False(EngineObject.IsAlive(fx));
        // The state played next is the one named by what follows "start_". With no transition in
        // the file, the change comes from Exit.
        Assert.Equal(AnimHash.Of("rush"), ani.Current(0).NameHash);
    }
}
