using Engine;
using static ContentGen.World.WorldLayout;

namespace ContentGen.World;

/// <summary>
/// The mini map's picture of the open world: the generated blocks seen from above, one pixel per
/// <see cref="UnitsPerPixel"/> world units, north up, the river and the road drawn over the shaded ground.
/// The main-city panel lays it under the entity markers with the corner and size below.
/// </summary>
public sealed class MiniMapFamily : IContentFamily
{
    public const string Picture = "Assets/Res/ui/texture/minimap/world8192.png";
    public const int UnitsPerPixel = 4;

    /// <summary>World x and z of the picture's lower-left corner, and the world units it spans along each axis.</summary>
    public const int Corner = (FirstBlock - 1) * BlockSize, Span = (LastBlock - FirstBlock + 1) * BlockSize;

    public string Name => "minimap";

    private readonly WorldNoise m_noise = new(WorldFamily.Seed);

    public void Generate(OutputSet output)
    {
        const int size = Span / UnitsPerPixel;
        var px = new byte[size * size * 3];
        for (int k = 0; k < size; k++)
            for (int i = 0; i < size; i++)
            {
                int wx = Corner + i * UnitsPerPixel + UnitsPerPixel / 2, wz = Corner + k * UnitsPerPixel + UnitsPerPixel / 2;
                var (r, g, b) = Colour(wx, wz);
                int o = ((size - 1 - k) * size + i) * 3;
                px[o] = r; px[o + 1] = g; px[o + 2] = b;
            }
        output.Add(Picture, PngCodec.Encode(px, size, size, 3));
    }

    // Water in the river bed, the road as dirt, otherwise grass turning to meadow with height, lit from the west.
    private (byte, byte, byte) Colour(int x, int z)
    {
        int h = m_noise.HeightMm(x, z);
        if (Math.Abs(x - WorldNoise.RiverX) < 48) return (52, 96, 168);
        if (Math.Abs(z - RoadZ) <= 6) return (150, 124, 86);
        int slope = m_noise.HeightMm(x - 8, z) - m_noise.HeightMm(x + 8, z);
        int light = Math.Clamp(100 + slope / 80, 60, 140);
        int meadow = Math.Clamp((h - 30_000) / 160, 0, 100);
        int r = (84 * (100 - meadow) + 132 * meadow) / 100, g = (140 * (100 - meadow) + 150 * meadow) / 100, b = (58 * (100 - meadow) + 70 * meadow) / 100;
        return ((byte)Math.Clamp(r * light / 100, 0, 255), (byte)Math.Clamp(g * light / 100, 0, 255), (byte)Math.Clamp(b * light / 100, 0, 255));
    }
}
