using System.Numerics;
using Engine;
using Game.Features;

namespace Game.Tests.Features;

[Collection(GlobalStateCollection.Name)]
public sealed class DrawingGeometryTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static Mesh Flat(params (float X, float Y)[] outline)
    {
        var mesh = new Mesh("flat");
        DrawerUtility.OptimizedGenerateShape(mesh, outline.Select(p => new Vector3(p.X, p.Y, 5)).ToList());
        return mesh;
    }

    // A triangle extrudes to 6 vertices and 8 triangles: one front, six in the wall, one back.
    [Fact]
    public void ATriangleExtrudesToSixVerticesAndEightTriangles()
    {
        var flat = Flat((0, 0), (0, 1), (1, 0));
        var model = new Mesh("model");
        Assert.True(DrawerUtility.PlaneToModel(flat, model, false));
        Assert.Equal(6, model.Vertices.Length);
        Assert.Equal(8 * 3, model.Triangles.Length);
        Assert.Equal(6, model.UV.Length);
        // The wall wraps: its first triangle uses vertex n − 1 and its last uses vertex n.
        Assert.Equal([3, 2, 0], model.Triangles[3..6]);
        Assert.Equal([5, 2, 3], model.Triangles[18..21]);
        // The back face is the front one reversed and moved to the far vertices.
        var front = model.Triangles[..3];
        Assert.Equal(new[] { front[2] + 3, front[1] + 3, front[0] + 3 }, model.Triangles[21..24]);
    }

    // Normalising a 4 × 2 outline gives a 1 × 0.5 slab centred on the origin, 0.2 thick.
    [Fact]
    public void NormalisingAFourByTwoOutlineGivesOneByHalf()
    {
        var flat = Flat((10, 10), (10, 12), (14, 12), (14, 10));
        var model = new Mesh("model");
        Assert.True(DrawerUtility.PlaneToModel(flat, model, true));
        var b = model.Bounds;
        Assert.Equal(new Vector3(-0.5f, -0.25f, -0.1f), b.Min);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0.1f), b.Max);
    }

    // A straight stroke or a dot has no area to normalise: no model, rather than vertices that are not numbers.
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(4f, 0f)]
    [InlineData(0f, 0f)]
    public void AFlatMeshWithoutWidthOrHeightGivesNoModel(float w, float h)
    {
        var flat = new Mesh("flat") { Vertices = [new(0, 0, 0), new(w, h, 0), new(w / 2, h / 2, 0)] };
        flat.Triangles = [0, 1, 2];
        var model = new Mesh("model") { Vertices = [Vector3.One] };
        Assert.False(DrawerUtility.PlaneToModel(flat, model, true));
        Assert.Empty(model.Vertices);
    }

    // More than 128 points are thinned to every (count / 128)-th one and the last; 129 stay as they are.
    [Theory]
    [InlineData(256, 129)]
    [InlineData(129, 129)]
    [InlineData(128, 128)]
    [InlineData(300, 151)]
    public void ComposeThinsLongOutlines(int count, int kept)
    {
        var points = Enumerable.Range(0, count).Select(k => new Vector3(k, 0, 0)).ToList();
        var thinned = DrawerUtility.Compose(points);
        Assert.Equal(kept, thinned.Count);
        Assert.Equal(count - 1, thinned[^1].X);
        if (count == 256) Assert.Equal(Enumerable.Range(0, 128).Select(k => 2f * k).Append(255f), thinned.Select(p => p.X));
    }

    // A counter-clockwise outline is reversed before triangulation; a clockwise one keeps its order.
    [Fact]
    public void TheOutlineEndsUpClockwise()
    {
        var ccw = new List<Vector3> { new(0, 0, 1), new(2, 0, 2), new(2, 2, 3), new(0, 2, 4) };
        Assert.False(DrawerUtility.IsClockWise(ccw));
        var mesh = new Mesh("flat");
        Assert.Equal(2f, DrawerUtility.OptimizedGenerateShape(mesh, ccw));
        Assert.True(DrawerUtility.IsClockWise(ccw));
        Assert.Equal([1f, 2, 3, 4], ccw.Select(p => p.Z));
        Assert.Equal(new Vector2(0, 1), new Vector2(mesh.UV[0].X, mesh.UV[0].Y));
        Assert.Equal(6, mesh.Triangles.Length);
        var cw = new List<Vector3> { new(0, 0, 0), new(0, 2, 0), new(2, 2, 0), new(2, 0, 0) };
        DrawerUtility.OptimizedGenerateShape(new Mesh(), cw);
        Assert.Equal(new Vector3(0, 2, 0), cw[1]);
    }

    [Fact]
    public void FewPointsMakeNoShape()
    {
        var mesh = new Mesh("flat") { Vertices = [Vector3.One] };
        Assert.Equal(0, DrawerUtility.OptimizedGenerateShape(mesh, [new Vector3(1, 1, 1)]));
        Assert.Single(mesh.Vertices);
        Assert.True(DrawerUtility.IsClockWise([new Vector3(3, 4, 0)]));
    }

    // A concave outline triangulates into n − 2 triangles, all inside it (their area adds up to the outline's).
    [Fact]
    public void AConcaveOutlineIsCoveredExactly()
    {
        var pts = new List<Vector3> { new(0, 0, 0), new(0, 4, 0), new(4, 4, 0), new(4, 0, 0), new(2, 2, 0) };
        var mesh = new Mesh();
        DrawerUtility.OptimizedGenerateShape(mesh, pts);
        var t = mesh.Triangles;
        Assert.Equal(3 * 3, t.Length);
        float area = 0;
        for (int k = 0; k < t.Length; k += 3)
        {
            var (a, b, c) = (mesh.Vertices[t[k]], mesh.Vertices[t[k + 1]], mesh.Vertices[t[k + 2]]);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        Assert.Equal(12f, area, 3);
    }

    [Theory]
    [InlineData(-5f, -5f, 0, 0)]
    [InlineData(0.5f, 2.5f, 0, 2)]
    [InlineData(99f, 3f, 9, 3)]
    [InlineData(float.NaN, 1f, 0, 1)]
    public void PosToCanvasClampsToTheGrid(float x, float y, int i, int j)
    {
        DrawerUtility.PosToCanvas(new Vector2(x, y), 0, 0, 1, out int ci, out int cj, 10);
        Assert.Equal((i, j), (ci, cj));
    }

    // Samples are taken every step from the start; the end itself is never sampled.
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(3f, 3)]
    [InlineData(3.5f, 4)]
    [InlineData(0f, 0)]
    public void GetNodesPathSamplesShortOfTheEnd(float length, int samples)
    {
        var cam = new SceneObject("cam").Add<Camera>();
        var path = new List<Vector3>();
        DrawerUtility.GetNodesPath(cam, new Vector2(100, 100), new Vector2(100 + length, 100), 10, 1, path);
        Assert.Equal(samples, path.Count);
        Assert.All(path, p => Assert.Equal(10f, p.Z, 3));
    }

    // A wild jump with a tiny step stops at the sample cap instead of stalling the frame.
    [Fact]
    public void AHugeSegmentIsCapped()
    {
        var cam = new SceneObject("cam").Add<Camera>();
        var path = new List<Vector3>();
        DrawerUtility.GetNodesPath(cam, Vector2.Zero, new Vector2(1e10f, 0), 10, 1e-6f, path);
        Assert.Equal(DrawerUtility.MaxSamples, path.Count);
    }

    // A path that stays in one cell yields one cell; one across three cells yields three in order.
    [Fact]
    public void TheGridPathListsEachCellOnce()
    {
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var p0 = new Vector2(centre.X, centre.Y);
        var one = DrawerUtility.GetNodesPath(p0, p0 + new Vector2(0.5f, 0), 0, -1000, -1000, 1000, 10);
        Assert.Single(one);
        var right = cam.WorldToScreenPoint(new Vector3(2.5f, 0, 0));
        var three = DrawerUtility.GetNodesPath(p0, new Vector2(right.X + 0.001f, right.Y), 0, 0, 0, 1f, 10);
        Assert.Equal([new Location(0, 0), new Location(1, 0), new Location(2, 0)], three);
    }
}
