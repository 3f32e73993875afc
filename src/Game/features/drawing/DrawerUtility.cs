using System.Numerics;
using Engine;
using Game.Cameras;

namespace Game.Features;

/// <summary>
/// The geometry of the drawing game: pointer to drawing plane and to grid cell, stroke sampling, the bounding box
/// and winding of an outline, the flat shape of an outline and the slab model of a flat shape.
/// </summary>
public static class DrawerUtility
{
    /// <summary>Half the thickness of a slab model.</summary>
    public const float SlabHalfThickness = 0.1f;

    /// <summary>The most samples one segment gives, so a wild pointer jump or a tiny step cannot stall the frame.</summary>
    public const int MaxSamples = 4096;

    // Scratch of the slab builder, reused by every build (main thread only).
    public static readonly List<Vector3> m_planeToModelTempV3List = new();
    public static readonly List<Vector2> m_planeToModelTempV2List = new();
    private static readonly List<int> s_triangles = new();
    private static readonly List<Vector2> s_uvs = new();

    /// <summary>Appends the world points of the samples from <paramref name="start"/> toward <paramref name="end"/>, every <paramref name="step"/> pixels; the end itself is not sampled.</summary>
    public static void GetNodesPath(Camera camera, Vector2 start, Vector2 end, float planeZ, float step, List<Vector3> output)
    {
        float length = Vector2.Distance(start, end);
        if (!(step > 0) || !float.IsFinite(length)) return;
        var dir = length > 0 ? (end - start) / length : Vector2.Zero;
        // At one depth the world point is affine in the pixel, so the samples lie evenly between two conversions.
        var origin = ScreenToCanvas(camera, start, planeZ);
        var perPixel = ScreenToCanvas(camera, start + dir, planeZ) - origin;
        for (int k = 0; k * step < length && k < MaxSamples; k++) output.Add(origin + perPixel * (step * k));
    }

    /// <summary>The grid cells a path from <paramref name="start"/> to <paramref name="end"/> crosses, sampled every cell size, each cell once per run.</summary>
    public static List<Location> GetNodesPath(Vector2 start, Vector2 end, float planeZ, float startx, float starty, float size, int range)
    {
        var cells = new List<Location>();
        float length = Vector2.Distance(start, end);
        if (!(size > 0) || !float.IsFinite(length)) return cells;
        var dir = length > 0 ? (end - start) / length : Vector2.Zero;
        int lastI = int.MinValue, lastJ = int.MinValue;
        var cam = MainCamera.Instance;
        var origin = cam != null ? ScreenToCanvas(cam, start, planeZ) : Vector3.Zero;
        var perPixel = cam != null ? ScreenToCanvas(cam, start + dir, planeZ) - origin : Vector3.Zero;
        for (int k = 0; k * size < length && k < MaxSamples; k++)
        {
            int i = 0, j = 0;
            if (cam != null)
            {
                var p = origin + perPixel * (size * k);
                PosToCanvas(new Vector2(p.X, p.Y), startx, starty, size, out i, out j, range);
            }
            if (i != lastI || j != lastJ) cells.Add(new Location(i, j));
            lastI = i;
            lastJ = j;
        }
        return cells;
    }

    /// <summary>The world point under a pixel of <paramref name="camera"/> on the plane at world z <paramref name="planeZ"/>.</summary>
    public static Vector3 ScreenToCanvas(Camera camera, Vector2 pixel, float planeZ) =>
        camera.ScreenToWorldPoint(new Vector3(pixel.X, pixel.Y, planeZ - camera.Transform.Position.Z));

    /// <summary>The grid cell under a pixel of the main camera; cell (0, 0) without a main camera.</summary>
    public static void ScreenToCanvas(Vector2 pixel, float planeZ, float startx, float starty, float size, out int i, out int j, int range)
    {
        var cam = MainCamera.Instance;
        if (cam == null)
        {
            i = j = 0;
            return;
        }
        var p = ScreenToCanvas(cam, pixel, planeZ);
        PosToCanvas(new Vector2(p.X, p.Y), startx, starty, size, out i, out j, range);
    }

    /// <summary>The cell of a world point, each index clamped to 0 … range − 1.</summary>
    public static void PosToCanvas(Vector2 pos, float startx, float starty, float size, out int i, out int j, int range)
    {
        i = Cell((pos.X - startx) / size, range);
        j = Cell((pos.Y - starty) / size, range);
    }

    private static int Cell(float v, int range)
    {
        int top = Math.Max(0, range - 1);
        if (float.IsNaN(v)) return 0;
        double f = Math.Floor(v);
        return f <= 0 ? 0 : f >= top ? top : (int)f;
    }

    public static Vector2 GetUV(Vector3 p, float minx, float maxx, float miny, float maxy) =>
        new((p.X - minx) / (maxx - minx), (p.Y - miny) / (maxy - miny));

    /// <summary>The bounding box of the points' x and y; its centre, with the middle of the z range.</summary>
    public static Vector3 GetCenter(List<Vector3> points, out float minx, out float maxx, out float miny, out float maxy)
    {
        minx = miny = float.MaxValue;
        maxx = maxy = -float.MaxValue;
        if (points.Count == 0) return Vector3.Zero;
        float minz = float.MaxValue, maxz = -float.MaxValue;
        foreach (var p in points)
        {
            minx = MathF.Min(minx, p.X);
            maxx = MathF.Max(maxx, p.X);
            miny = MathF.Min(miny, p.Y);
            maxy = MathF.Max(maxy, p.Y);
            minz = MathF.Min(minz, p.Z);
            maxz = MathF.Max(maxz, p.Z);
        }
        return new Vector3((minx + maxx) / 2, (miny + maxy) / 2, (minz + maxz) / 2);
    }

    /// <summary>True for fewer than two points, else when the shoelace sum is negative.</summary>
    public static bool IsClockWise(List<Vector3> points)
    {
        if (points.Count < 2) return true;
        float sum = 0;
        for (int k = 0; k < points.Count - 1; k++) sum += points[k].X * points[k + 1].Y - points[k].Y * points[k + 1].X;
        var last = points[^1];
        sum += last.X * points[0].Y - last.Y * points[0].X;
        return sum < 0;
    }

    /// <summary>
    /// Fills <paramref name="mesh"/> with the triangulated outline; the outline ends up clockwise. Returns the larger
    /// side of the bounding box, or 0 for fewer than two points (the mesh untouched).
    /// </summary>
    public static float OptimizedGenerateShape(Mesh mesh, List<Vector3> outline)
    {
        if (outline.Count < 2) return 0;
        GetCenter(outline, out float minx, out float maxx, out float miny, out float maxy);
        bool clockwise = IsClockWise(outline);
        int n = outline.Count;
        var flat = new Vector2[n];
        for (int k = 0; k < n; k++)
        {
            var p = outline[clockwise ? k : n - 1 - k];
            flat[k] = new Vector2(p.X, p.Y);
        }
        EarClipping.Triangulate(flat, clockwise: true, s_triangles);
        for (int k = 0; k < n; k++) outline[k] = new Vector3(flat[k].X, flat[k].Y, outline[k].Z);
        float width = maxx - minx, height = maxy - miny;
        ClearMesh(mesh);
        var uv = new Vector2[n];
        for (int k = 0; k < n; k++)
            uv[k] = new Vector2(width > 0 ? (outline[k].X - minx) / width : 0, height > 0 ? (outline[k].Y - miny) / height : 0);
        mesh.Vertices = outline.ToArray();
        mesh.UV = uv;
        mesh.Triangles = s_triangles.ToArray();
        mesh.RecalculateBounds();
        return MathF.Max(width, height);
    }

    /// <summary>
    /// Builds into <paramref name="target"/> a slab 0.2 units thick from the flat mesh: front face, side wall, back
    /// face. False (the target left cleared) for fewer than 3 vertices, or for a flat mesh without width or height,
    /// whose UVs and normalising scale would not be numbers.
    /// </summary>
    public static bool PlaneToModel(Mesh flat, Mesh target, bool normalise)
    {
        ClearMesh(target);
        int n = flat.Vertices.Length;
        if (n < 3) return false;
        var v3 = m_planeToModelTempV3List;
        v3.Clear();
        v3.AddRange(flat.Vertices);
        var tris = flat.Triangles;
        GetCenter(v3, out float minx, out float maxx, out float miny, out float maxy);
        float width = maxx - minx, height = maxy - miny;
        if (!(width > 0) || !(height > 0) || !float.IsFinite(width) || !float.IsFinite(height)) return false;
        float scale = MathF.Min(1 / width, 1 / height);
        // A sliver too thin for its scale to be a number cannot be normalised either.
        if (!float.IsFinite(scale) || !float.IsFinite(1 / width) || !float.IsFinite(1 / height)) return false;
        var v2 = m_planeToModelTempV2List;
        v2.Clear();
        var flatUv = flat.UV;
        for (int i = 0; i < n; i++) v2.Add(i < flatUv.Length ? flatUv[i] : Vector2.Zero);
        s_uvs.Clear();
        var vertices = new Vector3[2 * n];
        for (int i = 0; i < n; i++)
        {
            var p = v3[i];
            s_uvs.Add(new Vector2((p.X - minx) / width, (p.Y - miny) / height));
            // Measured from the box's corner, which keeps far-off outlines exact enough to stay inside the unit square.
            var q = normalise ? new Vector2((p.X - minx - width / 2) * scale, (p.Y - miny - height / 2) * scale) : new Vector2(p.X, p.Y);
            vertices[i] = new Vector3(q, -SlabHalfThickness);
            vertices[n + i] = new Vector3(q, SlabHalfThickness);
        }
        var triangles = new int[tris.Length * 2 + 6 * n];
        int t = 0;
        foreach (int index in tris) triangles[t++] = index;
        for (int i = 0; i < n; i++)
        {
            // Taken as they stand, the two ends wrap onto n − 1 and n, which closes the wall.
            triangles[t++] = n + i;
            triangles[t++] = n + i - 1;
            triangles[t++] = i;
            triangles[t++] = n + i;
            triangles[t++] = i;
            triangles[t++] = i + 1;
        }
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            triangles[t++] = tris[k + 2] + n;
            triangles[t++] = tris[k + 1] + n;
            triangles[t++] = tris[k] + n;
        }
        var uv = new Vector2[2 * n];
        for (int i = 0; i < n; i++)
        {
            uv[i] = v2[i];
            uv[n + i] = s_uvs[i];
        }
        target.Vertices = vertices;
        target.UV = uv;
        target.Triangles = triangles;
        target.RecalculateBounds();
        return true;
    }

    /// <summary>Empties a mesh: no triangles, vertices or UVs.</summary>
    public static void ClearMesh(Mesh mesh)
    {
        mesh.Triangles = Array.Empty<int>();
        mesh.Vertices = Array.Empty<Vector3>();
        mesh.UV = Array.Empty<Vector2>();
    }

    /// <summary>
    /// Thins an outline of more than 128 points to every (count / 128)-th point, keeping the last one; a shorter
    /// outline stays as it is.
    /// </summary>
    public static List<Vector3> Compose(List<Vector3> points)
    {
        if (points.Count <= 128) return points;
        int step = points.Count / 128;
        var kept = new List<Vector3>(130);
        int lastKept = -1;
        for (int k = 0; k < points.Count; k += step)
        {
            kept.Add(points[k]);
            lastKept = k;
        }
        if (lastKept != points.Count - 1) kept.Add(points[^1]);
        return kept;
    }
}
