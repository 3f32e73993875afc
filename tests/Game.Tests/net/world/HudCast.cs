namespace Game.Tests.Net.World;

/// <summary>The HUD's part of the world: one server broadcast a little after the player arrives, for the marquee.</summary>
public sealed class HudCast : IWorldCast
{
    public const string BroadcastMethod = "onBroadcast";
    public const string BroadcastText = "Welcome to the open world: the river market opens at dusk.";
    public const double BroadcastDelay = 2;

    public string Name => "hud";

    public void Enter(WorldScript world) =>
        world.After(BroadcastDelay, () => world.Call(world.PlayerId, BroadcastMethod, BroadcastText, 0L, 1L));
}
