/*
 * Checks the MessagePack form of the instancing data from both sides. A sample is written and read
 * back, plain and compressed; a hand-built stream covers missing, nil and extra fields; and
 * damaged bytes must give null and one logged error instead of an exception. Sample supplies
 * values that differ from field to field, so that two swapped fields would be noticed.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.World;
using MessagePack;

namespace Game.Tests.World.Instancing;

public class GPUInstancingDataReaderTests
{
    private static GPUInstancingDataMP Sample()
    {
        var type = InstancingFixture.Type(2, kind: 2, lod: 3, baked: true);
        type.m_layer = 9;
        type.m_meshIndex = 4;
        type.m_textureProps.Add(new TexutreProp { m_propId = "_BaseMap", m_propValue = "Assets/Res/art/veg/leaf.png" });
        type.m_vectorProps.Add(new Vector4Prop { m_propId = "_Wind", m_propValue = new Vector4(1, 2, 3, 4) });
        // The second item is changed, not the first, so the comparison also proves that the reader
        // moves on correctly from one item to the next.
        type.m_items[1].m_matrix = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(5, 6, 7);
        type.m_items[1].m_radius = 1.5f;
        type.m_items[1].m_visibleType = 6;
        // The second type stays at its defaults, so the writer must cope with a type nobody filled
        // in.
        return new GPUInstancingDataMP { m_datas = [type, new GPUInstancingType()], m_counts = [2, 1] };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhatIsWrittenReadsBackFieldForField(bool compress)
    {
        var data = Sample();
        // Read returns null for data it refuses, so a failed round trip ends the test on the next
        // line.
        var read = GPUInstancingDataReader.Read(GPUInstancingDataReader.Write(data, compress), "sample")!;
        Assert.Equal(data.m_counts, read.m_counts);
        Assert.Equal(2, read.m_datas.Count);
        var (a, b) = (data.m_datas[0], read.m_datas[0]);
        Assert.Equal((a.m_meshPath, a.m_meshIndex, a.m_materialPath, a.m_layer, a.m_baked, a.m_type, a.m_lod, a.m_lightmapPath),
            (b.m_meshPath, b.m_meshIndex, b.m_materialPath, b.m_layer, b.m_baked, b.m_type, b.m_lod, b.m_lightmapPath));
        Assert.Equal(("_BaseMap", "Assets/Res/art/veg/leaf.png"), (b.m_textureProps[0].m_propId, b.m_textureProps[0].m_propValue));
        Assert.Equal(new Vector4(1, 2, 3, 4), b.m_vectorProps[0].m_propValue);
        var (x, y) = (a.m_items[1], b.m_items[1]);
        Assert.Equal((x.m_matrix, x.m_ceneter, x.m_radius, x.m_lightmapST, x.m_minDis, x.m_maxDis, x.m_visibleType),
            (y.m_matrix, y.m_ceneter, y.m_radius, y.m_lightmapST, y.m_minDis, y.m_maxDis, y.m_visibleType));
    }

    [Fact]
    public void MissingFieldsKeepTheirDefaultsAndExtraOnesAreSkipped()
    {
        var w = new ArrayBufferWriterBytes();
        var writer = new MessagePackWriter(w.Buffer);
        // Three outer fields: the types, the counts, and one more than the reader knows.
        writer.WriteArrayHeader(3);
        // Two type entries are announced but the second is nil; the reader drops it, so one type
        // is left.
        writer.WriteArrayHeader(2);
        writer.WriteArrayHeader(1);       // a type with only its mesh
        writer.Write("m.glb");
        writer.WriteNil();                // no record
        writer.WriteArrayHeader(1);
        writer.Write(7);
        writer.Write("a later field");
        // Flush hands the pending bytes to the buffer; without it WrittenSpan would lack them.
        writer.Flush();
        var read = GPUInstancingDataReader.Read(w.Buffer.WrittenSpan.ToArray(), "short")!;
        Assert.Equal("m.glb", Assert.Single(read.m_datas).m_meshPath);
        // The item list was absent from the stream and must come back empty, not null, so that
        // callers can loop over it.
        Assert.Empty(read.m_datas[0].m_items);
        Assert.Equal([7], read.m_counts);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x92, 0xdc, 0xff })]
    [InlineData(new byte[] { 0x92, 0x91, 0x9c, 0xa1 })]
    [InlineData(new byte[] { 0xc7, 0x09, 0x63, 0xd3, 0x7f, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0x00 })]   // an LZ4 block announcing 2^63 bytes
    public void ADamagedFileIsRefusedWithOneLoggedError(byte[] bytes)
    {
        using var log = new LogCapture();
        // Empty input counts as damage too. The error has to carry the name passed to Read, as
        // that is what tells which file failed.
        Assert.Null(GPUInstancingDataReader.Read(bytes, "damaged.bytes"));
        Assert.Single(log.Errors, e => e.Contains("damaged.bytes", StringComparison.Ordinal));
    }

    private sealed class ArrayBufferWriterBytes
    {
        public readonly System.Buffers.ArrayBufferWriter<byte> Buffer = new();
    }
}
