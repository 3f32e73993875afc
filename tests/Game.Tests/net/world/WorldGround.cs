using System.Numerics;
using System.Text.Json;
using Engine;
using Game.World;

namespace Game.Tests.Net.World;

/// <summary>
/// The ground of the committed open world under a point, as the client finds it: the block's full-detail terrain
/// tile from its template, its height map, and a ray straight down onto the tile's height-field collider.
/// </summary>
public static class WorldGround
{
    /// <summary>The ground height at (x, z); null, with the reason, when the block's terrain cannot be read.</summary>
    public static float? HeightAt(string content, float x, float z, out string? error)
    {
        error = null;
        var template = Path.Combine(content, BigworldBlock.GetTemplatePath(BigworldBlock.GetLod0Name(BigMapLoader.IndexOf(x), BigMapLoader.IndexOf(z))));
        try
        {
            using var doc = JsonValues.Parse(File.ReadAllBytes(template));
            if (FindTerrain(doc.RootElement.GetProperty("root")) is not { } tile)
            {
                error = $"{template} has no terrain tile";
                return null;
            }
            var fields = tile.Component.GetProperty("fields");
            var heightMap = Path.Combine(content, fields.GetProperty("m_heightMap").GetProperty("asset").GetString() ?? "");
            var heights = TerrainRenderer.ReadHeightMap(File.ReadAllBytes(heightMap), out var refused);
            if (heights is null)
            {
                error = $"{heightMap}: {refused}";
                return null;
            }
            // A scene of its own on this thread, holding the one tile the ray is cast against.
            using var host = new HeadlessHost();
            var ground = new SceneObject("ground").Add<HeightfieldCollider>();
            ground.Transform.Position = Vector(tile.Node.GetProperty("transform").GetProperty("pos"));
            ground.Heights = heights;
            ground.CellSize = Vector(fields.GetProperty("m_cellSize"));
            if (Physics.CastRay(new Ray(new Vector3(x, 5000, z), -Vector3.UnitY), out var hit)) return hit.Point.Y;
            error = "no terrain under the point";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            error = $"{template}: {ex.Message}";
            return null;
        }
    }

    private static (JsonElement Node, JsonElement Component)? FindTerrain(JsonElement node)
    {
        if (node.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray())
                if (c.TryGetProperty("type", out var type) && type.GetString() == "TerrainRenderer") return (node, c);
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                if (FindTerrain(child) is { } found) return found;
        return null;
    }

    private static Vector3 Vector(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
}
