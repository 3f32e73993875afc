/*
 * Draws sixteen 128-pixel pictures into one RGBA buffer and writes it as a PNG, together with a
 * JSON sprite list and two JSON sprite assets that refer to the sprites by name. Generate walks
 * the Sprites table twice, first to paint and then to list the rectangles, so an entry's index is
 * what ties a picture to its name. Paint builds each picture from shape helpers, which hand an
 * inside test to Fill; Fill visits the cell's pixels and Put writes the bytes. Later shapes
 * overwrite earlier ones, so the order of the drawing calls matters.
 */
using System.Text.Json;
using Engine;

namespace ContentGen;

/// <summary>
/// The inline pictures of the texts: 16 faces and icons drawn by code into one 512 × 512 atlas of 128-pixel cells,
/// its ".atlas" sprite list, and two sprite assets: "emoji0" (ID 0, the faces: smile, laugh of 3 frames, cry,
/// wink, angry, cool) and "emoji1" (ID 1, the icons: heart, coin of 2 frames, star, gem, sword, shield).
/// </summary>
public sealed class EmojiFamily : IContentFamily
{
    public const string Folder = "Assets/Res/art/emoji";
    /// <summary>
    /// Size / Cell must stay 4, because the cell arithmetic in Generate uses a literal 4 for the
    /// columns.
    /// </summary>
    public const int Size = 512;
    /// <summary>
    /// The coordinates in Paint are pixels chosen for a 128-pixel cell. Changing this value moves
    /// the cells but does not scale the shapes.
    /// </summary>
    public const int Cell = 128;

    /// <summary>
    /// Families.Find compares this exactly, including case, and Families.All sorts by it.
    /// </summary>
    public string Name => "emoji";

    /// <summary>
    /// Animation frames are looks of their own. The order here does not matter, since a picture's
    /// cell comes from its position in Sprites.
    /// </summary>
    private enum Look { Smile, Laugh0, Laugh1, Laugh2, Cry, Wink, Angry, Cool, Heart, Coin0, Coin1, Star, Gem, Sword, Shield, Spare }

    /// <summary>
    /// The index gives the cell: column i % 4, row i / 4. Sixteen entries fill the atlas; a
    /// seventeenth would land at row 4, where Put drops its pixels without an error and the listed
    /// rectangle would start at y = -128.
    /// </summary>
    private static readonly (string Sprite, Look Look)[] Sprites =
    [
        ("smile_0", Look.Smile), ("laugh_0", Look.Laugh0), ("laugh_1", Look.Laugh1), ("laugh_2", Look.Laugh2),
        ("cry_0", Look.Cry), ("wink_0", Look.Wink), ("angry_0", Look.Angry), ("cool_0", Look.Cool),
        ("heart_0", Look.Heart), ("coin_0", Look.Coin0), ("coin_1", Look.Coin1), ("star_0", Look.Star),
        ("gem_0", Look.Gem), ("sword_0", Look.Sword), ("shield_0", Look.Shield), ("spare_0", Look.Spare),
    ];

    /// <summary>The groups of each asset: tag, size in text units, frames.</summary>
    private static readonly (int Id, (string Tag, float Size, string[] Frames)[] Groups)[] AssetsOut =
    [
        (0, [("smile", 40, ["smile_0"]), ("laugh", 40, ["laugh_0", "laugh_1", "laugh_2"]), ("cry", 40, ["cry_0"]), ("wink", 40, ["wink_0"]), ("angry", 40, ["angry_0"]), ("cool", 40, ["cool_0"])]),
        (1, [("heart", 32, ["heart_0"]), ("coin", 32, ["coin_0", "coin_1"]), ("star", 32, ["star_0"]), ("gem", 32, ["gem_0"]), ("sword", 32, ["sword_0"]), ("shield", 32, ["shield_0"])]),
    ];

    public void Generate(OutputSet output)
    {
        // Four bytes per pixel, all zero at first, so what no shape covers stays fully
        // transparent.
        var px = new byte[Size * Size * 4];
        for (int i = 0; i < Sprites.Length; i++) Paint(px, (i % 4) * Cell, (i / 4) * Cell, Sprites[i].Look);
        output.Add($"{Folder}/emoji.png", PngCodec.Encode(px, Size, Size, 4));
        output.Add($"{Folder}/emoji.atlas", Json(w =>
        {
            w.WriteString("format", "atlas/1");
            w.WriteString("texture", "emoji.png");
            w.WriteStartArray("sprites");
            for (int i = 0; i < Sprites.Length; i++)
            {
                w.WriteStartObject();
                w.WriteString("name", Sprites[i].Sprite);
                // Rects run from the bottom left; the first row of cells is the image's top.
                int x = (i % 4) * Cell, y = Size - (i / 4 + 1) * Cell;
                // Written as x, y, width, height. For index 5 ("wink_0") the picture is painted at
                // (128, 128) from the top left, and its rectangle is 128, 512 - 2 * 128 = 256,
                // 128, 128.
                w.WriteStartArray("rect");
                foreach (var v in new[] { x, y, Cell, Cell }) w.WriteNumberValue(v);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }));
        foreach (var (id, groups) in AssetsOut)
            output.Add($"{Folder}/emoji{id}.asset", Json(w =>
            {
                w.WriteString("$type", "SpriteAsset");
                w.WriteString("AssetName", "emoji" + id);
                w.WriteNumber("ID", id);
                w.WriteString("texSource", "emoji.png");
                w.WriteStartArray("listSpriteGroup");
                foreach (var (tag, size, frames) in groups)
                {
                    w.WriteStartObject();
                    w.WriteString("tag", tag);
                    w.WriteNumber("size", size);
                    w.WriteNumber("width", 1);
                    w.WriteStartArray("spritegroups");
                    // Frames keep the order of the table. Each name must also appear in Sprites,
                    // since it becomes the part after "#" in the atlas reference and nothing here
                    // checks it.
                    foreach (var f in frames)
                    {
                        w.WriteStartObject();
                        w.WriteString("tag", f);
                        w.WriteString("sprite", "emoji.atlas#" + f);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }));
    }

    // ---- drawing: (x0, y0) is the cell's top-left pixel, rows run downwards ----

    private static void Paint(byte[] px, int x0, int y0, Look look)
    {
        const int c = Cell / 2;
        uint face = 0xF5C542FF, ink = 0x3A2A10FF, white = 0xFFFFFFFF;
        switch (look)
        {
            case Look.Smile or Look.Laugh0 or Look.Laugh1 or Look.Laugh2 or Look.Cry or Look.Wink or Look.Angry or Look.Cool:
                // The filled disc comes first, because the outline, eyes and mouth have to
                // overwrite it.
                Disc(px, x0, y0, c, c, 56, look == Look.Angry ? 0xE8613CFF : face);
                Ring(px, x0, y0, c, c, 56, 4, ink);
                if (look == Look.Cool) Bar(px, x0, y0, 26, 38, 102, 54, ink);
                else if (look == Look.Wink)
                {
                    Disc(px, x0, y0, 44, 48, 7, ink);
                    Bar(px, x0, y0, 74, 47, 94, 51, ink);
                }
                else
                {
                    Disc(px, x0, y0, 44, 48, 7, ink);
                    Disc(px, x0, y0, 84, 48, 7, ink);
                }
                if (look == Look.Cry) { Disc(px, x0, y0, 42, 66, 6, 0x4AA8FFFF); Disc(px, x0, y0, 86, 66, 6, 0x4AA8FFFF); }
                // The height of the open mouth in pixels: the three laugh frames widen it from 10
                // to 22, and 0 selects one of the curved mouths below.
                int open = look switch { Look.Laugh0 => 10, Look.Laugh1 => 16, Look.Laugh2 => 22, _ => 0 };
                // The mouth's flat upper edge stays at y = 78 in all three frames, so just the
                // lower edge moves: to 88, 94 and 100.
                if (open > 0) Half(px, x0, y0, c, 78, 28, open, ink);
                else if (look is Look.Cry or Look.Angry) Arc(px, x0, y0, c, 100, 22, 3, ink, up: true);
                else Arc(px, x0, y0, c, 72, 24, 3, ink, up: false);
                break;
            case Look.Heart:
                Disc(px, x0, y0, 44, 50, 22, 0xE0304EFF);
                Disc(px, x0, y0, 84, 50, 22, 0xE0304EFF);
                Triangle(px, x0, y0, 24, 58, 104, 58, c, 108, 0xE0304EFF);
                break;
            case Look.Coin0 or Look.Coin1:
                // The second frame halves the width and keeps the height, which makes the coin
                // look turned.
                int rx = look == Look.Coin0 ? 48 : 24;
                Ellipse(px, x0, y0, c, c, rx, 48, 0xE8B923FF);
                // The inner face is 10 pixels narrower on each side: radius 38 for the wide coin,
                // 14 for the narrow one. The floor of 4 keeps a very thin coin's face from
                // vanishing.
                Ellipse(px, x0, y0, c, c, Math.Max(4, rx - 10), 38, 0xF7D767FF);
                break;
            case Look.Star:
                // One triangle pointing up and one pointing down overlap into a six-pointed star.
                Triangle(px, x0, y0, c, 12, 24, 100, 104, 100, 0xFFD43BFF);
                Triangle(px, x0, y0, 14, 46, 114, 46, c, 112, 0xFFD43BFF);
                break;
            case Look.Gem:
                Triangle(px, x0, y0, 24, 48, 104, 48, c, 112, 0x3BC9DBFF);
                Triangle(px, x0, y0, 40, 20, 88, 20, c, 48, 0x99E9F2FF);
                Bar(px, x0, y0, 40, 20, 88, 48, 0x66D9E8FF);
                break;
            case Look.Sword:
                Bar(px, x0, y0, 58, 10, 70, 90, 0xCED4DAFF);
                // The guard covers the last two rows of the blade (88 and 89), so it has to be
                // drawn after it.
                Bar(px, x0, y0, 40, 88, 88, 96, 0x845EF7FF);
                Bar(px, x0, y0, 58, 96, 70, 118, 0x5F3DC4FF);
                break;
            case Look.Shield:
                Bar(px, x0, y0, 24, 16, 104, 70, 0x1C7ED6FF);
                Triangle(px, x0, y0, 24, 70, 104, 70, c, 116, 0x1C7ED6FF);
                Bar(px, x0, y0, 58, 24, 70, 96, white);
                break;
            // A look without a case of its own also ends here and gets a plain grey ring instead
            // of an exception.
            default:
                Ring(px, x0, y0, c, c, 40, 6, 0x868E96FF);
                break;
        }
    }

    private static void Put(byte[] px, int x, int y, uint rgba)
    {
        // The cast turns a negative coordinate into a huge unsigned one (-1 becomes 4294967295),
        // so one comparison rejects both sides.
        if ((uint)x >= Size || (uint)y >= Size) return;
        int i = (y * Size + x) * 4;
        // Colours are 0xRRGGBBAA: 0xF5C542FF is stored as F5, C5, 42, FF. The pixel is replaced,
        // not blended, whatever its alpha.
        px[i] = (byte)(rgba >> 24); px[i + 1] = (byte)(rgba >> 16); px[i + 2] = (byte)(rgba >> 8); px[i + 3] = (byte)rgba;
    }

    private static void Fill(byte[] px, int x0, int y0, Func<int, int, bool> inside, uint rgba)
    {
        // The test gets coordinates within the cell, 0 to 127, so a shape that reaches past its
        // cell is cut off there and cannot spill into a neighbour.
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
                if (inside(x, y)) Put(px, x0 + x, y0 + y, rgba);
    }

    private static void Disc(byte[] px, int x0, int y0, int cx, int cy, int r, uint c) =>
        Fill(px, x0, y0, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, c);

    /// <summary>
    /// The ellipse equation multiplied out by both squared radii, which avoids dividing. With rx =
    /// 24 and ry = 48, a pixel 24 to the side of the centre is still inside and one 25 away is not.
    /// </summary>
    private static void Ellipse(byte[] px, int x0, int y0, int cx, int cy, int rx, int ry, uint c) =>
        Fill(px, x0, y0, (x, y) => (x - cx) * (x - cx) * (double)(ry * ry) + (y - cy) * (y - cy) * (double)(rx * rx) <= (double)rx * rx * ry * ry, c);

    /// <summary>
    /// The width grows inwards from r: radius 56 and width 4 keep distances 52 to 56, both ends
    /// included.
    /// </summary>
    private static void Ring(byte[] px, int x0, int y0, int cx, int cy, int r, int width, uint c) =>
        Fill(px, x0, y0, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) is var d && d <= r * r && d >= (r - width) * (r - width), c);

    /// <summary>
    /// Left and top are inclusive, right and bottom exclusive, so bars that share an edge value
    /// neither overlap nor leave a gap.
    /// </summary>
    private static void Bar(byte[] px, int x0, int y0, int l, int t, int r, int b, uint c) =>
        Fill(px, x0, y0, (x, y) => x >= l && x < r && y >= t && y < b, c);

    private static void Half(byte[] px, int x0, int y0, int cx, int cy, int rx, int ry, uint c) =>
        Fill(px, x0, y0, (x, y) => y >= cy && (x - cx) * (x - cx) * (double)(ry * ry) + (y - cy) * (y - cy) * (double)(rx * rx) <= (double)rx * rx * ry * ry, c);

    /// <summary>
    /// Half a ring: "up" keeps the rows at or above the centre, which gives a frown, and otherwise
    /// those at or below it, a smile.
    /// </summary>
    private static void Arc(byte[] px, int x0, int y0, int cx, int cy, int r, int width, uint c, bool up) =>
        Fill(px, x0, y0, (x, y) => (up ? y <= cy : y >= cy) && (x - cx) * (x - cx) + (y - cy) * (y - cy) is var d && d <= r * r && d >= (r - width) * (r - width), c);

    private static void Triangle(byte[] px, int x0, int y0, int ax, int ay, int bx, int by, int qx, int qy, uint c) =>
        Fill(px, x0, y0, (x, y) =>
        {
            // A pixel is inside unless the three signs disagree. Zero counts for neither side, so
            // edges belong to the triangle and the corners may be given in either turning
            // direction.
            float d1 = Side(x, y, ax, ay, bx, by), d2 = Side(x, y, bx, by, qx, qy), d3 = Side(x, y, qx, qy, ax, ay);
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        }, c);

    /// <summary>
    /// A cross product whose sign tells on which side of the line from a to b the point lies. For
    /// the star's first triangle and the point (64, 64) the three results are -2080, -2880 and
    /// -2080, so it is inside.
    /// </summary>
    private static float Side(int px, int py, int ax, int ay, int bx, int by) => (px - bx) * (ay - by) - (ax - bx) * (py - by);

    /// <summary>
    /// The bodies passed in write bare properties, so opening and closing the root object is left
    /// to the helper.
    /// </summary>
    private static byte[] Json(Action<Utf8JsonWriter> body) => UiAtlasFamily.Json(body);
}
