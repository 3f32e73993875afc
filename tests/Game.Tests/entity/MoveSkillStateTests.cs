/*
 * Checks how a skill played while walking raises and drops animator layers 1 to 3 on a player, and
 * that a monster entering its move-skill state leaves its reported state alone. Entered builds the
 * player and returns the state with its animator; the tests call the layer switches on that state
 * and compare the three weights read by Weights as one tuple. A new HeadlessHost surrounds each
 * test.
 */
using Engine;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

/// <summary>The layer switches of a skill played while walking, and the monsters' move skill that does nothing.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MoveSkillStateTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The state is entered straight through the machine, so no skill has to be cast. The
    /// base-layer flag is written after ChangeState, so the value the layer switches read is the
    /// one given here.
    /// </summary>
    private static (MoveSkillState state, Animator ani) Entered(bool skillInBase)
    {
        var obj = new SceneObject("player");
        var view = obj.Add<ViewAvatar>();
        view.m_ani = TestEntities.Humanoid(obj, "moveBlend");
        view.m_ani.AddState("moveBlend");
        view.m_entity = new EntityCommon { id = 1 }.InWorld();
        var ai = new PlayerAI();
        ai.Init(view);
        view.m_characterAI = ai;
        var state = ai.m_moveSkillState!;
        ai.m_machine!.ChangeState(state);
        state.m_hasSkillAniInBaseLayer = skillInBase;
        return (state, view.m_ani);
    }

    private static (float move, float action, float noMask) Weights(Animator a) => (a.WeightOf(1), a.WeightOf(2), a.WeightOf(3));

    [Theory]
    [InlineData(true, 1f, 1f)]
    [InlineData(false, 1f, 0f)]     // the action layer switches only when the base layer has the skill's clip
    public void WalkingLiftsTheMoveAndActionLayersAndStandingDropsThem(bool skillInBase, float move, float action)
    {
        var (state, ani) = Entered(skillInBase);
        Assert.Equal(CHARACTER_STATE.CS_MOVESKILL, state.m_owner!.m_characterAI!.m_curState);
        state.EnableMoveAndActionLayer(true);
        Assert.Equal((move, action, 0f), Weights(ani));
        // Layer 1 changes its clip as well as its weight: the walk blend while lifted, the fight
        // idle once dropped.
        Assert.Equal(AnimHash.Of("moveBlend"), ani.Current(1).NameHash);
        state.EnableMoveAndActionLayer(false);
        Assert.Equal((0f, 0f, 0f), Weights(ani));
        Assert.Equal(AniName.idleFightHash, ani.Current(1).NameHash);
    }

    [Fact]
    public void TheNoMaskLayerTakesOverFromTheMoveAndActionLayers()
    {
        var (state, ani) = Entered(true);
        state.EnableMoveAndActionLayer(true);
        state.EnableNoMaskLayer(true);
        Assert.Equal((0f, 0f, 1f), Weights(ani));
        state.EnableMoveAndActionLayer(true);
        Assert.Equal((1f, 1f, 0f), Weights(ani));
    }

    [Fact]
    public void AMonstersMoveSkillReportsNothing()
    {
        var obj = new SceneObject("monster");
        var view = obj.Add<ViewMonster>();
        view.m_entity = new EntityCommon { id = 2 }.InWorld();
        var ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        // The idle state reported before this change must still be reported after it, unlike the
        // player's move skill, which sets CS_MOVESKILL on entry.
        ai.m_machine!.ChangeState(ai.m_moveSkillState!);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
    }
}
