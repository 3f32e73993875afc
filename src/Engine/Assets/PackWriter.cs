using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes packs: a 16-byte lead ("EPAK", version 1, reserved, the archive's length as 64-bit little-endian), then
/// a ZIP archive of stored entries named by lower-case project path, with "pack.json" listing the assets and scenes.
/// The same inputs always give the same bytes: entries are sorted and carry one fixed time.
/// </summary>
public static class PackWriter
{
    public const int HeaderSize = 16;
    public const string IndexEntry = "pack.json";
    public const string Format = "pack";
    public const int Major = 1;
    internal static ReadOnlySpan<byte> Magic => "EPAK"u8;
    private static readonly DateTimeOffset s_fixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The pack bytes of assets given by project path; two paths equal but for case are refused.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> assets, IEnumerable<string>? scenes = null)
    {
        var sorted = assets.OrderBy(a => AssetPath.Key(a.Key), StringComparer.Ordinal).ToList();
        for (int i = 1; i < sorted.Count; i++)
            if (AssetPath.Key(sorted[i].Key) == AssetPath.Key(sorted[i - 1].Key))
                throw new ArgumentException($"\"{sorted[i].Key}\" and \"{sorted[i - 1].Key}\" differ only in case");
        foreach (var a in sorted)
            if (!AssetPath.Validate(a.Key, out var why)) throw new ArgumentException($"asset path \"{a.Key}\" refused: {why}");

        using var zipBytes = new MemoryStream();
        using (var zip = new ZipArchive(zipBytes, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
        {
            Add(zip, IndexEntry, Index(sorted.Select(a => a.Key), (scenes ?? []).Order(StringComparer.Ordinal)));
            foreach (var (path, bytes) in sorted) Add(zip, AssetPath.Key(path), bytes);
        }
        var result = new byte[HeaderSize + zipBytes.Length];
        Magic.CopyTo(result);
        BinaryPrimitives.WriteUInt16LittleEndian(result.AsSpan(4), Major);
        BinaryPrimitives.WriteInt64LittleEndian(result.AsSpan(8), zipBytes.Length);
        zipBytes.Position = 0;
        zipBytes.ReadExactly(result.AsSpan(HeaderSize));
        return result;
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
        entry.LastWriteTime = s_fixedTime;
        using var s = entry.Open();
        s.Write(bytes);
    }

    private static byte[] Index(IEnumerable<string> assets, IEnumerable<string> scenes)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", $"{Format}/{Major}");
            w.WriteStartArray("assets");
            foreach (var a in assets) w.WriteStringValue(a);
            w.WriteEndArray();
            w.WriteStartArray("scenes");
            foreach (var s in scenes) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
