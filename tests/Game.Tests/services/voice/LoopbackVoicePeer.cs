/*
 * Serves the voice protocol over real loopback sockets so that tests can run uploads, downloads
 * and speech to text without an outside service. The constructor starts listening and launches
 * AcceptLoop, which hands a new connection to its own Serve task; Serve reads one request, gets
 * the reply from Answer and closes the connection. Those tasks share Files, Refuse, Transcript and
 * Requests with the test, so set refusals and transcripts before sending the request they concern.
 * Dispose cancels the shared token, which ends the loop and pending reads.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Game.Services.Voice;

namespace Game.Tests.Services.Voice;

/// <summary>
/// The voice service on 127.0.0.1: it stores an uploaded message under a generated id, hands it back by id, and
/// answers speech to text of a stored message with <see cref="Transcript"/> (by default a text naming the message's
/// length). One request a connection, in the frames of <see cref="VoiceServiceFrame"/>.
/// </summary>
public sealed class LoopbackVoicePeer : IDisposable
{
    private readonly TcpListener m_listener;
    private readonly CancellationTokenSource m_stop = new();

    /// <summary>
    /// Port 0 lets the system choose a free port, which Port then reports. Listening starts before
    /// the loop is launched, so a client may connect as soon as the constructor returns.
    /// </summary>
    public LoopbackVoicePeer(int port = 0)
    {
        m_listener = new TcpListener(IPAddress.Loopback, port);
        m_listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;
    public string Address => $"127.0.0.1:{Port}";

    /// <summary>The stored messages by id.</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>The text of a stored message.</summary>
    public Func<byte[], string> Transcript { get; set; } = DefaultTranscript;

    /// <summary>Requests of these kinds are answered with a refusal.</summary>
    public HashSet<VoiceServiceOp> Refuse { get; } = new();

    /// <summary>
    /// Counts requests whose payload arrived in full, refused ones included, before the answer is
    /// written. It is a field because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int Requests;

    /// <summary>
    /// Takes the sample rate at offset 24 and the bytes per frame at 32 of a plain 44-byte WAV
    /// header. At 16,000 Hz and 2 bytes a frame, 32,044 bytes give 32,000 / 2 / 16,000 = 1.0 s.
    /// Shorter input, or a rate or frame size that is not positive, yields 0.0 and avoids a
    /// division by zero. The invariant culture keeps the decimal point the tests compare with.
    /// </summary>
    public static string DefaultTranscript(byte[] wav)
    {
        double seconds = 0;
        if (wav.Length >= 44)
        {
            int rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
            int bytesPerFrame = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32));
            if (rate > 0 && bytesPerFrame > 0) seconds = (double)(wav.Length - 44) / bytesPerFrame / rate;
        }
        return string.Format(CultureInfo.InvariantCulture, "a voice message of {0:0.0} s", seconds);
    }

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow client does not hold up the next. The variable is declared
            // inside the loop, which gives each task its own client.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new byte[5];
            // The head is one byte for the operation and a little-endian payload length. A length
            // that is negative or above the limit ends the method before any allocation, and the
            // client sees the connection close without an answer.
            await stream.ReadExactlyAsync(head, m_stop.Token);
            int length = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(1));
            if (length < 0 || length > TolmarStandIn.MaxFileBytes) return;
            var payload = new byte[length];
            await stream.ReadExactlyAsync(payload, m_stop.Token);
            Interlocked.Increment(ref Requests);
            var op = (VoiceServiceOp)head[0];
            var (status, answer) = Refuse.Contains(op) ? (VoiceServiceStatus.Refused, []) : Answer(op, payload);
            await stream.WriteAsync(VoiceServiceFrame.Answer(status, answer), m_stop.Token);
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or EndOfStreamException)
        {
            // A client that hangs up early gets nothing.
        }
    }

    private (int Status, byte[] Answer) Answer(VoiceServiceOp op, byte[] payload)
    {
        switch (op)
        {
            case VoiceServiceOp.Upload:
                // Eight random bytes make 16 hex digits, so an id is 18 characters long. Uploading
                // the same message twice stores it twice under different ids.
                var id = "tv" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
                Files[id] = payload;
                return (0, Encoding.UTF8.GetBytes(id));
            case VoiceServiceOp.Download:
                return Files.TryGetValue(Encoding.UTF8.GetString(payload), out var file) ? (0, file) : (VoiceServiceStatus.NotFound, []);
            case VoiceServiceOp.SpeechToText:
                return Files.TryGetValue(Encoding.UTF8.GetString(payload), out var voice)
                    ? (0, Encoding.UTF8.GetBytes(Transcript(voice)))
                    : (VoiceServiceStatus.NotFound, []);
            default:
                return (VoiceServiceStatus.Refused, []);
        }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}
