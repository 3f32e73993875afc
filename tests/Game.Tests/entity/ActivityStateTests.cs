/*
 * Checks how three character states end: using a treasure map, interacting and capturing. Each
 * test makes a player, sets up a state, enters it through the state machine and then steps frames
 * or sends a move message to cut it short. The constructor puts a lookup with two test skills in
 * the static ClientSkill.Records and fixes the frame at 1/30 second; Dispose puts the old lookup
 * back. The recorder counts the cancel and finish events that tell a full run from a broken one.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Combat;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ActivityStateTests : IDisposable
{
    private const float Step = 1 / 30f;
    private const uint Drag = 70, Interact = 71;
    private readonly HeadlessHost m_host = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_KBE_ONCANCELUSINGMAP, EventDef.EVENT_FIGHT_ON_INTERACT_STATE_FINISHED);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the lookup as it was
    /// before the tests replace it.
    /// </summary>
    private readonly Func<uint, skill_skill?> m_old = ClientSkill.Records;

    public ActivityStateTests()
    {
        GameTime.FixedDelta = Step;
        // The casting times, 1 and 0.5 seconds, are what the frame counts below are measured
        // against. Other IDs have no record.
        ClientSkill.Records = id => id switch
        {
            Drag => new skill_skill { m_Id = Drag, m_castingTime = 1 },
            Interact => new skill_skill { m_Id = Interact, m_castingTime = 0.5f },
            _ => null,
        };
    }

    public void Dispose()
    {
        ClientSkill.Records = m_old;
        m_bus.Dispose();
        m_host.Dispose();
    }

    // A treasure-map use cut short sends the cancel event; a full one does not.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AMapUseCutShortIsCancelled(bool cut, int cancels)
    {
        var player = MovePlayers.Make();
        var ai = player.m_characterAI!;
        // Set before the state is entered, so that the state can find the skill's casting time of
        // 1 second.
        ai.m_usingMapState!.m_skillID = Drag;
        ai.m_machine!.ChangeState(ai.m_usingMapState);
        // 35 frames of 1/30 second are about 1.17 seconds, past the casting time, so the uncut use
        // ends by itself.
        if (cut) ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_Anim], 0);
        else m_host.Step(35, Step);
        Assert.NotEqual(CHARACTER_STATE.CS_USINGMAP, ai.m_curState);
        Assert.Equal(cancels, m_bus.Of(EventDef.EVENT_KBE_ONCANCELUSINGMAP).Count());
    }

    // An interaction of duration 0 lasts the skill's casting time; its finish is reported only once that time passed.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AnInteractionLastsTheCastingTime(bool wait, int finished)
    {
        var player = MovePlayers.Make();
        var ai = player.m_characterAI!;
        // The second value is the duration. Being 0, it is replaced by the skill's 0.5 seconds on
        // the way in.
        ai.m_interactState!.SetParam([Vector3.Zero, 0f, Interact, false]);
        ai.m_machine!.ChangeState(ai.m_interactState);
        Assert.Equal(0.5f, ai.m_interactState.m_duration);
        if (wait)
        {
            // 20 frames are about 0.67 seconds, enough to pass 0.5 and return to idle.
            m_host.Step(20, Step);
            Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
        }
        else ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_Anim], 0);
        Assert.Equal(finished, m_bus.Of(EventDef.EVENT_FIGHT_ON_INTERACT_STATE_FINISHED).Count());
    }

    // The capture lets go of what an earlier one held, lasts until its end flag is set, then rests.
    [Fact]
    public void ACaptureEndsWithItsFlag()
    {
        var player = MovePlayers.Make();
        var ai = player.m_characterAI!;
        var held = new SceneObject("caught before");
        player.m_catchedTarget = held;
        ai.m_machine!.ChangeState(ai.m_catchState!);
        m_host.Step(1, Step);
        Assert.False(EngineObject.IsAlive(held));
        Assert.Null(player.m_catchedTarget);
        // Two more seconds pass without ending the capture, since only the flag set below ends it.
        m_host.Step(60, Step);
        Assert.Equal(CHARACTER_STATE.CS_CATCH, ai.m_curState);
        ai.m_catchState!.m_isCatchEnd = true;
        m_host.Step(2, Step);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
    }
}
