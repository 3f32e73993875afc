/*
 * Reads, indexes and writes the visibility class of each terrain block. Load fetches the text
 * asset and passes its bytes to Parse, which fills only m_list. Init must run next to build
 * m_config, the index GetVisibleType searches, and again after m_list changes; before that,
 * lookups give Normal. Write serialises m_list, not the index.
 */
using System.Text.Json;
using Engine;
using Game.Config;
using Game.Net;

namespace Game.World;

/// <summary>
/// The visibility class of each open-world block's terrain, stored as the JSON text asset
/// <c>{"m_list":[{"m_id128":[x,y],"m_visibleType":n},…]}</c>. A block not listed is <see cref="SceneVisibleType.Normal"/>;
/// a block listed twice keeps its first entry.
/// </summary>
public sealed class TerrainVisibleTypeConfig
{
    public const string ConfigPath = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/TerrainVisibleTag.asset";

    public List<SceneVisibleTypeItem> m_list = new();
    public Dictionary<int, Dictionary<int, SceneVisibleType>> m_config = new();

    public void Init()
    {
        m_config.Clear();
        foreach (var item in m_list)
        {
            // m_list is public and may be filled by other means than Parse, so null items and
            // short ids are passed over here.
            if (item?.m_id128 is not { Length: >= 2 } id) continue;
            // The outer key is the block's x and the inner key its y, the order GetVisibleType
            // relies on.
            if (!m_config.TryGetValue(id[0], out var column)) m_config[id[0]] = column = new Dictionary<int, SceneVisibleType>();
            column.TryAdd(id[1], item.m_visibleType);
        }
    }

    public SceneVisibleType GetVisibleType(int x, int y) =>
        m_config.TryGetValue(x, out var column) && column.TryGetValue(y, out var type) ? type : SceneVisibleType.Normal;

    public static TerrainVisibleTypeConfig? Load(string path)
    {
        if (WorldAssets.LoadSync(path, typeof(TextAsset)) is not TextAsset text)
        {
            Dbg.ERROR_MSG("TerrainVisibleTypeConfig::Load: no terrain visibility table at " + path + "; terrain shows as its templates made it");
            return null;
        }
        return Parse(text.Bytes, path);
    }

    /// <summary>The table, or null (logged) when the document is not one; entries that name no block or hold no whole-number class are skipped, logged once.</summary>
    public static TerrainVisibleTypeConfig? Parse(byte[] json, string path)
    {
        JsonDocument doc;
        // The expected document nests four levels (root, m_list, entry, m_id128), so a limit of 8
        // leaves room and still rejects deep nesting as a JsonException.
        try { doc = JsonValues.Parse(json, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e)
        {
            Dbg.ERROR_MSG("TerrainVisibleTypeConfig::Parse: " + path + ": " + e.Message);
            return null;
        }
        // Elements are only readable while the document is open; ReadItem copies the numbers out,
        // so the returned config doesn't depend on it.
        using (doc)
        {
            if (!JsonValues.TryGetProperty(doc.RootElement, "m_list", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Dbg.ERROR_MSG("TerrainVisibleTypeConfig::Parse: " + path + ": no \"m_list\" array");
                return null;
            }
            var config = new TerrainVisibleTypeConfig();
            int skipped = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (ReadItem(e) is { } item) config.m_list.Add(item);
                else skipped++;
            }
            if (skipped > 0) Dbg.WARNING_MSG("TerrainVisibleTypeConfig::Parse: " + path + ": " + skipped + " entries name no block or hold no whole-number visibility class and are skipped");
            return config;
        }
    }

    private static SceneVisibleTypeItem? ReadItem(JsonElement e)
    {
        if (!JsonValues.TryGetProperty(e, "m_id128", out var id) || id.ValueKind != JsonValueKind.Array || id.GetArrayLength() != 2) return null;
        if (!JsonValues.TryGetInt32(id[0], out int x) || !JsonValues.TryGetInt32(id[1], out int y)) return null;
        // A missing m_visibleType counts as 0, but one that is present and not an int rejects the
        // entry.
        int type = 0;
        if (JsonValues.TryGetProperty(e, "m_visibleType", out var t) && !JsonValues.TryGetInt32(t, out type)) return null;
        // The cast does no range check, so a number without a named enum member is kept as it is.
        return new SceneVisibleTypeItem { m_id128 = [x, y], m_visibleType = (SceneVisibleType)type };
    }

    /// <summary>
    /// Needs non-null items with at least two indices each; only the first two are written.
    /// </summary>
    public byte[] Write()
    {
        using var ms = new System.IO.MemoryStream();
        // The writer buffers its output, so this inner block must end, and flush it, before
        // ms.ToArray runs.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartArray("m_list");
            foreach (var item in m_list)
            {
                w.WriteStartObject();
                w.WriteStartArray("m_id128");
                w.WriteNumberValue(item.m_id128[0]);
                w.WriteNumberValue(item.m_id128[1]);
                w.WriteEndArray();
                w.WriteNumber("m_visibleType", (int)item.m_visibleType);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
