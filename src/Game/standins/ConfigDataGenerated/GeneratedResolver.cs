using MessagePack;
using MessagePack.Formatters;

namespace ConfigDataGenerated.Resolvers;

// Stands in for the config helper's generated resolver of the config tables; it knows no type yet.
public sealed class GeneratedResolver : IFormatterResolver
{
    public static readonly GeneratedResolver Instance = new();

    public IMessagePackFormatter<T>? GetFormatter<T>() => null;
}
