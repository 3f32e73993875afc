using System.Buffers;
using System.Numerics;
using MessagePack;

namespace Engine;

/// <summary>
/// The ".nav" file: one MessagePack array <c>[1, cellSize, cellHeight, origin[3], sizeX, sizeZ,
/// agent[r, h, slope, climb], spanStart[sizeX·sizeZ + 1], spanY[] (int16), spanArea[] (u8)]</c>. A file that
/// does not hold together is refused whole.
/// </summary>
public static class NavMeshFile
{
    public const int Version = 1;
    public const string Extension = ".nav";

    /// <summary>More columns than this are refused, so a forged size cannot claim the memory of a huge grid.</summary>
    public const int MaxColumns = 16 * 1024 * 1024;

    public static byte[] Write(NavMeshData data)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + data.SpanStart.Length * 5 + data.SpanCount * 4);
        var w = new MessagePackWriter(buffer);
        w.WriteArrayHeader(10);
        w.Write(Version);
        w.Write(data.CellSize);
        w.Write(data.CellHeight);
        w.WriteArrayHeader(3);
        w.Write(data.Origin.X);
        w.Write(data.Origin.Y);
        w.Write(data.Origin.Z);
        w.Write(data.SizeX);
        w.Write(data.SizeZ);
        w.WriteArrayHeader(4);
        w.Write(data.Agent.AgentRadius);
        w.Write(data.Agent.AgentHeight);
        w.Write(data.Agent.MaxSlope);
        w.Write(data.Agent.MaxClimb);
        w.WriteArrayHeader(data.SpanStart.Length);
        foreach (var v in data.SpanStart) w.Write(v);
        w.WriteArrayHeader(data.SpanY.Length);
        foreach (var v in data.SpanY) w.Write(v);
        w.WriteArrayHeader(data.SpanArea.Length);
        foreach (var v in data.SpanArea) w.Write(v);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The data of a ".nav" file, or null with a logged error when the file is refused.</summary>
    public static NavMeshData? Read(ReadOnlyMemory<byte> bytes, string name = "nav data")
    {
        try
        {
            return Parse(bytes, out var why) ?? Refuse(name, why);
        }
        catch (Exception ex) when (ex is MessagePackSerializationException or EndOfStreamException or OverflowException or InvalidOperationException)
        {
            return Refuse(name, ex.Message);
        }
    }

    private static NavMeshData? Refuse(string name, string why)
    {
        Log.Error($"The nav file {name} is refused: {why}.");
        return null;
    }

    private static NavMeshData? Parse(ReadOnlyMemory<byte> bytes, out string why)
    {
        var r = new MessagePackReader(bytes);
        if (r.ReadArrayHeader() < 10) { why = "it is not a ten-element array"; return null; }
        int version = r.ReadInt32();
        if (version != Version) { why = $"version {version}, not {Version}"; return null; }
        float cellSize = r.ReadSingle(), cellHeight = r.ReadSingle();
        if (r.ReadArrayHeader() != 3) { why = "the origin is not three numbers"; return null; }
        var origin = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        int sizeX = r.ReadInt32(), sizeZ = r.ReadInt32();
        if (r.ReadArrayHeader() != 4) { why = "the agent is not four numbers"; return null; }
        var agent = new NavBuildSettings
        {
            AgentRadius = r.ReadSingle(), AgentHeight = r.ReadSingle(), MaxSlope = r.ReadSingle(), MaxClimb = r.ReadSingle(),
            CellSize = cellSize, CellHeight = cellHeight,
        };
        if (!agent.IsValid || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            why = "the cell or agent sizes are out of range";
            return null;
        }
        if (sizeX <= 0 || sizeZ <= 0 || (long)sizeX * sizeZ > MaxColumns) { why = $"the grid size {sizeX} × {sizeZ} is out of range"; return null; }
        int columns = sizeX * sizeZ;
        int n = ReadLength(ref r);
        if (n != columns + 1) { why = $"{n} column starts for {columns} columns"; return null; }
        var spanStart = new int[n];
        for (int i = 0; i < n; i++)
        {
            spanStart[i] = r.ReadInt32();
            if (i == 0 ? spanStart[0] != 0 : spanStart[i] < spanStart[i - 1]) { why = $"the column starts fall at {i}"; return null; }
        }
        int spans = ReadLength(ref r);
        if (spans != spanStart[^1]) { why = $"{spans} spans where the column starts count {spanStart[^1]}"; return null; }
        var spanY = new short[spans];
        for (int i = 0; i < spans; i++) spanY[i] = r.ReadInt16();
        if (ReadLength(ref r) != spans) { why = "the span areas and heights differ in count"; return null; }
        var spanArea = new byte[spans];
        for (int i = 0; i < spans; i++)
        {
            spanArea[i] = r.ReadByte();
            if (spanArea[i] >= 32) { why = $"span {i} has area {spanArea[i]}, past the 32 areas a mask holds"; return null; }
        }
        why = "";
        return new NavMeshData(cellSize, cellHeight, origin, sizeX, sizeZ, agent, spanStart, spanY, spanArea);
    }

    // Every element takes at least one byte, so a count past the bytes left is a forged one; refusing it
    // before the array is made keeps a short file from claiming a large allocation.
    private static int ReadLength(ref MessagePackReader r)
    {
        int n = r.ReadArrayHeader();
        if (n > r.Sequence.Length - r.Consumed) throw new EndOfStreamException($"an array of {n} elements in {r.Sequence.Length - r.Consumed} bytes");
        return n;
    }
}
