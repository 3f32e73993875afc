/*
 * Builds and cuts the messages that the test peer exchanges, and packs and unpacks their bodies.
 * Fixed and Variable put a little-endian id, and a length where needed, before a body; Cut goes
 * the other way, asking ServerBound whether a length follows the id. WireBody appends fields and
 * WireReader takes them off with a cursor. Nothing in a body marks a field's type, so reads must
 * follow the order and widths of the writes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Game.Tests.Net;

/// <summary>The peer's message framing, from the wire format: u16 id, [u16 length | FFFF + u32], body.</summary>
public static class WireFrames
{
    /// <summary>Body lengths of the server-bound messages the test peer understands; -1 is variable.</summary>
    public static readonly Dictionary<ushort, int> ServerBound = new()
    {
        [2] = -1, [3] = -1, [4] = -1, [11] = 0, [12] = -1,
        [24] = 12, [25] = -1, [26] = -1, [29] = -1, [30] = -1, [52] = -1, [55] = -1,
        [200] = -1, [202] = -1, [205] = -1, [206] = 0, [302] = -1,
    };

    /// <summary>
    /// No length is written, so the receiver has to know it from the id: Fixed(11) is just the two
    /// bytes 0B 00.
    /// </summary>
    public static byte[] Fixed(ushort id, params byte[] body)
    {
        var b = new byte[2 + body.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(b, id);
        body.CopyTo(b, 2);
        return b;
    }

    public static byte[] Variable(ushort id, byte[] body)
    {
        // FFFF in the length field marks the long form, so a body of exactly 65535 bytes already
        // takes the 8-byte head; 65534 is the longest with the 4-byte one.
        var ex = body.Length >= 0xFFFF;
        var b = new byte[(ex ? 8 : 4) + body.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(b, id);
        if (ex)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(2), 0xFFFF);
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)body.Length);
        }
        else
        {
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(2), (ushort)body.Length);
        }
        body.CopyTo(b, ex ? 8 : 4);
        return b;
    }

    /// <summary>Cuts complete messages off the front of <paramref name="pending"/>.</summary>
    public static IEnumerable<(ushort id, byte[] body)> Cut(List<byte> pending)
    {
        // Runs lazily: nothing is cut until the caller enumerates. A message leaves pending before
        // it is yielded, so a caller that stops early finds the rest still in place.
        while (pending.Count >= 2)
        {
            var id = (ushort)(pending[0] | pending[1] << 8);
            // Without a known length the next message cannot be found, so an unknown id throws and
            // stays at the front of pending.
            if (!ServerBound.TryGetValue(id, out var len)) throw new InvalidDataException($"test peer: unknown message {id}");
            var head = 2;
            if (len == -1)
            {
                // Nothing has been removed yet, so a later call starts again at this id once more
                // bytes are in.
                if (pending.Count < 4) yield break;
                len = pending[2] | pending[3] << 8;
                head = 4;
            }
            if (pending.Count < head + len) yield break;
            var body = pending.GetRange(head, len).ToArray();
            pending.RemoveRange(0, head + len);
            yield return (id, body);
        }
    }
}

/// <summary>Writes and reads message bodies for the test peer.</summary>
public sealed class WireBody
{
    /// <summary>
    /// The writers append here and return this, so a chain reads in wire order: U8(1).U16(0x0203)
    /// gives 01 03 02.
    /// </summary>
    private readonly List<byte> _b = new();
    public WireBody U8(byte v) { _b.Add(v); return this; }
    public WireBody I8(sbyte v) { _b.Add((byte)v); return this; }
    public WireBody U16(ushort v) { _b.Add((byte)v); _b.Add((byte)(v >> 8)); return this; }
    public WireBody U32(uint v) { var s = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(s, v); _b.AddRange(s); return this; }
    public WireBody F32(float v) { var s = new byte[4]; BinaryPrimitives.WriteSingleLittleEndian(s, v); _b.AddRange(s); return this; }
    public WireBody Bytes(byte[] v) { _b.AddRange(v); return this; }
    public WireBody I32(int v) { var s = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(s, v); _b.AddRange(s); return this; }
    public WireBody U64(ulong v) { var s = new byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(s, v); _b.AddRange(s); return this; }
    public WireBody I64(long v) { var s = new byte[8]; BinaryPrimitives.WriteInt64LittleEndian(s, v); _b.AddRange(s); return this; }
    /// <summary>
    /// The zero ends the string for WireReader.Str. Characters outside ASCII are written as '?'.
    /// </summary>
    public WireBody Str(string v) { _b.AddRange(Encoding.ASCII.GetBytes(v)); _b.Add(0); return this; }
    /// <summary>
    /// Unlike Bytes, puts a u32 count first, which WireReader.Blob needs to find the end.
    /// </summary>
    public WireBody Blob(byte[] v) { var s = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(s, (uint)v.Length); _b.AddRange(s); _b.AddRange(v); return this; }
    public byte[] ToArray() => _b.ToArray();
}

/// <summary>
/// Keeps its place in _p, which a read moves past what it took. Reading beyond the end throws, as
/// does Str without a closing zero, where IndexOf gives -1 and the length turns negative.
/// </summary>
public sealed class WireReader(byte[] body)
{
    private int _p;
    public bool AtEnd => _p == body.Length;
    public byte U8() => body[_p++];
    public sbyte I8() => (sbyte)body[_p++];
    public ushort U16() { var v = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(_p)); _p += 2; return v; }
    public int I32() { var v = BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(_p)); _p += 4; return v; }
    public uint U32() { var v = BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(_p)); _p += 4; return v; }
    public float F32() { var v = BinaryPrimitives.ReadSingleLittleEndian(body.AsSpan(_p)); _p += 4; return v; }
    public ulong U64() { var v = BinaryPrimitives.ReadUInt64LittleEndian(body.AsSpan(_p)); _p += 8; return v; }
    public string Str() { var e = Array.IndexOf(body, (byte)0, _p); var s = Encoding.ASCII.GetString(body, _p, e - _p); _p = e + 1; return s; }
    public byte[] Blob() { var n = (int)BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(_p)); _p += 4; var v = body.AsSpan(_p, n).ToArray(); _p += n; return v; }
}
