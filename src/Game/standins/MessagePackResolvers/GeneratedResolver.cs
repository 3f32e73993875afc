using MessagePack.Formatters;

namespace MessagePack.Resolvers;

// Stands in for the generated resolver of the program's own data types (chunks, map entities, tasks); it knows no type yet.
public sealed class GeneratedResolver : IFormatterResolver
{
    public static readonly GeneratedResolver Instance = new();

    public IMessagePackFormatter<T>? GetFormatter<T>() => null;
}
