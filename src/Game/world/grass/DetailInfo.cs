using System.Buffers.Binary;
using Engine;

namespace Game.World;

/// <summary>One grass cell of a terrain tile: where it stands, which template group and density it takes, and its object once loaded.</summary>
public sealed class DetailInfo
{
    public const int RecordSize = 6;

    public SceneObject? instance;
    public bool Show;
    public int x, z;
    public float y;
    public int type;
    public int desity;

    /// <summary>Reads the record at <paramref name="record"/> (6 bytes: x, z, height × 10 as int16 little-endian, type, density).</summary>
    public static DetailInfo Decode(ReadOnlySpan<byte> record) => new()
    {
        x = record[0],
        z = record[1],
        y = BinaryPrimitives.ReadInt16LittleEndian(record[2..]) / 10.0f,
        type = record[4],
        desity = record[5],
    };

    /// <summary>Writes the cell as its 6-byte record, the height rounded to one decimal.</summary>
    public void Encode(Span<byte> record)
    {
        record[0] = (byte)x;
        record[1] = (byte)z;
        BinaryPrimitives.WriteInt16LittleEndian(record[2..], (short)(int)(Math.Round(y, 1) * 10));
        record[4] = (byte)type;
        record[5] = (byte)desity;
    }

    /// <summary>The packed records of <paramref name="cells"/>, back to back: what a tile's `detailDatas` holds.</summary>
    public static byte[] Encode(IReadOnlyList<DetailInfo> cells)
    {
        var bytes = new byte[cells.Count * RecordSize];
        for (int i = 0; i < cells.Count; i++) cells[i].Encode(bytes.AsSpan(i * RecordSize, RecordSize));
        return bytes;
    }
}
