/*
 * Answers height lookups and casts against a grid of heights placed by position alone. Casts first
 * clip against the world box taken at the last sync. A sweep then tests the block of cells under
 * its path, while a ray walks from cell to cell; both leave the triangle tests to CellCast, which
 * narrows one shared best distance. SampleHeight works apart from this, straight from the samples
 * and the present position.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Ground given as a grid of heights: sample (x, z) lies at the object's position plus
/// (x × <see cref="CellSize"/>.X, height × <see cref="CellSize"/>.Y, z × <see cref="CellSize"/>.Z). The
/// object's rotation and scale are not applied; terrain is placed by position only.
/// </summary>
public sealed class HeightfieldCollider : Collider
{
    /// <summary>
    /// The most cells one sweep tests, such as a block of 64 × 64. Cells beyond it are skipped
    /// after a warning, so a hit there is not reported.
    /// </summary>
    private const int MaxSweepCells = 4096;

    [Serialized] private float[,] m_heights = new float[2, 2];
    [Serialized] private Vector3 m_cellSize = Vector3.One;
    private Vector3 m_origin;

    /// <summary>Heights indexed [x, z]; at least 2 × 2 samples.</summary>
    public float[,] Heights
    {
        get => m_heights;
        set
        {
            // Two samples on each axis make one cell, the least that the clamps to CountX - 2 and
            // CountZ - 2 can work with.
            if (value == null || value.GetLength(0) < 2 || value.GetLength(1) < 2)
            {
                Log.Error("A height field needs at least 2 × 2 samples; the heights are left as they were.", this);
                return;
            }
            // The array is kept, not copied. Casts read later edits to it directly, but the bounds
            // stay as they were until the shape is marked changed, as setting Heights does.
            m_heights = value;
            ShapeChanged();
        }
    }

    public Vector3 CellSize { get => m_cellSize; set { m_cellSize = value; ShapeChanged(); } }

    private int CountX => m_heights.GetLength(0);
    private int CountZ => m_heights.GetLength(1);

    protected override void OnSynced() => m_origin = Transform.Position;

    private Vector3 Sample(int x, int z) => m_origin + new Vector3(x * m_cellSize.X, m_heights[x, z] * m_cellSize.Y, z * m_cellSize.Z);

    protected override Bounds ComputeWorldBounds()
    {
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        foreach (var h in m_heights)
        {
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }
        var min = m_origin + new Vector3(0, lo * m_cellSize.Y, 0);
        var max = m_origin + new Vector3((CountX - 1) * m_cellSize.X, hi * m_cellSize.Y, (CountZ - 1) * m_cellSize.Z);
        // A negative cell size swaps the corners on its axis, so they are put back in order.
        return Bounds.FromMinMax(Vector3.Min(min, max), Vector3.Max(min, max));
    }

    /// <summary>The ground height at a world (x, z), bilinear between samples; NaN outside the field.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        // Read live rather than from m_origin, so a move since the last sync counts here before
        // casts see it.
        var o = Transform.Position;
        float fx = (worldX - o.X) / m_cellSize.X, fz = (worldZ - o.Z) / m_cellSize.Z;
        // NaN fails every comparison, so it needs its own test to be turned away before the casts
        // to int.
        if (fx < 0 || fz < 0 || fx > CountX - 1 || fz > CountZ - 1 || float.IsNaN(fx) || float.IsNaN(fz)) return float.NaN;
        // A point on the far edge belongs to the last cell: with 5 samples, fx = 4 gives x = 3 and
        // u = 1, which takes the last sample whole and never reads past it.
        int x = Math.Min((int)fx, CountX - 2), z = Math.Min((int)fz, CountZ - 2);
        float u = fx - x, v = fz - z;
        float h = m_heights[x, z] * (1 - u) * (1 - v) + m_heights[x + 1, z] * u * (1 - v)
                + m_heights[x, z + 1] * (1 - u) * v + m_heights[x + 1, z + 1] * u * v;
        return o.Y + h * m_cellSize.Y;
    }

    private bool CellCast(int x, int z, Vector3 o, Vector3 d, float r, ref float best, ref Vector3 normal)
    {
        if (x < 0 || z < 0 || x >= CountX - 1 || z >= CountZ - 1) return false;
        var a = Sample(x, z);
        var b = Sample(x + 1, z);
        var c = Sample(x, z + 1);
        var e = Sample(x + 1, z + 1);
        bool hit = false;
        // The cell is split along the b–c diagonal into two flat triangles, both wound to face up
        // for positive cell sizes. This differs from the bilinear SampleHeight: with heights 0 at
        // a, b and c and 1 at e, the middle is 0 here but 0.25 there.
        if (ShapeMath.SphereTriangle(o, d, r, a, c, b, best, out var t1, out var n1) && t1 < best) { best = t1; normal = n1; hit = true; }
        if (ShapeMath.SphereTriangle(o, d, r, b, c, e, best, out var t2, out var n2) && t2 < best) { best = t2; normal = n2; hit = true; }
        return hit;
    }

    internal override bool Cast(Vector3 origin, Vector3 dir, float radius, float maxDist, out float t, out Vector3 normal)
    {
        float best = maxDist;
        normal = default;
        bool hit = false;
        var b = m_worldBounds;
        var grow = new Vector3(radius);
        var inv = new Vector3(1f / NonZero(dir.X), 1f / NonZero(dir.Y), 1f / NonZero(dir.Z));
        if (!ShapeMath.RayHitsBox(origin, inv, b.Min - grow, b.Max + grow, maxDist, out float enter))
        {
            t = 0;
            return false;
        }
        if (radius > 0)
        {
            // Sweeps test the cells under the swept box, bounded so a long sweep cannot stall a frame.
            float far = MathF.Min(maxDist, enter + (b.Size.Length() + 2 * radius) * 2);
            // far is finite even when maxDist is infinite, so the swept box gives usable cell
            // indices.
            var p0 = origin + dir * enter;
            var p1 = origin + dir * far;
            var lo = Vector3.Min(p0, p1) - grow - m_origin;
            var hi = Vector3.Max(p0, p1) + grow - m_origin;
            // Taking m_origin off makes these grid coordinates. The last cell is CountX - 2, as
            // each cell also reads the next sample.
            int x0 = Math.Max(0, (int)MathF.Floor(lo.X / m_cellSize.X)), x1 = Math.Min(CountX - 2, (int)MathF.Floor(hi.X / m_cellSize.X));
            int z0 = Math.Max(0, (int)MathF.Floor(lo.Z / m_cellSize.Z)), z1 = Math.Min(CountZ - 2, (int)MathF.Floor(hi.Z / m_cellSize.Z));
            long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (cells > MaxSweepCells) Log.Warning($"Sweep over {cells} height-field cells cut to {MaxSweepCells}.", this);
            int done = 0;
            // Cells come in grid order, not by distance, so the scan cannot stop at its first hit;
            // best keeps the nearest.
            for (int x = x0; x <= x1 && done < MaxSweepCells; x++)
                for (int z = z0; z <= z1 && done < MaxSweepCells; z++, done++)
                    hit |= CellCast(x, z, origin, dir, radius, ref best, ref normal);
            t = hit ? best : 0;
            return hit;
        }
        // Rays walk the cells they cross in the x-z plane, nearest first, and stop at the first hit.
        var start = origin + dir * enter - m_origin;
        int cx = Math.Clamp((int)MathF.Floor(start.X / m_cellSize.X), 0, CountX - 2);
        int cz = Math.Clamp((int)MathF.Floor(start.Z / m_cellSize.Z), 0, CountZ - 2);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        // Distance from the entry point to the next cell border in x. With cell size 1, start.X =
        // 2.25 and dir.X = 0.5, the border at 3 is 1.5 away, and each later one dX = 2 further. An
        // axis without motion gets infinity.
        float nextX = dir.X == 0 ? float.PositiveInfinity : (((cx + (stepX > 0 ? 1 : 0)) * m_cellSize.X) - start.X) / dir.X;
        float nextZ = dir.Z == 0 ? float.PositiveInfinity : (((cz + (stepZ > 0 ? 1 : 0)) * m_cellSize.Z) - start.Z) / dir.Z;
        float dX = dir.X == 0 ? float.PositiveInfinity : m_cellSize.X / MathF.Abs(dir.X);
        float dZ = dir.Z == 0 ? float.PositiveInfinity : m_cellSize.Z / MathF.Abs(dir.Z);
        // Each index moves one way only, so a walk visits at most CountX + CountZ - 3 cells; the
        // guard lies just above that.
        int guard = CountX + CountZ + 2;
        while (guard-- > 0 && cx >= 0 && cz >= 0 && cx < CountX - 1 && cz < CountZ - 1)
        {
            if (CellCast(cx, cz, origin, dir, 0, ref best, ref normal)) { hit = true; break; }
            // nextX and nextZ count from the entry point but best from the origin, hence the added
            // enter.
            if (enter + MathF.Min(nextX, nextZ) > best) break;
            if (nextX < nextZ) { cx += stepX; nextX += dX; }
            else { cz += stepZ; nextZ += dZ; }
        }
        t = hit ? best : 0;
        return hit;
    }

    /// <summary>
    /// Keeps the inverse direction finite, since infinity times a zero distance would give NaN in
    /// the box test.
    /// </summary>
    private static float NonZero(float v) => v == 0 ? 1e-30f : v;
}
