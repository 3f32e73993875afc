namespace ContentGen.World;

/// <summary>
/// The ground of the generated world, in whole numbers only, so that the same seed gives the same heights on every
/// machine: two octaves of value noise over a hashed lattice with a polynomial fade, a base plateau, and a river
/// valley running along z. Heights are in millimetres, sampled at whole world units.
/// </summary>
public sealed class WorldNoise
{
    public const int MaxHeightMm = 80_000;
    public const int RiverX = 4064;
    private const int RiverHalfWidth = 72;
    private const int RiverDepthMm = 16_000;

    private readonly uint m_seed;

    public WorldNoise(uint seed) => m_seed = seed;

    /// <summary>The height at whole world coordinates, 0 to <see cref="MaxHeightMm"/>.</summary>
    public int HeightMm(int x, int z)
    {
        long h = 22_000;
        h += Octave(x, z, 512, 26_000, 0);
        h += Octave(x, z, 128, 9_000, 1);
        h += Octave(x, z, 32, 900, 2);
        int d = Math.Abs(x - RiverX);
        if (d < RiverHalfWidth)
        {
            // A smooth trough: depth × (1 − (d / w)²)², all in thousandths.
            long t = 1000 - (long)d * d * 1000 / (RiverHalfWidth * RiverHalfWidth);
            h -= RiverDepthMm * t * t / 1_000_000;
        }
        return (int)Math.Clamp(h, 0, MaxHeightMm);
    }

    // Value noise of one lattice size, amplitude in millimetres, centred on zero.
    private long Octave(int x, int z, int cell, int amplitude, uint octave)
    {
        int ix = FloorDiv(x, cell), iz = FloorDiv(z, cell);
        long fx = Fade((x - ix * cell) * 1024L / cell), fz = Fade((z - iz * cell) * 1024L / cell);
        long a = Corner(ix, iz, octave), b = Corner(ix + 1, iz, octave), c = Corner(ix, iz + 1, octave), e = Corner(ix + 1, iz + 1, octave);
        long top = a * 1024 + (b - a) * fx, bottom = c * 1024 + (e - c) * fx;
        long v = (top * 1024 + (bottom - top) * fz) / (1024L * 1024);  // 0..65535
        return (v - 32768) * amplitude / 32768;
    }

    private long Corner(int ix, int iz, uint octave) => Hash((uint)ix, (uint)iz, octave) & 0xFFFF;

    /// <summary>A well-mixed 32-bit hash of a lattice point and a channel under the seed.</summary>
    public uint Hash(uint a, uint b, uint channel)
    {
        uint h = m_seed ^ 0x9E3779B9u;
        h = Mix(h ^ a * 0x85EBCA6Bu);
        h = Mix(h ^ b * 0xC2B2AE35u);
        h = Mix(h ^ channel * 0x27D4EB2Fu);
        return h;
    }

    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    // 3t² − 2t³ over 0..1024.
    private static long Fade(long t) => t * t * (3 * 1024 - 2 * t) / (1024L * 1024);

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}

/// <summary>A small deterministic random stream for placing things (xorshift over the world's hash).</summary>
public sealed class WorldRandom
{
    private uint m_state;

    public WorldRandom(WorldNoise noise, int a, int b, uint channel) => m_state = noise.Hash((uint)a, (uint)b, channel) | 1;

    public uint Next()
    {
        m_state ^= m_state << 13;
        m_state ^= m_state >> 17;
        m_state ^= m_state << 5;
        return m_state;
    }

    /// <summary>A whole number in [min, max).</summary>
    public int Range(int min, int max) => min + (int)(Next() % (uint)(max - min));
}
