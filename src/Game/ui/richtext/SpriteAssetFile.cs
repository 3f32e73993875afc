/*
 * Turns a JSON description of inline pictures into a SpriteAsset whose frames carry sprites and
 * atlas coordinates. Load fetches the bytes, works out the asset's folder and calls Parse, which
 * does no resource lookups itself but asks two callbacks for sprites and textures. Malformed JSON
 * or a wrong root refuses the whole asset with an error text, whereas a bad group or frame costs
 * at most itself. FromAtlas answers the sprite callback and shares one table of sheets across a
 * single Load, so frames of the same atlas do not read it again.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Game.Resources;

namespace Game.Ui;

/// <summary>
/// A sprite asset as a data asset: <c>{"$type":"SpriteAsset","AssetName","ID","texSource":"emoji.png",
/// "listSpriteGroup":[{"tag","width","size","x","y","spritegroups":[{"tag","sprite":"emoji.atlas#smile_0"}]}]}</c>.
/// Paths are relative to the asset's folder. A frame's coordinates are its sprite's rectangle in the atlas.
/// </summary>
public static class SpriteAssetFile
{
    public const string Extension = ".asset";
    public const string TypeName = "SpriteAsset";
    /// <summary>
    /// Counts groups kept, not list entries: an entry skipped for not being an object uses up none
    /// of the limit.
    /// </summary>
    public const int MaxGroups = 4096;
    public const int MaxFrames = 256;

    /// <summary>Reads an asset; null with <paramref name="error"/> when it is not one. Frames are resolved by <paramref name="sprite"/>.</summary>
    public static SpriteAsset? Parse(byte[] json, Func<string, Sprite?> sprite, Func<string, Texture2D?> texture, out string error, List<string>? problems = null)
    {
        error = "";
        try
        {
            // The format nests five deep (root, group list, group, frame list, frame), so 10
            // leaves room for properties the reader ignores. The document is disposed on return,
            // so only copied strings and numbers may go into the asset.
            using var doc = JsonValues.Parse(json, new JsonDocumentOptions { MaxDepth = 10 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            if (JsonValues.GetString(root, "$type") != TypeName) { error = $"\"$type\" is not \"{TypeName}\""; return null; }
            // An ID that is absent, not a number or not a 32-bit integer, such as 1.5, becomes 0
            // without a report.
            var asset = new SpriteAsset
            {
                AssetName = JsonValues.GetString(root, "AssetName") ?? "",
                ID = JsonValues.TryGetProperty(root, "ID", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out var n) ? n : 0,
            };
            if (JsonValues.GetString(root, "texSource") is { Length: > 0 } tex) asset.texSource = texture(tex);
            // A missing list is a valid asset with no groups; only a list of the wrong kind is
            // refused.
            if (!JsonValues.TryGetProperty(root, "listSpriteGroup", out var groups)) return asset;
            if (groups.ValueKind != JsonValueKind.Array) { error = "\"listSpriteGroup\" is not a list"; return null; }
            foreach (var g in groups.EnumerateArray())
            {
                if (asset.listSpriteGroup.Count >= MaxGroups) { problems?.Add($"more than {MaxGroups} groups; the rest are left out"); break; }
                if (g.ValueKind != JsonValueKind.Object) { problems?.Add("a group that is not an object is left out"); continue; }
                var group = new SpriteInfoGroup
                {
                    tag = JsonValues.GetString(g, "tag") ?? "",
                    width = Number(g, "width", 1),
                    size = Number(g, "size", 100),
                    x = Number(g, "x", 0),
                    y = Number(g, "y", 0),
                };
                if (JsonValues.TryGetProperty(g, "spritegroups", out var frames) && frames.ValueKind == JsonValueKind.Array)
                    foreach (var f in frames.EnumerateArray())
                    {
                        if (group.spritegroups.Count >= MaxFrames) { problems?.Add($"group {group.tag}: more than {MaxFrames} frames"); break; }
                        if (f.ValueKind != JsonValueKind.Object) continue;
                        var name = JsonValues.GetString(f, "sprite");
                        var s = string.IsNullOrEmpty(name) ? null : sprite(name);
                        // The frame is still added without its sprite, so later frames keep their
                        // place in the run; readers must accept a null sprite with an empty uv
                        // array.
                        if (s == null) problems?.Add($"group {group.tag}: sprite \"{name}\" is missing");
                        group.spritegroups.Add(new SpriteInfo { sprite = s, tag = JsonValues.GetString(f, "tag") ?? "", uv = Corners(s) });
                    }
                asset.listSpriteGroup.Add(group);
            }
            return asset;
        }
        catch (JsonException ex)
        {
            error = "bad JSON: " + ex.Message;
            return null;
        }
    }

    /// <summary>
    /// The finite check catches numbers too large for a float: a size of 1e99 reads as infinity and
    /// falls back to 100. Zero and negative values pass through.
    /// </summary>
    private static float Number(JsonElement e, string name, float fallback) =>
        JsonValues.TryGetProperty(e, name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : fallback;

    /// <summary>A frame's atlas coordinates at its corners: top left, top right, bottom right, bottom left.</summary>
    public static Vector2[] Corners(Sprite? s)
    {
        if (s == null) return [];
        var uv = s.outerUV;
        // The top edge takes YMax. A rectangle with X from 0 to 0.25 and Y from 0.5 to 1 gives
        // (0,1), (0.25,1), (0.25,0.5), (0,0.5).
        return [new(uv.XMin, uv.YMax), new(uv.XMax, uv.YMax), new(uv.XMax, uv.YMin), new(uv.XMin, uv.YMin)];
    }

    /// <summary>Loads an asset by its path through the resources; null, logged, when it is missing or bad.</summary>
    public static SpriteAsset? Load(string path)
    {
        if (ResLoad.LoadResources(path, typeof(TextAsset)) is not TextAsset text)
        {
            Log.Warning($"ui: the sprite asset {path} was not found");
            return null;
        }
        int slash = path.LastIndexOf('/');
        // The slash is kept so that names can be appended directly: "ui/emoji/a.asset" gives
        // "ui/emoji/", and a path without a slash gives "".
        string folder = slash < 0 ? "" : path[..(slash + 1)];
        var problems = new List<string>();
        var sheets = new Dictionary<string, (SpriteSheet? Sheet, Texture2D? Texture)>(StringComparer.Ordinal);
        var asset = Parse(text.Bytes, name => FromAtlas(folder, name, sheets, problems),
            name => ResLoad.LoadResources(folder + name, typeof(Texture2D)) as Texture2D, out var error, problems);
        if (asset == null) Log.Error($"ui: the sprite asset {path} is refused: {error}");
        // Runs for a refused asset too, so problems gathered before the refusal are still logged.
        foreach (var p in problems) Log.Warning($"ui: sprite asset {path}: {p}");
        return asset;
    }

    /// <summary>A "file.atlas#name" frame: the sheet and its texture read once through the resources.</summary>
    private static Sprite? FromAtlas(string folder, string name, Dictionary<string, (SpriteSheet? Sheet, Texture2D? Texture)> sheets, List<string> problems)
    {
        int hash = name.IndexOf('#');
        // Without a "#", or with nothing before it, the whole name is loaded as a sprite resource
        // of its own.
        if (hash <= 0) return ResLoad.LoadResources(folder + name, typeof(Sprite)) as Sprite;
        string file = name[..hash], sprite = name[(hash + 1)..];
        if (!sheets.TryGetValue(file, out var entry))
        {
            SpriteSheet? sheet = null;
            Texture2D? tex = null;
            if (ResLoad.LoadResources(folder + file, typeof(TextAsset)) is TextAsset bytes)
            {
                sheet = SpriteSheet.Parse(bytes.Bytes, atlas: true, out var why);
                if (sheet == null) problems.Add($"the atlas {file} is refused: {why}");
                else tex = ResLoad.LoadResources(folder + sheet.Texture, typeof(Texture2D)) as Texture2D;
            }
            // Failures are stored as well: a missing or refused atlas is not loaded again for its
            // next frame, and its refusal is noted once.
            sheets[file] = entry = (sheet, tex);
        }
        if (entry.Sheet?.Find(sprite) is not { } d || entry.Texture == null) return null;
        // The sheet's pivot is a fraction of the frame and is scaled to its size here: (0.5, 0.5)
        // on a 64 by 32 rectangle becomes (32, 16).
        return Sprite.Create(entry.Texture, d.Rect, d.Pivot * d.Rect.Size, d.Border, d.Name);
    }
}
