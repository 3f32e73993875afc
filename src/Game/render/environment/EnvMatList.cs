/*
 * Holds the ids of open-world areas with their own material overrides, read from a JSON asset.
 * Load fetches the bytes and Parse turns them into a list, which HasEnvArea then searches;
 * EnvironmentManager keeps the result and treats a null list as no area having overrides.
 */
using System.Text.Json;
using Engine;
using Game.Resources;

namespace Game.Render.Environment;

/// <summary>Which open-world areas have a material override asset.</summary>
public sealed class EnvMatList : EngineObject
{
    public const string AssetPath = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/EnvMatList.asset";

    public List<int> m_envIds = new();

    public EnvMatList() : base(nameof(EnvMatList)) { }

    public bool HasEnvArea(int areaId) => m_envIds.Contains(areaId);

    /// <summary>The list at a path, or null when there is none or it is not <c>{"m_envIds": [ids]}</c>.</summary>
    public static EnvMatList? Load(string path)
    {
        return EnvironmentSources.ReadAsset(path) is { } bytes ? Parse(bytes, path) : null;
    }

    public static EnvMatList? Parse(byte[] bytes, string path)
    {
        try
        {
            // Malformed JSON or nesting beyond four levels throws and is logged below; the
            // expected shape uses two.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("m_envIds", out var ids) || ids.ValueKind != JsonValueKind.Array)
                return null;
            var list = new EnvMatList();
            // Entries that are not 32-bit integers are skipped, not fatal: [3, "x", 2.5, 7] gives
            // 3 and 7.
            foreach (var id in ids.EnumerateArray())
                if (id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out var v)) list.m_envIds.Add(v);
            return list;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            Log.Error($"environment: the area material list \"{path}\" is refused: {ex.Message}");
            return null;
        }
    }
}
