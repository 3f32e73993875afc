/*
 * Keeps bytes in one array with two cursors: writes go in at wpos, reads come out at rpos, and the
 * unread data lies between them. Every typed read claims its bytes through take, which refuses to
 * pass wpos, and the typed writes claim theirs through put, which refuses to pass the capacity.
 * Only append enlarges the array. Instances are pooled, and clear must run before reuse because
 * the cursors, not the array's contents, decide what counts as data. The cursors are public, so
 * code that sets them must keep 0 <= rpos <= wpos <= capacity.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Game.Net;

/// <summary>
/// The protocol's byte buffer and value codec: little-endian values, NUL-terminated ASCII strings, counted blobs,
/// and the three packed position formats. Reads stop at <see cref="wpos"/>, not at the capacity, so that a body
/// shorter than its reader expects fails instead of yielding bytes of an earlier message.
/// </summary>
public class MemoryStream : ObjectPool<MemoryStream>
{
    public const int BUFFER_MAX = 1460 * 4;

    public int rpos;
    public int wpos;
    private byte[] datas_ = new byte[BUFFER_MAX];

    public void reclaimObject()
    {
        // The cursors are zeroed before the object goes back to the pool, so the next user starts
        // with an empty stream. The caller must not touch it afterwards.
        clear();
        reclaimObject(this);
    }

    // ---- reads -------------------------------------------------------------------------------------------

    private int take(int n)
    {
        // The check comes before rpos moves, so a refused read leaves the position where it was.
        // The result is the index of the first claimed byte.
        var at = rpos;
        if (n < 0 || at < 0 || at + n > wpos)
            throw new StreamUnderflowException($"read of {n} bytes at {at} passes the end of the data ({wpos})");
        rpos = at + n;
        return at;
    }

    public sbyte readInt8() => (sbyte)datas_[take(1)];
    public byte readUint8() => datas_[take(1)];
    public short readInt16() => BinaryPrimitives.ReadInt16LittleEndian(datas_.AsSpan(take(2)));
    public ushort readUint16() => BinaryPrimitives.ReadUInt16LittleEndian(datas_.AsSpan(take(2)));
    public int readInt32() => BinaryPrimitives.ReadInt32LittleEndian(datas_.AsSpan(take(4)));
    public uint readUint32() => BinaryPrimitives.ReadUInt32LittleEndian(datas_.AsSpan(take(4)));
    public long readInt64() => BinaryPrimitives.ReadInt64LittleEndian(datas_.AsSpan(take(8)));
    public ulong readUint64() => BinaryPrimitives.ReadUInt64LittleEndian(datas_.AsSpan(take(8)));
    public float readFloat() => BinaryPrimitives.ReadSingleLittleEndian(datas_.AsSpan(take(4)));
    public double readDouble() => BinaryPrimitives.ReadDoubleLittleEndian(datas_.AsSpan(take(8)));

    public string readString()
    {
        var start = rpos;
        // The search ends at wpos, so a zero left over from older data beyond it cannot serve as
        // the terminator. A terminator right at rpos gives an empty string, and the zero itself is
        // consumed but not returned.
        var end = Array.IndexOf(datas_, (byte)0, start, Math.Max(0, wpos - start));
        if (end < 0) throw new StreamUnderflowException("string without its terminating zero byte");
        rpos = end + 1;
        return Encoding.ASCII.GetString(datas_, start, end - start);
    }

    public byte[] readBlob()
    {
        var n = readBlobCount();
        var result = new byte[n];
        Buffer.BlockCopy(datas_, take(n), result, 0, n);
        return result;
    }

    private int readBlobCount()
    {
        // Passing the check below also proves that the count fits an int. On failure the four
        // count bytes are already consumed.
        var n = readUint32();
        // The count is checked before anything is allocated for it.
        if (n > (uint)(wpos - rpos)) throw new StreamUnderflowException($"blob of {n} bytes, only {wpos - rpos} left");
        return (int)n;
    }

    public byte[] readPython() => readBlob();

    public string readUnicode()
    {
        var n = readBlobCount();
        return Encoding.UTF8.GetString(datas_, take(n), n);
    }

    public int readBlobToArray(byte[] array, int index)
    {
        var n = readBlobCount();
        Buffer.BlockCopy(datas_, take(n), array, index, n);
        return n;
    }

    public byte[] readEntitycall()
    {
        // The field is 16 bytes wide and must be stepped over so that the next read starts at the
        // right place.
        take(16);
        return Array.Empty<byte>();
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so the components are read in the order X, Y, Z,
    /// W.
    /// </summary>
    public Vector2 readVector2() => new(readFloat(), readFloat());
    public Vector3 readVector3() => new(readFloat(), readFloat(), readFloat());
    public Vector4 readVector4() => new(readFloat(), readFloat(), readFloat(), readFloat());

    public Vector2 readPackXZ()
    {
        // Three bytes, highest first, unlike the little-endian values elsewhere: bit 23 is the
        // sign of X, bits 22-12 its code, bit 11 the sign of Z, bits 10-0 its code. The bytes 90
        // 01 00 give code 0x100 for both with only the X sign set, hence (-2, 2).
        var at = take(3);
        var d = (uint)(datas_[at] << 16 | datas_[at + 1] << 8 | datas_[at + 2]);
        return new Vector2(unpack((d >> 12) & 0x7FF, 15, (d & 0x800000) != 0), unpack(d & 0x7FF, 15, (d & 0x800) != 0));
    }

    public float readPackY()
    {
        // The top bit is the sign and the lower 15 bits are the code. Code 0x800 shifted by 12 is
        // 0x800000, which unpacks to 2.
        var v = readUint16();
        return unpack((uint)(v & 0x7FFF), 12, (v & 0x8000) != 0);
    }

    public Vector3 readPackXYZ()
    {
        // Fixed point in steps of 0.25: 11 bits of x, 11 bits of z, then 10 bits of y at the top.
        // x and z cover -256 to 255.75 and y covers -128 to 127.75; an all-zero word is (-256,
        // -128, -256).
        var v = readUint32();
        var x = (v & 0x7FF) * 0.25f - 256f;
        var z = ((v >> 11) & 0x7FF) * 0.25f - 256f;
        var y = (v >> 22) * 0.25f - 128f;
        return new Vector3(x, y, z);
    }

    private static float unpack(uint code, int shift, bool negative)
    {
        // 0x40000000 is the float 2.0, and the shifted code fills its low exponent bits and high
        // mantissa bits, so steps are fine near zero and coarser further out. Subtracting 2 makes
        // code 0 come out as 0. With shift 15, code 0x100 gives 0x40800000 = 4.0, so 2.0, and the
        // largest code 0x7FF gives 509.
        var p = new PackFloatXType { uv = 0x40000000u | (code << shift) };
        p.fv -= 2.0f;
        // The sign is set after the subtraction; set earlier, it would make the 2.0 offset add to
        // the magnitude.
        if (negative) p.uv |= 0x80000000u;
        return p.fv;
    }

    // ---- writes ------------------------------------------------------------------------------------------

    private Span<byte> put(int n)
    {
        // Typed writes throw here when the buffer is full, before wpos moves, whereas the string,
        // blob and raw writers test the space first, log and write nothing.
        if (wpos + n > datas_.Length) throw new ArgumentOutOfRangeException(nameof(n), $"write of {n} bytes at {wpos} passes the capacity {datas_.Length}");
        var span = datas_.AsSpan(wpos, n);
        wpos += n;
        return span;
    }

    public void writeInt8(sbyte v) => put(1)[0] = (byte)v;
    public void writeUint8(byte v) => put(1)[0] = v;
    public void writeInt16(short v) => BinaryPrimitives.WriteInt16LittleEndian(put(2), v);
    public void writeUint16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(put(2), v);
    public void writeInt32(int v) => BinaryPrimitives.WriteInt32LittleEndian(put(4), v);
    public void writeUint32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(put(4), v);
    public void writeInt64(long v) => BinaryPrimitives.WriteInt64LittleEndian(put(8), v);
    public void writeUint64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(put(8), v);
    public void writeFloat(float v) => BinaryPrimitives.WriteSingleLittleEndian(put(4), v);
    public void writeDouble(double v) => BinaryPrimitives.WriteDoubleLittleEndian(put(8), v);

    public void writeVector2(Vector2 v) { writeFloat(v.X); writeFloat(v.Y); }
    public void writeVector3(Vector3 v) { writeFloat(v.X); writeFloat(v.Y); writeFloat(v.Z); }
    public void writeVector4(Vector4 v) { writeFloat(v.X); writeFloat(v.Y); writeFloat(v.Z); writeFloat(v.W); }

    public void writeString(string v)
    {
        if (v.Length + 1 > space())
        {
            Dbg.ERROR_MSG("memorystream::writeString: no free!");
            return;
        }
        var span = put(v.Length + 1);
        // Each char takes exactly one byte, so the size claimed from v.Length holds even when a
        // non-ASCII char becomes a question mark.
        for (var i = 0; i < v.Length; i++) span[i] = v[i] < 0x80 ? (byte)v[i] : (byte)'?';
        span[v.Length] = 0;
    }

    public void writeBlob(byte[] v)
    {
        // Count and bytes are tested together, so a blob is written whole or not at all, never a
        // count without its data.
        if (4 + v.Length > space())
        {
            Dbg.ERROR_MSG("memorystream::writeBlob: no free!");
            return;
        }
        writeUint32((uint)v.Length);
        v.CopyTo(put(v.Length));
    }

    /// <summary>Copies exactly <paramref name="size"/> bytes of <paramref name="v"/> from <paramref name="offset"/>.</summary>
    public void writeRawStream(byte[] v, ushort offset, ushort size)
    {
        // The count written must match the count the bundle reserved; a short copy would desynchronise the peer.
        if (offset + size > v.Length)
        {
            Dbg.ERROR_MSG($"memorystream::writeRawStream: range {offset}+{size} passes the source of {v.Length} bytes!");
            return;
        }
        if (size > space())
        {
            Dbg.ERROR_MSG("memorystream::writeRawStream: no free!");
            return;
        }
        v.AsSpan(offset, size).CopyTo(put(size));
    }

    /// <summary>
    /// The 16 bytes are zeroed explicitly because the claimed span may still hold bytes of earlier
    /// data.
    /// </summary>
    public void writeEntitycall(byte[]? v) => put(16).Clear();

    public void append(byte[] datas, int offset, int size)
    {
        if (space() < size) reserve(size);
        Buffer.BlockCopy(datas, offset, datas_, wpos, size);
        wpos += size;
    }

    // Doubling keeps a body that arrives in many small runs linear in its size: each byte is copied a bounded
    // number of times. Callers check lengths from the wire against their cap before they append.
    private void reserve(int size)
    {
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(size), $"append of {size} bytes");
        var needed = (long)wpos + size;
        if (needed > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(size), $"append of {size} bytes at {wpos} passes the largest buffer");
        // The larger of the exact need and twice the capacity wins. At capacity 5840 with 5000
        // bytes used, appending 2000 grows to 11680, while appending 20000 grows to 25000.
        var capacity = Math.Max(needed, Math.Min(Array.MaxLength, (long)datas_.Length * 2));
        var grown = new byte[capacity];
        // Everything up to wpos is copied, including bytes already read, so rpos stays valid.
        Buffer.BlockCopy(datas_, 0, grown, 0, wpos);
        datas_ = grown;
    }

    // ---- positions and buffer ----------------------------------------------------------------------------

    public int length() => wpos - rpos;
    public int space() => datas_.Length - wpos;
    /// <summary>
    /// Goes through take, so a negative skip or one past wpos throws instead of moving the cursor.
    /// </summary>
    public void readSkip(int v) => take(v);
    public void done() => rpos = wpos;
    public bool readEOF() => BUFFER_MAX - rpos <= 0;

    public void clear()
    {
        rpos = wpos = 0;
        // A buffer grown for one large body is let go here, so that a pooled or long-lived stream
        // does not hold on to that memory.
        if (datas_.Length > BUFFER_MAX) datas_ = new byte[BUFFER_MAX];
    }

    /// <summary>
    /// Hands out the live array, not a copy. It is replaced when append grows the buffer or clear
    /// shrinks it, so a kept reference can go stale.
    /// </summary>
    public byte[] data() => datas_;
    public void setData(byte[] data) => datas_ = data;

    /// <summary>
    /// Neither this nor setData moves the cursors; the caller must set them to suit the new array.
    /// </summary>
    public byte[] setBuffer(byte[] buffer)
    {
        var old = datas_;
        datas_ = buffer;
        return old;
    }

    public void swap(MemoryStream stream)
    {
        (rpos, stream.rpos) = (stream.rpos, rpos);
        (wpos, stream.wpos) = (stream.wpos, wpos);
        (datas_, stream.datas_) = (stream.datas_, datas_);
    }

    /// <summary>
    /// A copy of the unread bytes only, which stays valid when the stream is reused.
    /// </summary>
    public byte[] getbuffer() => datas_.AsSpan(rpos, length()).ToArray();

    public string toString()
    {
        var s = new StringBuilder();
        for (int i = rpos, n = 0; i < wpos; i++, n++)
        {
            // The text starts over at the 200th byte and every 200 after it, so only the tail is
            // returned: 250 unread bytes yield the last 51.
            if (n % 200 == 199) s.Clear();
            s.Append(datas_[i]).Append(' ');
        }
        return s.ToString();
    }
}
