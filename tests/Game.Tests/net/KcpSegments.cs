using System.Buffers.Binary;

namespace Game.Tests.Net;

/// <summary>
/// Raw KCP segments written and read from the published layout alone (24-byte little-endian header: conv u32,
/// cmd u8, frg u8, wnd u16, ts u32, sn u32, una u32, len u32, then the data), apart from the client's KCP.
/// </summary>
public readonly record struct KcpSegment(uint Conv, byte Cmd, byte Frg, ushort Wnd, uint Ts, uint Sn, uint Una, byte[] Data)
{
    public const byte Push = 81, Ack = 82, Wask = 83, Wins = 84;

    public byte[] ToBytes()
    {
        var b = new byte[24 + Data.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(b, Conv);
        b[4] = Cmd;
        b[5] = Frg;
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(6), Wnd);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), Ts);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), Sn);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), Una);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(20), (uint)Data.Length);
        Data.CopyTo(b, 24);
        return b;
    }

    public static List<KcpSegment> Parse(byte[] datagram)
    {
        var list = new List<KcpSegment>();
        var at = 0;
        while (at + 24 <= datagram.Length)
        {
            var d = datagram.AsSpan(at);
            var len = (int)BinaryPrimitives.ReadUInt32LittleEndian(d[20..]);
            list.Add(new KcpSegment(BinaryPrimitives.ReadUInt32LittleEndian(d), d[4], d[5], BinaryPrimitives.ReadUInt16LittleEndian(d[6..]),
                BinaryPrimitives.ReadUInt32LittleEndian(d[8..]), BinaryPrimitives.ReadUInt32LittleEndian(d[12..]),
                BinaryPrimitives.ReadUInt32LittleEndian(d[16..]), d.Slice(24, len).ToArray()));
            at += 24 + len;
        }
        if (at != datagram.Length) throw new InvalidDataException("trailing bytes in a datagram");
        return list;
    }
}
