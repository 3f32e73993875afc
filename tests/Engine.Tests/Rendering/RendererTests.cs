/*
 * Checks what renderers derive from their inputs: instance materials from shared ones, world
 * bounds from mesh and pose, LOD lists and the pose matrix, along with the row order of PNG
 * images. Most tests build one scene object on the fresh headless host, set its inputs and read
 * the result straight back, with no frame stepped.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class RendererTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void InstanceMaterialsAreCopiedOnceAndNamed()
    {
        var shared = new Material(Shaders.ByName("Mobile/Diffuse"), "body");
        var r = new SceneObject("m").Add<MeshRenderer>();
        r.SharedMaterials = new Material?[] { shared, null };
        var first = r.Materials;
        Assert.Equal("body (Instance)", first[0]!.Name);
        Assert.NotSame(shared, first[0]);
        Assert.Null(first[1]);
        // The first read of Materials made the copies and put them in the renderer's slots, so
        // later reads, also through SharedMaterials, give the same copy. A copy per read would
        // lose changes made to an earlier one.
        Assert.Same(first[0], r.Materials[0]);
        Assert.Same(first[0], r.SharedMaterials[0]);
        Assert.Equal("body", shared.Name);
    }

    [Fact]
    public void BoundsFollowThePose()
    {
        var go = new SceneObject("m");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var r = go.Add<MeshRenderer>();
        r.SharedMesh = Mesh.Box(Vector3.One);
        // The unit box reaches 0.5 from its centre; scaled by 2 that is 1, so around x = 10 it
        // spans 9 to 11.
        Assert.Equal(new Vector3(9, -1, -1), r.Bounds.Min);
        Assert.Equal(new Vector3(11, 1, 1), r.Bounds.Max);
    }

    [Fact]
    public void LodLevelsMustFall()
    {
        var lod = new SceneObject("l").Add<LodGroup>();
        lod.SetLods(new[] { new LodLevel(0.6f, null), new LodLevel(0.3f, null) });
        Assert.Equal(2, lod.LodCount);
        // This list rises from 0.3 to 0.6, so it is refused and the earlier one stays, whose first
        // level is 0.6.
        lod.SetLods(new[] { new LodLevel(0.3f, null), new LodLevel(0.6f, null) });
        Assert.Equal(0.6f, lod.GetLods()[0].ScreenRelativeTransitionHeight);
    }

    [Fact]
    public void TexturePngIsTopRowFirst()
    {
        var tex = new Texture2D(2, 2, TextureFormat.RGB24);
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 1, Color.Blue);
        var img = PngCodec.Decode(tex.EncodeToPNG());
        Assert.Equal(3, img.Channels);
        // Texture rows count from the bottom and PNG rows from the top. Blue at (1, 1) is thus the
        // second pixel of the first PNG row, bytes 3 to 5, and red at (0, 0) opens the second row,
        // bytes 6 to 8.
        Assert.Equal(new byte[] { 0, 0, 255 }, img.Pixels[3..6]);
        Assert.Equal(new byte[] { 255, 0, 0 }, img.Pixels[6..9]);
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(tex.EncodeToPNG()));
        Assert.Equal(Color.Red, back.GetPixel(0, 0));
        // Bytes that are no image give false, not an exception.
        Assert.False(back.LoadImage(new byte[] { 1, 2 }));
    }

    // The one-matrix pose skinning and drawing use is the scale, rotation and translation multiplied, also for a
    // non-uniform, mirrored scale (a mix-up of rows and columns shows only there).
    [Theory]
    [InlineData(1, 1, 1, 0, 0, 0)]
    [InlineData(2, 0.5f, -3, 30, 45, 60)]
    [InlineData(-1, 1, 1, 90, 0, 170)]
    public void ThePoseMatrixIsScaleRotationTranslation(float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var scale = new Vector3(sx, sy, sz);
        var rotation = Rotations.Euler(new Vector3(ex, ey, ez));
        var position = new Vector3(3, -4, 5);
        // System.Numerics transforms row vectors, so the leftmost matrix applies first: scale,
        // then rotation, then translation.
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var got = Renderer.Trs(position, rotation, scale);
        var p = new Vector3(0.3f, -1.7f, 2.2f);
        Assert.True(Vector3.Distance(Vector3.Transform(p, expected), Vector3.Transform(p, got)) < 1e-5f);
        // Matrix equality is exact in each element, so a change to Trs that only rounds
        // differently fails here even when the point above lands within tolerance.
        Assert.Equal(expected, got);
    }
}
