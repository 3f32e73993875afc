using System.Numerics;
using Engine;
using Game.Entity;

namespace Game.Tests.Entity;

/// <summary>
/// The world objects' player trigger: the player's capsule touching a sphere that scales with its object, the
/// player alone counting, the one-second leave check when the reports stop without a leave, and the leave step
/// when the trigger goes.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlayerRangeTriggerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly CharacterMover m_player;
    private readonly List<bool> m_seen = new();

    public PlayerRangeTriggerTests()
    {
        m_player = new SceneObject("player").Add<CharacterMover>();
        m_player.Radius = 0.5f;
        m_player.Transform.Position = new Vector3(100, 0, 0);
        PlayerRangeTrigger.PlayerMover = () => m_player;
    }

    public void Dispose()
    {
        PlayerRangeTrigger.PlayerMover = static () =>
            ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p.m_characterController : null;
        m_host.Dispose();
    }

    // Radius 1.5 on an object scaled by 2 reaches 3; the capsule's 0.5 adds to it.
    private PlayerRangeTrigger Trigger()
    {
        var owner = new SceneObject("owner");
        owner.Transform.LocalScale = new Vector3(2);
        var t = PlayerRangeTrigger.Attach(owner, 1.5f, m_seen.Add);
        m_host.Step();
        return t;
    }

    [Theory]
    [InlineData(3.45f, true)]
    [InlineData(3.55f, false)]
    public void ThePlayersCapsuleTouchingTheScaledSphereEnters(float distance, bool enters)
    {
        Trigger();
        m_player.Transform.Position = new Vector3(distance, 0, 0);
        m_host.Step(3);
        Assert.Equal(enters ? [true] : [], m_seen);
        m_player.Transform.Position = new Vector3(100, 0, 0);
        m_host.Step();
        Assert.Equal(enters ? [true, false] : [], m_seen);
    }

    [Fact]
    public void AnotherMoverIsNotThePlayer()
    {
        Trigger();
        var other = new SceneObject("other").Add<CharacterMover>();
        other.Transform.Position = Vector3.Zero;
        m_host.Step(3);
        Assert.Empty(m_seen);
    }

    [Fact]
    public void ThePlayerUnreportedForMoreThanASecondHasLeft()
    {
        var t = Trigger();
        m_player.Transform.Position = Vector3.Zero;
        m_host.Step();
        Assert.Equal([true], m_seen);
        // The reports stop without a leave report.
        t.Object.Get<TriggerVolume>()!.Enabled = false;
        m_host.Step(45, 0.02f);
        Assert.Equal([true], m_seen);
        m_host.Step(10, 0.02f);
        Assert.Equal([true, false], m_seen);
    }

    [Fact]
    public void AResetEnterReportsThePlayerInsideAgainAndTheTriggersEndIsALeave()
    {
        var t = Trigger();
        m_player.Transform.Position = Vector3.Zero;
        m_host.Step();
        t.ResetEnter();
        m_host.Step();
        Assert.Equal([true, true], m_seen);
        EngineObject.DestroyNow(t.Object);
        Assert.Equal([true, true, false], m_seen);
    }
}
