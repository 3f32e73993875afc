/*
 * Converts instancing data between MessagePack bytes and objects. Read and Write go through
 * DataFormatter, which handles the root record and hands nested records to the static read and
 * write helpers, all advancing the same reader or writer. Fields have no names in the file, only
 * positions, so each write helper and its read counterpart must agree on order. Readers loop over
 * the count found in the file, which is how shorter and longer records are accepted.
 */
using System.Numerics;
using Game.Config;
using Game.Net;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Game.World;

/// <summary>
/// Reads and writes the instancing data file (".bytes", MessagePack, plain or LZ4 block array): each record an
/// array by field index, where nil is no record, missing trailing fields keep their defaults and extra fields are
/// skipped. Asset references are project paths.
/// </summary>
public static class GPUInstancingDataReader
{
    /// <summary>
    /// The custom formatter is listed first, so the resolver picks it for the root type;
    /// StandardResolver serves types it does not cover.
    /// </summary>
    private static readonly MessagePackSerializerOptions s_options = ConfigSerializer.Options
        .WithResolver(CompositeResolver.Create([new DataFormatter()], [StandardResolver.Instance]));

    /// <summary>
    /// Differs from s_options only in compression, so both forms carry the same record layout.
    /// </summary>
    private static readonly MessagePackSerializerOptions s_plainOptions = s_options.WithCompression(MessagePackCompression.None);

    /// <summary>The data of a file; null, with one logged error naming <paramref name="name"/>, when it does not decode.</summary>
    public static GPUInstancingDataMP? Read(byte[]? bytes, string name)
    {
        // Null and empty input are reported alike, before the decoder sees them.
        if (bytes == null || bytes.Length == 0)
        {
            Dbg.ERROR_MSG("GPUInstancingDataReader::Read: " + name + " is empty");
            return null;
        }
        // The size check sits inside the try, so a rejection by one of the listed exception types
        // also ends as a logged null. Other exception types pass on to the caller.
        try
        {
            ConfigSerializer.CheckAnnouncedSize(bytes);
            // A file whose root is nil decodes to null without an error being logged.
            return MessagePackSerializer.Deserialize<GPUInstancingDataMP?>(bytes, s_options);
        }
        catch (Exception e) when (e is MessagePackSerializationException or InvalidOperationException or OverflowException or EndOfStreamException)
        {
            Dbg.ERROR_MSG("GPUInstancingDataReader::Read: " + name + " does not decode: " + e.Message);
            return null;
        }
    }

    public static byte[] Write(GPUInstancingDataMP data, bool compress = true) =>
        MessagePackSerializer.Serialize<GPUInstancingDataMP?>(data, compress ? s_options : s_plainOptions);

    /// <summary>
    /// Only the root type has a formatter; the records below it are reached through direct calls,
    /// not through the resolver.
    /// </summary>
    private sealed class DataFormatter : IMessagePackFormatter<GPUInstancingDataMP?>
    {
        public void Serialize(ref MessagePackWriter w, GPUInstancingDataMP? value, MessagePackSerializerOptions options)
        {
            if (value == null) { w.WriteNil(); return; }
            // The header must equal the number of fields written after it; here two, m_datas then
            // m_counts.
            w.WriteArrayHeader(2);
            w.WriteArrayHeader(value.m_datas.Count);
            foreach (var t in value.m_datas) WriteType(ref w, t);
            w.WriteArrayHeader(value.m_counts.Count);
            foreach (var c in value.m_counts) w.Write(c);
        }

        public GPUInstancingDataMP? Deserialize(ref MessagePackReader r, MessagePackSerializerOptions options)
        {
            if (r.TryReadNil()) return null;
            var data = new GPUInstancingDataMP();
            // The count comes from the file: with 1, m_counts keeps its default; with 3, the third
            // value is skipped.
            int n = r.ReadArrayHeader();
            for (int i = 0; i < n; i++)
            {
                switch (i)
                {
                    case 0: data.m_datas = ReadList(ref r, ReadType); break;
                    // A nil count becomes 0 instead of being dropped, so the later counts keep
                    // their positions: [4, nil, 7] reads as 4, 0, 7.
                    case 1: data.m_counts = ReadList(ref r, static (ref MessagePackReader x) => x.TryReadNil() ? 0 : x.ReadInt32()); break;
                    default: r.Skip(); break;
                }
            }
            return data;
        }
    }

    /// <summary>
    /// A custom delegate is needed because the reader must be passed by ref, which Func cannot
    /// express.
    /// </summary>
    private delegate T ElementReader<T>(ref MessagePackReader r);

    /// <summary>
    /// Nil in place of a list gives an empty list. Elements that read as null are left out, so [a,
    /// nil, b] yields two entries and b moves to index 1.
    /// </summary>
    private static List<T> ReadList<T>(ref MessagePackReader r, ElementReader<T?> element) where T : notnull
    {
        // Grows as elements are read and is not pre-sized from the count the file announces.
        var list = new List<T>();
        if (r.TryReadNil()) return list;
        int n = r.ReadArrayHeader();
        for (int i = 0; i < n; i++)
            if (element(ref r) is { } v) list.Add(v);
        return list;
    }

    private static void WriteType(ref MessagePackWriter w, GPUInstancingType t)
    {
        // Twelve values follow, in the order of the cases in ReadType. A new field belongs at the
        // end, with this header raised and a case added there; inserting one earlier would shift
        // the meaning of existing files.
        w.WriteArrayHeader(12);
        w.Write(t.m_meshPath);
        w.Write(t.m_meshIndex);
        w.Write(t.m_materialPath);
        w.Write(t.m_receiveShadows);
        w.Write(t.m_layer);
        w.Write(t.m_baked);
        w.Write(t.m_type);
        w.Write(t.m_lod);
        w.Write(t.m_lightmapPath);
        w.WriteArrayHeader(t.m_textureProps.Count);
        foreach (var p in t.m_textureProps)
        {
            w.WriteArrayHeader(2);
            w.Write(p.m_propId);
            w.Write(p.m_propValue);
        }
        w.WriteArrayHeader(t.m_vectorProps.Count);
        foreach (var p in t.m_vectorProps)
        {
            w.WriteArrayHeader(2);
            w.Write(p.m_propId);
            WriteFloats(ref w, p.m_propValue.X, p.m_propValue.Y, p.m_propValue.Z, p.m_propValue.W);
        }
        w.WriteArrayHeader(t.m_items.Count);
        foreach (var item in t.m_items) WriteItem(ref w, item);
    }

    private static GPUInstancingType? ReadType(ref MessagePackReader r)
    {
        if (r.TryReadNil()) return null;
        var t = new GPUInstancingType();
        int n = r.ReadArrayHeader();
        for (int i = 0; i < n; i++)
        {
            // String fields accept nil as null, but nil in a number or boolean field throws. So
            // does a number too large for its type, such as 300 for the byte m_type; Read then
            // gives up the whole file.
            switch (i)
            {
                case 0: t.m_meshPath = r.ReadString(); break;
                case 1: t.m_meshIndex = r.ReadInt16(); break;
                case 2: t.m_materialPath = r.ReadString(); break;
                case 3: t.m_receiveShadows = r.ReadBoolean(); break;
                case 4: t.m_layer = r.ReadInt32(); break;
                case 5: t.m_baked = r.ReadBoolean(); break;
                case 6: t.m_type = r.ReadByte(); break;
                case 7: t.m_lod = r.ReadByte(); break;
                case 8: t.m_lightmapPath = r.ReadString(); break;
                case 9: t.m_textureProps = ReadList(ref r, ReadTextureProp); break;
                case 10: t.m_vectorProps = ReadList(ref r, ReadVectorProp); break;
                case 11: t.m_items = ReadList(ref r, ReadItem); break;
                // The unknown value must still be consumed, or the next read would start in the
                // wrong place.
                default: r.Skip(); break;
            }
        }
        return t;
    }

    /// <summary>
    /// A property is a pair of id and value; with only one element present, the value keeps its
    /// default.
    /// </summary>
    private static TexutreProp? ReadTextureProp(ref MessagePackReader r)
    {
        if (r.TryReadNil()) return null;
        var p = new TexutreProp();
        int n = r.ReadArrayHeader();
        for (int i = 0; i < n; i++)
        {
            if (i == 0) p.m_propId = r.ReadString();
            else if (i == 1) p.m_propValue = r.ReadString();
            else r.Skip();
        }
        return p;
    }

    /// <summary>
    /// Same pair layout as a texture property, but the value is a nested array of four floats.
    /// </summary>
    private static Vector4Prop? ReadVectorProp(ref MessagePackReader r)
    {
        if (r.TryReadNil()) return null;
        var p = new Vector4Prop();
        int n = r.ReadArrayHeader();
        for (int i = 0; i < n; i++)
        {
            if (i == 0) p.m_propId = r.ReadString();
            else if (i == 1) p.m_propValue = ReadVector4(ref r);
            else r.Skip();
        }
        return p;
    }

    private static void WriteItem(ref MessagePackWriter w, GPUInstancingItem item)
    {
        w.WriteArrayHeader(7);
        var m = item.m_matrix;
        // Row by row, M11 to M44, matching the argument order of the Matrix4x4 constructor in
        // ReadItem. In System.Numerics the translation is M41 to M43, so it lands at positions 12
        // to 14.
        WriteFloats(ref w, m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
        WriteFloats(ref w, item.m_ceneter.X, item.m_ceneter.Y, item.m_ceneter.Z);
        w.Write(item.m_radius);
        WriteFloats(ref w, item.m_lightmapST.X, item.m_lightmapST.Y, item.m_lightmapST.Z, item.m_lightmapST.W);
        w.Write(item.m_minDis);
        w.Write(item.m_maxDis);
        w.Write(item.m_visibleType);
    }

    private static GPUInstancingItem? ReadItem(ref MessagePackReader r)
    {
        if (r.TryReadNil()) return null;
        var item = new GPUInstancingItem();
        // One buffer serves both matrix and centre. It is allocated outside the loop because stack
        // memory is released only when the method returns.
        Span<float> m = stackalloc float[16];
        int n = r.ReadArrayHeader();
        for (int i = 0; i < n; i++)
        {
            switch (i)
            {
                case 0:
                    ReadFloats(ref r, m);
                    item.m_matrix = new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
                    break;
                case 1:
                    // The slice limits the read to three floats, and ReadFloats clears them first,
                    // so no matrix values carry over: [5, 6] gives (5, 6, 0).
                    ReadFloats(ref r, m[..3]);
                    item.m_ceneter = new Vector3(m[0], m[1], m[2]);
                    break;
                case 2: item.m_radius = r.ReadSingle(); break;
                case 3: item.m_lightmapST = ReadVector4(ref r); break;
                // Both distances are stored as bytes, so they range from 0 to 255.
                case 4: item.m_minDis = r.ReadByte(); break;
                case 5: item.m_maxDis = r.ReadByte(); break;
                case 6: item.m_visibleType = r.ReadByte(); break;
                default: r.Skip(); break;
            }
        }
        return item;
    }

    private static Vector4 ReadVector4(ref MessagePackReader r)
    {
        Span<float> v = stackalloc float[4];
        ReadFloats(ref r, v);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Fills the span from an array of any length: missing floats become 0 and surplus ones are
    /// skipped. Nil gives all zeros, so a nil matrix overwrites the item's default, whereas a
    /// record that ends before the field keeps it. The scoped modifier promises that the span is
    /// not stored in the reader, which lets callers pass stack memory.
    /// </summary>
    private static void ReadFloats(ref MessagePackReader r, scoped Span<float> into)
    {
        into.Clear();
        if (r.TryReadNil()) return;
        int n = r.ReadArrayHeader();
        for (int i = 0; i < n; i++)
        {
            if (i < into.Length) into[i] = r.ReadSingle();
            else r.Skip();
        }
    }

    /// <summary>
    /// The header is taken from the number of arguments, so each call site fixes its array's
    /// length. The params span spares a heap array per call.
    /// </summary>
    private static void WriteFloats(ref MessagePackWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteArrayHeader(values.Length);
        foreach (var v in values) w.Write(v);
    }
}
