/*
 * Checks how ConfigSerializer reads the MessagePack records of map chunks when the bytes are
 * unusual: short or long vectors, nil in place of a struct, empty roots and numbers out of range.
 * Most inputs are written by hand through Mp.Bytes, because serializing a real object could not
 * produce them. Records are arrays whose members are found by position, so the order of the writes
 * matters.
 */
using System.Numerics;
using Game.Config;
using MessagePack;

namespace Game.Tests.Config;

public sealed class ChunkDataTests
{
    /// <summary>
    /// With two numbers Z keeps its default 0; with five, the 4 and 5 must be skipped without
    /// disturbing the read.
    /// </summary>
    [Theory]
    [InlineData(2, "1,2,0")]
    [InlineData(3, "1,2,3")]
    [InlineData(5, "1,2,3")]
    public void VectorsOfAnyLengthReadTheirFirstThreeAndDefaultTheRest(int length, string expected)
    {
        byte[] file = Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(10);
            // The vector is the tenth element, so the nine before it need a placeholder their
            // members accept: nil at 2, 4, 6 and 8, the number 0 elsewhere.
            for (int i = 0; i < 9; i++) { if (i is 2 or 4 or 6 or 8) w.WriteNil(); else w.Write(0); }
            w.WriteArrayHeader(length);
            for (int i = 0; i < length; i++) w.Write(i + 1);
        });
        var entity = ConfigSerializer.Deserialize<MapEntity>(file);
        Assert.Equal(expected, $"{entity.Position.X},{entity.Position.Y},{entity.Position.Z}");
        Assert.Null(entity.Props);
    }

    [Fact]
    public void ANilVectorOrValueRecordFailsWithTheStructMessage()
    {
        byte[] vector = Mp.Bytes((ref MessagePackWriter w) => { w.WriteArrayHeader(3); w.WriteNil(); w.WriteNil(); w.WriteNil(); });
        var ex = Assert.Throws<MessagePackSerializationException>(() => ConfigSerializer.Deserialize<CommonResItem>(vector));
        // The serializer wraps the formatter's error, so the real cause has to be dug out before
        // its type and message can be compared.
        var cause = Innermost(ex);
        Assert.IsType<InvalidOperationException>(cause);
        Assert.Equal("typecode is null, struct not supported", cause.Message);

        // The same rule inside a list: its single element is a value record written as nil.
        byte[] lights = Mp.Bytes((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.WriteNil(); });
        ex = Assert.Throws<MessagePackSerializationException>(() => ConfigSerializer.Deserialize<List<ChunkDetailLightMapMP>>(lights));
        Assert.IsType<InvalidOperationException>(Innermost(ex));
    }

    [Fact]
    public void AReadItemHasItsRunTimeStateAtRestAndKeepsItsHashCodeWhenItsFieldsChange()
    {
        var item = new CommonResItem { Path = "a", Positon = new Vector3(1, 2, 3), LightMapItems = [new LightMapItem { Path = "l", LightMapIndex = -7 }] };
        var read = ConfigSerializer.Deserialize<CommonResItem>(ConfigFixture.Plain(item));
        // These members hold run-time state, so a fresh read must show them at their defaults.
        Assert.Equal((false, 0, LoadState.None, null, (int?)null), (read.IsVisible, read.Index, read.LoadState, read.Instance, read.HashCode));
        Assert.Equal(-7, read.LightMapItems![0].LightMapIndex);
        // The hash must not depend on the content, or an item would be lost in a hashed collection
        // once a field changes. Two reads of the same bytes are therefore also unequal.
        int hash = read.GetHashCode();
        read.Path = "b";
        read.Positon = Vector3.Zero;
        Assert.Equal(hash, read.GetHashCode());
        Assert.NotEqual(read, ConfigSerializer.Deserialize<CommonResItem>(ConfigFixture.Plain(item)));
    }

    [Fact]
    public void AnEmptyRootGivesEmptyCollectionsWhereTheConstructorMakesThem()
    {
        // A root of zero elements sets no member, so what is left is the constructor's work: an
        // empty collection where it creates one, null where it does not.
        byte[] empty = Mp.Bytes((ref MessagePackWriter w) => w.WriteArrayHeader(0));
        Assert.Empty(ConfigSerializer.Deserialize<SimpleChunkDataMP>(empty).Groups);
        Assert.Empty(ConfigSerializer.Deserialize<BigObjectConfig>(empty).m_items);
        Assert.Null(ConfigSerializer.Deserialize<WalkableData>(empty).Data);
        Assert.Null(ConfigSerializer.Deserialize<MapEntityCollection>(empty).m_mapEntities);
    }

    [Fact]
    public void ALightMapIndexOutsideAByteFails()
    {
        // 256 is one above the largest byte and must fail, not wrap round to 0. The second file is
        // valid and also shows that whole numbers are accepted as vector components.
        byte[] file = Mp.Bytes((ref MessagePackWriter w) => { w.WriteArrayHeader(3); w.Write("p"); w.Write(256); w.WriteArrayHeader(0); });
        Assert.Throws<MessagePackSerializationException>(() => ConfigSerializer.Deserialize<ChunkDetailLightMapMP>(file));
        file = Mp.Bytes((ref MessagePackWriter w) => { w.WriteArrayHeader(3); w.Write("p"); w.Write(3); w.WriteArrayHeader(4); w.Write(0.5f); w.Write(0.5f); w.Write(0); w.Write(0); });
        var light = ConfigSerializer.Deserialize<ChunkDetailLightMapMP>(file);
        Assert.Equal(("p", (byte)3, new Vector4(0.5f, 0.5f, 0, 0)), (light.Path, light.LightMapIndex, light.LightMapScaleOffset));
    }

    /// <summary>
    /// Walks to the end of the chain, because the number of wrappers varies with nesting; an
    /// exception without an inner one is returned itself.
    /// </summary>
    private static Exception Innermost(Exception ex)
    {
        while (ex.InnerException != null) ex = ex.InnerException;
        return ex;
    }
}
