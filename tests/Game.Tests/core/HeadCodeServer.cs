using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Core;

/// <summary>
/// An HTTP server on 127.0.0.1 at a free port that answers every GET with the current reply: a status and a
/// body, or no answer at all (the request is held until the server is disposed).
/// </summary>
internal sealed class HeadCodeServer : IDisposable
{
    private readonly HttpListener m_listener = new();
    private readonly CancellationTokenSource m_stop = new();
    private readonly Task m_loop;
    private volatile int m_hits;
    private readonly List<string> m_paths = new();

    public int Port { get; }
    public volatile int Status = 200;
    public volatile string Body = "{}";
    /// <summary>Served instead of <see cref="Body"/> when set (an image, say).</summary>
    public volatile byte[]? BodyBytes;
    public volatile bool Silent;

    public int Hits => m_hits;

    public string[] Paths
    {
        get { lock (m_paths) return m_paths.ToArray(); }
    }

    /// <summary>The head-code address format of the boot configuration for this server.</summary>
    public string HeadCodeUrl => $"http://127.0.0.1:{Port}/{{0}}/{{1}}/";

    public HeadCodeServer()
    {
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            try
            {
                m_listener.Prefixes.Clear();
                m_listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
                m_listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        m_loop = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!m_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await m_listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }
            Interlocked.Increment(ref m_hits);
            lock (m_paths) m_paths.Add(ctx.Request.Url!.AbsolutePath);
            if (Silent)
            {
                _ = Task.Delay(Timeout.Infinite, m_stop.Token).ContinueWith(_ => ctx.Response.Abort(), TaskScheduler.Default);
                continue;
            }
            try
            {
                var bytes = BodyBytes ?? Encoding.UTF8.GetBytes(Body);
                ctx.Response.StatusCode = Status;
                ctx.Response.ContentType = "application/json";
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                ctx.Response.Close();
            }
            catch (Exception)
            {
            }
        }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        try { m_listener.Stop(); } catch (ObjectDisposedException) { }
        m_listener.Close();
        m_loop.Wait(TimeSpan.FromSeconds(2));
    }
}
