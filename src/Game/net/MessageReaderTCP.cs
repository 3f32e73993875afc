/*
 * Follows the stream with a state machine that survives between calls to process, so a message may
 * be split at any byte. An id of two bytes selects a table row, whose length rule leads straight
 * to dispatch, to a fixed body, or to a two-byte length that may be extended by a four-byte one.
 * Header fields and body are gathered in the one shared stream, which is emptied after each field
 * and each message. The owner must attach onFatal and yieldAfterDispatch before feeding data, and
 * once reset is called nothing more is processed.
 */
namespace Game.Net;

/// <summary>Cuts the received plain byte stream into messages across arbitrary runs and dispatches them.</summary>
public class MessageReaderTCP : MessageReaderBase
{
    /// <summary>The largest body accepted; a longer one is refused and the link closed rather than buffered.</summary>
    public const uint DEFAULT_MAX_BODY = 16 * 1024 * 1024;

    public ushort msgid;
    public ushort msglen;
    /// <summary>
    /// Bytes still missing from the current field, not its full size. A 10-byte body that arrives
    /// as 4 and then 6 leaves 6 here after the first run.
    /// </summary>
    public uint expectSize = 2;
    public READ_STATE state = READ_STATE.READ_STATE_MSGID;
    public readonly MemoryStream stream = new();
    /// <summary>
    /// Volatile so that a reset from another thread is seen at the next pass of the loop in
    /// process. Nothing here sets it back to false.
    /// </summary>
    private volatile bool m_reset;

    public uint maxBodySize = DEFAULT_MAX_BODY;
    private readonly Dictionary<ushort, Message>? _table;
    private Message? _current;

    /// <param name="table">The client-bound messages by id; the shared table when none is given.</param>
    public MessageReaderTCP(Dictionary<ushort, Message>? table = null)
    {
        _table = table;
    }

    public override void reset() => m_reset = true;

    public override bool isReset() => m_reset;

    public override void process(byte[] datas, uint offset, uint length)
    {
        // Cleared first, so that a rest reported by an earlier call is not taken for one of this
        // call.
        leftLength = 0;
        while (length > 0 && !m_reset)
        {
            // Asked only on a message boundary, which includes the start of a run. With one id
            // byte already taken, expectSize is 1, and the message must be finished here because
            // that byte is no longer in the caller's run.
            if (state == READ_STATE.READ_STATE_MSGID && expectSize == 2 && yieldAfterDispatch?.Invoke() == true)
            {
                leftOffset = offset;
                leftLength = length;
                return;
            }
            switch (state)
            {
                case READ_STATE.READ_STATE_MSGID:
                    if (!collect(datas, ref offset, ref length)) return;
                    msgid = stream.readUint16();
                    stream.clear();
                    // Looked up for each id rather than kept, because Messages.clear puts a new
                    // dictionary in place of the shared one.
                    var table = _table ?? Messages.clientMessages;
                    if (!table.TryGetValue(msgid, out _current))
                    {
                        fail($"MessageReaderTCP::process: unknown message id {msgid}");
                        return;
                    }
                    // A length below -1 in the table would turn into a huge unsigned number, -2
                    // into 4294967294, and be refused by the default limit in enterBody.
                    if (_current.msglen == -1)
                    {
                        state = READ_STATE.READ_STATE_MSGLEN;
                        expectSize = 2;
                    }
                    else if (_current.msglen == 0)
                    {
                        dispatch("handleMessage error0: ");
                    }
                    else if (!enterBody(unchecked((uint)_current.msglen))) return;
                    break;

                case READ_STATE.READ_STATE_MSGLEN:
                    if (!collect(datas, ref offset, ref length)) return;
                    msglen = stream.readUint16();
                    stream.clear();
                    // 0xFFFF is a marker and not a size, so a body of exactly 65535 bytes has to
                    // use the four-byte length.
                    if (msglen == 0xFFFF)
                    {
                        state = READ_STATE.READ_STATE_MSGLEN_EX;
                        expectSize = 4;
                    }
                    else if (!enterBody(msglen)) return;
                    break;

                case READ_STATE.READ_STATE_MSGLEN_EX:
                    if (!collect(datas, ref offset, ref length)) return;
                    var ex = stream.readUint32();
                    stream.clear();
                    if (!enterBody(ex)) return;
                    break;

                case READ_STATE.READ_STATE_BODY:
                    if (length >= expectSize)
                    {
                        stream.append(datas, (int)offset, (int)expectSize);
                        offset += expectSize;
                        length -= expectSize;
                        dispatch("handleMessage error1: ");
                    }
                    else
                    {
                        // The run ends inside the body: keep what came and wait for the next call
                        // with the remainder in expectSize.
                        stream.append(datas, (int)offset, (int)length);
                        expectSize -= length;
                        return;
                    }
                    break;
            }
        }
    }

    // Every body length, from the wire or from the table, meets the cap before a byte of the body is kept.
    private bool enterBody(uint size)
    {
        if (size > maxBodySize)
        {
            fail($"MessageReaderTCP::process: body of {size} bytes for message {msgid} passes the limit of {maxBodySize}");
            return false;
        }
        state = READ_STATE.READ_STATE_BODY;
        expectSize = size;
        // An empty body is dispatched at once. The loop runs only while bytes remain, so at the
        // end of a run the message would otherwise wait for the next one to arrive.
        if (size == 0) dispatch("handleMessage error1: ");
        return true;
    }

    // Copies header bytes into the stream; true once the field is complete.
    private bool collect(byte[] datas, ref uint offset, ref uint length)
    {
        // An id split over two runs first leaves expectSize at 1, then completes here. expectSize
        // is not restored on completion; the caller sets it for the next field.
        if (length >= expectSize)
        {
            stream.append(datas, (int)offset, (int)expectSize);
            offset += expectSize;
            length -= expectSize;
            return true;
        }
        stream.append(datas, (int)offset, (int)length);
        expectSize -= length;
        length = 0;
        return false;
    }

    private void dispatch(string errorHead)
    {
        var msg = _current!;
        try
        {
            msg.handleMessage(stream);
        }
        catch (StreamUnderflowException e)
        {
            // The handler wanted more than the body holds, so the two sides disagree about the
            // format and the link is given up.
            stream.clear();
            fail($"{errorHead}{msg.name} {msg.id} truncated body: {e.Message}");
            return;
        }
        catch (Exception e)
        {
            // Other handler errors are only logged: the body's length was known, so the next
            // message still starts at the right byte.
            Dbg.ERROR_MSG(errorHead + msg.name + " " + msg.id + " " + e.Message + " " + e.StackTrace);
        }
        // Also discards what the handler left unread, so it cannot leak into the next message. A
        // handler must not keep the stream for later use.
        stream.clear();
        state = READ_STATE.READ_STATE_MSGID;
        expectSize = 2;
    }
}
