/*
 * Answers, for a grid cell counted from 1, whether a block template or one of two silhouettes
 * exists, and converts those flag tables to and from JSON. Load fetches the text asset and hands
 * its bytes to Parse, which fills a new instance or logs the reason and returns null, so callers
 * must handle a missing config. The Has methods share one bounds-checked lookup, and Write
 * produces the same property names that Parse reads.
 */
using System.Text.Json;
using Engine;
using Game.Net;

namespace Game.World;

/// <summary>
/// Which blocks of the 64 × 64 open-world grid have templates: LOD0 and LOD1, the near and the far silhouettes.
/// Stored as a JSON text asset <c>{"blockExist":[…],"baimo02Exist":[…],"baimo03Exist":[…]}</c>, index
/// (x − 1) + (y − 1) × 64.
/// </summary>
public sealed class BigworldConfig
{
    public const int GridSize = 64;

    public List<bool> blockExist = new();
    public bool[] baimo02Exist = [];
    public bool[]? baimo03Exist;

    public bool HasBlock(int x, int z) => Flag(blockExist, x, z);

    public bool HasBaimo02(int x, int z) => Flag(baimo02Exist, x, z);

    public bool HasBaimo03(int x, int z) => baimo03Exist != null && Flag(baimo03Exist, x, z);

    // Indices outside 1..64 name no block: without the check x = 0 would read the previous row's last flag.
    private static bool Flag(IReadOnlyList<bool> flags, int x, int z)
    {
        if (x < 1 || x > GridSize || z < 1 || z > GridSize) return false;
        // Rows run along x: x = 3, z = 2 gives 2 + 1 × 64 = 66, and the last cell (64, 64) gives
        // 4095.
        int i = (x - 1) + (z - 1) * GridSize;
        // A table shorter than 4096 entries is accepted; the cells past its end count as absent.
        return i < flags.Count && flags[i];
    }

    public static BigworldConfig? Parse(ReadOnlySpan<byte> json, string path)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Refuse(path, "not an object");
            var config = new BigworldConfig();
            // A property that is missing keeps the field's default, so its lookups answer false.
            if (doc.RootElement.TryGetProperty("blockExist", out var b)) config.blockExist = Flags(b);
            if (doc.RootElement.TryGetProperty("baimo02Exist", out var b2)) config.baimo02Exist = Flags(b2).ToArray();
            if (doc.RootElement.TryGetProperty("baimo03Exist", out var b3)) config.baimo03Exist = Flags(b3).ToArray();
            return config;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return Refuse(path, e.Message);
        }
    }

    private static List<bool> Flags(JsonElement e)
    {
        var list = new List<bool>(GridSize * GridSize);
        // EnumerateArray throws InvalidOperationException on a non-array and GetBoolean on a
        // non-boolean; Parse catches it, so one bad entry refuses the whole config.
        foreach (var v in e.EnumerateArray()) list.Add(v.GetBoolean());
        return list;
    }

    public byte[] Write()
    {
        using var ms = new System.IO.MemoryStream();
        // The inner block disposes the writer, which flushes it, before the stream is copied out.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            WriteFlags(w, "blockExist", blockExist);
            WriteFlags(w, "baimo02Exist", baimo02Exist);
            // Null is left out, so reading the output back gives null again rather than an empty
            // array.
            if (baimo03Exist != null) WriteFlags(w, "baimo03Exist", baimo03Exist);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static void WriteFlags(Utf8JsonWriter w, string name, IEnumerable<bool> flags)
    {
        w.WriteStartArray(name);
        foreach (var f in flags) w.WriteBooleanValue(f);
        w.WriteEndArray();
    }

    public static BigworldConfig? Load(string path)
    {
        if (WorldAssets.LoadSync(path, typeof(TextAsset)) is not TextAsset text)
        {
            Dbg.ERROR_MSG("BigworldConfig::Load: no block table at " + path + "; no block is requested");
            return null;
        }
        return Parse(text.Bytes, path);
    }

    private static BigworldConfig? Refuse(string path, string why)
    {
        Dbg.ERROR_MSG("BigworldConfig::Parse: " + path + ": " + why);
        return null;
    }
}
