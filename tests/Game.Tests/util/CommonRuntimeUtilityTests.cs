/*
 * Checks a set of static helpers for layer masks, quad overlap, level-of-detail tinting, a cell
 * texture and debug lines. The tests share nothing but the host, which gives the scene objects and
 * renderers an engine to live in. Several rely on engine-wide tables, so they set the entries they
 * read.
 */
using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Tests.Util;

public class CommonRuntimeUtilityTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(5, new[] { 0, 2 })]
    public void MaskToLayers(int mask, int[] expected)
    {
        var list = new List<int>();
        // The mask 5 is binary 101, so bits 0 and 2 come out, lowest first.
        CommonRuntimeUtility.MaskToLayers(mask, list);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void AllBitsIncludeTheSignBit()
    {
        var list = new List<int>();
        // With -1 all 32 bits are set; a loop that shifted the signed value until it was zero
        // would never end.
        CommonRuntimeUtility.MaskToLayers(-1, list);
        Assert.Equal(Enumerable.Range(0, 32), list);
    }

    [Fact]
    public void SharedEdgeOverlaps()
    {
        // Elements 0 and 2 hold opposite corners and the others are filler. Counting the filler
        // would stretch c back to the origin and make it overlap a.
        var a = new[] { new Vector2(0, 0), Vector2.Zero, new Vector2(1, 1), Vector2.Zero };
        var b = new[] { new Vector2(1, 0), Vector2.Zero, new Vector2(2, 1), Vector2.Zero };
        var c = new[] { new Vector2(1.1f, 0), Vector2.Zero, new Vector2(2, 1), Vector2.Zero };
        // Both quads touch at x = 1, and touching counts as overlap; c starts at 1.1 and doesn't.
        Assert.True(CommonRuntimeUtility.IsQuadOverlap(a, b));
        Assert.False(CommonRuntimeUtility.IsQuadOverlap(a, c));
    }

    [Fact]
    public void CollisionLayersOfANamedLayer()
    {
        Layers.SetName(21, "Ground");
        // Each pair with layer 21 is set, so no earlier entry can leak in; only 21 against itself
        // still collides, leaving the single bit.
        for (int l = 0; l < 32; l++) CollisionMatrix.Ignore(21, l, l != 21);
        Assert.Equal(1 << 21, CommonRuntimeUtility.GetCollisionLayers(21));
    }

    [Fact]
    public void LodTintsOwnMaterialCopies()
    {
        var root = new SceneObject("item");
        var r0 = new SceneObject("l0", root.Transform).Add<MeshRenderer>();
        var r1 = new SceneObject("l1", root.Transform).Add<MeshRenderer>();
        var shared = new Material(Shaders.ByName("x"), "m");
        r0.SharedMaterials = new Material?[] { shared };
        r1.SharedMaterials = new Material?[] { shared };
        var lod = root.Add<LodGroup>();
        // The null renderer checks that an empty slot in a level is skipped.
        lod.SetLods(new[] { new LodLevel(0.5f, new Renderer?[] { r0 }), new LodLevel(0.2f, new Renderer?[] { r1, null }) });
        CommonRuntimeUtility.ColorLOD(root);
        Assert.Equal(new Engine.Color(1, 0, 0, 1), r0.SharedMaterials[0]!.GetColor("_Color"));
        Assert.Equal(new Engine.Color(1, 0.92156863f, 0.015686275f, 1), r1.SharedMaterials[0]!.GetColor("_Color"));
        // Both renderers began with this one material, so its white colour proves the tints went
        // to copies.
        Assert.Equal(Engine.Color.White, shared.GetColor("_Color"));
    }

    [Fact]
    public void CellTextureRowsAlternate()
    {
        var tex = CommonRuntimeUtility.GetCellColoredTexture(8, 8, 80, 80, 10, 10)!;
        for (int y = 0; y < 8; y++)
            Assert.Equal(y % 2 == 1 ? 255 : 0, tex.GetPixel(3, y).R8);
        // A zero in the cell size yields null instead of a division by zero.
        Assert.Null(CommonRuntimeUtility.GetCellColoredTexture(8, 8, 80, 80, 0, 10));
    }

    [Fact]
    public void DebugLineIsATwoVertexLineMesh()
    {
        var go = CommonRuntimeUtility.DebugLine(Vector3.Zero, Vector3.One, "line");
        var mesh = go.Get<MeshRenderer>()!.SharedMesh!;
        Assert.Equal((MeshTopology.Lines, 2), (mesh.Topology, mesh.Vertices.Length));
        // The second segment is 2 long and the first 1, so the scale is 2 / 1.
        Assert.Equal(2f, CommonRuntimeUtility.GetScale(Vector3.Zero, Vector3.UnitX, Vector3.Zero, 2 * Vector3.UnitX));
    }
}
