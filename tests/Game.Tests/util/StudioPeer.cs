/*
 * Runs a minimal HTTP/1.1 server over a raw TCP listener. The constructor starts listening and
 * launches the accept loop, which serves each client on its own task. That task reads the head up
 * to the blank line, then the body by Content-Length, queues the request, asks the handler and
 * writes a single answer before closing. Dispose cancels the token that the pending reads and
 * writes share and stops the listener.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Util;

/// <summary>
/// The studio's SDK service on 127.0.0.1 for tests: it keeps every request as it came off the wire (method, path,
/// headers, body) and answers each with the status and body its handler gives for the path.
/// </summary>
internal sealed class StudioPeer : IDisposable
{
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, string Body);

    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the chosen one, which is known once Start
    /// has run.
    /// </summary>
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Func<string, (int Status, string Body)> m_answer;

    /// <summary>
    /// Serving tasks add to this while the test thread reads it. A request is queued before its
    /// answer is written, so a client that has its answer will find its request here.
    /// </summary>
    public readonly ConcurrentQueue<Request> Requests = new();

    public StudioPeer(Func<string, (int Status, string Body)> answer)
    {
        // Set before the accept loop starts, because a serving task may call it at once.
        m_answer = answer;
        m_listener.Start();
        _ = Task.Run(Accept);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}{path}";

    private async Task Accept()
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
            var bytes = new List<byte>();
            var buf = new byte[4096];
            int headEnd;
            // The head can arrive in pieces, so the bytes gathered so far are searched again after
            // each read. A client that closes before the blank line leaves no request behind.
            while ((headEnd = HeadEnd(bytes)) < 0)
            {
                int n = await stream.ReadAsync(buf, m_stop.Token);
                if (n == 0) return;
                bytes.AddRange(buf.AsSpan(0, n).ToArray());
            }
            var head = Encoding.ASCII.GetString(bytes.GetRange(0, headEnd).ToArray()).Split("\r\n");
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            // The request line is skipped. Splitting at the first colon keeps later colons in the
            // value, and a repeated header keeps its last value.
            foreach (var line in head.Skip(1))
                if (line.IndexOf(':') is > 0 and var c) headers[line[..c].Trim()] = line[(c + 1)..].Trim();
            int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
            // The 4 covers the blank-line bytes; part or all of the body may already have come
            // with the head.
            while (bytes.Count < headEnd + 4 + length)
            {
                int n = await stream.ReadAsync(buf, m_stop.Token);
                if (n == 0) break;
                bytes.AddRange(buf.AsSpan(0, n).ToArray());
            }
            // If the client closed early, the body is whatever arrived.
            var body = Encoding.ASCII.GetString(bytes.GetRange(headEnd + 4, Math.Min(length, bytes.Count - headEnd - 4)).ToArray());
            var parts = head[0].Split(' ');
            Requests.Enqueue(new Request(parts[0], parts[1], headers, body));
            var (status, answer) = m_answer(parts[1]);
            var payload = Encoding.UTF8.GetBytes(answer);
            // The length counts UTF-8 bytes, not characters, so it stays right for non-ASCII
            // answers.
            var response = $"HTTP/1.1 {status} X\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(response), m_stop.Token);
            await stream.WriteAsync(payload, m_stop.Token);
        }
        catch (Exception)
        {
            // A test that ends mid-request drops the connection.
        }
    }

    /// <summary>
    /// Gives the index of the first byte of CR LF CR LF, or -1 while it has not fully arrived.
    /// </summary>
    private static int HeadEnd(List<byte> b)
    {
        for (int i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}
