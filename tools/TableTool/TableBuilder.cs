using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Game.Config;

namespace TableTool;

/// <summary>
/// Turns a designer's JSON into the config object of one table file. A keyed table is given as an array of
/// rows (each keyed by its m_Id) or as an object from key to row; a settings sheet as an object of up to ten
/// maps named "bools" … "uintarrays"; any other file as an object of its members. Member names are those of
/// the table, letter for letter: a name the table does not have is an error, not a silent drop.
/// </summary>
public static class TableBuilder
{
    private static readonly string[] SheetMaps =
        ["bools", "ints", "uints", "strings", "floats", "longs", "intarrays", "floatarrays", "floatarraylists", "uintarrays"];

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new Vector3Converter(), new Vector4Converter() },
    };

    /// <summary>The class of the file named by a table word: the keyed table of a record, else the class itself.</summary>
    // Data files whose names are not their class's.
    private static readonly Dictionary<string, Type> s_fileNames = new(StringComparer.Ordinal)
    {
        ["clientnpcconfig"] = typeof(ClientNPCData),
        ["dun_bigWorld"] = typeof(MapEntityCollection),
        ["dun_7000"] = typeof(MapEntityCollection),
    };

    public static Type FileType(string name)
    {
        if (s_fileNames.TryGetValue(name, out var named)) return named;
        var asm = typeof(ConfigSerializer).Assembly;
        var record = asm.GetType("Game.Config." + name);
        var table = asm.GetType("Game.Config." + name + "s");
        if (record != null && table?.GetProperty("m_items") is { } items && items.PropertyType.GetGenericArguments()[1] == record) return table;
        return record ?? throw new ArgumentException($"no config table or data file is named \"{name}\"");
    }

    public static object Build(string name, JsonNode? json)
    {
        var type = FileType(name);
        if (json == null) throw new JsonException("the rows are null");
        JsonNode shaped = type.GetProperty("m_items") is { } items && type.Name == name + "s"
            ? new JsonObject { ["m_items"] = KeyedRows(json, items.PropertyType.GetGenericArguments()[0]) }
            : IsSheet(type, name) ? SheetMembers(name, json) : json.DeepClone();
        DropEmptyCells(shaped);
        return shaped.Deserialize(type, Json) ?? throw new JsonException("the rows are null");
    }

    // A relation sheet's row (an event's map of per-state numbers) leaves an empty cell out: the client reads a
    // missing cell as "no relation", where a written 0 would be a barrier.
    private static void DropEmptyCells(JsonNode shaped)
    {
        if (shaped is not JsonObject members) return;
        foreach (var (member, value) in members)
        {
            if (!member.EndsWith("_uints", StringComparison.Ordinal) || value is not JsonObject rows) continue;
            foreach (var (_, row) in rows)
            {
                if (row is not JsonObject cells) continue;
                foreach (var key in cells.Where(c => c.Value == null || (c.Value is JsonValue v && v.TryGetValue(out string? text) && text.Trim().Length == 0))
                             .Select(c => c.Key).ToList())
                    cells.Remove(key);
            }
        }
    }

    private static bool IsSheet(Type type, string name) => type.GetProperty(name + "_bools") != null && type.GetProperty(name + "_uintarrays") != null;

    private static JsonObject KeyedRows(JsonNode json, Type keyType)
    {
        if (json is JsonObject byKey) return (JsonObject)byKey.DeepClone();
        if (json is not JsonArray rows) throw new JsonException("a keyed table is an array of rows or an object from key to row");
        var map = new JsonObject();
        foreach (var row in rows)
        {
            var id = row?["m_Id"] ?? throw new JsonException("a row has no m_Id");
            string key = keyType == typeof(string) ? id.GetValue<string>() : id.ToJsonString();
            if (map.ContainsKey(key)) throw new JsonException($"the key {key} occurs twice");
            map[key] = row.DeepClone();
        }
        return map;
    }

    private static JsonObject SheetMembers(string name, JsonNode json)
    {
        if (json is not JsonObject maps) throw new JsonException("a settings sheet is an object of its maps");
        var members = new JsonObject();
        foreach (var (map, values) in maps)
        {
            if (!SheetMaps.Contains(map)) throw new JsonException($"\"{map}\" is no map of a settings sheet (they are {string.Join(", ", SheetMaps)})");
            members[name + "_" + map] = values?.DeepClone();
        }
        return members;
    }

    /// <summary>[x, y, z] as designers write points.</summary>
    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = JsonSerializer.Deserialize<float[]>(ref reader, options);
            return v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : throw new JsonException("a Vector3 is [x, y, z]");
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z }, options);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = JsonSerializer.Deserialize<float[]>(ref reader, options);
            return v is { Length: 4 } ? new Vector4(v[0], v[1], v[2], v[3]) : throw new JsonException("a Vector4 is [x, y, z, w]");
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z, value.W }, options);
    }
}
