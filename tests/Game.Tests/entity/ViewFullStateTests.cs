/*
 * Checks how the state bits of an entity drive its view's AI and animation, and how the character
 * controller is sized. View assembles a view by hand, without the view manager, and Set builds a
 * state from bit numbers; a test then assigns FullState and reads the current AI state or the
 * animator. In these tests bit 0 is idle, 1 is move, 3 is death and 4 is stun.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public class ViewFullStateTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The animator and the entity are in place before the AI is given the view, and the view gets
    /// its AI last. FullState is assigned only after all of this, since it acts through the AI.
    /// </summary>
    private static T View<T>(CharacterAI ai) where T : ViewEntity, new()
    {
        var obj = new SceneObject("view");
        var view = obj.Add<T>()!;
        view.m_ani = TestEntities.Humanoid(obj, "die01");
        view.m_entity = new EntityCommon { id = 3 }.InWorld();
        ai.Init(view);
        view.m_characterAI = ai;
        return view;
    }

    private static StateData Set(params int[] bits)
    {
        var s = StateData.Empty;
        // SetState returns the changed state, so the result has to be assigned back for the bits
        // to add up.
        foreach (var b in bits) s = s.SetState(b, 1);
        return s;
    }

    [Theory]
    [InlineData(0L, 1L)]                 // nothing: idle
    [InlineData(1L << 40, 1L << 40 | 1)] // invisible only: idle added
    [InlineData(1L << 7, 1L << 7)]       // rooted is a main activity: no idle
    [InlineData(1L << 1, 1L << 1)]
    public void TheEntitysWordsReadAsIdleWhenTheyNameNoMainActivity(long low, long expected)
    {
        var view = new SceneObject("v").Add<ViewEntity>()!;
        view.m_entity = new EntityCommon { state = low, state2 = 5 };
        // The second word, 5, must pass through unchanged; the idle bit is only ever added to the
        // first.
        Assert.Equal(new StateData(expected, 5), view.GetCurrentState());
    }

    [Fact]
    public void AMovingRemoteAvatarGetsAServerMoveAndIdlesAgain()
    {
        var view = View<ViewAvatar>(new PlayerAI());
        view.FullState = Set(0);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, view.m_characterAI!.m_curState);
        view.FullState = Set(1);
        Assert.Equal(CHARACTER_STATE.CS_MOVE, view.m_characterAI.m_curState);
        // The view is not marked as the player, so its movement has to come from the server's
        // positions and not from local input.
        var controller = ((PlayerMoveState)view.m_characterAI.m_moveState!).GetMoveActionController();
        Assert.IsType<ServerMoveAction>(controller.GetMoveAction());
        m_host.Step(2, 0.02f);
        Assert.Equal(AniName.runNormalHash, view.Animator!.Current(0).NameHash);
        view.FullState = Set(0);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, view.m_characterAI.m_curState);
    }

    [Fact]
    public void ThePlayersOwnIdleBitDoesNotInterruptItsMove()
    {
        var view = View<ViewAvatar>(new PlayerAI());
        view.isPlayer = true;
        // The move is started on the state machine directly, without a state from the server. The
        // player's own view leads here, so a late idle bit must not stop it.
        view.m_characterAI!.m_machine!.ChangeState(view.m_characterAI.m_moveState!);
        view.FullState = Set(0);
        Assert.Equal(CHARACTER_STATE.CS_MOVE, view.m_characterAI.m_curState);
        view.FullState = Set(1);
        Assert.Equal(CHARACTER_STATE.CS_MOVE, view.m_characterAI.m_curState);
    }

    [Fact]
    public void DeathPlaysDie01FromItsStartOnceAndAViewCreatedDeadLies()
    {
        var monster = View<ViewMonster>(new MonsterAI());
        // Living first makes the death a change of state, which plays the clip from 0. The second
        // monster below receives death as its first state and goes straight to the end pose.
        monster.FullState = Set(0);
        monster.FullState = Set(3);
        Assert.Equal(CHARACTER_STATE.CS_DIE, monster.m_characterAI!.m_curState);
        Assert.Equal((AniName.dieHash, 0f), (monster.Animator!.Current(0).NameHash, monster.Animator.Current(0).NormalizedTime));
        // Half a second moves the clip off 0, so a restart by the next update would show as 0
        // again.
        monster.Animator.Step(0.5f);
        monster.FullState = Set(3, 4);                     // a later update while dead does not restart it
        Assert.NotEqual(0f, monster.Animator.Current(0).NormalizedTime);

        var created = View<ViewMonster>(new MonsterAI());
        created.FullState = Set(3);
        Assert.Equal(1f, created.Animator!.Current(0).NormalizedTime);   // the end pose, whatever the clip's length
    }

    [Fact]
    public void StunComesAndGoes()
    {
        var monster = View<ViewMonster>(new MonsterAI());
        monster.Animator!.Clips.Add(new AnimationClip("stun01", 1, true));
        monster.FullState = Set(0);
        // The idle bit stays set beside stun and stun still decides the animation; clearing bit 4
        // alone brings idle back.
        monster.FullState = Set(0, 4);
        Assert.Equal(AniName.stunHash, monster.Animator.Current(0).NameHash);
        monster.FullState = Set(0);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, monster.m_characterAI!.m_curState);
    }

    /// <summary>
    /// The first row asks for height 0.8 with radius 0.5 and gets 1.0, twice the radius. The skin
    /// is a tenth of the radius, and the centre is half the height plus the skin: 0.5 + 0.05 =
    /// 0.55. The step stays at the requested 0.5 except in the second row, where 0.4 fits a cap by
    /// the scaled height, 1.0 × 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f, 1f, 1.0f, 0.05f, 0.55f, 0.5f)]
    [InlineData(0.5f, 0.8f, 0.4f, 1.0f, 0.05f, 0.55f, 0.4f)]
    [InlineData(0.4f, 2f, 1f, 2f, 0.04f, 1.04f, 0.5f)]
    public void ControllerShape(float r, float h, float scaleY, float height, float skin, float centreY, float step)
    {
        var view = new SceneObject("v").Add<ViewEntity>()!;
        view.m_characterController = view.Object.Add<CharacterMover>();
        view.Transform.LocalScale = new Vector3(1, scaleY, 1);
        view.SetCharacterController(r, h, 0.5f);
        var m = view.m_characterController!;
        Assert.Equal((height, skin, centreY, step), (m.Height, m.SkinWidth, m.Center.Y, m.StepOffset), new Approx());
        Assert.Equal(step, view.CharacterControllerStepOffset, 0.0001f);
    }

    private sealed class Approx : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f && MathF.Abs(a.Item4 - b.Item4) < 1e-4f;
        /// <summary>
        /// A constant, because two tuples that count as equal within the tolerance must not have
        /// different hash codes.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
