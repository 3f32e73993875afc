/*
 * Sends HTTP requests and hands back the raw response, leaving status codes and bodies to the
 * caller. The constructor settles which HttpClient to use, the four request methods build address
 * and body, and they all end in Send, which turns the header table into a request and applies the
 * time limit. Pooled clients are shared by the whole process through one static dictionary, so a
 * change to a client touches every connection with the same proxy text.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine;

namespace VarnelCloud.Common.Http;

/// <summary>
/// One exchange with the cloud service. HTTP clients are pooled per proxy text and replaced after 300 seconds;
/// every connection goes through the engine's network policy and certificates are always checked.
/// </summary>
public sealed class HttpConnection
{
    public const int HolderLifetimeSeconds = 300;

    private readonly HttpClient http;
    private readonly string baseUrl;
    private readonly string proxy;
    private readonly int timeout;
    private readonly TimeProvider clock;

    private static ConcurrentDictionary<string, HttpClientHolder>? s_httpclients;

    /// <summary>
    /// Keys compare ordinally, so two spellings of one proxy that differ only in case get a client
    /// each.
    /// </summary>
    internal static ConcurrentDictionary<string, HttpClientHolder> httpclients => s_httpclients ??= new ConcurrentDictionary<string, HttpClientHolder>(StringComparer.Ordinal);

    /// <summary>
    /// A client passed in bypasses the pool, and the proxy text then has no effect. Null and empty
    /// proxy both become "", the pool key for direct connections. The clock drives both the age of
    /// pooled clients and Send's time limit.
    /// </summary>
    public HttpConnection(string baseUrl, int timeout, string? proxy, HttpClient? http, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        this.proxy = string.IsNullOrEmpty(proxy) ? "" : proxy;
        this.http = http ?? GetClient(this.proxy, this.clock);
        this.baseUrl = baseUrl;
        this.timeout = timeout;
    }

    /// <summary>One pooled client and when it was made.</summary>
    public sealed class HttpClientHolder
    {
        public HttpClientHolder(string proxy, TimeProvider clock)
        {
            client = MakeClient(proxy);
            createTime = clock.GetLocalNow().DateTime;
        }

        public readonly HttpClient client;
        public readonly DateTime createTime;
    }

    /// <summary>
    /// Loops until it holds a client young enough: a holder made at 12:00:00 still serves at
    /// 12:05:00 (300 &lt;= 300), but at 12:05:01 it is removed and the next pass adds a new one.
    /// The removed client is not disposed, so requests still running on it can finish.
    /// </summary>
    internal static HttpClient GetClient(string proxy, TimeProvider clock)
    {
        while (true)
        {
            // Under a race the factory may run on several threads, but one holder is stored and
            // they all get that one.
            var holder = httpclients.GetOrAdd(proxy, p => new HttpClientHolder(p, clock));
            if ((clock.GetLocalNow().DateTime - holder.createTime).TotalSeconds <= HolderLifetimeSeconds) return holder.client;
            // Only this exact holder goes: one another thread has just put in its place stays.
            httpclients.TryRemove(new KeyValuePair<string, HttpClientHolder>(proxy, holder));
        }
    }

    /// <summary>
    /// Falls back to LoopbackOnly when reading the engine's context throws
    /// InvalidOperationException; other exceptions go on to the caller.
    /// </summary>
    private static NetPolicy Policy()
    {
        try { return EngineContext.Current.Config.NetPolicy; }
        catch (InvalidOperationException) { return NetPolicy.LoopbackOnly; }
    }

    private static HttpClient MakeClient(string proxy)
    {
        // Read once and captured by the callback below, so a policy object swapped in the
        // configuration takes effect only when the pooled client is replaced.
        var policy = Policy();
        var handler = new SocketsHttpHandler
        {
            UseProxy = proxy.Length > 0,
            Proxy = proxy.Length > 0 ? new WebProxy(proxy) : null,
            ConnectCallback = async (context, ct) =>
            {
                // With a proxy set, the host and port here are the proxy's, not those of the final
                // address.
                var socket = await policy.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, ct).ConfigureAwait(false);
                // The stream owns the socket, so closing the connection frees it too.
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            },
        };
        // This limit runs beside the one in Send and the shorter wins: a connection timeout of 120
        // still ends at 60 seconds on a pooled client.
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>
    /// Only the base's trailing slashes are cut, so the path must bring its own leading one.
    /// </summary>
    private string Url(string path) => baseUrl.TrimEnd('/') + path;

    public Task<HttpResponseMessage> GetRequestAsync(string url, Dictionary<string, string> param) =>
        Send(HttpMethod.Get, Url(url) + "?" + AppendQuery(new StringBuilder(), param), "", new Dictionary<string, string>());

    public Task<HttpResponseMessage> PostRequestAsync(string url, Dictionary<string, string> param) =>
        Send(HttpMethod.Post, Url(url) + "?", AppendQuery(new StringBuilder(), param),
            new Dictionary<string, string> { ["Content-Type"] = "application/x-www-form-urlencoded" });

    /// <summary>
    /// The query string goes out as given, so the caller must have encoded it.
    /// </summary>
    public Task<HttpResponseMessage> GetRequestAsync(string path, string queryString, Dictionary<string, string> headers) =>
        Send(HttpMethod.Get, Url(path) + "?" + queryString, "", headers);

    public Task<HttpResponseMessage> PostRequestAsync(string path, string payload, Dictionary<string, string> headers) =>
        Send(HttpMethod.Post, Url(path), payload, headers);

    /// <summary>
    /// The payload is attached only when the headers hold "Content-Type", matched by exact case;
    /// without that entry the request goes out with no body.
    /// </summary>
    public async Task<HttpResponseMessage> Send(HttpMethod method, string url, string payload, Dictionary<string, string> headers)
    {
        // Covers the response body as well, since SendAsync by default completes only after
        // reading it. Expiry surfaces as a cancellation exception.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeout), clock);
        using var req = new HttpRequestMessage(method, url);
        foreach (var (name, value) in headers)
        {
            switch (name)
            {
                case "Content-Type":
                    // Needs a bare media type, because StringContent adds the charset itself:
                    // "application/json" goes out as "application/json; charset=utf-8".
                    req.Content = new StringContent(payload, Encoding.UTF8, value);
                    break;
                case "Host":
                    req.Headers.Host = value;
                    break;
                case "Authorization":
                {
                    const string scheme = "Trosk3-HMAC-SHA256";
                    // AuthenticationHeaderValue takes scheme and parameter apart, so the scheme is
                    // cut off the value first; a value without it is sent under the same scheme.
                    var rest = value.StartsWith(scheme, StringComparison.Ordinal) ? value[scheme.Length..] : value;
                    req.Headers.Authorization = new AuthenticationHeaderValue(scheme, rest);
                    break;
                }
                default:
                    req.Headers.TryAddWithoutValidation(name, value);
                    break;
            }
        }
        return await http.SendAsync(req, cts.Token).ConfigureAwait(false);
    }

    /// <summary>The form encoding of a table: UTF-8, letters, digits and !()*-._ kept, blank as "+", the rest %XX.</summary>
    public static string AppendQuery(StringBuilder builder, Dictionary<string, string> param)
    {
        bool first = true;
        foreach (var (k, v) in param)
        {
            if (!first) builder.Append('&');
            first = false;
            // For example, a = "x y" and b = "1&2" give "a=x+y&b=1%262"; a null value leaves "b=".
            builder.Append(WebUtility.UrlEncode(k)).Append('=').Append(WebUtility.UrlEncode(v));
        }
        return builder.ToString();
    }
}
