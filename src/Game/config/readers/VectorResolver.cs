using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers;

/// <summary>Serves the lenient vector formatters ahead of the standard resolver, whose own demand exact lengths.</summary>
public sealed class VectorResolver : IFormatterResolver
{
    public static readonly VectorResolver Instance = new();

    private VectorResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() =>
        typeof(T) == typeof(Vector3) ? (IMessagePackFormatter<T>)(object)Vector3Formatter.Instance
        : typeof(T) == typeof(Vector4) ? (IMessagePackFormatter<T>)(object)Vector4Formatter.Instance
        : null;
}
