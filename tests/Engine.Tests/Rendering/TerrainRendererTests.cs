/*
 * Checks terrain tiles, both built in code and instantiated from a template on disk. A grid of
 * heights times the cell size, placed at the object's position, gives the drawn mesh, the height
 * samples and the collider, and the tests hold these to each other. Splat textures and the light
 * map index travel on the renderer, and one drawn frame shows that they count. Grids of a wrong
 * size are logged as errors, not thrown.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class TerrainRendererTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// A 3 by 3 grid has two cells a side, so with 64-unit cells the tile covers x 100 to 228 and z
    /// 200 to 328. World height is 5 + 10 times the grid value.
    /// </summary>
    private static TerrainRenderer Make()
    {
        var o = new SceneObject("_terrain_30_30");
        o.Transform.Position = new Vector3(100, 5, 200);
        var t = o.Add<TerrainRenderer>();
        var h = new float[3, 3];
        h[2, 0] = 1;
        h[2, 2] = 2;
        t.Heights = h;
        t.CellSize = new Vector3(64, 10, 64);
        return t;
    }

    [Fact]
    public void TheDrawnGridAndTheColliderAgree()
    {
        var t = Make();
        var col = t.AddCollider();
        Assert.Equal(9, t.Mesh.Vertices.Length);
        // 2 x 2 cells, two triangles each, three indices a triangle: 24.
        Assert.Equal(24, t.Mesh.Triangles.Length);
        Assert.Equal(t.Mesh.UV, t.Mesh.UV2);
        Assert.Equal(new Vector2(1, 1), t.Mesh.UV[8]);
        Assert.All(t.Mesh.Normals, n => Assert.True(n.Y > 0));
        foreach (var (x, z) in new[] { (100f, 200f), (228f, 200f), (200f, 260f), (228f, 328f) })
            Assert.Equal(col.SampleHeight(x, z), t.SampleHeight(x, z), 3);
        // The far corner holds 2, so 5 + 2 * 10 = 25.
        Assert.Equal(25f, t.SampleHeight(228, 328), 3);
        // Outside the tile there is no height, and NaN says so; a caller has to test for it, as 0
        // could be a real height.
        Assert.True(float.IsNaN(t.SampleHeight(0, 0)));
        // No frame is stepped here, so physics is synced by hand before the ray is cast.
        Engine.Physics.Sync();
        Assert.True(Engine.Physics.CastRay(new Ray(new Vector3(200, 100, 300), -Vector3.UnitY), out var hit, 200));
        // The ray lands 36/64 = 0.5625 into the last cell both ways, whose corners are 0, 0, 0 and
        // 2. On the triangle holding the high corner that is 2 - 2 * 0.4375 * 2 = 0.25, so 5 + 2.5
        // = 7.5. Split along the other diagonal, the cell would give 16.25.
        Assert.Equal(7.5f, hit.Point.Y, 2); // on the drawn triangle b-c-d, which the collider splits the same way
    }

    [Fact]
    public void SplatValuesAndTheLightMapRideOnTheRenderer()
    {
        var t = Make();
        var block = new PropertyBlock();
        block.SetTexture(TerrainRenderer.ControlTexture, new Texture2D(4, 4));
        block.SetVector(TerrainRenderer.ControlTileOffset, new Vector4(0.5f, 0.5f, 0, 0.5f));
        t.SetPropertyBlock(block);
        t.LightmapIndex = 2;
        // A second, empty block is filled, so the values read can only have come from the
        // renderer.
        var read = new PropertyBlock();
        t.GetPropertyBlock(read);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0.5f), read.GetVector(TerrainRenderer.ControlTileOffset));
        Assert.True(read.HasTexture(TerrainRenderer.ControlTexture));
        var camObj = new SceneObject("cam");
        // x 164 is the middle of the tile, which begins at z 200 in front of the camera, so the
        // frame has it in view.
        camObj.Transform.Position = new Vector3(164, 100, 0);
        camObj.Add<Camera>();
        m_host.Step(1);
        Assert.Equal((1, 1), (Draw.LastFrame.TerrainTiles, Draw.LastFrame.LightmappedDraws));
    }

    [Fact]
    public void WrongSizesAreRefused()
    {
        using var log = new LogCapture();
        var t = Make();
        t.Heights = new float[1, 5];
        t.Heights = new float[2000, 2];
        // Neither assignment took effect: the 3 by 3 grid stays, and each refusal logged one
        // error.
        Assert.Equal(3, t.Heights.GetLength(0));
        Assert.Equal(2, log.Errors.Count());
    }
}

public sealed class TerrainFromContentTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the test body, so the files are written before a test loads
    /// them by the same paths.
    /// </summary>
    private readonly ContentFolder m_content = new("terrain", c =>
    {
        var h = new float[3, 3];
        h[1, 1] = 0.5f;
        h[2, 2] = 1;
        c.Write("Assets/Res/terrain/tile.bytes", TerrainRenderer.WriteHeightMap(h));
        c.Write("Assets/Res/terrain/odd.bytes", new byte[7]);
        c.Write("Assets/Res/terrain/control.png", PngCodec.Encode(new byte[] { 255, 0, 0, 0 }, 1, 1, 4));
        c.Write("Assets/Res/terrain/tile.tmpl", """
            {"format":"tmpl/1","root":{"name":"_terrain_30_30","transform":{"pos":[10,0,20]},"components":[{"type":"TerrainRenderer",
             "fields":{"m_heightMap":{"asset":"Assets/Res/terrain/tile.bytes"},"m_cellSize":[64,40,64],"m_addCollider":true,
             "m_control":{"asset":"Assets/Res/terrain/control.png"},"lightmapIndex":1}}]}}
            """);
        c.Write("Assets/Res/terrain/odd.tmpl", """
            {"format":"tmpl/1","root":{"name":"odd","components":[{"type":"TerrainRenderer","fields":{"m_heightMap":{"asset":"Assets/Res/terrain/odd.bytes"}}}]}}
            """);
    });

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void ATemplateTileReadsItsHeightMapColliderSplatAndLightMap()
    {
        var tile = SceneObject.Instantiate(Assets.Load<ObjectTemplate>("Assets/Res/terrain/tile.tmpl")!);
        var t = tile.Get<TerrainRenderer>()!;
        // The tile stands at (10, 0, 20), so (74, 84) is one cell in both ways, on the middle
        // value: 0.5 * 40 = 20. The next line reads the far corner, 1 * 40 = 40.
        Assert.Equal(20f, t.SampleHeight(74, 84), 2);
        Assert.Equal(40f, t.SampleHeight(138, 148), 2);
        Assert.Equal(1, t.LightmapIndex);
        // The template's m_addCollider field alone brings the collider; the test never calls
        // AddCollider.
        Assert.NotNull(tile.Get<HeightfieldCollider>());
        Assert.Equal(20f, tile.Get<HeightfieldCollider>()!.SampleHeight(74, 84), 2);
        var block = new PropertyBlock();
        t.GetPropertyBlock(block);
        Assert.True(block.HasTexture(TerrainRenderer.ControlTexture));
    }

    [Fact]
    public void AHeightMapOfTheWrongSizeIsLoggedAndTheTileStaysFlat()
    {
        using var log = new LogCapture();
        var tile = SceneObject.Instantiate(Assets.Load<ObjectTemplate>("Assets/Res/terrain/odd.tmpl")!);
        // The 7-byte height map is rejected and the tile still gets made, with a grid of 2 on its
        // first side, the least that spans a cell.
        Assert.Equal(2, tile.Get<TerrainRenderer>()!.Heights.GetLength(0));
        Assert.Contains(log.Errors, e => e.Contains("odd"));
    }
}
