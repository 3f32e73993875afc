/*
 * Drives the static lightmap table while a headless host is alive, then checks the slot index and
 * scale offset a renderer keeps. Slots are addressed by position, so freeing one leaves a hole
 * rather than moving later entries.
 */
namespace Engine.Tests.Rendering;

public sealed class LightmapTableTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void FreeingASlotClearsItsMapsAndKeepsTheLength()
    {
        var a = new Texture2D(1, 1);
        var b = new Texture2D(1, 1);
        LightmapTable.Reset(new LightmapData { Color = a, Direction = new Texture2D(1, 1), ShadowMask = new Texture2D(1, 1) });
        Assert.Equal(1, LightmapTable.Add(new LightmapData { Color = b }));
        // Map b must stay at index 1 after slot 0 is freed, or an index held elsewhere would point
        // at the wrong map.
        LightmapTable.Free(0);
        Assert.Equal(2, LightmapTable.Count);
        var slot = LightmapTable.At(0)!;
        Assert.True(slot.IsFree);
        Assert.Null(slot.Direction);
        Assert.Null(slot.ShadowMask);
        Assert.Equal(0, LightmapTable.FirstFree());
        Assert.Equal(1, LightmapTable.IndexOf(b));
        // The freed slot has no colour map, so a search for null finds it.
        Assert.Equal(0, LightmapTable.IndexOf(null));
        // Setting index 4 in a table of two grows it to five; index 5 is then one past the end and
        // reads as null.
        LightmapTable.Set(4, new LightmapData { Color = a });
        Assert.Equal(5, LightmapTable.Count);
        Assert.Null(LightmapTable.At(5));
    }

    [Fact]
    public void RenderersKeepTheirSlotAndScaleOffsetWhenCopied()
    {
        var o = new SceneObject("house");
        var r = o.Add<MeshRenderer>();
        Assert.Equal(-1, r.LightmapIndex);
        r.LightmapIndex = 3;
        r.LightmapScaleOffset = new System.Numerics.Vector4(0.5f, 0.5f, 0.25f, 0);
        var copy = SceneObject.Instantiate(o).Get<MeshRenderer>()!;
        Assert.Equal((3, new System.Numerics.Vector4(0.5f, 0.5f, 0.25f, 0)), (copy.LightmapIndex, copy.LightmapScaleOffset));
    }
}
