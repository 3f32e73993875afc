/*
 * Checks how the idle, die and drop states of a character begin, wait and end, by sending state
 * messages to its AI and stepping a headless engine at 30 steps a second. View builds a bare
 * entity with chosen animation clips for the idle and die tests, while MovePlayers.Make supplies
 * the avatars that walk or fall. Results are read from the AI's m_curState, the fields of the
 * state objects and the hash of the clip the animator is in. GameTime.FixedDelta and
 * DataUserInfoManager are static, so the class belongs to the collection for global state.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class IdleDieDropStateTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = new();

    public IdleDieDropStateTests()
    {
        // Equal to the step passed to m_host.Step, so that times can be worked out as a number of
        // steps times Step.
        GameTime.FixedDelta = Step;
        TestEntities.MainCamera();
    }

    public void Dispose()
    {
        // The automatic-walk test sets this static flag; clearing it here keeps it from later
        // tests even when an assertion fails.
        DataUserInfoManager.Instance.IsAutoPathfinding = false;
        m_log.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// Builds an entity view of the wanted type with its AI. The clips "die01" and "stun01" are
    /// there in each case, and a test names any further clip it needs. Without an entity it gets
    /// one with id 7.
    /// </summary>
    private static T View<T>(EntityCommon? entity = null, params string[] states) where T : ViewEntity, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        var view = obj.Add<T>()!;
        view.m_ani = TestEntities.Humanoid(obj, ["die01", "stun01", .. states]);
        view.m_entity = (entity ?? new EntityCommon { id = 7 }).InWorld();
        CharacterAI ai = view is ViewAvatar ? new PlayerAI() : new MonsterAI();
        // The animator and the entity are in place before Init receives the view, and the view
        // gets its AI only after Init. An avatar is driven by PlayerAI, any other view by
        // MonsterAI.
        ai.Init(view);
        view.m_characterAI = ai;
        return view;
    }

    // "dont" leaves the animator alone and "must" plays at once after a skill; "none" waits for the animator. Either
    // way the stay's time stands still until the animator reaches an idle clip.
    [Theory]
    [InlineData(ForcePlayType.dont, false, true)]
    [InlineData(ForcePlayType.none, false, true)]
    [InlineData(ForcePlayType.must, true, false)]
    public void TheForcePlayTypeDecidesWhetherIdlePlays(ForcePlayType type, bool plays, bool waits)
    {
        TestEntities.Ground();
        var view = View<ViewMonster>();
        var ai = view.m_characterAI!;
        ai.SendStateMessage(CHARACTER_STATE.CS_SKILL);
        // The stun clip is put on so that a later idle clip can only come from the idle state or
        // from the animator leaving the stun.
        view.Animator!.Play(AniName.stunHash, 0, 0);
        // SetForcePlayType returns the state itself, so the type is set and the state entered in
        // one expression.
        ai.m_machine!.ChangeState(ai.m_idleState!.SetForcePlayType(type));
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        Assert.Equal(plays ? AniName.idleNormal : "", ai.m_idleState.animationName);
        m_host.Step(3, Step);
        Assert.Equal(plays, view.Animator.Current(0).NameHash == AniName.idleNormalHash);
        // Where idle played at once, three steps make 3/30 = 0.1 seconds; where the state waits,
        // the time is still 0.
        Assert.Equal(waits ? 0 : 3 * Step, ai.m_idleState.timeSinceBegin, 4);
        Assert.Equal(ForcePlayType.none, ai.m_idleState.SetForcePlayType(ForcePlayType.none).ForcePlayAni);
    }

    // An avatar that stops walking sets "RunStop" and lets its animator reach idle through the run-stop clip.
    [Fact]
    public void AnAvatarStoppingAWalkWaitsForItsRunStop()
    {
        TestEntities.Ground();
        var player = MovePlayers.Make(local: false);
        var ai = player.m_characterAI!;
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_Anim], 0);
        // Three steps complete the blend into the run, so the stop starts from the plain run clip;
        // the next test also stops after one step, inside the blend.
        m_host.Step(3, Step);
        Assert.Equal(AniName.runNormalHash, player.Animator!.Current(0).NameHash);
        player.ChangeToIdleState(ForcePlayType.none);
        Assert.True(player.Animator.Params.Bool(AnimParameter.RunStop));
        m_host.Step(3, Step);
        Assert.Equal(AniName.runNormalStopHash, player.Animator.Current(0).NameHash);
        // 40 steps are about 1.3 seconds, enough for the run-stop clip to play out and hand over
        // to idle.
        m_host.Step(40, Step);
        Assert.Equal(AniName.idleNormalHash, player.Animator.Current(0).NameHash);
    }

    // A stop the animator has no stop clip for (the fight run), or a stop in the middle of the blend into the run,
    // still ends in an idle clip: the idle state waits one pass of the clip at most, then plays idle itself.
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void AnAvatarThatStopsEndsInIdle(bool fight, int steps)
    {
        TestEntities.Ground();
        var player = MovePlayers.Make(local: false);
        var ai = player.m_characterAI!;
        if (fight) player.InFakeFight = true;
        ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_Anim], 0);
        m_host.Step(steps, Step);
        player.ChangeToIdleState(ForcePlayType.none);
        // 90 steps are 3 seconds, which leaves room for the one pass of the clip the state may
        // wait and for the blend into idle.
        m_host.Step(90, Step);
        int now = player.Animator!.Current(0).NameHash;
        Assert.True(now == AniName.idleNormalHash || now == AniName.idleFightHash, $"the animator rests in {now}");
        // The state's time moves only once it has seen an idle clip, so a value above 0 shows that
        // its waiting is over.
        Assert.True(ai.m_idleState!.timeSinceBegin > 0);
    }

    /// <summary>
    /// The resting clip follows from the entity's captureAvatar: with 0 nobody holds the monster
    /// and it rests in "idle01", with the id 5 it rests in "stun01".
    /// </summary>
    [Theory]
    [InlineData(0ul, "idle01")]
    [InlineData(5ul, "stun01")]
    public void AMonsterBeingCapturedRestsStunned(ulong capturer, string expected)
    {
        var view = View<ViewMonster>(new EntityCommon { id = 7, captureAvatar = capturer });
        view.m_characterAI!.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        Assert.Equal(expected, view.m_characterAI.m_idleState!.animationName);
    }

    // Out of fight, fight idle gives way to "prepare02" where the animator has it and to "idle01" where it has not.
    [Theory]
    [InlineData(true, "prepare02")]
    [InlineData(false, "idle01")]
    public void FightIdleOutOfFightGoesToPrepare02OnlyWhenItExists(bool hasPrepare, string next)
    {
        var view = hasPrepare ? View<ViewMonster>(null, "prepare02") : View<ViewMonster>();
        var ai = view.m_characterAI!;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        m_host.Step(2, Step);
        // Puts the animator into fight idle by hand while the monster is out of fight; the idle
        // state then has one step to answer.
        view.Animator!.Play(AniName.idleFightHash, 0, 0);
        m_host.Step(1, Step);
        // A next hash of 0 means no blend is running, so the clip has already changed and is read
        // from Current; otherwise the target of the blend is read.
        Assert.Equal(Animator.StringToHash(next), view.Animator.Next(0).NameHash == 0 ? view.Animator.Current(0).NameHash : view.Animator.Next(0).NameHash);
    }

    // An NPC born normally rests in its own idle clip from its record; one born moving shows its idle effect.
    [Fact]
    public void AnNpcRestsInItsOwnIdleClip()
    {
        using var tables = new ConfigTableFixture();
        // The NPC's npcId 3 leads to the row keyed 3, whose last column names the clip. The view
        // is given "sit01" as well, so that its animator has the clip the record asks for.
        tables.Keyed("NPC_NPC.txt", new() { [3] = [3u, "guard", "", 0, Array.Empty<int>(), "", "", 0, 0f, "", 0, 0, 0L, 0f, "", 0, "sit01"] });
        var npc = View<ViewNPCBase>(new Npc { id = 8, npcId = 3, bornState = 5 }, "sit01");
        npc.m_characterAI!.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        Assert.Equal("sit01", npc.m_characterAI.m_idleState!.animationName);
    }

    // "leisureTime" [5, 8): the first leisure clip comes after 5, 6 or 7 seconds of uninterrupted "idle01"; any
    // other clip in between restarts the count.
    [Fact]
    public void LeisureComesAfterAWholeRandomNumberOfIdleSeconds()
    {
        using var tables = new ConfigTableFixture();
        // The row holds one dictionary for each value type. Only the one for int arrays has an
        // entry, because "leisureTime" is a pair of bounds.
        tables.Write("const_const.txt", new object?[]
        {
            new Dictionary<string, bool>(), new Dictionary<string, int>(), new Dictionary<string, uint>(), new Dictionary<string, string>(),
            new Dictionary<string, float>(), new Dictionary<string, long>(), new Dictionary<string, int[]> { ["leisureTime"] = [5, 8] },
            null, null, null,
        });
        var view = View<ViewMonster>(null, "leisure01");
        var ai = view.m_characterAI!;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        var idle = ai.m_idleState!;
        Assert.True(idle.hasLeisure);
        Assert.Contains(idle.leisureRandomTime, new[] { 5f, 6f, 7f });
        // Two seconds of idle start the count but stay below the shortest wait of 5, so no leisure
        // clip can have come yet.
        m_host.Step(60, Step);
        view.Animator!.Play(AniName.runNormalStopHash, 0, 0);
        m_host.Step(2, Step);
        // The foreign clip must set the count back to 0; otherwise the two seconds already spent
        // would shorten the wait measured below.
        Assert.Equal(0, idle.leisureStartTime);
        // Waits up to 3 seconds for "idle01" to return, so that the measuring starts together with
        // the new count.
        for (int i = 0; i < 90 && view.Animator.Current(0).NameHash != AniName.idleNormalHash; i++) m_host.Step(1, Step);
        float waited = 0;
        // The limit of 10 seconds ends the loop when no leisure clip comes, and the range check
        // below then fails.
        while (view.Animator.Current(0).NameHash != AniName.leisure01Hash && waited < 10)
        {
            m_host.Step(1, Step);
            waited += Step;
        }
        // The drawn wait is 5, 6 or 7 seconds; the extra 0.3 covers the steps and the blend until
        // the leisure clip is the current one.
        Assert.InRange(waited, 5f, 7.3f);
    }

    /// <summary>
    /// One effect is handed over before the die state is entered and one after it. Both must be
    /// destroyed one step later, and the null in between must be accepted without harm to them.
    /// </summary>
    [Fact]
    public void ALinkEffectOfAnEntityAlreadyDeadVanishesAtOnce()
    {
        TestEntities.Ground();
        var view = View<ViewMonster>();
        var ai = view.m_characterAI!;
        var early = new SceneObject("link").Transform;
        ai.m_dieState!.AddEffect(early);
        ai.m_dieState.AddEffect(null);
        ai.SendStateMessage(CHARACTER_STATE.CS_DIE);
        m_host.Step(1, Step);
        Assert.False(EngineObject.IsAlive(early));
        var late = new SceneObject("link").Transform;
        ai.m_dieState.AddEffect(late);
        m_host.Step(1, Step);
        Assert.False(EngineObject.IsAlive(late));
    }

    /// <summary>
    /// No ground is created here, so the fall has nothing to land on. MoveOnGround is false while
    /// the drop state lasts and must be true again after it, or the player would stay marked as
    /// airborne.
    /// </summary>
    [Fact]
    public void ADropWithNoGroundBelowEndsInItsFirstStep()
    {
        var player = MovePlayers.Make(at: new Vector3(0, 10, 0));
        var ai = player.m_characterAI!;
        Assert.True(player.ChangeToDropState());
        Assert.Equal(CHARACTER_STATE.CS_DROP, ai.m_curState);
        Assert.False(player.MoveOnGround);
        m_host.Step(1, Step);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        Assert.True(player.MoveOnGround);
    }

    // Landed on a ledge that is not ground, the fall stays level and ends on its sixth level step although the
    // ground cast still finds ground further below.
    [Fact]
    public void ADropThatStaysLevelOnALedgeEndsOnTheSixthStep()
    {
        TestEntities.Ground();
        var ledge = new SceneObject("ledge") { Layer = 0 };
        // A box 1 high centred at 4.5 has its top at 5, and the player starts 0.2 above that. Its
        // layer 0 keeps it from counting as ground, yet it still holds the player up.
        ledge.Transform.Position = new Vector3(0, 4.5f, 0);
        ledge.Add<BoxCollider>().Size = new Vector3(4, 1, 4);
        Physics.Sync();
        var player = MovePlayers.Make(at: new Vector3(0, 5.2f, 0));
        var drop = player.m_characterAI!.m_dropState!;
        drop.m_checkCount = 0;
        player.ChangeToDropState();
        int steps = 0;
        // The loop gives up after 60 steps, so a fall that never ends fails the state check below
        // instead of hanging.
        while (player.m_characterAI.m_curState == CHARACTER_STATE.CS_DROP && steps < 60)
        {
            m_host.Step(1, Step);
            steps++;
        }
        Assert.Equal(CHARACTER_STATE.CS_IDLE, player.m_characterAI.m_curState);
        // The player rests near the ledge's top at 5; a fall through to the ground at 0 would be
        // far outside this range.
        Assert.InRange(player.Transform.Position.Y, 4.9f, 5.2f);
        // Six level steps are the least possible; up to six more are allowed for falling the first
        // 0.2 and settling.
        Assert.InRange(steps, 6, 12);
    }

    [Theory]
    [InlineData(true, CHARACTER_STATE.CS_MOVE)]
    [InlineData(false, CHARACTER_STATE.CS_IDLE)]
    public void TheLocalPlayersDropDuringAnAutomaticWalkEndsInTheMoveState(bool automatic, CHARACTER_STATE after)
    {
        var player = MovePlayers.Make(at: new Vector3(0, 10, 0));
        player.m_characterAI!.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_Anim], 0);
        player.ChangeToDropState();
        // The flag is set after the fall has begun, and the state that follows depends on it, so
        // it has to be read when the fall ends. With no ground below, that is the very next step.
        DataUserInfoManager.Instance.IsAutoPathfinding = automatic;
        m_host.Step(1, Step);
        Assert.Equal(after, player.m_characterAI.m_curState);
    }

    /// <summary>
    /// The ride is left on entering the drop state: the count is read with no step in between. A
    /// player that rides and flies keeps its mount, and one that does not ride has nothing to
    /// leave.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void AFallWhileRidingLeavesTheRide(bool riding, bool flying, int exits)
    {
        TestEntities.Ground();
        var player = MovePlayers.Make(at: new Vector3(0, 10, 0));
        player.IsRiding = riding;
        player.IsFlying = flying;
        player.ChangeToDropState();
        Assert.Equal(exits, player.RideExits);
    }

    // The entity script lacks the ride exit: the request is logged and dropped, and the fall goes on as entered.
    [Fact]
    public void ARideExitTheScriptLacksIsLoggedAndTheFallStillRuns()
    {
        TestEntities.Ground();
        var avatar = new Avatar { id = 1 };
        // The proxy sends each call on the LuaAvatar interface to MissingScript.Invoke, which
        // throws as the script engine would for an absent function.
        avatar.luaAvatar = DispatchProxy.Create<LuaAvatar, MissingScript>();
        var player = MovePlayers.Make(at: new Vector3(0, 10, 0), entity: avatar);
        player.IsRiding = true;
        Assert.True(player.ChangeToDropState());
        // The player counts the request even though the script could not carry it out.
        Assert.Equal(1, player.RideExits);
        Assert.Contains(m_log.Errors, e => e.Contains("exitRiding") && e.Contains("dropped"));
        var drop = player.m_characterAI!.m_dropState!;
        // The failed call must not break off the entry into the state: it is active, the player is
        // off the ground and the controller is enabled, so the following steps can move it down.
        Assert.True(drop.isActive);
        Assert.Equal(CHARACTER_STATE.CS_DROP, player.m_characterAI.m_curState);
        Assert.False(player.MoveOnGround);
        Assert.True(player.m_characterController!.Enabled);
    }

    /// <summary>An entity script with none of the functions the client calls.</summary>
    public class MissingScript : DispatchProxy
    {
        /// <summary>
        /// The method name goes into the message, which is how the test finds "exitRiding" in the
        /// log. The class is public and not sealed because DispatchProxy derives the proxy type
        /// from it.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            throw new Ravel.LuaException("no such function " + targetMethod?.Name);
    }
}
