using Engine;
using Game.Entity;

namespace Game.Tools;

/// <summary>
/// The tools' way to the game server's GM console: the command goes through the player's view. Where the client
/// itself plays the server's part, a stand-in answers the commands the server would.
/// </summary>
public static class GmConsole
{
    /// <summary>Answers a GM command as the server would, where no server is connected; null with a server.</summary>
    public static Action<string>? ServerStandIn { get; set; }

    public static void Send(ViewAvatar? player, string command)
    {
        if (EngineObject.IsAlive(player)) player.RunGmCommand(command);
        ServerStandIn?.Invoke(command);
    }
}
