using System.Numerics;

namespace Engine;

/// <summary>
/// One shape a build rasterises, with its own copy of the geometry, so a build on a worker sees a snapshot that
/// later changes to the scene cannot touch.
/// </summary>
public sealed class NavSource
{
    private NavSource(NavSourceKind kind, Matrix4x4 transform, int area)
    {
        Kind = kind;
        Transform = transform;
        Area = area;
    }

    public NavSourceKind Kind { get; }
    /// <summary>Local to world (for a height field only its translation counts).</summary>
    public Matrix4x4 Transform { get; }
    public int Area { get; }

    /// <summary>A box or capsule's size around its local origin.</summary>
    public Vector3 Size { get; private init; }
    public Vector3[] Vertices { get; private init; } = Array.Empty<Vector3>();
    public int[] Triangles { get; private init; } = Array.Empty<int>();
    /// <summary>A height field's samples, [x, z].</summary>
    public float[,] Heights { get; private init; } = new float[0, 0];
    /// <summary>A height field's sample spacing (x, height unit, z).</summary>
    public Vector3 CellSize { get; private init; } = Vector3.One;

    public static NavSource Mesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Matrix4x4 transform, int area = NavAreas.Walkable) =>
        new(NavSourceKind.Mesh, transform, area) { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };

    public static NavSource Heightfield(float[,] heights, Vector3 cellSize, Vector3 position, int area = NavAreas.Walkable) =>
        new(NavSourceKind.Heightfield, Matrix4x4.CreateTranslation(position), area) { Heights = (float[,])heights.Clone(), CellSize = cellSize };

    public static NavSource Box(Vector3 size, Matrix4x4 transform, int area = NavAreas.Walkable) =>
        new(NavSourceKind.Box, transform, area) { Size = size };

    public static NavSource Capsule(Vector3 size, Matrix4x4 transform, int area = NavAreas.Walkable) =>
        new(NavSourceKind.Capsule, transform, area) { Size = size };

    /// <summary>The world box of the shape.</summary>
    public Bounds WorldBounds
    {
        get
        {
            switch (Kind)
            {
                case NavSourceKind.Heightfield:
                {
                    float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
                    foreach (var h in Heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
                    if (Heights.Length == 0) lo = hi = 0;
                    var o = Transform.Translation;
                    var a = o + new Vector3(0, lo * CellSize.Y, 0);
                    var b = o + new Vector3((Heights.GetLength(0) - 1) * CellSize.X, hi * CellSize.Y, (Heights.GetLength(1) - 1) * CellSize.Z);
                    return Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
                }
                case NavSourceKind.Mesh:
                {
                    if (Vertices.Length == 0) return new Bounds(Transform.Translation, Vector3.Zero);
                    var min = new Vector3(float.PositiveInfinity);
                    var max = new Vector3(float.NegativeInfinity);
                    foreach (var v in Vertices)
                    {
                        var w = Vector3.Transform(v, Transform);
                        min = Vector3.Min(min, w);
                        max = Vector3.Max(max, w);
                    }
                    return Bounds.FromMinMax(min, max);
                }
                default:
                    return new Bounds(Vector3.Zero, Size).Transformed(Transform);
            }
        }
    }
}
