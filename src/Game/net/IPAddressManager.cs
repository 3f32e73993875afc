using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Game.Net;

/// <summary>
/// The IPv4 addresses of the client's outside endpoints, and the device's public address from an address-echo
/// page. A field whose host did not resolve holds the placeholder that names its endpoint.
/// </summary>
public sealed partial class IPAddressManager
{
    public const int SOURCE_IP_TIMEOUT_MS = 3000;
    private const int MAX_ECHO_BYTES = 64 * 1024;

    private static readonly Lazy<IPAddressManager> s_instance = new(() => new IPAddressManager());

    public static IPAddressManager Instance => s_instance.Value;

    public string HeadCodeIP = "0.0.0.1";
    public string NoticeIP = "0.0.0.2";
    public string ServerListIP = "0.0.0.3";
    public string EnterGameIP = "0.0.0.4";
    public string CreatePlayerIP = "0.0.0.5";
    public volatile string DeviceIP = "0.0.0.0";

    /// <summary>The address-echo page; a setting. Empty switches the lookup off.</summary>
    public string FindIPUrl = "";

    public int SourceIpTimeoutMs = SOURCE_IP_TIMEOUT_MS;

    /// <summary>The start sequence's name for <see cref="FindIPUrl"/>.</summary>
    public string SourceIpPageUrl { get => FindIPUrl; set => FindIPUrl = value; }

    public TimeSpan SourceIpTimeout { get => TimeSpan.FromMilliseconds(SourceIpTimeoutMs); set => SourceIpTimeoutMs = (int)value.TotalMilliseconds; }

    internal IPAddressManager() { }

    public void Init() { }

    public string GetTargetIP(string ipType, string url)
    {
        try
        {
            if (string.IsNullOrEmpty(url)) return ipType;
            var host = url.Contains("http://", StringComparison.Ordinal) ? url.Replace("http://", "", StringComparison.Ordinal)
                : url.Contains("https://", StringComparison.Ordinal) ? url.Replace("https://", "", StringComparison.Ordinal) : url;
            var colon = host.IndexOf(':');
            if (colon >= 0) host = host[..colon];
            var slash = host.IndexOf('/');
            if (slash >= 0) host = host[..slash];
            if (host.Length == 0) return ipType;
            foreach (var address in Dns.GetHostAddresses(host))
            {
                var text = address.ToString();
                if (!text.Contains(':')) return text;
            }
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Dbg.WARNING_MSG("IPAddressManager::GetTargetIP: " + e.Message);
        }
        return ipType;
    }

    /// <summary>
    /// Starts the lookup of the device's public address and returns at once: the page is fetched on a worker
    /// with a short time-out and no credentials, and only a valid IPv4 address is kept.
    /// </summary>
    public Task GetSourceIp() => string.IsNullOrEmpty(FindIPUrl) ? Task.CompletedTask : Task.Run(FetchSourceIp);

    private async Task FetchSourceIp()
    {
        try
        {
            using var handler = new SocketsHttpHandler { UseCookies = false, Credentials = null, PreAuthenticate = false, AllowAutoRedirect = false };
            using var client = new HttpClient(handler) { Timeout = TimeSpan.FromMilliseconds(SourceIpTimeoutMs), MaxResponseContentBufferSize = MAX_ECHO_BYTES };
            var bytes = await client.GetByteArrayAsync(FindIPUrl).ConfigureAwait(false);
            var text = Encoding.UTF8.GetString(bytes);
            foreach (Match m in DottedQuad().Matches(text))
            {
                if (IPAddress.TryParse(m.Value, out var address) && address.AddressFamily == AddressFamily.InterNetwork && address.ToString() == m.Value)
                {
                    DeviceIP = m.Value;
                    return;
                }
            }
            Dbg.WARNING_MSG("IPAddressManager::GetSourceIp: the echo page holds no IPv4 address");
        }
        catch (Exception e)
        {
            Dbg.WARNING_MSG("IPAddressManager::GetSourceIp: " + e.Message);
        }
    }

    [GeneratedRegex(@"(\d+\.\d+\.\d+\.\d+)")]
    private static partial Regex DottedQuad();
}
