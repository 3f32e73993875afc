using System.Net.Sockets;

namespace Engine;

/// <summary>The HTTP client of one context: every connection goes through its network policy.</summary>
internal sealed class HttpService : IDisposable
{
    /// <summary>Larger bodies are refused: nothing the client fetches comes near it, and a hostile server cannot exhaust memory.</summary>
    public const long MaxBodyBytes = 64L * 1024 * 1024;

    private readonly EngineContext m_ctx;
    private readonly Lazy<HttpClient> m_client;

    public HttpService(EngineContext ctx)
    {
        m_ctx = ctx;
        m_client = new Lazy<HttpClient>(Create);
    }

    private HttpClient Create()
    {
        var policy = m_ctx.Config.NetPolicy;
        var handler = new SocketsHttpHandler
        {
            UseProxy = false,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectCallback = async (context, ct) =>
            {
                var socket = await policy.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, ct).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxBodyBytes };
    }

    public HttpOp Send(HttpMethod method, string url, HttpContent? content, IReadOnlyDictionary<string, string>? headers, float timeoutSeconds)
    {
        var op = new HttpOp(url);
        var queue = m_ctx.MainThread;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            queue.Post(() => op.Finish(0, null, $"not an http(s) address: \"{url}\"", false));
            return op;
        }
        if (!(timeoutSeconds > 0)) timeoutSeconds = 30;
        // The time-out counts on the context's clock, so a stalled transfer ends after the same game-visible
        // time on every host (a test's manual clock included); it is checked at each frame's drain.
        // The wall clock is the backstop for a host that stops stepping (or is disposed) with the transfer open.
        var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        var deadline = m_ctx.Time.RealSinceStartup + timeoutSeconds;
        lock (m_pending) m_pending.Add((cts, deadline));
        queue.BeginExternal();
        _ = Task.Run(async () =>
        {
            int status = 0;
            byte[]? body = null;
            string? error = null;
            bool timedOut = false;
            bool cut = false;
            try
            {
                using var req = new HttpRequestMessage(method, uri) { Content = content };
                if (headers is not null)
                    foreach (var (k, v) in headers)
                        if (!req.Headers.TryAddWithoutValidation(k, v)) req.Content?.Headers.TryAddWithoutValidation(k, v);
                using var resp = await m_client.Value.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                status = (int)resp.StatusCode;
                if (resp.Content.Headers.ContentLength > MaxBodyBytes) throw new HttpRequestException($"body of {resp.Content.Headers.ContentLength} bytes is too large");
                body = await ReadBoundedAsync(resp.Content, cts.Token).ConfigureAwait(false);
                if (!resp.IsSuccessStatusCode) error = $"HTTP {status}";
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                timedOut = true;
                error = $"timed out after {timeoutSeconds:0.###} s";
            }
            catch (HttpIOException ex) when (ex.HttpRequestError == HttpRequestError.ResponseEnded)
            {
                // The peer closed the connection before the announced length: a cut body, neither a time-out nor a status.
                cut = true;
                body = null;
                error = "body cut short: " + ex.Message;
            }
            catch (Exception ex)
            {
                error = Describe(ex);
            }
            finally
            {
                content?.Dispose();
                lock (m_pending) m_pending.RemoveAll(p => ReferenceEquals(p.Cts, cts));
                cts.Dispose();
            }
            queue.Post(() => op.Finish(status, body, error, timedOut, cut));
            queue.EndExternal();
        });
        return op;
    }

    private readonly List<(CancellationTokenSource Cts, double Deadline)> m_pending = new();

    /// <summary>Cancels the transfers whose time-out has passed on the context's clock; run once a frame.</summary>
    internal void CheckTimeouts()
    {
        var now = m_ctx.Time.RealSinceStartup;
        List<CancellationTokenSource>? due = null;
        lock (m_pending)
            foreach (var (cts, deadline) in m_pending)
                if (now >= deadline) (due ??= new()).Add(cts);
        // Cancelled outside the lock: a cancellation may finish its transfer on this thread, which takes the lock.
        if (due != null) CancelAll(due);
    }

    private static void CancelAll(List<CancellationTokenSource> list)
    {
        foreach (var cts in list)
        {
            try { cts.Cancel(); } catch (ObjectDisposedException) { }
        }
    }

    // A body without a length (chunked) is read in pieces, so the cap holds for it too.
    private static async Task<byte[]> ReadBoundedAsync(HttpContent content, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > MaxBodyBytes) throw new HttpRequestException($"body is larger than {MaxBodyBytes} bytes");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    private static string Describe(Exception ex)
    {
        for (var e = ex; e is not null; e = e.InnerException)
            if (e is NetPolicyException) return "refused: " + e.Message;
        return ex.InnerException is { } inner ? $"{ex.Message} ({inner.Message})" : ex.Message;
    }

    public void Dispose()
    {
        List<CancellationTokenSource> open;
        lock (m_pending) open = m_pending.Select(p => p.Cts).ToList();
        CancelAll(open);
        if (m_client.IsValueCreated) m_client.Value.Dispose();
    }
}
