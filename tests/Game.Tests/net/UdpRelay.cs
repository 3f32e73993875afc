using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Net;

/// <summary>
/// A lossy link on loopback between a client and one UDP server: it drops, duplicates and reorders datagrams
/// from a seeded generator. The first datagram each way (the hello and its reply) passes untouched. It moves
/// datagrams only when polled, from the test's own loop, so that a seed replays the same run.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private readonly Socket _front;
    private readonly Socket _back;
    private readonly Random _rng;
    private readonly double _drop, _dup, _reorder;
    private readonly byte[] _buffer = new byte[65536];
    private EndPoint? _client;
    private bool _firstUp = true, _firstDown = true;
    private byte[]? _heldUp, _heldDown;

    public int Dropped, Duplicated, Reordered;

    public UdpRelay(int serverPort, int seed, double drop = 0.1, double duplicate = 0.05, double reorder = 0.1)
    {
        _rng = new Random(seed);
        (_drop, _dup, _reorder) = (drop, duplicate, reorder);
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Connect(new IPEndPoint(IPAddress.Loopback, serverPort));
    }

    /// <summary>The port the client sends to.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public void Poll()
    {
        while (_front.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            var n = _front.ReceiveFrom(_buffer, ref from);
            _client = from;
            Forward(_buffer[..n], up: true);
        }
        while (_back.Available > 0)
        {
            int n;
            try { n = _back.Receive(_buffer); }
            catch (SocketException) { continue; }
            Forward(_buffer[..n], up: false);
        }
    }

    private void Forward(byte[] datagram, bool up)
    {
        ref var first = ref up ? ref _firstUp : ref _firstDown;
        ref var held = ref up ? ref _heldUp : ref _heldDown;
        if (first)
        {
            first = false;
            Deliver(datagram, up);
            return;
        }
        var r = _rng.NextDouble();
        if (r < _drop)
        {
            Dropped++;
            return;
        }
        if (r < _drop + _dup)
        {
            Duplicated++;
            Deliver(datagram, up);
            Deliver(datagram, up);
        }
        else if (r < _drop + _dup + _reorder && held == null)
        {
            Reordered++;
            held = datagram;
            return;
        }
        else
        {
            Deliver(datagram, up);
        }
        if (held != null)
        {
            Deliver(held, up);
            held = null;
        }
    }

    private void Deliver(byte[] datagram, bool up)
    {
        try
        {
            if (up) _back.Send(datagram);
            else if (_client != null) _front.SendTo(datagram, _client);
        }
        catch (SocketException) { /* the far end is gone: a lost datagram like any other */ }
    }

    public void Dispose()
    {
        _front.Dispose();
        _back.Dispose();
    }
}
