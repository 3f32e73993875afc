using System.Buffers;
using MessagePack;
using MessagePack.Resolvers;
using Game.Config.Readers;

namespace Game.Config;

/// <summary>
/// The serializer options every config table and data file is read with: the program's own registry, the
/// config tables' registry, the lenient vectors, then the library's standard resolver; LZ4 block-array
/// compression. Files arrive by download, so what they announce is bounded before anything is allocated.
/// </summary>
public static class ConfigSerializer
{
    /// <summary>The largest decompressed size a file may announce; far above the largest real table.</summary>
    public const int DefaultMaxDecompressedSize = 256 * 1024 * 1024;

    /// <summary>The deepest nesting a file may have; real files nest about ten levels.</summary>
    public const int DefaultMaxDepth = 64;

    public static readonly IFormatterResolver Resolver = CompositeResolver.Create(
        MessagePack.Resolvers.GeneratedResolver.Instance,
        ConfigDataGenerated.Resolvers.GeneratedResolver.Instance,
        VectorResolver.Instance,
        StandardResolver.Instance);

    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(Resolver)
        .WithCompression(MessagePackCompression.Lz4BlockArray)
        .WithSecurity(MessagePackSecurity.TrustedData.WithMaximumObjectGraphDepth(DefaultMaxDepth));

    /// <summary>The same without compression, for writing small plain fixtures.</summary>
    public static readonly MessagePackSerializerOptions PlainOptions = Options.WithCompression(MessagePackCompression.None);

    private static int s_maxDecompressedSize = DefaultMaxDecompressedSize;

    public static int MaxDecompressedSize
    {
        get => Volatile.Read(ref s_maxDecompressedSize);
        set => Volatile.Write(ref s_maxDecompressedSize, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value)));
    }

    /// <summary>Makes <see cref="Options"/> the serializer's default, as start-up does once before any file is read.</summary>
    public static void RegisterMessagePack() => MessagePackSerializer.DefaultOptions = Options;

    /// <summary>
    /// Reads the one value a file holds (plain, LZ4 block or LZ4 block array); bytes after it are ignored.
    /// Throws <see cref="MessagePackSerializationException"/> for anything it cannot read.
    /// </summary>
    public static T Deserialize<T>(byte[] bytes)
    {
        if (bytes.Length == 0) throw new MessagePackSerializationException("the file is empty");
        CheckAnnouncedSize(bytes);
        return MessagePackSerializer.Deserialize<T>(bytes, Options);
    }

    /// <summary>The total decompressed size the LZ4 wrapping announces, checked against the bound; 0 when plain.</summary>
    internal static long CheckAnnouncedSize(byte[] bytes)
    {
        try
        {
            var reader = new MessagePackReader(bytes);
            long total = 0;
            if (reader.NextMessagePackType == MessagePackType.Extension)
            {
                var header = reader.ReadExtensionFormatHeader();
                if (header.TypeCode != 99) return 0;
                total = reader.ReadInt64();
            }
            else if (reader.NextMessagePackType == MessagePackType.Array)
            {
                int n = reader.ReadArrayHeader();
                if (n == 0 || reader.End || reader.NextMessagePackType != MessagePackType.Extension) return 0;
                var header = reader.ReadExtensionFormatHeader();
                if (header.TypeCode != 98) return 0;
                var lengths = reader.ReadRaw(header.Length);
                var lr = new MessagePackReader(lengths);
                while (!lr.End)
                {
                    long len = lr.ReadInt64();
                    if (len < 0) throw new MessagePackSerializationException($"an LZ4 block announces a negative length {len}");
                    total += len;
                    if (total > MaxDecompressedSize) break;
                }
            }
            if (total < 0 || total > MaxDecompressedSize)
                throw new MessagePackSerializationException($"the file announces {total} decompressed bytes, more than the limit of {MaxDecompressedSize}");
            return total;
        }
        catch (EndOfStreamException ex)
        {
            throw new MessagePackSerializationException("the file ends inside its compression header", ex);
        }
    }
}
