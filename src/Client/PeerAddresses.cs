using System.Text.Json.Nodes;
using Engine;
using Game.Core;

namespace Client;

/// <summary>
/// <c>--center-server</c> and <c>--game-server</c>: the client logs in to the given login service in place of the
/// boot configuration's centre servers, and the login panel enters the given game server, so that peers on
/// ports of their own (as the play launcher starts them) serve this client.
/// </summary>
public sealed class PeerAddresses : AfterLoginPanel
{
    private string m_gameServer = "";

    /// <summary>The boot configuration with its centre servers replaced; unchanged when it cannot be read.</summary>
    public static string? WithCenterServer(string? loadingConfig, string? centerServer)
    {
        if (centerServer is null || loadingConfig is null) return loadingConfig;
        try
        {
            if (JsonNode.Parse(loadingConfig) is not JsonObject root) return loadingConfig;
            root["CenterServers"] = new JsonArray(centerServer);
            Log.Info($"--center-server: logging in to {centerServer}");
            return root.ToJsonString();
        }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Error($"--center-server: the boot configuration is not readable JSON ({ex.Message}); it stays as it is");
            return loadingConfig;
        }
    }

    public static void Install(string gameServer)
    {
        var o = new SceneObject("PeerAddresses");
        o.KeepAcrossLoads();
        o.Add<PeerAddresses>().m_gameServer = gameServer;
    }

    protected override bool OnLoginPanelUp()
    {
        // The panel's script is loaded once the panel is up, the frame after it was asked for.
        var env = Game.Core.RavelManager.Instance?.GetRavelEnv();
        if (env is null) return false;
        // The address was checked by the options (host letters, digits, '.', '-' and a port): it is safe inside the quotes.
        env.DoString($"require('UI/UILoginPanel').GameServerAddress = '{m_gameServer}'");
        Log.Info($"--game-server: the login panel enters {m_gameServer}");
        return true;
    }
}
