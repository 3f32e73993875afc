/*
 * Lets download code run against a real HTTP exchange without leaving the machine. The constructor
 * finds a port, starts the listener and launches Serve, which answers one request at a time.
 * Dispose stops the listener, which ends that loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Util;

/// <summary>An HTTP server on 127.0.0.1 at a free port answering every GET with a fixed status and byte body.</summary>
internal sealed class ImageServer : IDisposable
{
    private readonly HttpListener m_listener = new();
    private readonly Task m_loop;

    public ImageServer(int status, byte[] body)
    {
        Status = status;
        Body = body;
        // Another process may take the port between the probe's release and the listener's start.
        // Attempts 0 to 4 then retry with a new port; at attempt 5 the filter is false and the
        // exception reaches the caller.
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

    public int Port { get; }
    public int Status { get; }
    public byte[] Body { get; }
    public string Url => $"http://127.0.0.1:{Port}/pic.png";

    private async Task Serve()
    {
        while (true)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, and that is the loop's only
            // exit.
            try { ctx = await m_listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            // A client that hangs up early must not end the loop for later requests.
            try
            {
                ctx.Response.StatusCode = Status;
                ctx.Response.ContentLength64 = Body.Length;
                await ctx.Response.OutputStream.WriteAsync(Body).ConfigureAwait(false);
                ctx.Response.Close();
            }
            catch (Exception)
            {
            }
        }
    }

    public void Dispose()
    {
        try { m_listener.Stop(); } catch (ObjectDisposedException) { }
        m_listener.Close();
        m_loop.Wait(TimeSpan.FromSeconds(2));
    }
}
