/*
 * Holds the visibility class of terrain blocks and answers lookups by block index. Load fetches
 * the text asset and passes its bytes to Parse, which fills m_list and calls Init to build the
 * nested dictionaries that GetVisibleType reads. Write goes the other way and serialises m_list
 * alone, so a change to the list reaches lookups only after Init runs again. Load and Parse log an
 * error and return null when they cannot produce a table.
 */
using System.Text.Json;
using Engine;
using Game.Config;
using Game.Net;

namespace Game.World;

/// <summary>
/// The visibility class of each open-world block's terrain, stored as a JSON text asset
/// <c>{"m_list":[{"m_id128":[x,y],"m_visibleType":n},…]}</c> with 1-based block indices; a block not listed is Normal.
/// </summary>
public sealed class TerrainVisibleTypeConfig
{
    public const string ConfigPath = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/TerrainVisibleTag.asset";

    public List<SceneVisibleTypeItem> m_list = new();
    /// <summary>
    /// Derived from m_list: the outer key is the block's x, the inner key its y.
    /// </summary>
    public Dictionary<int, Dictionary<int, SceneVisibleType>> m_config = new();

    /// <summary>Builds the lookup; the first item for a block wins.</summary>
    public void Init()
    {
        // Starting from an empty dictionary lets Init be repeated without keeping blocks since
        // removed from the list.
        m_config = new Dictionary<int, Dictionary<int, SceneVisibleType>>();
        foreach (var item in m_list)
        {
            if (item == null) continue;
            if (!m_config.TryGetValue(item.m_id128.x, out var column)) m_config[item.m_id128.x] = column = new Dictionary<int, SceneVisibleType>();
            // TryAdd leaves an existing key alone: if (3, 5) is listed with class 1 and then class
            // 2, it stays 1.
            column.TryAdd(item.m_id128.y, item.m_visibleType);
        }
    }

    /// <summary>
    /// Indices are used as given, with no shift from 0-based to 1-based.
    /// </summary>
    public SceneVisibleType GetVisibleType(int x, int y) =>
        m_config.TryGetValue(x, out var column) && column.TryGetValue(y, out var type) ? type : SceneVisibleType.Normal;

    /// <summary>
    /// All or nothing: one malformed item refuses the whole table, while an object without "m_list"
    /// gives a valid, empty one.
    /// </summary>
    public static TerrainVisibleTypeConfig? Parse(byte[] json, string path)
    {
        try
        {
            // The format itself nests four deep: root object, list, item, index pair.
            using var doc = JsonValues.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Refuse(path, "not an object");
            var config = new TerrainVisibleTypeConfig();
            if (JsonValues.TryGetProperty(doc.RootElement, "m_list", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) return Refuse(path, "\"m_list\" is not a list");
                int i = 0;
                foreach (var e in list.EnumerateArray())
                {
                    if (!JsonValues.TryGetProperty(e, "m_id128", out var id) || id.ValueKind != JsonValueKind.Array || id.GetArrayLength() != 2
                        || !JsonValues.TryGetInt32(id[0], out int x) || !JsonValues.TryGetInt32(id[1], out int y))
                        return Refuse(path, "item " + i + " has no block indices [x, y]");
                    // An item without a class reads as 0. The cast below does not check that a
                    // number matches a named class.
                    int type = 0;
                    if (JsonValues.TryGetProperty(e, "m_visibleType", out var t) && !JsonValues.TryGetInt32(t, out type))
                        return Refuse(path, "item " + i + " has a visibility class that is not a whole number");
                    config.m_list.Add(new SceneVisibleTypeItem { m_id128 = (x, y), m_visibleType = (SceneVisibleType)type });
                    i++;
                }
            }
            config.Init();
            return config;
        }
        catch (JsonException e)
        {
            return Refuse(path, e.Message);
        }
    }

    public byte[] Write()
    {
        using var ms = new System.IO.MemoryStream();
        // The writer buffers its output, so it has to be disposed before ms.ToArray() or the end
        // of the JSON would be missing.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartArray("m_list");
            foreach (var item in m_list)
            {
                w.WriteStartObject();
                w.WriteStartArray("m_id128");
                w.WriteNumberValue(item.m_id128.x);
                w.WriteNumberValue(item.m_id128.y);
                w.WriteEndArray();
                w.WriteNumber("m_visibleType", (int)item.m_visibleType);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The caller has to handle null, whether the asset is absent or its content was refused.
    /// </summary>
    public static TerrainVisibleTypeConfig? Load(string path = ConfigPath)
    {
        if (Game.Resources.ResLoad.LoadResources(path, typeof(TextAsset)) is not TextAsset text)
        {
            Dbg.ERROR_MSG("TerrainVisibleTypeConfig::Load: no terrain visibility table at " + path + "; every block's terrain is Normal");
            return null;
        }
        return Parse(text.Bytes, path);
    }

    /// <summary>
    /// Returns null so that Parse can log and leave in a single statement.
    /// </summary>
    private static TerrainVisibleTypeConfig? Refuse(string path, string why)
    {
        Dbg.ERROR_MSG("TerrainVisibleTypeConfig::Parse: " + path + ": " + why);
        return null;
    }
}
