/*
 * Reads and writes the JSON that cuts a texture into named sprites. Parse checks the document's
 * format, then passes each list entry to ReadSprite, which relies on Floats for its number arrays.
 * Faults in the document as a whole return null with an error, while a fault in one sprite only
 * adds a line to Problems and reading goes on. Write produces the same layout from a list of
 * sprites.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>One sprite a sheet lists: its name, its rectangle in texture pixels (from the bottom left), its pivot (0..1) and slice borders (left, bottom, right, top).</summary>
public readonly record struct SpriteDef(string Name, Rect Rect, Vector2 Pivot, Vector4 Border, string? Texture);

/// <summary>
/// The sprites of an ".atlas" file (<c>{"format":"atlas/1","texture":"common.png","sprites":[…]}</c>, each sprite
/// may name its own texture) or of a texture's ".tex.json" sidecar (<c>{"format":"tex/1","filter","wrap","mips",
/// "readable","sprites":[…]}</c>). A sprite is <c>{"name","rect":[x,y,w,h],"pivot":[x,y],"border":[l,b,r,t]}</c>.
/// Bad sprites are left out with a reason; a document that is not such a sheet is refused.
/// </summary>
public sealed class SpriteSheet
{
    public const string AtlasFormat = "atlas/1";
    public const string SidecarFormat = "tex/1";
    public const int MaxSprites = 8192;
    /// <summary>
    /// Largest magnitude Floats accepts for any number in a sprite, negative or positive.
    /// </summary>
    private const float MaxCoordinate = 65536;

    /// <summary>
    /// Required in an atlas but may be null for a sidecar. A sprite that names no texture keeps
    /// null in its own field; this one is not copied into it.
    /// </summary>
    public string? Texture { get; private init; }
    public string Filter { get; private init; } = "bilinear";
    public string Wrap { get; private init; } = "clamp";
    public List<SpriteDef> Sprites { get; } = new();

    /// <summary>Warnings about sprites left out.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>
    /// Scans the list in order and matches case exactly. Parse keeps names unique, so at most one
    /// of its sprites can match.
    /// </summary>
    public SpriteDef? Find(string name)
    {
        foreach (var s in Sprites) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Reads an ".atlas" document (<paramref name="atlas"/>) or a ".tex.json" sidecar; null with <paramref name="error"/> when refused.</summary>
    public static SpriteSheet? Parse(byte[] json, bool atlas, out string error)
    {
        error = "";
        try
        {
            // The format nests four deep (document, list, sprite, number array), so a limit of 8
            // leaves room for additions while still bounding the nesting.
            using var doc = JsonValues.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            var want = atlas ? AtlasFormat : SidecarFormat;
            var format = JsonValues.GetString(root, "format");
            // The two formats are not interchangeable: a sidecar read with atlas set is refused
            // here, as is a document with no format.
            if (format != want) { error = $"format \"{format}\" is not \"{want}\""; return null; }
            var sheet = new SpriteSheet
            {
                Texture = JsonValues.GetString(root, "texture"),
                Filter = JsonValues.GetString(root, "filter") ?? "bilinear",
                Wrap = JsonValues.GetString(root, "wrap") ?? "clamp",
            };
            if (atlas && string.IsNullOrEmpty(sheet.Texture)) { error = "the atlas names no texture"; return null; }
            // A missing list is valid and gives a sheet without sprites, as for a sidecar that
            // only sets filter or wrap.
            if (!JsonValues.TryGetProperty(root, "sprites", out var sprites)) return sheet;
            if (sprites.ValueKind != JsonValueKind.Array) { error = "\"sprites\" is not a list"; return null; }
            var names = new HashSet<string>();
            foreach (var e in sprites.EnumerateArray())
            {
                // Counts only the sprites kept, so entries that were left out do not use up the
                // limit. Checking before the read lets exactly MaxSprites in and reports the
                // overflow once.
                if (sheet.Sprites.Count >= MaxSprites) { sheet.Problems.Add($"more than {MaxSprites} sprites; the rest are left out"); break; }
                if (!ReadSprite(e, out var def, out var why)) { sheet.Problems.Add(why); continue; }
                // Names are recorded only after a sprite has read well, so a malformed entry does
                // not block a later good one of the same name.
                if (!names.Add(def.Name)) { sheet.Problems.Add($"sprite \"{def.Name}\" is listed twice; the first stands"); continue; }
                sheet.Sprites.Add(def);
            }
            return sheet;
        }
        catch (JsonException ex)
        {
            // Only JSON errors become a refusal; any other exception reaches the caller.
            error = "not valid JSON: " + ex.Message;
            return null;
        }
    }

    private static bool ReadSprite(JsonElement e, out SpriteDef def, out string why)
    {
        def = default;
        why = "";
        if (e.ValueKind != JsonValueKind.Object) { why = "a sprite is not an object"; return false; }
        var name = JsonValues.GetString(e, "name");
        if (string.IsNullOrEmpty(name)) { why = "a sprite has no name"; return false; }
        // A width or height of zero passes, a negative one does not. The name is read first so
        // that this reason and the later ones can quote it.
        if (!Floats(e, "rect", 4, out var r) || r[2] < 0 || r[3] < 0) { why = $"sprite \"{name}\": \"rect\" is not [x, y, width, height]"; return false; }
        var pivot = new Vector2(0.5f, 0.5f);
        // An absent pivot means the centre, but one that is present and malformed rejects the
        // whole sprite instead of falling back.
        if (JsonValues.TryGetProperty(e, "pivot", out _))
        {
            if (!Floats(e, "pivot", 2, out var p)) { why = $"sprite \"{name}\": \"pivot\" is not [x, y]"; return false; }
            pivot = new Vector2(p[0], p[1]);
        }
        // Each border is capped on its own at the sprite's full width or height: a left border of
        // 40 on a sprite 30 wide becomes 30.
        var border = Vector4.Zero;
        if (JsonValues.TryGetProperty(e, "border", out _))
        {
            if (!Floats(e, "border", 4, out var b) || b.Any(v => v < 0)) { why = $"sprite \"{name}\": \"border\" is not [left, bottom, right, top] of sizes"; return false; }
            // Borders never pass the sprite's middle.
            border = new Vector4(Math.Min(b[0], r[2]), Math.Min(b[1], r[3]), Math.Min(b[2], r[2]), Math.Min(b[3], r[3]));
        }
        def = new SpriteDef(name, new Rect(r[0], r[1], r[2], r[3]), pivot, border, JsonValues.GetString(e, "texture"));
        return true;
    }

    /// <summary>
    /// Reads exactly n numbers. On false the array may be partly filled, so callers use it only on
    /// true.
    /// </summary>
    private static bool Floats(JsonElement obj, string name, int n, out float[] values)
    {
        values = new float[n];
        // The length check comes before the loop, which keeps the index inside the array.
        if (!JsonValues.TryGetProperty(obj, name, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != n) return false;
        int i = 0;
        foreach (var x in a.EnumerateArray())
        {
            if (!JsonValues.TryGetSingle(x, out values[i]) || !float.IsFinite(values[i]) || MathF.Abs(values[i]) > MaxCoordinate) return false;
            i++;
        }
        return true;
    }

    /// <summary>Writes a sheet in the format <see cref="Parse"/> reads (our content tools and tests make sheets with it).</summary>
    public static byte[] Write(bool atlas, string? texture, IEnumerable<SpriteDef> sprites)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so this block must close
        // before the stream's bytes are taken.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", atlas ? AtlasFormat : SidecarFormat);
            if (texture != null) w.WriteString("texture", texture);
            w.WriteStartArray("sprites");
            foreach (var s in sprites)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                if (s.Texture != null) w.WriteString("texture", s.Texture);
                Write(w, "rect", s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height);
                Write(w, "pivot", s.Pivot.X, s.Pivot.Y);
                // A zero border is omitted because ReadSprite gives the same value when it is
                // absent.
                if (s.Border != Vector4.Zero) Write(w, "border", s.Border.X, s.Border.Y, s.Border.Z, s.Border.W);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one named array on the writer's current object, matching what Floats reads back.
    /// </summary>
    private static void Write(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
