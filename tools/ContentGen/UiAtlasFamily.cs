using System.Text;
using System.Text.Json;
using Engine;

namespace ContentGen;

/// <summary>
/// The UI's common atlas: panel frame, button, input field, list row, progress bar (back and fill) and the
/// login backdrop, drawn by code into one texture, with the sprite list twice over: as the ".atlas" file the
/// templates name ("common.atlas#btn_common") and as the texture's ".tex.json" sidecar ("common.png#btn_common").
/// Rects and borders are in texture pixels from the bottom-left corner; borders run left, bottom, right, top.
/// </summary>
public sealed class UiAtlasFamily : IContentFamily
{
    public const string Folder = "Assets/Res/ui/atlas";
    public const string TextureName = "common.png";
    public const int Size = 256;

    public string Name => "ui";

    /// <summary>A sprite of the atlas, with what it looks like.</summary>
    public sealed record Sprite(string Name, int X, int Y, int Width, int Height, int[] Border, UiAtlasPainter.Style Style);

    public static readonly Sprite[] Sprites =
    [
        new("panel_frame", 0, 0, 64, 64, [16, 16, 16, 16], new(Fill: Rgba(20, 26, 44, 235), Edge: Rgba(120, 140, 190, 255), EdgeWidth: 3, Radius: 10)),
        new("btn_common", 64, 0, 64, 32, [12, 12, 12, 12], new(Fill: Rgba(218, 166, 74, 255), Edge: Rgba(150, 100, 30, 255), EdgeWidth: 2, Radius: 8)),
        new("input_field", 128, 0, 64, 32, [8, 8, 8, 8], new(Fill: Rgba(14, 18, 30, 240), Edge: Rgba(80, 96, 130, 255), EdgeWidth: 2, Radius: 4)),
        new("list_row", 192, 0, 64, 24, [8, 6, 8, 6], new(Fill: Rgba(40, 50, 78, 220), Edge: Rgba(70, 84, 120, 255), EdgeWidth: 1, Radius: 3)),
        new("progress_back", 0, 64, 64, 16, [6, 6, 6, 6], new(Fill: Rgba(10, 12, 20, 230), Edge: Rgba(90, 100, 130, 255), EdgeWidth: 1, Radius: 6)),
        new("progress_fill", 64, 64, 64, 16, [6, 6, 6, 6], new(Fill: Rgba(90, 200, 120, 255), Edge: Rgba(40, 130, 70, 255), EdgeWidth: 1, Radius: 6)),
        new("login_backdrop", 128, 64, 128, 128, [0, 0, 0, 0], new(Fill: Rgba(22, 34, 78, 255), Edge: Rgba(58, 100, 170, 255), EdgeWidth: 0, Radius: 0, Gradient: true)),
    ];

    internal static uint Rgba(byte r, byte g, byte b, byte a) => (uint)(r << 24 | g << 16 | b << 8 | a);

    public void Generate(OutputSet output)
    {
        WriteAtlas(output, Folder, "common", Size, Sprites);
        WriteAtlas(output, Folder, HudAtlas.Name, HudAtlas.Size, HudAtlas.Sprites);
        HudContent.Generate(output);
    }

    /// <summary>One atlas: "<paramref name="name"/>.png", its ".atlas" list and the texture's sidecar.</summary>
    internal static void WriteAtlas(OutputSet output, string folder, string name, int size, IReadOnlyList<Sprite> sprites)
    {
        var texture = name + ".png";
        var pixels = new byte[size * size * 4];
        foreach (var s in sprites) UiAtlasPainter.Paint(pixels, size, s.X, s.Y, s.Width, s.Height, s.Style);
        output.Add($"{folder}/{texture}", PngCodec.Encode(pixels, size, size, 4));
        output.Add($"{folder}/{name}.atlas", Json(w =>
        {
            w.WriteString("format", "atlas/1");
            w.WriteString("texture", texture);
            SpriteList(w, sprites, texture);
        }));
        output.Add($"{folder}/{texture}.tex.json", Json(w =>
        {
            w.WriteString("filter", "bilinear");
            w.WriteString("wrap", "clamp");
            w.WriteBoolean("mips", false);
            w.WriteBoolean("readable", false);
            SpriteList(w, sprites, null);
        }));
    }

    private static void SpriteList(Utf8JsonWriter w, IReadOnlyList<Sprite> sprites, string? texture)
    {
        w.WriteStartArray("sprites");
        foreach (var s in sprites)
        {
            w.WriteStartObject();
            w.WriteString("name", s.Name);
            if (texture != null) w.WriteString("texture", texture);
            Numbers(w, "rect", s.X, s.Y, s.Width, s.Height);
            w.WriteStartArray("pivot");
            w.WriteNumberValue(0.5);
            w.WriteNumberValue(0.5);
            w.WriteEndArray();
            Numbers(w, "border", s.Border);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void Numbers(Utf8JsonWriter w, string name, params int[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    internal static byte[] Json(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        stream.Write("\n"u8);
        return stream.ToArray();
    }
}
