using System.Globalization;

namespace Game.Login;

// Connecting to a centre server drawn from those not yet tried, and failing over when a connection is lost.
public sealed partial class LoginClient
{
    /// <summary>
    /// Connects to a centre server: the only one, or one drawn at random from those not yet tried in this cycle.
    /// A malformed entry is skipped with a logged error; when no usable entry is left the failure is reported.
    /// </summary>
    public void connect()
    {
        while (true)
        {
            string? entry = pickCenterServer();
            if (entry == null)
            {
                Engine.Log.Error("login: no centre server is configured");
                connected = false;
                CheckConnectState();
                return;
            }
            if (TryParseCenterServer(entry, out var addr, out var port))
            {
                connect(addr, port);
                return;
            }
            Engine.Log.Error($"login: centre server entry '{entry}' is not host:port with a port of 1 to 65535; skipped");
            if (centerServerList.Count == 1 || leftCenterList.Count == 0)
            {
                connected = false;
                CheckConnectState();
                return;
            }
        }
    }

    /// <summary>Makes a new channel current and starts its connect; the channel it replaces is closed first.</summary>
    public void connect(string addr, int port)
    {
        connected = false;
        // Without this the replaced socket and its receive worker would live on unseen.
        Reset();
        var channel = new RpcChannel(this) { ConnectTimeoutMs = m_connectTimeoutMs };
        rpcChannel = channel;
        centralServerstub.rpcChannel = channel;
        channel.doConnect(addr, port);
    }

    private string? pickCenterServer()
    {
        if (centerServerList.Count == 0) return null;
        if (centerServerList.Count == 1) return centerServerList[0];
        if (leftCenterList.Count == 0) leftCenterList.AddRange(centerServerList);
        int index = m_random.Next(leftCenterList.Count);
        var entry = leftCenterList[index];
        leftCenterList.RemoveAt(index);
        return entry;
    }

    /// <summary>Reads "[http://]host:port" (an IPv6 address in brackets); the port must be 1 to 65535.</summary>
    internal static bool TryParseCenterServer(string? entry, out string addr, out int port)
    {
        addr = "";
        port = 0;
        if (entry == null) return false;
        var text = entry.Replace("http://", "").Trim();
        string host, portText;
        if (text.StartsWith('['))
        {
            int close = text.IndexOf("]:", StringComparison.Ordinal);
            if (close < 0) return false;
            host = text[1..close];
            portText = text[(close + 2)..];
        }
        else
        {
            var parts = text.Split(':');
            if (parts.Length != 2) return false;
            host = parts[0].Trim();
            portText = parts[1].Trim();
        }
        if (host.Length == 0) return false;
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
        {
            port = 0;
            return false;
        }
        addr = host;
        return true;
    }

    public override void onConnected()
    {
        bool qrOnPc = Util.MyUtils.IsPCDevice() && Services.AllSDKManager.Instance.CanLoginWithQrcodePC();
        if (!hasConnectQRCode && qrOnPc)
        {
            GetQRCodePC("", false);
            return;
        }
        connected = true;
        if (!qrOnPc)
            centralServerstub.GetLoginKey(new LoginKeyRequest { RStr = LoginSettings.KeyExchangeText });
        var config = Core.LoadingConfigManager.Instance;
        centralServerstub.GetServerListDir(new ServerListRequest
        {
            ClientType = config.HasClientType(),
            ClientVersion = Core.MainStart.GetAppVersion(),
            IsSorrel = config.UseSDK(),
        });
    }

    /// <summary>Fails over to a centre server not yet tried in this cycle, or reports that none is left.</summary>
    public override void onDisconnected()
    {
        Reset();
        connected = false;
        if (leftCenterList.Count > 0) connect();
        else CheckConnectState();
    }
}
