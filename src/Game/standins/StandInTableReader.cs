using MessagePack;

namespace Game.Config;

// Stands in for the config helper's generated readers: decodes the few table files start-up reads
// (settings sheets as an array of up to ten maps, keyed tables as an array whose element 0 is the map).
internal static class StandInTableReader
{
    private static readonly MessagePackSerializerOptions s_options =
        MessagePackSerializerOptions.Standard.WithCompression(MessagePackCompression.Lz4BlockArray);

    public static object?[]? ReadArray(byte[] bytes) =>
        MessagePackSerializer.Deserialize<object?>(bytes, s_options) switch
        {
            null => null,
            object?[] a => a,
            var other => throw new MessagePackSerializationException($"expected an array, found {other.GetType().Name}"),
        };

    public static Dictionary<string, T> Map<T>(object?[] arr, int index, Func<object?, T> convert)
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        if (index >= arr.Length || arr[index] is not IDictionary<object, object?> map) return result;
        foreach (var (k, v) in map) result[(string)k] = convert(v);
        return result;
    }

    public static uint ToUInt(object? v) => Convert.ToUInt32(v);
    public static int ToInt(object? v) => Convert.ToInt32(v);
    public static bool ToBool(object? v) => (bool)v!;
    public static string? ToText(object? v) => (string?)v;
}
