using System.Numerics;
using System.Text.Json;
using Engine;
using Game.Net;

namespace Game.World;

/// <summary>
/// The polygons of one use of areas (general areas, environment, fishing, invasion): a list of outlines on the
/// ground plane, possibly of several scenes. Stored as a JSON text asset:
/// <c>{"areas":[{"id":1,"sceneName":"world8192","polygon":[[x,z],…]}]}</c>.
/// </summary>
public sealed class AreaData
{
    public List<AreaInfo> areas = new();

    /// <summary>One area: its id (the key of its `worldConfig_Area` row), its scene and its outline in order.</summary>
    public sealed class AreaInfo : IComparable<AreaInfo>
    {
        public int id;
        public string sceneName = "";
        public List<Vector2> polygon = new();

        public bool IsContains(Vector3 point) => IsContains(point.X, point.Z);

        public bool IsContains(Vector2 point) => IsContains(point.X, point.Y);

        /// <summary>Every vertex of <paramref name="other"/> lies inside this outline; true for an empty one.</summary>
        public bool IsContains(AreaInfo other)
        {
            foreach (var p in other.polygon)
                if (!IsContains(p.X, p.Y)) return false;
            return true;
        }

        // Crossing count with each edge's z range taken half-open (min <= z < max): a point level with a vertex
        // where the outline passes through meets only one of the two edges there, so it is not counted twice.
        private bool IsContains(float px, float pz)
        {
            var pts = polygon;
            int n = pts.Count;
            bool inside = false;
            for (int i = 0; i < n; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % n];
                if (a.Y == b.Y) continue;
                float lo = MathF.Min(a.Y, b.Y), hi = MathF.Max(a.Y, b.Y);
                if (pz < lo || pz >= hi) continue;
                if (px < a.X + (pz - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
            }
            return inside;
        }

        /// <summary>-1 when this id is below the other's, else 1 (equal ids too).</summary>
        public int CompareTo(AreaInfo? other) => other != null && id < other.id ? -1 : 1;

        public AreaInfo Copy() => new() { id = id, sceneName = sceneName, polygon = new List<Vector2>(polygon) };
    }

    /// <summary>Reads the stored form; null (and one logged error) when it is not an area list.</summary>
    public static AreaData? Parse(ReadOnlySpan<byte> json, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("areas", out var list) || list.ValueKind != JsonValueKind.Array)
                return Refuse(path, "no area list");
            var data = new AreaData();
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return Refuse(path, "an area is not an object");
                var info = new AreaInfo();
                if (e.TryGetProperty("id", out var id)) info.id = id.GetInt32();
                if (e.TryGetProperty("sceneName", out var scene)) info.sceneName = scene.GetString() ?? "";
                if (e.TryGetProperty("polygon", out var poly))
                {
                    foreach (var p in poly.EnumerateArray())
                    {
                        if (p.GetArrayLength() != 2) return Refuse(path, "a polygon point is not a pair");
                        var v = new Vector2(p[0].GetSingle(), p[1].GetSingle());
                        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Refuse(path, "a polygon point is not finite");
                        info.polygon.Add(v);
                    }
                }
                data.areas.Add(info);
            }
            return data;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            return Refuse(path, e.Message);
        }
    }

    public byte[] Write()
    {
        using var ms = new System.IO.MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartArray("areas");
            foreach (var a in areas)
            {
                w.WriteStartObject();
                w.WriteNumber("id", a.id);
                w.WriteString("sceneName", a.sceneName);
                w.WriteStartArray("polygon");
                foreach (var p in a.polygon)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(p.X);
                    w.WriteNumberValue(p.Y);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>The asset at a resource path as area data; null when it names none.</summary>
    public static AreaData? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Game.Resources.ResLoad.LoadResources(path, typeof(TextAsset)) is not TextAsset text)
        {
            Dbg.ERROR_MSG("AreaData::Load: no area data at " + path);
            return null;
        }
        return Parse(text.Bytes, path);
    }

    private static AreaData? Refuse(string path, string why)
    {
        Dbg.ERROR_MSG("AreaData::Parse: " + path + ": " + why);
        return null;
    }
}
