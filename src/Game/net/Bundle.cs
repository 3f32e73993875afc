/*
 * Collects one or more messages into pooled streams and sends them in order. The caller takes a
 * bundle from the pool, calls newMessage, writes the fields in protocol order and ends with send,
 * which also gives the bundle back. The write methods go through checkStream, which opens a new
 * stream when a value does not fit and counts the bytes for the message's length field. That field
 * is filled in last, by fini, once the size is known.
 */
using System.Numerics;
using System.Text;

namespace Game.Net;

/// <summary>
/// Builds outgoing messages: each message starts a new stream, a value never straddles two streams, and each
/// stream becomes one cipher packet when a filter is installed.
/// </summary>
public class Bundle : ObjectPool<Bundle>
{
    public MemoryStream stream = MemoryStream.createObject();
    public List<MemoryStream> streamList = new();
    public int numMessage;
    public int messageLength;
    public Message? msgtype;
    /// <summary>
    /// How many filled streams of the current message are already in streamList; 0 means its header
    /// is still in the open stream.
    /// </summary>
    private int _curMsgStreamIndex;

    public void reclaimObject()
    {
        clear();
        reclaimObject(this);
    }

    /// <summary>
    /// Closes the previous message first, so that its length is patched while msgtype and
    /// messageLength still describe it.
    /// </summary>
    public void newMessage(Message mt)
    {
        fini(false);
        msgtype = mt;
        numMessage += 1;
        writeUint16(mt.id);
        if (mt.msglen == -1)
        {
            // Placeholder for the length, which writeMsgLength overwrites. The count is reset
            // after it, so that id and length field are not part of the length.
            writeUint16(0);
            messageLength = 0;
        }
        _curMsgStreamIndex = 0;
    }

    public void writeMsgLength()
    {
        if (msgtype == null || msgtype.msglen != -1) return;
        // Finds the stream holding the header: with 5 streams listed and an index of 2, the
        // message began in streamList[3].
        var s = _curMsgStreamIndex == 0 ? stream : streamList[streamList.Count - _curMsgStreamIndex];
        // Bytes 0 and 1 hold the id; the length follows low byte first, so 300 is stored as 0x2C,
        // 0x01.
        s.data()[2] = (byte)(messageLength & 0xFF);
        s.data()[3] = (byte)((messageLength >> 8) & 0xFF);
    }

    /// <summary>
    /// Without a message nothing is listed, so sending an empty bundle sends no stream.
    /// </summary>
    public void fini(bool issend)
    {
        if (numMessage > 0)
        {
            writeMsgLength();
            streamList.Add(stream);
            stream = MemoryStream.createObject();
        }
        if (issend)
        {
            numMessage = 0;
            msgtype = null;
        }
        _curMsgStreamIndex = 0;
    }

    /// <summary>
    /// The bundle is reclaimed whether or not the data went out, so the caller must not touch it
    /// afterwards. With checkHello set, the data is dropped with an error until the hello is done.
    /// </summary>
    public void send(NetworkInterfaceBase? networkInterface, bool checkHello)
    {
        fini(true);
        if (networkInterface != null && networkInterface.valid() && (!checkHello || KBEngineApp.app is { helloDone: true }))
        {
            foreach (var s in streamList) networkInterface.send(s);
        }
        else if (networkInterface != null && networkInterface.valid())
        {
            Dbg.ERROR_MSG("Bundle::send: cannot send data during hello");
        }
        else
        {
            Dbg.ERROR_MSG("Bundle::send: networkInterface invalid!");
        }
        reclaimObject();
    }

    /// <summary>
    /// Must run before the write it announces, with that write's size: with 3 bytes free, a 4-byte
    /// value moves whole to a new stream.
    /// </summary>
    public void checkStream(int v)
    {
        if (v > stream.space())
        {
            streamList.Add(stream);
            stream = MemoryStream.createObject();
            ++_curMsgStreamIndex;
        }
        messageLength += v;
    }

    public void writeInt8(sbyte v) { checkStream(1); stream.writeInt8(v); }
    public void writeInt16(short v) { checkStream(2); stream.writeInt16(v); }
    public void writeInt32(int v) { checkStream(4); stream.writeInt32(v); }
    public void writeInt64(long v) { checkStream(8); stream.writeInt64(v); }
    public void writeUint8(byte v) { checkStream(1); stream.writeUint8(v); }
    public void writeUint16(ushort v) { checkStream(2); stream.writeUint16(v); }
    public void writeUint32(uint v) { checkStream(4); stream.writeUint32(v); }
    public void writeUint64(ulong v) { checkStream(8); stream.writeUint64(v); }
    public void writeFloat(float v) { checkStream(4); stream.writeFloat(v); }
    public void writeDouble(double v) { checkStream(8); stream.writeDouble(v); }
    public void writeString(string v) { checkStream(v.Length + 1); stream.writeString(v); }
    public void writeBlob(byte[] v) { checkStream(v.Length + 4); stream.writeBlob(v); }
    public void writeUnicode(string v) => writeBlob(Encoding.UTF8.GetBytes(v));
    public void writePython(byte[] v) => writeBlob(v);
    public void writeRawStream(byte[] v, ushort offset, ushort size) { checkStream(size); stream.writeRawStream(v, offset, size); }
    public void writeVector2(Vector2 v) { checkStream(8); stream.writeVector2(v); }
    public void writeVector3(Vector3 v) { checkStream(12); stream.writeVector3(v); }
    public void writeVector4(Vector4 v) { checkStream(16); stream.writeVector4(v); }
    public void writeEntitycall(byte[]? v) { checkStream(16); stream.writeEntitycall(v); }

    /// <summary>
    /// Listed streams return to their pool, while the open one is kept and emptied so that a reused
    /// bundle can be written at once.
    /// </summary>
    public void clear()
    {
        foreach (var s in streamList)
            if (s != stream) s.reclaimObject();
        streamList.Clear();
        if (stream != null) stream.clear();
        else stream = MemoryStream.createObject();
        _curMsgStreamIndex = 0;
        numMessage = 0;
        messageLength = 0;
        msgtype = null;
    }
}
