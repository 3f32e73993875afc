using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Game.Net;

// Stands in for the net helper's diagnostics holder (a plain object here, not a scene component).
public sealed partial class IPAddressManager
{
    private static IPAddressManager? s_instance;

    public static IPAddressManager Instance => s_instance ??= new IPAddressManager();

    public string HeadCodeIP = "0.0.0.1";
    public string NoticeIP = "0.0.0.2";
    public string ServerListIP = "";
    public string EnterGameIP = "";
    public string CreatePlayerIP = "";
    private volatile string m_deviceIP = "0.0.0.0";
    public string DeviceIP { get => m_deviceIP; set => m_deviceIP = value; }

    /// <summary>The public page that reports the caller's address; empty turns the lookup off.</summary>
    public string SourceIpPageUrl = "";

    public TimeSpan SourceIpTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Starts fetching the page in the background and returns at once, so start-up never waits on the network;
    /// no credentials are sent. The first dotted-quad found becomes <see cref="DeviceIP"/>; failures are dropped.
    /// </summary>
    public Task GetSourceIp()
    {
        var url = SourceIpPageUrl;
        if (string.IsNullOrEmpty(url)) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            try
            {
                using var handler = new HttpClientHandler { UseDefaultCredentials = false, Credentials = null, UseCookies = false };
                using var client = new HttpClient(handler) { Timeout = SourceIpTimeout };
                var text = await client.GetStringAsync(url).ConfigureAwait(false);
                var m = DottedQuad().Match(text);
                if (m.Success) DeviceIP = m.Value;
            }
            catch (Exception)
            {
                // diagnostics only: the address stays as it was
            }
        });
    }

    /// <summary>The first IPv4 address of the host of a web address, or <paramref name="ipType"/> when none.</summary>
    public string GetTargetIP(string ipType, string url)
    {
        try
        {
            var host = url;
            var scheme = host.IndexOf("://", StringComparison.Ordinal);
            if (scheme >= 0) host = host[(scheme + 3)..];
            var colon = host.IndexOf(':');
            if (colon >= 0) host = host[..colon];
            var slash = host.IndexOf('/');
            if (slash >= 0) host = host[..slash];
            if (host.Length == 0) return ipType;
            foreach (var a in Dns.GetHostAddresses(host))
                if (a.AddressFamily == AddressFamily.InterNetwork) return a.ToString();
        }
        catch (Exception)
        {
        }
        return ipType;
    }

    [GeneratedRegex(@"\b(?:\d{1,3}\.){3}\d{1,3}\b")]
    private static partial Regex DottedQuad();
}
