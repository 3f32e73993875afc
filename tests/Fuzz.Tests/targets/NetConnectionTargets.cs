using System.Net;
using System.Net.Sockets;
using System.Text;
using Game.Net;
using Game.Tests.Net;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The connection with its real message handlers: server bytes read by the reader of the shared table, and a
/// login over loopback whose login app answers the hello with the input.
/// </summary>
public sealed class NetConnectionTargets : IFuzzTargets
{
    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("net-messages", NetReaderTargets.Messages, () => SharedState.Open(
            () => new AppFixture(),
            f => input =>
            {
                f.App.currserver = "loginapp";
                var reader = new MessageReaderTCP();
                reader.process(input, 0, (uint)input.Length);
                Event.processInEvents();
            }))
        { TestInputs = 8000 };

        // The first byte picks how the rest goes out: even, enciphered with the key of the client's hello as one
        // packet; odd, as raw bytes (the packet framing itself under test).
        yield return new FuzzTarget("net-connection", () => NetReaderTargets.Messages().Where(m => m.Length < 1000)
            .SelectMany(m => new[] { (byte[])[0, .. m], [1, .. m] }), () => SharedState.Open(
            () => new AppFixture(),
            f => input => f.LoginAnsweredWith(input)))
        { TestInputs = 150, MaxLength = 2048 };
    }

    private sealed class AppFixture : IDisposable
    {
        public readonly ConnectionHarness Harness = new(IPAddress.Loopback);
        public readonly ReplyPeer Peer = new();
        public readonly KBEngineApp App;

        public AppFixture()
        {
            App = new KBEngineApp(new KBEngineArgs { port = Peer.Port, clock = Harness.Clock });
        }

        public void LoginAnsweredWith(byte[] input)
        {
            var sent = Peer.Arm(input);
            Event.fireIn(EventInTypes.login, 1, "abc", "pw", Encoding.UTF8.GetBytes("{}"));
            var deadline = Environment.TickCount64 + 1000;
            // Until the reply is in and read: the peer closes after sending, and the client sees the close.
            while (Environment.TickCount64 < deadline)
            {
                App.process();
                if (sent.IsCompleted && App.networkInterface() is { } ni && !ni.valid()) break;
                Thread.Sleep(1);
            }
            App.process();
            App.disconnect();
        }

        public void Dispose()
        {
            Peer.Dispose();
            Harness.Dispose();
        }
    }

    /// <summary>A login app that reads the client's hello and answers it with the armed bytes, then closes.</summary>
    private sealed class ReplyPeer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private byte[] _reply = [];
        private TaskCompletionSource _sent = new();

        public ReplyPeer()
        {
            _listener.Start();
            new Thread(AcceptLoop) { IsBackground = true, Name = "fuzz reply peer" }.Start();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        public Task Arm(byte[] reply)
        {
            _reply = reply;
            _sent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _sent.Task;
        }

        private void AcceptLoop()
        {
            while (true)
            {
                Socket socket;
                try
                {
                    socket = _listener.AcceptSocket();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                using (socket)
                {
                    try
                    {
                        Serve(socket);
                    }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidDataException)
                    {
                    }
                    finally
                    {
                        _sent.TrySetResult();
                    }
                }
            }
        }

        private void Serve(Socket socket)
        {
            socket.ReceiveTimeout = 1000;
            var pending = new List<byte>();
            var buffer = new byte[4096];
            while (true)
            {
                var n = socket.Receive(buffer);
                if (n == 0) return;
                pending.AddRange(buffer.AsSpan(0, n).ToArray());
                foreach (var (id, body) in WireFrames.Cut(pending).ToList())
                {
                    if (id != 4) continue;
                    var r = new WireReader(body);
                    r.Str();
                    r.Str();
                    var key = r.Blob();
                    var reply = _reply;
                    var rest = reply.Length > 0 ? reply[1..] : [];
                    var bytes = reply.Length > 0 && reply[0] % 2 == 0 && key.Length > 0 ? new WireCipher(key).Seal(rest) : rest;
                    socket.Send(bytes);
                    socket.Shutdown(SocketShutdown.Send);
                    return;
                }
            }
        }

        public void Dispose() => _listener.Stop();
    }
}
