using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Shipped Ogg clips with one page's end position changed and its checksum made right again.</summary>
public static class OggDamage
{
    public static byte[] Shipped(string path) =>
        File.ReadAllBytes(Path.Combine(ContentRootLocator.Find("content", AppContext.BaseDirectory)!, "fmod", path));

    /// <summary>The pages of a stream: where each starts and how long it is.</summary>
    public static List<(int At, int Length)> Pages(byte[] data)
    {
        var pages = new List<(int, int)>();
        for (int at = 0; at + 27 <= data.Length;)
        {
            int segments = data[at + 26], length = 27 + segments;
            for (int i = 0; i < segments && at + 27 + i < data.Length; i++) length += data[at + 27 + i];
            if (at + length > data.Length) break;
            pages.Add((at, length));
            at += length;
        }
        return pages;
    }

    /// <summary>A copy whose page <paramref name="page"/> (counted from the end when negative) ends at <paramref name="granule"/>.</summary>
    public static byte[] WithGranule(byte[] source, int page, long granule)
    {
        var data = (byte[])source.Clone();
        var pages = Pages(data);
        var (at, length) = pages[page < 0 ? pages.Count + page : page];
        BinaryPrimitives.WriteInt64LittleEndian(data.AsSpan(at + 6), granule);
        AudioClip.SealOggPage(data.AsSpan(at, length));
        return data;
    }
}
