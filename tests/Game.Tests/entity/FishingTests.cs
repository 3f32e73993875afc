/*
 * Drives the player's fishing through its state machine: a cast starts the state, and a catch, an
 * empty bait or the end of the time decides what follows. Results are read from the current state,
 * the events on the bus and the calls recorded on the entity's script proxy. The constructor
 * replaces static hooks and Dispose restores them, so these tests share the global state
 * collection.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class FishingTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_FISHING_ONENDFISHING_PLAYER, EventDef.EVENT_UI_SHOWCHARGEBAR);
    private readonly Func<bool> m_oldBait = ViewAvatar.IsCurrentBaitEmpty;
    private readonly Func<bool> m_oldUseAB = MyUtils.IsUseAB;
    /// <summary>
    /// Read by the hook at each call, so a test can use up the bait after the cast.
    /// </summary>
    private bool m_baitEmpty;

    public FishingTests()
    {
        GameTime.FixedDelta = Step;
        MyUtils.IsUseAB = () => false;
        ViewAvatar.IsCurrentBaitEmpty = () => m_baitEmpty;
    }

    public void Dispose()
    {
        ViewAvatar.IsCurrentBaitEmpty = m_oldBait;
        MyUtils.IsUseAB = m_oldUseAB;
        m_bus.Dispose();
        m_host.Dispose();
    }

    private static ViewAvatar Fisher()
    {
        // The list of calls is static and shared with the riding tests, so calls left from an
        // earlier test would otherwise be counted here.
        RidingTests.RecordingScript.Calls.Clear();
        var entity = new Avatar { id = 1, fishingRodId = 4, baitId = 9 };
        // The proxy stands behind the LuaAvatar interface and notes each call as text, such as
        // reqFishing(4,9) for rod 4 and bait 9.
        entity.luaAvatar = DispatchProxy.Create<LuaAvatar, RidingTests.RecordingScript>();
        var view = MovePlayers.Make(local: true, entity: entity);
        return view;
    }

    // A catch with bait left casts again with the entity's rod and bait; a failed catch does nothing.
    [Theory]
    [InlineData(true, "reqFishing(4,9)")]
    [InlineData(false, null)]
    public void ACatchWithBaitLeftCastsAgain(bool succeeded, string? sent)
    {
        var player = Fisher();
        player.OnApplyFishing(30, new Vector3(3, 0, 3));
        player.OnFishingDone(succeeded);
        Assert.Equal(sent == null ? [] : [sent], RidingTests.RecordingScript.Calls);
        Assert.Equal(CHARACTER_STATE.CS_FISHING, player.m_characterAI!.m_curState);
    }

    // With the bait used up fishing ends through the machine: the state is left once, and nothing is sent.
    [Fact]
    public void RunningOutOfBaitLeavesFishingOnce()
    {
        var player = Fisher();
        player.OnApplyFishing(30, new Vector3(3, 0, 3));
        m_baitEmpty = true;
        player.OnFishingDone(true);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, player.m_characterAI!.m_curState);
        // A move after the end would raise the end event a second time if the machine were still
        // in the fishing state.
        player.m_characterAI.SendStateMessage(CHARACTER_STATE.CS_MOVE, [MoveType.MT_Anim], 0);
        Assert.Single(m_bus.Of(EventDef.EVENT_FISHING_ONENDFISHING_PLAYER));
        // The one recorded call is the state's removal; there is no reqFishing, so no new cast was
        // asked for.
        Assert.Equal(["ClientRemoveState(28)"], RidingTests.RecordingScript.Calls);
        Assert.Equal(false, m_bus.Of(EventDef.EVENT_UI_SHOWCHARGEBAR).Last()[1]);
    }

    // The fishing state lasts the fishing time, then rests.
    [Fact]
    public void FishingLastsItsTime()
    {
        var player = Fisher();
        player.OnApplyFishing(2, Vector3.Zero);
        // 59 steps of 1/30 come to about 1.97, just under the fishing time of 2; three more make
        // about 2.07 and the state ends.
        m_host.Step(59, Step);
        Assert.Equal(CHARACTER_STATE.CS_FISHING, player.m_characterAI!.m_curState);
        m_host.Step(3, Step);
        Assert.Equal(CHARACTER_STATE.CS_IDLE, player.m_characterAI.m_curState);
    }

    // A rod kept by a running fishing state stays on a state-checked removal, and goes on an unchecked one.
    [Fact]
    public void TheRodStaysWhileFishing()
    {
        var player = Fisher();
        player.OnApplyFishing(30, Vector3.Zero);
        player.m_fishingRod = new SceneObject("rod");
        // The argument asks for the state check: with true the running state protects the rod,
        // with false it does not.
        player.DestroyFishingRodImmediately(true);
        Assert.NotNull(player.FishingRod);
        player.DestroyFishingRodImmediately(false);
        m_host.Step(1, Step);
        Assert.Null(player.FishingRod);
    }
}
