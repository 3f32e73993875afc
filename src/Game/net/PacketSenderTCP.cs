/*
 * Queues outgoing streams in a ring and writes them to the TCP socket from a thread pool worker.
 * send copies a stream in and starts _asyncSend if none is running; the worker sends contiguous
 * runs until the ring is empty, then ends. Both sides share the two counts and _sending under one
 * lock.
 */
using System.Net.Sockets;

namespace Game.Net;

/// <summary>
/// A send ring drained by a worker. The lock guards the counts only; the socket send runs outside it, so a slow
/// peer never stalls the thread that queues a stream.
/// </summary>
public sealed class PacketSenderTCP : PacketSenderBase
{
    private readonly byte[] _buffer;
    /// <summary>
    /// Running byte counts, not indexes: the place in the ring is the count modulo the length, and
    /// _wpos - _spos is what still waits to be sent.
    /// </summary>
    private long _wpos;
    private long _spos;
    private readonly object _sendingObj = new();
    private bool _sending;

    public PacketSenderTCP(NetworkInterfaceBase networkInterface, int bufferSize) : base(networkInterface)
    {
        _buffer = new byte[Math.Max(2, bufferSize)];
    }

    /// <summary>
    /// Stays false after a worker gave up with bytes unsent, because the counts still differ.
    /// </summary>
    public bool isIdle()
    {
        lock (_sendingObj) return !_sending && _wpos == _spos;
    }

    /// <summary>
    /// Returns true once the stream is queued, not when it is sent; false leaves the ring
    /// untouched.
    /// </summary>
    public override bool send(MemoryStream stream)
    {
        var n = stream.length();
        if (n <= 0) return true;
        var length = _buffer.Length;
        lock (_sendingObj)
        {
            if (!_sending && _wpos == _spos) _wpos = _spos = 0;
            // At most length - 1 bytes can wait, so a ring of one byte could take nothing; hence
            // the minimum size of 2.
            var free = length - (int)(_wpos - _spos) - 1;
            if (n > free)
            {
                Dbg.ERROR_MSG("PacketSenderTCP::send(): no space, Please adjust 'SEND_BUFFER_MAX'! data(" + n + ") > space(" + free + "), wpos=" + _wpos + ", spos=" + _spos);
                return false;
            }
            var tw = (int)(_wpos % length);
            // A stream may wrap: with length 10, _spos 7 and _wpos 9, 7 bytes are free; 4 bytes go
            // 1 to index 9 and 3 to index 0, and _wpos becomes 13.
            var first = Math.Min(n, length - tw);
            Buffer.BlockCopy(stream.data(), stream.rpos, _buffer, tw, first);
            if (first < n) Buffer.BlockCopy(stream.data(), stream.rpos + first, _buffer, 0, n - first);
            _wpos += n;
            if (_sending) return true;
            _sending = true;
        }
        var socket = _networkInterface.sock();
        ThreadPool.UnsafeQueueUserWorkItem(_ => _asyncSend(socket), null);
        return true;
    }

    private void _asyncSend(Socket? socket)
    {
        if (socket == null || !_networkInterface.valid())
        {
            Dbg.WARNING_MSG("PacketSenderTCP::_asyncSend(): network interface invalid!");
            lock (_sendingObj) _sending = false;
            return;
        }
        var length = _buffer.Length;
        while (true)
        {
            int start, size;
            lock (_sendingObj)
            {
                start = (int)(_spos % length);
                size = (int)Math.Min(_wpos - _spos, length - start);
            }
            int sent;
            try
            {
                // Reading the ring without the lock works because send never writes over bytes
                // between _spos and _wpos. The call may take fewer than size bytes, so _spos
                // advances by what it reports.
                sent = socket.Send(_buffer, start, size, SocketFlags.None);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (ReferenceEquals(_networkInterface.sock(), socket))
                {
                    Dbg.ERROR_MSG(string.Format("PacketSenderTCP::_asyncSend(): send data error, disconnect from '{0}'! error = '{1}'", NetworkInterfaceBase.remote(socket), e.Message));
                    Event.fireIn(EventInTypes._closeNetwork, _networkInterface);
                }
                lock (_sendingObj) _sending = false;
                return;
            }
            lock (_sendingObj)
            {
                _spos += sent;
                if (_spos == _wpos)
                {
                    // Cleared under the same lock as the empty check; otherwise a send in between
                    // would count on a worker that is just ending, and its bytes would stay
                    // queued.
                    _sending = false;
                    return;
                }
            }
        }
    }
}
