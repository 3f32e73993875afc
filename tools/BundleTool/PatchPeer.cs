using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace BundleTool;

/// <summary>What the peer does to the answer of one path.</summary>
public enum PeerSwitch
{
    Normal,
    /// <summary>The first answer has one byte flipped in the middle of the body, later ones are whole.</summary>
    CorruptOnce,
    CorruptAlways,
    /// <summary>The full length is announced, half the body sent, then the connection is cut.</summary>
    Truncate,
    /// <summary>No answer at all until the peer stops.</summary>
    Stall,
    NotFound,
}

/// <summary>
/// The patch server on 127.0.0.1: serves the files of a server tree by path, with a switch per path and an
/// optional throttle, and keeps a log of every request. It reads no file it serves, so it knows no patch list.
/// </summary>
public sealed class PatchPeer : IDisposable
{
    private readonly string m_root;
    private readonly HttpListener m_listener = new();
    private readonly CancellationTokenSource m_stop = new();
    private readonly Task m_loop;
    private readonly ConcurrentDictionary<string, PeerSwitch> m_switches = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> m_served = new(StringComparer.Ordinal);
    private readonly List<string> m_log = new();

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>Bytes per second of every body (of those whose path contains <see cref="ThrottleMatch"/>); 0 sends at full speed.</summary>
    public volatile int ThrottleBytesPerSecond;

    /// <summary>When set, only paths containing it are throttled.</summary>
    public volatile string? ThrottleMatch;

    /// <summary>Every request path, in arrival order.</summary>
    public string[] Requests
    {
        get { lock (m_log) return m_log.ToArray(); }
    }

    /// <summary>Called with each request path as it arrives (on a server thread).</summary>
    public Action<string>? Logged;

    public int Count(string path) => Requests.Count(p => p == path);

    public PatchPeer(string root, int port = 0)
    {
        m_root = Path.GetFullPath(root);
        for (var attempt = 0; ; attempt++)
        {
            var p = port;
            if (p == 0)
            {
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                p = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
            }
            try
            {
                m_listener.Prefixes.Clear();
                m_listener.Prefixes.Add($"http://127.0.0.1:{p}/");
                m_listener.Start();
                Port = p;
                break;
            }
            catch (HttpListenerException) when (port == 0 && attempt < 5)
            {
            }
        }
        m_loop = Task.Run(Serve);
    }

    /// <summary>Sets the switch of a path ("/1.0.0.1/Lua/GameMain.lua", say); <see cref="PeerSwitch.Normal"/> clears it.</summary>
    public void Set(string path, PeerSwitch s)
    {
        if (s == PeerSwitch.Normal) m_switches.TryRemove(path, out _);
        else m_switches[path] = s;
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
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        var path = Uri.UnescapeDataString(ctx.Request.Url!.AbsolutePath);
        lock (m_log) m_log.Add(path);
        try { Logged?.Invoke(path); } catch (Exception) { }
        var sw = m_switches.TryGetValue(path, out var s) ? s : PeerSwitch.Normal;
        var response = ctx.Response;
        try
        {
            if (sw == PeerSwitch.Stall)
            {
                try { await Task.Delay(Timeout.Infinite, m_stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { }
                response.Abort();
                return;
            }
            var file = Resolve(path);
            if (sw == PeerSwitch.NotFound || file == null)
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }
            var body = await File.ReadAllBytesAsync(file).ConfigureAwait(false);
            var n = m_served.AddOrUpdate(path, 1, (_, c) => c + 1);
            if (body.Length > 0 && (sw == PeerSwitch.CorruptAlways || (sw == PeerSwitch.CorruptOnce && n == 1)))
            {
                body = (byte[])body.Clone();
                body[body.Length / 2] ^= 0x5A;
            }
            response.StatusCode = 200;
            response.ContentType = "application/octet-stream";
            response.ContentLength64 = body.Length;
            var send = sw == PeerSwitch.Truncate ? body.Length / 2 : body.Length;
            var match = ThrottleMatch;
            await Write(response.OutputStream, body, send, match == null || path.Contains(match, StringComparison.Ordinal)).ConfigureAwait(false);
            if (sw == PeerSwitch.Truncate)
            {
                await response.OutputStream.FlushAsync().ConfigureAwait(false);
                response.Abort();
                return;
            }
            response.Close();
        }
        catch (Exception)
        {
            try { response.Abort(); } catch (Exception) { }
        }
    }

    private async Task Write(Stream output, byte[] body, int count, bool throttled)
    {
        var rate = throttled ? ThrottleBytesPerSecond : 0;
        if (rate <= 0)
        {
            await output.WriteAsync(body.AsMemory(0, count), m_stop.Token).ConfigureAwait(false);
            return;
        }
        // Ten slices a second.
        var slice = Math.Max(1, rate / 10);
        for (var at = 0; at < count; at += slice)
        {
            await output.WriteAsync(body.AsMemory(at, Math.Min(slice, count - at)), m_stop.Token).ConfigureAwait(false);
            await output.FlushAsync(m_stop.Token).ConfigureAwait(false);
            await Task.Delay(100, m_stop.Token).ConfigureAwait(false);
        }
    }

    // Only files below the tree are served; a path that leaves it is not found.
    private string? Resolve(string path)
    {
        var full = Path.GetFullPath(Path.Combine(m_root, path.TrimStart('/')));
        if (!full.StartsWith(m_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    public void Dispose()
    {
        m_stop.Cancel();
        try { m_listener.Stop(); } catch (ObjectDisposedException) { }
        m_listener.Close();
        m_loop.Wait(TimeSpan.FromSeconds(2));
    }
}
