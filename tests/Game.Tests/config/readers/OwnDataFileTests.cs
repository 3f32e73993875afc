/*
 * Checks how ConfigSerializer treats edge cases in several unrelated binary layouts. Most tests
 * write the MessagePack elements by hand through Mp.Bytes, so they can produce files a normal
 * serialise call would not; the grid test makes a round trip instead. Element order in the
 * hand-written bytes must match the layout being read.
 */
using System.Numerics;
using Game.Config;
using MessagePack;

namespace Game.Tests.Config.Readers;

/// <summary>The program's own data files where their layouts differ from one another.</summary>
public sealed class OwnDataFileTests
{
    [Fact]
    public void ANilLightMapEntryIsKeptAbsentForAStreamedObjectButFailsForADetailObject()
    {
        // The same seven-element bytes are fed to both types, so the differing results come from
        // the types and not the input. One nil follows the inner header, so the bytes are well
        // formed for elements = 1.
        byte[] Item(int elements) => Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(7);
            w.Write("p"); w.Write("b"); Vector(ref w); w.Write(30f); Vector(ref w); Vector(ref w);
            w.WriteArrayHeader(elements); w.WriteNil();
        });
        var streamed = ConfigSerializer.Deserialize<CommonResItem>(Item(1));
        Assert.Null(Assert.Single(streamed.LightMapItems!));
        Assert.Throws<MessagePackSerializationException>(() => ConfigSerializer.Deserialize<ChunkDetailDataMP>(Item(1)));
    }

    [Fact]
    public void ALargeObjectFileNamingABlockTwiceFails()
    {
        // Block 17 appears twice under a map header of 2, so the count is right and the repeated
        // key is the sole fault.
        byte[] file = Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(1); w.WriteMapHeader(2);
            w.Write(17); w.WriteArrayHeader(0);
            w.Write(17); w.WriteArrayHeader(0);
        });
        Assert.Throws<MessagePackSerializationException>(() => ConfigSerializer.Deserialize<BigObjectConfig>(file));
    }

    [Fact]
    public void AShortMapEntityKeepsDefaultsAndAbsentTexts()
    {
        // Writes four leading elements and stops. The -1 lands in an unsigned member and wraps to
        // 4294967295, while ActivityID is signed and keeps -2.
        byte[] file = Mp.Bytes((ref MessagePackWriter w) => { w.WriteArrayHeader(4); w.Write(5); w.Write(-2); w.Write("NPC"); w.Write(-1); });
        var e = ConfigSerializer.Deserialize<MapEntity>(file);
        Assert.Equal((5, -2, "NPC", 4294967295u), (e.ID, e.ActivityID, e.ClassName, e.ClassNameType));
        Assert.Equal((0f, 0, Vector3.Zero), (e.Dir, e.EntityID, e.Position));
        Assert.Null(e.CustomID);
        Assert.Null(e.Props);
    }

    [Theory]
    [InlineData(new uint[0])]
    [InlineData(new uint[] { 0xFFFFFFFF, 0, 0x80000001, 7 })]
    public void TheWalkableGridKeepsItsWordsInFileOrder(uint[] words)
    {
        byte[] file = MessagePackSerializer.Serialize(new WalkableData { Data = [.. words] }, ConfigSerializer.Options);
        Assert.Equal(words, ConfigSerializer.Deserialize<WalkableData>(file).Data);
    }

    private static void Vector(ref MessagePackWriter w)
    {
        w.WriteArrayHeader(3); w.Write(1f); w.Write(2f); w.Write(3f);
    }
}
