/*
 * Turns a list of waypoint nodes into MessagePack bytes and back. The writing side emits each
 * node's fields in a fixed order and the reading side consumes them in that same order, so a
 * change to one needs the same change in the other. Reading checks each node as it is built and
 * gives up on the first problem, handing the caller a reason in place of a partial list. Link
 * indices and search state are not stored, just ids, positions, distances, areas and corners.
 */
using System.Buffers;
using System.Numerics;
using Engine;
using MessagePack;

namespace Game.Navigation.Waypoints;

/// <summary>
/// The waypoint file of a road graph: a MessagePack array <c>[1, nodes]</c>, each node
/// <c>[id, [x, y, z], outNodeIds[], outNodeDis[], nearestTel[], nearestTelDis[], AreaId, Corners[]]</c>.
/// A file that does not read is refused whole, logged; a node's link and teleporter lists must pair up.
/// </summary>
public static class PathNodeFile
{
    /// <summary>
    /// Reading accepts this number alone, so raising it makes files written with the old number
    /// unreadable until they are written again.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// Checks nothing about the nodes: lists that do not pair up are written as they are, and
    /// TryRead then refuses the result.
    /// </summary>
    public static byte[] Write(IReadOnlyList<PathNode> nodes)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        w.WriteArrayHeader(2);
        w.Write(Version);
        w.WriteArrayHeader(nodes.Count);
        foreach (var n in nodes)
        {
            w.WriteArrayHeader(8);
            w.Write(n.id);
            w.WriteArrayHeader(3);
            w.Write(n.position.X);
            w.Write(n.position.Y);
            w.Write(n.position.Z);
            Ints(ref w, n.outNodeIds);
            Floats(ref w, n.outNodeDis);
            Ints(ref w, n.nearestTel);
            Floats(ref w, n.nearestTelDis);
            w.Write(n.AreaId);
            Ints(ref w, n.Corners);
        }
        // The writer holds bytes back until it is flushed; without this the buffer would lack the
        // tail of the data.
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The writer is a struct, so it goes by ref; a copy would advance its own position and not the
    /// caller's.
    /// </summary>
    private static void Ints(ref MessagePackWriter w, List<int> list)
    {
        w.WriteArrayHeader(list.Count);
        foreach (var v in list) w.Write(v);
    }

    private static void Floats(ref MessagePackWriter w, List<float> list)
    {
        w.WriteArrayHeader(list.Count);
        foreach (var v in list) w.Write(v);
    }

    /// <summary>The nodes of a waypoint file, or null with a logged error.</summary>
    public static List<PathNode>? Read(ReadOnlyMemory<byte> bytes, string name = "waypoint data")
    {
        // A null list comes with a reason, since each failing exit goes through Refuse; that is
        // what lets the next line use it unchecked.
        var nodes = TryRead(bytes, out var why);
        if (nodes == null) Log.Error(Refusal(name, why!));
        return nodes;
    }

    /// <summary>The line logged for a file that does not read.</summary>
    public static string Refusal(string name, string why) => $"The waypoint file {name} is refused: {why}.";

    /// <summary>The nodes of a waypoint file, or null with why it does not read; logs nothing, so a worker may read.</summary>
    public static List<PathNode>? TryRead(ReadOnlyMemory<byte> bytes, out string? why)
    {
        why = null;
        try
        {
            var r = new MessagePackReader(bytes);
            if (r.ReadArrayHeader() < 2) return Refuse(out why, "it is not a two-element array");
            int version = r.ReadInt32();
            if (version != Version) return Refuse(out why, $"version {version}, not {Version}");
            int count = Length(ref r);
            var nodes = new List<PathNode>(count);
            for (int i = 0; i < count; i++)
            {
                // The id is not read yet, so this message names the node by its place in the
                // array; the checks after the lists name it by id.
                if (r.ReadArrayHeader() < 8) return Refuse(out why, $"node {i} is not an eight-element array");
                var n = new PathNode { id = r.ReadInt32() };
                if (r.ReadArrayHeader() != 3) return Refuse(out why, $"node {i} has no position");
                // C# evaluates arguments from left to right, which keeps the reads in the written
                // X, Y, Z order.
                n.position = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                n.outNodeIds = ReadInts(ref r);
                n.outNodeDis = ReadFloats(ref r);
                n.nearestTel = ReadInts(ref r);
                n.nearestTelDis = ReadFloats(ref r);
                n.AreaId = r.ReadInt32();
                n.Corners = ReadInts(ref r);
                if (n.outNodeIds.Count != n.outNodeDis.Count) return Refuse(out why, $"node {n.id} has {n.outNodeIds.Count} links and {n.outNodeDis.Count} lengths");
                if (n.nearestTel.Count != n.nearestTelDis.Count) return Refuse(out why, $"node {n.id} has {n.nearestTel.Count} teleporters and {n.nearestTelDis.Count} distances");
                if (!float.IsFinite(n.position.X) || !float.IsFinite(n.position.Y) || !float.IsFinite(n.position.Z)) return Refuse(out why, $"node {n.id} is not at a finite position");
                // The negated test also catches NaN, which fails every comparison; a length of 0
                // passes. The A* adds these up as costs and does not reopen closed nodes, so it
                // relies on them not being negative.
                foreach (var d in n.outNodeDis)
                    if (!(d >= 0) || float.IsPositiveInfinity(d)) return Refuse(out why, $"node {n.id} has a link of length {d}");
                nodes.Add(n);
            }
            return nodes;
        }
        catch (Exception ex) when (ex is MessagePackSerializationException or EndOfStreamException or OverflowException or InvalidOperationException)
        {
            // Truncated data, a wrong type or an integer out of range surfaces as one of these
            // exceptions; the nodes read so far are dropped.
            return Refuse(out why, ex.Message);
        }
    }

    private static List<PathNode>? Refuse(out string? why, string reason)
    {
        why = reason;
        return null;
    }

    /// <summary>
    /// Reads an array header and bounds its count before a list is allocated for it. An element
    /// takes at least one byte, so a header claiming 1000 elements with 20 bytes left throws here
    /// instead of reserving room for 1000.
    /// </summary>
    private static int Length(ref MessagePackReader r)
    {
        int n = r.ReadArrayHeader();
        if (n > r.Sequence.Length - r.Consumed) throw new EndOfStreamException($"an array of {n} elements in {r.Sequence.Length - r.Consumed} bytes");
        return n;
    }

    private static List<int> ReadInts(ref MessagePackReader r)
    {
        int n = Length(ref r);
        var list = new List<int>(n);
        for (int i = 0; i < n; i++) list.Add(r.ReadInt32());
        return list;
    }

    private static List<float> ReadFloats(ref MessagePackReader r)
    {
        int n = Length(ref r);
        var list = new List<float>(n);
        for (int i = 0; i < n; i++) list.Add(r.ReadSingle());
        return list;
    }
}
