/*
 * Describes a block of grid cells by its corner cells, as DynamicLoader uses it for windows,
 * strips and limits. Equality compares the four bounds alone, so two empty rectangles with
 * different bounds are unequal.
 */
namespace Game.World;

/// <summary>An integer rectangle of grid cells, every bound inclusive; xMax &lt; xMin or yMax &lt; yMin is empty.</summary>
public struct RectRangeInt : IEquatable<RectRangeInt>
{
    public int xMin, yMin, xMax, yMax;

    public RectRangeInt(int xMin, int yMin, int xMax, int yMax)
    {
        this.xMin = xMin;
        this.yMin = yMin;
        this.xMax = xMax;
        this.yMax = yMax;
    }

    /// <summary>
    /// The default value is not empty: its bounds are all 0, which is the single cell (0, 0).
    /// </summary>
    public readonly bool IsEmpty => xMax < xMin || yMax < yMin;

    public readonly bool Contains(int x, int y) => xMin <= x && x <= xMax && yMin <= y && y <= yMax;

    public readonly bool Equals(RectRangeInt other) => xMin == other.xMin && yMin == other.yMin && xMax == other.xMax && yMax == other.yMax;

    public override readonly bool Equals(object? obj) => obj is RectRangeInt other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(xMin, yMin, xMax, yMax);

    public static bool operator ==(RectRangeInt a, RectRangeInt b) => a.Equals(b);

    public static bool operator !=(RectRangeInt a, RectRangeInt b) => !a.Equals(b);

    public override readonly string ToString() => $"({xMin}, {yMin}, {xMax}, {yMax})";
}
