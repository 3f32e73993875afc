using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 for tests: one response per connection, or none at all.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Func<string, (int Status, string Body)?> m_handler;

    /// <param name="handler">Maps the request path to a response; null leaves the connection open without answering.</param>
    public LoopbackHttpServer(Func<string, (int Status, string Body)?> handler)
    {
        m_handler = handler;
        m_listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public int Requests;

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var buf = new byte[8192];
            var sb = new StringBuilder();
            while (!sb.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buf, m_stop.Token);
                if (n == 0) return;
                sb.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            Interlocked.Increment(ref Requests);
            var path = sb.ToString().Split(' ')[1];
            var resp = m_handler(path);
            if (resp is null)
            {
                await Task.Delay(Timeout.Infinite, m_stop.Token);
                return;
            }
            var body = Encoding.UTF8.GetBytes(resp.Value.Body);
            // A negative status announces more body than is sent, then hangs up: a truncated response.
            int status = Math.Abs(resp.Value.Status);
            int announced = resp.Value.Status < 0 ? body.Length + 100 : body.Length;
            var head = $"HTTP/1.1 {status} X\r\nContent-Length: {announced}\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), m_stop.Token);
            await stream.WriteAsync(body, m_stop.Token);
        }
        catch (Exception) { /* the test ended or the client went away */ }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}
