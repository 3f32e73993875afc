using System.IO.Compression;
using System.Text;

namespace Game.Tests.Combat;

/// <summary>Writes the server's stream messages as the connection raises them: start arguments, chunk streams, end key.</summary>
internal static class StreamWriter
{
    public static byte[] Gzip(string text) => Gzip(Encoding.UTF8.GetBytes(text));

    public static byte[] Gzip(byte[] raw)
    {
        var output = new System.IO.MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(raw);
        return output.ToArray();
    }

    public static object[] Start(short key, short type, uint size) => [key, type, size, "desc"];

    /// <summary>One chunk message: the key, then the blob (length and bytes), positioned at the payload.</summary>
    public static Game.Net.MemoryStream Chunk(short key, ReadOnlySpan<byte> bytes, uint? claimedLength = null)
    {
        var s = new Game.Net.MemoryStream();
        s.writeInt16(key);
        s.writeUint32(claimedLength ?? (uint)bytes.Length);
        s.append(bytes.ToArray(), 0, bytes.Length);
        return s;
    }

    public static IEnumerable<byte[]> Split(byte[] data, int size)
    {
        for (int i = 0; i < data.Length; i += size) yield return data[i..Math.Min(data.Length, i + size)];
    }
}
