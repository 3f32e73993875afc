/*
 * Turns an unreliable datagram link into ordered, whole messages. Send cuts a message into
 * segments on _sndQueue; Flush numbers as many as the window allows, moves them to _sndBuf and
 * packs them into datagrams for the output handler. Input reads the peer's datagrams, retires
 * acknowledged segments from _sndBuf, and sorts arriving data through _rcvBuf into _rcvQueue, from
 * which Recv rebuilds messages. Update supplies the clock that round-trip times and resends are
 * measured by, and until its first call Flush sends nothing. Check tells the caller how long it
 * may wait before the next Update.
 */
using System.Buffers.Binary;

namespace Game.Net;

/// <summary>
/// The KCP ARQ protocol over datagrams, in message mode: each <see cref="Send"/> is one message of up to 255
/// fragments, <see cref="Recv"/> hands back whole messages in order. Segments carry a 24-byte little-endian header
/// (conv u32, cmd u8, frg u8, wnd u16, ts u32, sn u32, una u32, len u32). Times are a millisecond clock that may
/// wrap; every comparison is a signed 32-bit difference. Segments and their buffers are pooled, so a warm
/// object allocates nothing per segment. Not thread-safe: one thread drives it.
/// </summary>
public sealed class KCP
{
    public const int OVERHEAD = 24;
    public const byte CMD_PUSH = 81;
    public const byte CMD_ACK = 82;
    public const byte CMD_WASK = 83;
    public const byte CMD_WINS = 84;
    public const int MAX_FRAGMENTS = 255;

    /// <summary>
    /// Bits of _probe: ASK_SEND asks the peer for its window, ASK_TELL announces ours. They gather
    /// between flushes, and Flush clears both once the segments are written.
    /// </summary>
    private const uint ASK_SEND = 1;
    private const uint ASK_TELL = 2;
    private const uint RTO_NDL = 30;
    private const uint RTO_MIN = 100;
    private const uint RTO_DEF = 200;
    private const uint RTO_MAX = 60000;
    private const uint PROBE_INIT = 7000;
    private const uint PROBE_LIMIT = 120000;
    private const uint THRESH_INIT = 2;
    private const uint THRESH_MIN = 2;
    private const uint DEADLINK = 20;

    public delegate void OutputHandler(byte[] data, int size, object? userData);

    private sealed class Segment
    {
        /// <summary>
        /// frg counts the fragments that still follow in the message, so 0 marks the last one.
        /// fastack counts datagrams that acknowledged a later segment while this one stayed
        /// missing; xmit counts sends.
        /// </summary>
        public uint sn, frg, ts, resendts, rto, fastack, xmit;
        /// <summary>
        /// A pooled buffer may be longer than its content, so only the first len bytes are valid.
        /// </summary>
        public byte[] data = Array.Empty<byte>();
        public int len;
    }

    private readonly uint _conv;
    private readonly object? _user;
    private OutputHandler? _output;
    private uint _mtu, _mss;
    /// <summary>
    /// The oldest unacknowledged number, the next number to assign, and the next number expected
    /// from the peer.
    /// </summary>
    private uint _sndUna, _sndNxt, _rcvNxt;
    private uint _ssthresh = THRESH_INIT;
    private int _rxRttval, _rxSrtt;
    private uint _rxRto = RTO_DEF, _rxMinrto = RTO_MIN;
    private uint _sndWnd = 32, _rcvWnd = 128, _rmtWnd = 128, _cwnd, _incr, _probe;
    private uint _current, _interval = 100, _tsFlush = 100;
    private bool _nodelay, _updated, _nocwnd;
    private uint _tsProbe, _probeWait;
    private uint _fastresend;
    private byte[] _buffer = Array.Empty<byte>();

    /// <summary>
    /// Messages wait in _sndQueue without a number. _sndBuf holds numbered segments in ascending
    /// order, which lets the acknowledgement scans stop early.
    /// </summary>
    private readonly Queue<Segment> _sndQueue = new();
    private readonly List<Segment> _sndBuf = new();
    /// <summary>
    /// _rcvQueue is the gapless run ready for Recv; _rcvBuf holds sorted segments that wait for a
    /// gap to close or for room in the queue.
    /// </summary>
    private readonly List<Segment> _rcvQueue = new();
    private readonly List<Segment> _rcvBuf = new();
    private readonly List<(uint sn, uint ts)> _acks = new();
    private readonly Stack<Segment> _pool = new();

    public KCP(uint conv, OutputHandler output, object? userData = null)
    {
        _conv = conv;
        _output = output;
        _user = userData;
        SetMtu(1400);
    }

    public uint Conv => _conv;
    public uint Mss => _mss;

    /// <summary>0 while the link works; -1 once a segment went unacknowledged for the dead-link number of sends.</summary>
    public int State { get; private set; }

    /// <summary>Segments queued or in flight, not yet acknowledged.</summary>
    public int WaitSnd => _sndBuf.Count + _sndQueue.Count;

    /// <summary>Drops the output function; nothing is sent any more.</summary>
    public void Release()
    {
        _output = null;
        _sndQueue.Clear();
        _sndBuf.Clear();
        _rcvQueue.Clear();
        _rcvBuf.Clear();
        _acks.Clear();
        _pool.Clear();
    }

    public bool SetMtu(int mtu)
    {
        // A refused size leaves the old buffer and limits in force. An accepted one sets the
        // payload per segment, such as 1400 - 24 = 1376 bytes.
        if (mtu < 50 || mtu < OVERHEAD) return false;
        _mtu = (uint)mtu;
        _mss = _mtu - OVERHEAD;
        _buffer = new byte[mtu];
        return true;
    }

    public void WndSize(int sndwnd, int rcvwnd)
    {
        if (sndwnd > 0) _sndWnd = (uint)sndwnd;
        // A window below the largest message could never let a whole message through.
        if (rcvwnd > 0) _rcvWnd = (uint)Math.Max(rcvwnd, MAX_FRAGMENTS + 1);
    }

    /// <summary>
    /// A negative argument leaves its setting as it is. A resend of 0 turns fast resend off, and a
    /// nonzero nc makes Flush ignore the congestion window.
    /// </summary>
    public void NoDelay(int nodelay, int interval, int resend, int nc)
    {
        if (nodelay >= 0)
        {
            _nodelay = nodelay != 0;
            _rxMinrto = _nodelay ? RTO_NDL : RTO_MIN;
        }
        if (interval >= 0) _interval = (uint)Math.Clamp(interval, 10, 5000);
        if (resend >= 0) _fastresend = (uint)resend;
        if (nc >= 0) _nocwnd = nc != 0;
    }

    /// <summary>
    /// NoDelay with a nodelay of 0 or more overwrites this value, so call it afterwards. It must
    /// not exceed RTO_MAX, because Math.Clamp throws when its minimum is above its maximum.
    /// </summary>
    public void SetMinRto(uint minrto) => _rxMinrto = minrto;

    /// <summary>
    /// The unsigned subtraction wraps, so order survives the passage through zero: 5 against
    /// 0xFFFFFFFB gives 10. This holds while the two values lie less than 2^31 apart.
    /// </summary>
    private static int Diff(uint later, uint earlier) => (int)(later - earlier);

    /// <summary>
    /// Only len, fastack and xmit are reset; a reused segment keeps its other old values until the
    /// caller or Flush sets them. New buffers get at least _mss bytes so that they fit later uses
    /// too.
    /// </summary>
    private Segment Take(int size)
    {
        var seg = _pool.Count > 0 ? _pool.Pop() : new Segment();
        if (seg.data.Length < size) seg.data = new byte[Math.Max(size, (int)_mss)];
        seg.len = size;
        seg.fastack = seg.xmit = 0;
        return seg;
    }

    /// <summary>
    /// The caller must drop its own reference to the segment, since the next Take may hand it out
    /// again.
    /// </summary>
    private void Give(Segment seg) => _pool.Push(seg);

    // ---- user side -----------------------------------------------------------------------------------------

    /// <summary>The size of the next whole message, or -1 when none has fully arrived.</summary>
    public int PeekSize()
    {
        if (_rcvQueue.Count == 0) return -1;
        var first = _rcvQueue[0];
        if (first.frg == 0) return first.len;
        // The first fragment's frg tells how many follow, so a value of 2 needs three queued
        // segments before the message is whole.
        if (_rcvQueue.Count < first.frg + 1) return -1;
        var length = 0;
        foreach (var seg in _rcvQueue)
        {
            length += seg.len;
            if (seg.frg == 0) break;
        }
        return length;
    }

    /// <summary>Copies the next whole message into <paramref name="buffer"/>; -1 when none, -3 when it does not fit.</summary>
    public int Recv(byte[] buffer, int offset = 0)
    {
        var size = PeekSize();
        if (size < 0) return -1;
        if (size > buffer.Length - offset) return -3;
        // Read before the removal below, since only a window that had been full needs announcing
        // again.
        var recover = _rcvQueue.Count >= _rcvWnd;

        var n = 0;
        var count = 0;
        foreach (var seg in _rcvQueue)
        {
            Buffer.BlockCopy(seg.data, 0, buffer, offset + n, seg.len);
            n += seg.len;
            count++;
            Give(seg);
            if (seg.frg == 0) break;
        }
        _rcvQueue.RemoveRange(0, count);
        // The freed room may admit segments that were in order but held back in _rcvBuf by a full
        // queue.
        MoveToRcvQueue();
        // The peer stopped sending on our full window; tell it there is room again.
        if (recover && _rcvQueue.Count < _rcvWnd) _probe |= ASK_TELL;
        return n;
    }

    /// <summary>Queues one message; 0 on success, -2 when it needs more fragments than a message may have.</summary>
    public int Send(ReadOnlySpan<byte> data)
    {
        var len = data.Length;
        // An empty message still takes one segment of length 0. With an _mss of 1376, 3000 bytes
        // make (3000 + 1375) / 1376 = 3 segments of 1376, 1376 and 248 bytes, with frg 2, 1 and 0.
        var count = len <= (int)_mss ? 1 : (len + (int)_mss - 1) / (int)_mss;
        // Checked before anything is queued, so a refused message leaves no fragments behind. With
        // the initial _rcvWnd of 128 the limit is 127 fragments; after WndSize raises it to 256 or
        // more, MAX_FRAGMENTS decides.
        if (count > MAX_FRAGMENTS || count >= _rcvWnd) return -2;
        for (var i = 0; i < count; i++)
        {
            var size = Math.Min(len, (int)_mss);
            var seg = Take(size);
            data.Slice(0, size).CopyTo(seg.data);
            data = data.Slice(size);
            len -= size;
            seg.frg = (uint)(count - i - 1);
            _sndQueue.Enqueue(seg);
        }
        return 0;
    }

    // ---- network side --------------------------------------------------------------------------------------

    private void UpdateAck(int rtt)
    {
        // Zero means no sample yet, which is why the smoothed value is held at 1 or more further
        // down.
        if (_rxSrtt == 0)
        {
            _rxSrtt = rtt;
            _rxRttval = rtt / 2;
        }
        else
        {
            var delta = Math.Abs(rtt - _rxSrtt);
            _rxRttval = (3 * _rxRttval + delta) / 4;
            _rxSrtt = (7 * _rxSrtt + rtt) / 8;
            if (_rxSrtt < 1) _rxSrtt = 1;
        }
        // With an interval of 100, a first sample of 100 ms gives 100 + max(100, 4 * 50) = 300. A
        // second of 60 ms moves the variation to 47 and the average to 95, giving 283.
        var rto = (uint)_rxSrtt + Math.Max(_interval, 4u * (uint)_rxRttval);
        _rxRto = Math.Clamp(rto, _rxMinrto, RTO_MAX);
    }

    /// <summary>
    /// Must run after segments leave _sndBuf, since the send window and the acknowledgement range
    /// checks start from _sndUna. With nothing in flight it equals _sndNxt.
    /// </summary>
    private void ShrinkBuf() => _sndUna = _sndBuf.Count > 0 ? _sndBuf[0].sn : _sndNxt;

    private void ParseAck(uint sn)
    {
        // Numbers already retired or never sent are ignored.
        if (Diff(sn, _sndUna) < 0 || Diff(sn, _sndNxt) >= 0) return;
        for (var i = 0; i < _sndBuf.Count; i++)
        {
            var seg = _sndBuf[i];
            if (sn == seg.sn)
            {
                _sndBuf.RemoveAt(i);
                Give(seg);
                break;
            }
            if (Diff(sn, seg.sn) < 0) break;
        }
    }

    private void ParseUna(uint una)
    {
        // una is the number the peer expects next, so everything before it has arrived and una
        // itself has not.
        var count = 0;
        while (count < _sndBuf.Count && Diff(una, _sndBuf[count].sn) > 0) Give(_sndBuf[count++]);
        if (count > 0) _sndBuf.RemoveRange(0, count);
    }

    private void ParseFastack(uint sn)
    {
        // Runs once per datagram with its highest acknowledged number. If 5, 6 and 7 are in flight
        // and one datagram acknowledges 6 and 7, segment 5 gains a single count.
        if (Diff(sn, _sndUna) < 0 || Diff(sn, _sndNxt) >= 0) return;
        foreach (var seg in _sndBuf)
        {
            if (Diff(sn, seg.sn) < 0) break;
            if (sn != seg.sn) seg.fastack++;
        }
    }

    private void ParseData(Segment newseg)
    {
        // Takes over newseg: it is either stored or returned to the pool, so the caller must not
        // use it afterwards.
        var sn = newseg.sn;
        if (Diff(sn, _rcvNxt + _rcvWnd) >= 0 || Diff(sn, _rcvNxt) < 0)
        {
            Give(newseg);
            return;
        }
        var at = _rcvBuf.Count;
        var repeat = false;
        // Scans from the end, where segments arriving in order belong. With 4, 6 and 9 stored, 7
        // passes 9, stops at 6 and goes in at index 2.
        for (var i = _rcvBuf.Count - 1; i >= 0; i--)
        {
            var seg = _rcvBuf[i];
            if (seg.sn == sn)
            {
                repeat = true;
                break;
            }
            if (Diff(sn, seg.sn) > 0) break;
            at = i;
        }
        if (repeat) Give(newseg);
        else _rcvBuf.Insert(at, newseg);
        MoveToRcvQueue();
    }

    private void MoveToRcvQueue()
    {
        var count = 0;
        // A full queue stops the move without losing data; the segments stay in _rcvBuf until Recv
        // makes room.
        while (count < _rcvBuf.Count && _rcvBuf[count].sn == _rcvNxt && _rcvQueue.Count < _rcvWnd)
        {
            _rcvQueue.Add(_rcvBuf[count++]);
            _rcvNxt++;
        }
        if (count > 0) _rcvBuf.RemoveRange(0, count);
    }

    /// <summary>
    /// Feeds one received datagram. 0 when taken; -1 too short or another conversation, -2 a length past the
    /// datagram, -3 an unknown command. Segments before a bad one stay taken.
    /// </summary>
    public int Input(ReadOnlySpan<byte> data)
    {
        if (data.Length < OVERHEAD) return -1;
        // Kept to see after the loop whether this datagram moved the send window, which is what
        // lets the congestion window grow.
        var prevUna = _sndUna;
        var gotAck = false;
        uint maxack = 0;

        while (data.Length >= OVERHEAD)
        {
            var conv = BinaryPrimitives.ReadUInt32LittleEndian(data);
            if (conv != _conv) return -1;
            var cmd = data[4];
            var frg = data[5];
            var wnd = BinaryPrimitives.ReadUInt16LittleEndian(data[6..]);
            var ts = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
            var sn = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
            var una = BinaryPrimitives.ReadUInt32LittleEndian(data[16..]);
            var len = BinaryPrimitives.ReadUInt32LittleEndian(data[20..]);
            data = data[OVERHEAD..];
            // Checked against both the remaining bytes and _mss before the payload is sliced. An
            // early return here also skips the fast-resend count and window growth after the loop.
            if (len > (uint)data.Length || len > _mss) return -2;
            if (cmd is not (CMD_PUSH or CMD_ACK or CMD_WASK or CMD_WINS)) return -3;

            // Every command carries the peer's window and una, so any segment can retire data.
            // That is also why CMD_WINS needs no case below.
            _rmtWnd = wnd;
            ParseUna(una);
            ShrinkBuf();

            switch (cmd)
            {
                case CMD_ACK:
                    // The acknowledgement echoes the timestamp of the send it answers, so a resent
                    // segment still gives a true sample. _current dates from the last Update, and
                    // a timestamp ahead of it is ignored.
                    if (Diff(_current, ts) >= 0) UpdateAck(Diff(_current, ts));
                    ParseAck(sn);
                    ShrinkBuf();
                    if (!gotAck || Diff(sn, maxack) > 0) maxack = sn;
                    gotAck = true;
                    break;
                case CMD_PUSH:
                    // Data already received is acknowledged again, because the peer keeps
                    // resending if the first acknowledgement was lost. Data beyond the window is
                    // not acknowledged, so the peer will send it again.
                    if (Diff(sn, _rcvNxt + _rcvWnd) < 0)
                    {
                        _acks.Add((sn, ts));
                        if (Diff(sn, _rcvNxt) >= 0)
                        {
                            var seg = Take((int)len);
                            seg.sn = sn;
                            seg.frg = frg;
                            seg.ts = ts;
                            data[..(int)len].CopyTo(seg.data);
                            ParseData(seg);
                        }
                    }
                    break;
                case CMD_WASK:
                    _probe |= ASK_TELL;
                    break;
            }
            data = data[(int)len..];
        }

        if (gotAck) ParseFastack(maxack);

        if (Diff(_sndUna, prevUna) > 0 && _cwnd < _rmtWnd)
        {
            var mss = _mss;
            // Below the threshold the window grows by one segment per datagram that advances
            // _sndUna.
            if (_cwnd < _ssthresh)
            {
                _cwnd++;
                _incr += mss;
            }
            else
            {
                if (_incr < mss) _incr = mss;
                // Above it, growth is gathered in bytes. With an mss of 1376 and a window of 2,
                // _incr goes from 2752 to 3526 and then 4148; that passes 3 * 1376 = 4128, and
                // rounding up makes the window 4.
                _incr += mss * mss / _incr + mss / 16;
                if ((_cwnd + 1) * mss <= _incr) _cwnd = (_incr + mss - 1) / Math.Max(mss, 1);
            }
            if (_cwnd > _rmtWnd)
            {
                _cwnd = _rmtWnd;
                _incr = _rmtWnd * mss;
            }
        }
        return 0;
    }

    /// <summary>
    /// Counts only segments waiting for Recv, so a slow reader shrinks the window announced to the
    /// peer.
    /// </summary>
    private uint WndUnused() => _rcvQueue.Count < _rcvWnd ? _rcvWnd - (uint)_rcvQueue.Count : 0;

    /// <summary>
    /// Writes the header only and returns the offset where the caller puts the payload. The window
    /// is capped to fit its 16-bit field.
    /// </summary>
    private int Encode(int offset, byte cmd, uint frg, uint ts, uint sn, int len)
    {
        var b = _buffer.AsSpan(offset);
        BinaryPrimitives.WriteUInt32LittleEndian(b, _conv);
        b[4] = cmd;
        b[5] = (byte)frg;
        BinaryPrimitives.WriteUInt16LittleEndian(b[6..], (ushort)Math.Min(WndUnused(), ushort.MaxValue));
        BinaryPrimitives.WriteUInt32LittleEndian(b[8..], ts);
        BinaryPrimitives.WriteUInt32LittleEndian(b[12..], sn);
        BinaryPrimitives.WriteUInt32LittleEndian(b[16..], _rcvNxt);
        BinaryPrimitives.WriteUInt32LittleEndian(b[20..], (uint)len);
        return offset + OVERHEAD;
    }

    private int Room(int offset, int need)
    {
        // Sends what has gathered when the next piece would not fit, then starts again at 0.
        // Callers ask for header and payload together, so a segment is never split between
        // datagrams.
        if (offset + need <= (int)_mtu) return offset;
        Emit(offset);
        return 0;
    }

    private void Emit(int size)
    {
        // The same buffer is refilled for the next datagram, so the handler must use or copy the
        // bytes before it returns.
        if (size > 0) _output?.Invoke(_buffer, size, _user);
    }

    /// <summary>Sends the pending acknowledgements, window probes and due segments now.</summary>
    public void Flush()
    {
        if (!_updated) return;
        var offset = 0;

        foreach (var (sn, ts) in _acks) offset = Encode(Room(offset, OVERHEAD), CMD_ACK, 0, ts, sn, 0);
        _acks.Clear();

        // A peer with a closed window may have nothing to send that would reopen it, so it is
        // asked. The first wait is 7000 ms, then 10500, 15750 and so on up to PROBE_LIMIT.
        if (_rmtWnd == 0)
        {
            if (_probeWait == 0)
            {
                _probeWait = PROBE_INIT;
                _tsProbe = _current + _probeWait;
            }
            else if (Diff(_current, _tsProbe) >= 0)
            {
                if (_probeWait < PROBE_INIT) _probeWait = PROBE_INIT;
                _probeWait = Math.Min(_probeWait + _probeWait / 2, PROBE_LIMIT);
                _tsProbe = _current + _probeWait;
                _probe |= ASK_SEND;
            }
        }
        else
        {
            _tsProbe = 0;
            _probeWait = 0;
        }
        if ((_probe & ASK_SEND) != 0) offset = Encode(Room(offset, OVERHEAD), CMD_WASK, 0, 0, 0, 0);
        if ((_probe & ASK_TELL) != 0) offset = Encode(Room(offset, OVERHEAD), CMD_WINS, 0, 0, 0, 0);
        _probe = 0;

        var cwnd = Math.Min(_sndWnd, _rmtWnd);
        if (!_nocwnd) cwnd = Math.Min(_cwnd, cwnd);
        // Numbers are given here rather than in Send, so those in flight stay within cwnd of
        // _sndUna and messages keep their queue order.
        while (Diff(_sndNxt, _sndUna + cwnd) < 0 && _sndQueue.TryDequeue(out var seg))
        {
            seg.ts = _current;
            seg.sn = _sndNxt++;
            seg.resendts = _current;
            seg.rto = _rxRto;
            seg.fastack = 0;
            seg.xmit = 0;
            _sndBuf.Add(seg);
        }

        var resent = _fastresend > 0 ? _fastresend : uint.MaxValue;
        // Without nodelay the first timeout gets an extra eighth: an RTO of 200 falls due after
        // 225 ms.
        var rtomin = _nodelay ? 0 : _rxRto >> 3;
        var lost = false;
        var change = false;
        foreach (var seg in _sndBuf)
        {
            var needsend = false;
            if (seg.xmit == 0)
            {
                needsend = true;
                seg.xmit++;
                seg.rto = _rxRto;
                seg.resendts = _current + seg.rto + rtomin;
            }
            else if (Diff(_current, seg.resendts) >= 0)
            {
                needsend = true;
                seg.xmit++;
                // The wait at least doubles on each timeout, as in 200, 400, 800; with nodelay it
                // grows by half the current RTO, as in 200, 300, 400.
                seg.rto += _nodelay ? _rxRto / 2 : Math.Max(seg.rto, _rxRto);
                seg.resendts = _current + seg.rto;
                lost = true;
            }
            else if (seg.fastack >= resent)
            {
                // Enough later segments were acknowledged to treat this one as lost, so it goes
                // out before its timeout and its wait is not lengthened.
                needsend = true;
                seg.xmit++;
                seg.fastack = 0;
                seg.resendts = _current + seg.rto;
                change = true;
            }
            if (!needsend) continue;
            seg.ts = _current;
            offset = Encode(Room(offset, OVERHEAD + seg.len), CMD_PUSH, seg.frg, seg.ts, seg.sn, seg.len);
            Buffer.BlockCopy(seg.data, 0, _buffer, offset, seg.len);
            offset += seg.len;
            // Sending goes on after this, and nothing sets State back to 0, so the owner has to
            // watch it.
            if (seg.xmit >= DEADLINK) State = -1;
        }
        Emit(offset);

        if (change)
        {
            // A fast resend halves the window softly: with 10 in flight and a resend count of 2,
            // the threshold becomes 5 and the window 7.
            var inflight = _sndNxt - _sndUna;
            _ssthresh = Math.Max(inflight / 2, THRESH_MIN);
            _cwnd = _ssthresh + resent;
            _incr = _cwnd * _mss;
        }
        if (lost)
        {
            // Comes after the fast-resend step so that a timeout in the same flush overrides it
            // and restarts from one segment.
            _ssthresh = Math.Max(cwnd / 2, THRESH_MIN);
            _cwnd = 1;
            _incr = _mss;
        }
        // _cwnd starts at 0, so with congestion control on, the first flush moves no data and only
        // opens the window for the next.
        if (_cwnd < 1)
        {
            _cwnd = 1;
            _incr = _mss;
        }
    }

    /// <summary>
    /// Advances the clock to <paramref name="current"/> and flushes when the interval has passed, or at once
    /// when acknowledgements or new messages wait, so that a send or a received datagram goes out in the same step.
    /// </summary>
    public void Update(uint current)
    {
        _current = current;
        if (!_updated)
        {
            _updated = true;
            _tsFlush = current;
        }
        var slap = Diff(current, _tsFlush);
        // A clock that jumped ten seconds or more either way restarts the schedule, rather than
        // stalling it or chasing old slots.
        if (slap is >= 10000 or < -10000)
        {
            _tsFlush = current;
            slap = 0;
        }
        if (slap >= 0)
        {
            _tsFlush += _interval;
            // Missed slots are skipped rather than made up: with an interval of 100, a slot at
            // 1000 and a clock of 1250, the next is 1350.
            if (Diff(current, _tsFlush) >= 0) _tsFlush = current + _interval;
            Flush();
        }
        else if (_acks.Count > 0 || _probe != 0 || _sndQueue.Count > 0)
        {
            // The regular slot stays where it was; this flush is an extra one.
            Flush();
        }
    }

    /// <summary>The clock time at which <see cref="Update"/> should next run.</summary>
    public uint Check(uint current)
    {
        if (!_updated) return current;
        if (_acks.Count > 0 || _probe != 0 || _sndQueue.Count > 0) return current;
        var tsFlush = _tsFlush;
        if (Diff(current, tsFlush) is >= 10000 or < -10000) tsFlush = current;
        if (Diff(current, tsFlush) >= 0) return current;
        var tmFlush = Diff(tsFlush, current);
        var tmPacket = int.MaxValue;
        // An overdue resend wants a call now; otherwise the nearest resend competes with the next
        // flush slot, and the wait is capped at one interval.
        foreach (var seg in _sndBuf)
        {
            var diff = Diff(seg.resendts, current);
            if (diff <= 0) return current;
            if (diff < tmPacket) tmPacket = diff;
        }
        var minimal = (uint)Math.Min(tmPacket, tmFlush);
        if (minimal >= _interval) minimal = _interval;
        return current + minimal;
    }
}
