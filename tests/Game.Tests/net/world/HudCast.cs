namespace Game.Tests.Net.World;

/// <summary>
/// The HUD's part of the world: a server broadcast a little after the player arrives, for the marquee, and again
/// every <see cref="BroadcastPeriod"/> seconds, as a server's standing announcement (one that comes while the
/// client still loads is not shown).
/// </summary>
public sealed class HudCast : IWorldCast
{
    public const string BroadcastMethod = "onBroadcast";
    public const string BroadcastText = "欢迎来到大世界：河边的集市黄昏开市。";
    public const double BroadcastDelay = 2;
    public const double BroadcastPeriod = 15;

    public string Name => "hud";

    public void Enter(WorldScript world)
    {
        void Broadcast()
        {
            world.Call(world.PlayerId, BroadcastMethod, BroadcastText, 0L, 1L);
            world.After(BroadcastPeriod, Broadcast);
        }
        world.After(BroadcastDelay, Broadcast);
    }
}
