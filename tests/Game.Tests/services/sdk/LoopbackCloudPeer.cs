using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Game.Tests.Services.Sdk;

/// <summary>
/// The publisher's cloud API on 127.0.0.1 over plain HTTP, for the translation action. It checks each request's
/// signature with its own reading of both schemes (sorted-parameter HMAC for the form posts, the derived-key
/// chain for the header scheme), refuses a mismatch with the service's error object, and answers "TextTranslate"
/// with the text prefixed by its target language. <see cref="Silent"/> leaves requests unanswered.
/// </summary>
public sealed class LoopbackCloudPeer : IDisposable
{
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Dictionary<string, string> m_keys;

    public LoopbackCloudPeer(Dictionary<string, string> keys)
    {
        m_keys = keys;
        m_listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;
    public string Host => $"127.0.0.1:{Port}";
    public bool Silent { get; set; }

    public int Accepted;
    public int Refused;
    public string? LastScheme;
    public string? LastBody;
    public string? LastAuthorization;

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient c)
    {
        using var _ = c;
        try
        {
            var s = c.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (!EndsWithBlankLine(head))
            {
                if (await s.ReadAsync(one, m_stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var requestLine = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var l in lines.Skip(1).Where(l => l.Length > 0))
            {
                int colon = l.IndexOf(':');
                headers[l[..colon]] = l[(colon + 1)..].Trim();
            }
            int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl, CultureInfo.InvariantCulture) : 0;
            var body = new byte[length];
            for (int got = 0; got < length;)
            {
                int n = await s.ReadAsync(body.AsMemory(got), m_stop.Token);
                if (n == 0) return;
                got += n;
            }
            if (Silent)
            {
                await Task.Delay(Timeout.Infinite, m_stop.Token);
                return;
            }
            var answer = Handle(requestLine[0], requestLine[1], headers, Encoding.UTF8.GetString(body));
            var bytes = Encoding.UTF8.GetBytes(answer);
            var response = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(response), m_stop.Token);
            await s.WriteAsync(bytes, m_stop.Token);
        }
        catch (Exception)
        {
            // The client went away or the peer stopped.
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    private static string Unescape(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    private static string Hex(byte[] b) => string.Concat(b.Select(x => x.ToString("x2", CultureInfo.InvariantCulture)));

    private string Handle(string method, string target, Dictionary<string, string> headers, string body)
    {
        LastBody = body;
        string? action, text = null, language = null;
        bool ok;
        if (headers.TryGetValue("Authorization", out var auth))
        {
            LastScheme = "header";
            LastAuthorization = auth;
            action = headers.GetValueOrDefault("X-Trosk-Action");
            ok = CheckHeaderScheme(method, target, headers, body, auth);
            if (ok && body.Length > 0)
            {
                using var doc = System.Text.Json.JsonDocument.Parse(body);
                text = doc.RootElement.TryGetProperty("SourceText", out var t) ? t.GetString() : null;
                language = doc.RootElement.TryGetProperty("Target", out var g) ? g.GetString() : null;
            }
        }
        else
        {
            LastScheme = "form";
            var pairs = body.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).Select(kv => (Unescape(kv[0]), kv.Length > 1 ? Unescape(kv[1]) : "")).ToList();
            var param = pairs.ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal);
            action = param.GetValueOrDefault("Action");
            text = param.GetValueOrDefault("SourceText");
            language = param.GetValueOrDefault("Target");
            ok = CheckFormScheme(method, target, headers, param, pairs.Count > 0 && pairs[^1].Item1 == "Signature");
        }
        if (!ok)
        {
            Interlocked.Increment(ref Refused);
            return "{\"Response\":{\"Error\":{\"Code\":\"AuthFailure.SignatureFailure\",\"Message\":\"The provided credentials could not be validated.\"},\"RequestId\":\"req-refused\"}}";
        }
        Interlocked.Increment(ref Accepted);
        if (action != "TextTranslate")
            return "{\"Response\":{\"Error\":{\"Code\":\"InvalidAction\",\"Message\":\"unknown action\"},\"RequestId\":\"req-action\"}}";
        var translated = System.Text.Json.JsonSerializer.Serialize($"[{language}] {text}");
        return "{\"Response\":{\"TargetText\":" + translated + ",\"Source\":\"en\",\"Target\":\"" + language + "\",\"RequestId\":\"req-1\"}}";
    }

    private bool CheckFormScheme(string method, string target, Dictionary<string, string> headers, Dictionary<string, string> param, bool signatureLast)
    {
        if (!signatureLast || !param.TryGetValue("Signature", out var signature)) return false;
        if (!param.TryGetValue("SecretId", out var id) || !m_keys.TryGetValue(id, out var key)) return false;
        var path = target.Split('?')[0];
        var names = param.Keys.Where(k => k != "Signature").ToList();
        names.Sort(StringComparer.Ordinal);
        var plain = method + headers["Host"] + path + "?" + string.Join("&", names.Select(n => n + "=" + param[n]));
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var mac = param.GetValueOrDefault("SignatureMethod") == "HmacSHA1"
            ? new HMACSHA1(keyBytes).ComputeHash(Encoding.UTF8.GetBytes(plain))
            : new HMACSHA256(keyBytes).ComputeHash(Encoding.UTF8.GetBytes(plain));
        return Convert.ToBase64String(mac) == signature;
    }

    private bool CheckHeaderScheme(string method, string target, Dictionary<string, string> headers, string body, string auth)
    {
        const string scheme = "Trosk3-HMAC-SHA256";
        if (!auth.StartsWith(scheme + " ", StringComparison.Ordinal)) return false;
        var fields = auth[scheme.Length..].Split(',').Select(f => f.Trim().Split('=', 2)).ToDictionary(f => f[0], f => f.Length > 1 ? f[1] : "");
        var credential = fields.GetValueOrDefault("Credential", "").Split('/');
        if (credential.Length != 4 || !m_keys.TryGetValue(credential[0], out var key)) return false;
        var (date, service) = (credential[1], credential[2]);
        var stamp = headers.GetValueOrDefault("X-Trosk-Timestamp", "");
        if (!long.TryParse(stamp, CultureInfo.InvariantCulture, out var t)) return false;
        if (DateTimeOffset.FromUnixTimeSeconds(t).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) != date) return false;
        var query = target.Contains('?') ? target[(target.IndexOf('?') + 1)..] : "";
        using var sha = SHA256.Create();
        string H(string s) => Hex(sha.ComputeHash(Encoding.UTF8.GetBytes(s)));
        var canonical = method + "\n/\n" + query + "\ncontent-type:" + headers.GetValueOrDefault("Content-Type", "") + "\nhost:" + headers["Host"] + "\n\ncontent-type;host\n" + H(body);
        var toSign = scheme + "\n" + stamp + "\n" + date + "/" + service + "/trosk3_request\n" + H(canonical);
        byte[] Mac(byte[] k, string m) => new HMACSHA256(k).ComputeHash(Encoding.UTF8.GetBytes(m));
        var k3 = Mac(Mac(Mac(Encoding.UTF8.GetBytes("Trosk3" + key), date), service), "trosk3_request");
        return Hex(Mac(k3, toSign)) == fields.GetValueOrDefault("Signature");
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}
