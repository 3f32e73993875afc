using System.Buffers;
using MessagePack;

namespace Game.Tests.Config;

/// <summary>Writes raw MessagePack for fixtures, so that a test can hold forms our own writers never produce.</summary>
internal static class Mp
{
    public delegate void Body(ref MessagePackWriter writer);

    public static byte[] Bytes(Body body)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        body(ref writer);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>An LZ4 block array of the payload cut into <paramref name="blocks"/> blocks, each a literal-only LZ4 block.</summary>
    public static byte[] Lz4BlockArray(byte[] payload, int blocks)
    {
        var parts = new List<byte[]>();
        int size = (payload.Length + blocks - 1) / blocks;
        for (int at = 0; at < payload.Length; at += size) parts.Add(payload[at..Math.Min(payload.Length, at + size)]);
        return Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(parts.Count + 1);
            byte[] lengths = Bytes((ref MessagePackWriter lw) => { foreach (var p in parts) lw.Write(p.Length); });
            w.WriteExtensionFormat(new ExtensionResult(98, lengths));
            foreach (var p in parts) w.Write(LiteralBlock(p));
        });
    }

    /// <summary>A valid raw LZ4 block holding the bytes as one run of literals.</summary>
    public static byte[] LiteralBlock(byte[] data)
    {
        var block = new List<byte>();
        int n = data.Length;
        block.Add((byte)(Math.Min(n, 15) << 4));
        if (n >= 15)
        {
            int rest = n - 15;
            while (rest >= 255) { block.Add(255); rest -= 255; }
            block.Add((byte)rest);
        }
        block.AddRange(data);
        return block.ToArray();
    }
}
