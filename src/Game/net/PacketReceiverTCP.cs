/*
 * Receives a TCP connection's bytes on a background thread and feeds them to the message reader on
 * the thread that calls process. startRecv starts a worker for the current socket; the worker asks
 * _free for a contiguous stretch of the ring, receives into it and advances _wpos. process later
 * hands the unread bytes on in one run or two, through the interface's filter once there is one.
 * When receiving fails, the peer closes or the ring stays full, the worker raises _closeNetwork
 * and ends.
 */
using System.Net.Sockets;

namespace Game.Net;

/// <summary>
/// A single-writer single-reader receive ring: the receive worker alone moves <c>_wpos</c>, the connection step
/// alone moves <c>_rpos</c>; the step hands runs on in place and moves <c>_rpos</c> only afterwards.
/// </summary>
public sealed class PacketReceiverTCP : PacketReceiverBase
{
    public const int SPACE_RETRIES = 1000;

    private readonly byte[] _buffer;
    /// <summary>
    /// Equal positions mean an empty ring. _wpos may rest at _buffer.Length until _free wraps it to
    /// 0; once behind _rpos it stops one byte short of it.
    /// </summary>
    private int _wpos;
    private int _rpos;

    public PacketReceiverTCP(NetworkInterfaceBase networkInterface, int bufferSize)
        : base(networkInterface, new MessageReaderTCP())
    {
        _buffer = new byte[Math.Max(2, bufferSize)];
    }

    public override void startRecv()
    {
        var socket = _networkInterface.sock();
        if (socket == null) return;
        new Thread(() => _asyncReceive(socket)) { IsBackground = true, Name = "PacketReceiverTCP" }.Start();
    }

    /// <summary>
    /// Returns the contiguous bytes free at _wpos and may wrap _wpos, so only the receiving thread
    /// may call it. With 8 bytes, _wpos 8 and _rpos 5, it wraps to 0 and returns 5 - 0 - 1 = 4;
    /// with _rpos 0 it returns 0, since wrapping would make a full ring look empty.
    /// </summary>
    internal int _free()
    {
        var r = Volatile.Read(ref _rpos);
        var w = Volatile.Read(ref _wpos);
        if (w == _buffer.Length)
        {
            if (r == 0) return 0;
            Volatile.Write(ref _wpos, 0);
            w = 0;
        }
        return r > w ? r - w - 1 : _buffer.Length - w;
    }

    private void _asyncReceive(Socket socket)
    {
        if (!_networkInterface.valid())
        {
            Dbg.WARNING_MSG("PacketReceiverTCP::_asyncReceive(): network interface invalid!");
            return;
        }
        var tries = 0;
        while (true)
        {
            var space = _free();
            if (space == 0)
            {
                tries++;
                // The first failed check is repeated at once; later ones sleep 5 ms each, so the
                // worker gives up after 999 sleeps, roughly 5 seconds.
                if (tries == 1) continue;
                if (tries > SPACE_RETRIES)
                {
                    Dbg.ERROR_MSG("PacketReceiverTCP::_asyncReceive(): no space!");
                    Event.fireIn(EventInTypes._closeNetwork, _networkInterface);
                    return;
                }
                Dbg.WARNING_MSG("PacketReceiverTCP::_asyncReceive(): waiting for space, Please adjust 'RECV_BUFFER_MAX'! retries=" + tries);
                Thread.Sleep(5);
                continue;
            }
            tries = 0;

            int n;
            try
            {
                n = socket.Receive(_buffer, Volatile.Read(ref _wpos), space, SocketFlags.None);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!ReferenceEquals(_networkInterface.sock(), socket)) return; // closed by this side
                Dbg.ERROR_MSG(string.Format("PacketReceiverTCP::_asyncReceive(): receive error, disconnect from '{0}'! error = '{1}'", NetworkInterfaceBase.remote(socket), e.Message));
                Event.fireIn(EventInTypes._closeNetwork, _networkInterface);
                return;
            }

            if (n > 0)
            {
                // Moves on only after the bytes are in the buffer, so process cannot see a
                // position ahead of its data.
                Interlocked.Add(ref _wpos, n);
                continue;
            }
            // Zero bytes mean the peer closed its side. If the interface no longer holds this
            // socket, the worker ends quietly, or it would close a newer connection.
            if (!ReferenceEquals(_networkInterface.sock(), socket)) return;
            Dbg.WARNING_MSG(string.Format("PacketReceiverTCP::_asyncReceive(): receive 0 bytes, disconnect from '{0}'!", NetworkInterfaceBase.remote(socket)));
            Event.fireIn(EventInTypes._closeNetwork, _networkInterface);
            return;
        }
    }

    public override void process()
    {
        var w = Volatile.Read(ref _wpos);
        var r = _rpos;
        if (r < w)
        {
            hand(r, w - r);
        }
        else if (w < r)
        {
            // The unread bytes wrap: with 8 bytes, _rpos 5 and _wpos 2, indexes 5 to 7 go first,
            // then 0 to 1.
            hand(r, _buffer.Length - r);
            hand(0, w);
        }
        Volatile.Write(ref _rpos, w);
    }

    private void hand(int start, int count)
    {
        // Once the reader reports a reset the run is dropped, yet process still moves _rpos past
        // it.
        if (count <= 0 || _messageReader.isReset()) return;
        var filter = _networkInterface.fileter();
        if (filter != null)
        {
            filter.recv(_messageReader, _buffer, (uint)start, (uint)count);
            return;
        }
        // A relogin installs the filter while its plain reply is read; whatever follows in the same run is
        // already enciphered and must go through the filter, not on as plain bytes.
        _messageReader.yieldAfterDispatch = () => _networkInterface.fileter() != null;
        _messageReader.process(_buffer, (uint)start, (uint)count);
        _messageReader.yieldAfterDispatch = null;
        if (_messageReader.leftLength > 0)
            _networkInterface.fileter()!.recv(_messageReader, _buffer, _messageReader.leftOffset, _messageReader.leftLength);
    }
}
