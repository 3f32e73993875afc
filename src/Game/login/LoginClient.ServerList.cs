using System.Net.Sockets;
using Game.Core;

namespace Game.Login;

// The blocking download of the server list the scripts read.
public sealed partial class LoginClient
{
    /// <summary>How long the blocking server-list download may hold the frame.</summary>
    internal static readonly TimeSpan ServerListTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Downloads the server list synchronously (the scripts use the returned text) and raises
    /// <c>EVENT_LOGIN_GET_SERVERLIST</c> with it, or with "" on any failure.
    /// </summary>
    public string GetServerList(string address)
    {
        string text = "";
        try
        {
            var policy = Engine.EngineContext.Current.Config.NetPolicy;
            using var handler = new SocketsHttpHandler
            {
                // The same address check as every other socket of the client.
                ConnectCallback = async (context, ct) =>
                    new NetworkStream(await policy.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, ct).ConfigureAwait(false), ownsSocket: true),
            };
            using var http = new HttpClient(handler) { Timeout = ServerListTimeout };
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = http.Send(request);
            response.EnsureSuccessStatusCode();
            using var reader = new StreamReader(response.Content.ReadAsStream());
            text = reader.ReadToEnd();
        }
        catch (Exception ex)
        {
            Engine.Log.Warning($"login: server list from '{address}' not fetched: {ex.GetType().Name}: {ex.Message}");
            text = "";
        }
        m_events.SendEvent(EventDef.EVENT_LOGIN_GET_SERVERLIST, [text]);
        return text;
    }
}
