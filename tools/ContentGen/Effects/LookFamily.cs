using System.Text.Json.Nodes;
using Engine;
using static ContentGen.World.WorldJson;

namespace ContentGen.Effects;

/// <summary>
/// The assets of the character and building looks: the ice texture of the frozen look (pale blue cracks over a
/// white frost, 32 by 32), and the two outline materials a highlighted home building wears after its own (an
/// additive fill and the mask its outline is cut by).
/// </summary>
public sealed class LookFamily : IContentFamily
{
    public const string IceTexture = "Assets/Res/art/charRes/common/frozen/austerity.tga";
    public const string OutlineFill = "Assets/Res/art/materials/build_outline_fill.mat";
    public const string OutlineMask = "Assets/Res/art/materials/build_outline_mask.mat";
    private const int IceSize = 32;

    public string Name => "looks";

    public void Generate(OutputSet output)
    {
        output.Add(IceTexture, PngCodec.Encode(Ice(), IceSize, IceSize, 3));
        output.Add(OutlineFill, Bytes(new JsonObject
        {
            ["format"] = "mat/1",
            ["shader"] = "Unlit",
            ["queue"] = 3000,
            ["colors"] = new JsonObject { ["_Color"] = "#40FF4060", ["_HighlightOutlineColor"] = "#00FF00FF" },
            ["floats"] = new JsonObject { ["_HighlightOutlineWidth"] = 0.1 },
        }));
        output.Add(OutlineMask, Bytes(new JsonObject
        {
            ["format"] = "mat/1",
            ["shader"] = "Unlit",
            ["queue"] = 2999,
            ["colors"] = new JsonObject { ["_Color"] = "#00000000" },
        }));
    }

    // Frost with a lattice of cracks: a cheap hash gives the grain, two diagonal bands the cracks.
    private static byte[] Ice()
    {
        var px = new byte[IceSize * IceSize * 3];
        for (int y = 0; y < IceSize; y++)
            for (int x = 0; x < IceSize; x++)
            {
                uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
                h ^= h >> 13;
                h *= 0x5bd1e995;
                h ^= h >> 15;
                int grain = (int)(h % 40);
                bool crack = (x + y) % 11 == 0 || (x - y + IceSize) % 13 == 0;
                int i = (y * IceSize + x) * 3;
                px[i] = (byte)(crack ? 120 : 200 + grain / 2);
                px[i + 1] = (byte)(crack ? 170 : 220 + grain / 2);
                px[i + 2] = (byte)(crack ? 230 : 235 + grain / 2);
            }
        return px;
    }
}
