/*
 * Turns the bytes of a binary glTF file into one flat MeshData in world space. Decode passes
 * through ReadChecked, which runs CheckContainer and CheckDocument on the raw bytes, and only then
 * lets the glTF library parse them and hands the model to Collect. ModelFile shares ReadChecked
 * with a collector of its own, so a change to the checks affects both readers. Failure is reported
 * as a null result with a reason, and no state is kept between calls.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using SharpGLTF.Schema2;

namespace Engine;

/// <summary>
/// Reads binary glTF 2.0 (".glb") models into one mesh: the triangles of every mesh node of the default
/// scene, with the nodes' world transforms applied, normals and the first two texture-coordinate sets.
/// The container is checked before the glTF reader sees it: sizes must agree with the file, every buffer
/// and image lives inside the file (no external or data URIs), and counts stay within
/// <see cref="MaxVertices"/> and <see cref="MaxIndices"/>, so a damaged file costs no more than its own size.
/// </summary>
public static class MeshFile
{
    public const string Extension = ".glb";
    public const int MaxVertices = 1 << 22;
    /// <summary>
    /// Three indices for each of 4,194,304 triangles, 12,582,912 in all.
    /// </summary>
    public const int MaxIndices = 3 << 22;
    private const uint Magic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinChunk = 0x004E4942;
    private const int MaxJsonBytes = 4 << 20;

    /// <summary>
    /// Twelve bytes are the whole file header (magic, version, total length), so CheckContainer can
    /// read offsets 4 and 8 after this without another length test.
    /// </summary>
    public static bool LooksLikeGlb(ReadOnlySpan<byte> bytes) => bytes.Length >= 12 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == Magic;

    /// <summary>The decoded mesh, or null with <paramref name="error"/> set. Safe on any thread.</summary>
    public static MeshData? Decode(string name, byte[] bytes, out string error) =>
        ReadChecked(bytes, model => (Collect(name, model, out var why), why), out error);

    /// <summary>
    /// What <paramref name="collect"/> makes of the glTF model of a checked container, or null with
    /// <paramref name="error"/> set; the reader's own exceptions, while reading or collecting, refuse the file.
    /// </summary>
    internal static T? ReadChecked<T>(byte[] bytes, Func<ModelRoot, (T? result, string error)> collect, out string error) where T : class
    {
        // This comes before the library parses anything, so bad sizes are refused before they can
        // drive an allocation there.
        if (!CheckContainer(bytes, out error)) return null;
        try
        {
            ModelRoot model;
            // The deconstruction also sets the out parameter: the collector's reason on refusal,
            // or an empty string on success.
            using (var stream = new MemoryStream(bytes, writable: false))
                model = ModelRoot.ReadGLB(stream, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
            (var result, error) = collect(model);
            return result;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The reader reports bad models with several exception kinds of its own; each one is a refused file.
            error = "not a glTF model this reader takes: " + ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Walks the chunks from byte 12, requiring one JSON chunk first and only binary chunks after
    /// it, then passes the JSON on to CheckDocument.
    /// </summary>
    internal static bool CheckContainer(byte[] bytes, out string error)
    {
        error = "";
        var span = bytes.AsSpan();
        if (!LooksLikeGlb(span)) { error = "not a binary glTF file"; return false; }
        if (BinaryPrimitives.ReadUInt32LittleEndian(span[4..]) != 2) { error = "only glTF version 2 is read"; return false; }
        if (BinaryPrimitives.ReadUInt32LittleEndian(span[8..]) != (uint)bytes.Length) { error = "the header's length is not the file's"; return false; }
        int at = 12;
        ReadOnlySpan<byte> json = default;
        bool first = true;
        while (at < bytes.Length)
        {
            // One to seven leftover bytes cannot hold a length and a type, so they are refused
            // here. This also keeps the subtraction in the length test below from going negative.
            if (bytes.Length - at < 8) { error = "a chunk header is cut off"; return false; }
            uint len = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]);
            // The length is compared with the room left instead of being added to the position,
            // which could overflow. In a 100-byte file with the chunk at 12, at most 80 bytes of
            // content pass.
            if (len > (uint)(bytes.Length - at - 8)) { error = "a chunk runs past the end of the file"; return false; }
            if (first)
            {
                if (type != JsonChunk) { error = "the first chunk is not JSON"; return false; }
                if (len > MaxJsonBytes) { error = $"the JSON chunk is larger than {MaxJsonBytes} bytes"; return false; }
                json = span.Slice(at + 8, (int)len);
                first = false;
            }
            else if (type != BinChunk) { error = "an unknown chunk follows the JSON"; return false; }
            // The test above keeps this at or below the file length, so the cast cannot overflow
            // and the loop ends exactly at the end of the file.
            at += 8 + (int)len;
        }
        // Reached with the flag still set only when the file is a bare 12-byte header.
        if (first) { error = "no JSON chunk"; return false; }
        return CheckDocument(json, bytes.Length, out error);
    }

    /// <summary>
    /// Looks only at the fields that name outside data or claim sizes. A list that is missing or is
    /// not an array passes here and is left to the library's strict validation.
    /// </summary>
    private static bool CheckDocument(ReadOnlySpan<byte> json, int fileLength, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonValues.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 64 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the JSON chunk is not an object"; return false; }
            foreach (var list in new[] { "buffers", "images" })
            {
                if (!root.TryGetProperty(list, out var arr) || arr.ValueKind != JsonValueKind.Array) continue;
                // The presence of the property is enough to refuse, whatever its value, so data
                // URIs are turned down along with file names.
                foreach (var b in arr.EnumerateArray())
                    if (b.ValueKind == JsonValueKind.Object && b.TryGetProperty("uri", out _))
                    {
                        error = $"{list} outside the file are not read";
                        return false;
                    }
            }
            if (root.TryGetProperty("buffers", out var buffers) && buffers.ValueKind == JsonValueKind.Array)
                foreach (var b in buffers.EnumerateArray())
                    if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("byteLength", out var bl) || !bl.TryGetInt64(out var n) || n < 0 || n > fileLength)
                    {
                        error = "a buffer is larger than the file";
                        return false;
                    }
            // Index and vertex accessors share this list, so the larger index limit applies here;
            // Collect enforces the tighter vertex limit.
            if (root.TryGetProperty("accessors", out var accessors) && accessors.ValueKind == JsonValueKind.Array)
                foreach (var a in accessors.EnumerateArray())
                    if (a.ValueKind != JsonValueKind.Object || !a.TryGetProperty("count", out var c) || !c.TryGetInt64(out var n) || n < 0 || n > MaxIndices)
                    {
                        error = "an accessor's count is out of range";
                        return false;
                    }
            return true;
        }
        catch (JsonException ex)
        {
            error = "malformed JSON chunk: " + ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Merges every triangle primitive into shared lists. Positions, normals and texture
    /// coordinates must stay parallel, one entry per vertex, because a single index addresses them
    /// all.
    /// </summary>
    private static MeshData? Collect(string name, ModelRoot model, out string error)
    {
        error = "";
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var triangles = new List<int>();
        // Each flag falls when one primitive lacks that attribute, and the whole mesh then goes
        // without it. A partly filled list would pair later vertices with the wrong entries.
        bool allNormals = true, allUv = true, allUv2 = true;
        // Without a default scene the first one serves; without any scene, the nodes that have no
        // parent are the starting points.
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        var nodes = scene is null ? model.LogicalNodes.Where(n => n.VisualParent is null) : scene.VisualChildren;
        // An explicit stack replaces recursion, so a very deep node tree cannot exhaust the call
        // stack.
        var stack = new Stack<Node>(nodes);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            foreach (var child in node.VisualChildren) stack.Push(child);
            if (node.Mesh is null) continue;
            var world = node.WorldMatrix;
            Matrix4x4.Invert(world, out var inverse);
            // The inverse transpose keeps normals perpendicular under uneven scale. With scale (2,
            // 1, 1), the normal (1, 1, 0) becomes (0.5, 1, 0), still at right angles to the edge
            // (1, -1, 0), which becomes (2, -1, 0). A matrix with no inverse gives NaN here, which
            // SafeNormal replaces.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            foreach (var prim in node.Mesh.Primitives)
            {
                if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES && prim.DrawPrimitiveType != PrimitiveType.TRIANGLE_STRIP
                    && prim.DrawPrimitiveType != PrimitiveType.TRIANGLE_FAN) continue;
                var pos = prim.GetVertexAccessor("POSITION");
                if (pos is null) continue;
                // Indices in a primitive count from its own first vertex, so they are shifted by
                // the vertices already gathered. After a primitive of 4 vertices, index 2 of the
                // next one is stored as 6.
                int baseIndex = positions.Count;
                var p = pos.AsVector3Array();
                if (baseIndex + p.Count > MaxVertices) { error = $"more than {MaxVertices} vertices"; return null; }
                foreach (var v in p) positions.Add(Vector3.Transform(v, world));
                var n = prim.GetVertexAccessor("NORMAL");
                if (n is not null && n.Count == p.Count)
                    foreach (var v in n.AsVector3Array()) normals.Add(SafeNormal(Vector3.TransformNormal(v, normalMatrix)));
                else allNormals = false;
                AddUv(prim.GetVertexAccessor("TEXCOORD_0"), p.Count, uv, ref allUv);
                AddUv(prim.GetVertexAccessor("TEXCOORD_1"), p.Count, uv2, ref allUv2);
                foreach (var (a, b, c) in prim.GetTriangleIndices())
                {
                    // The unsigned cast turns a negative index into a huge one, so one comparison
                    // covers both ends of the range.
                    if ((uint)a >= (uint)p.Count || (uint)b >= (uint)p.Count || (uint)c >= (uint)p.Count) { error = "a triangle index is past its vertices"; return null; }
                    if (triangles.Count + 3 > MaxIndices) { error = $"more than {MaxIndices} indices"; return null; }
                    triangles.Add(baseIndex + a);
                    triangles.Add(baseIndex + b);
                    triangles.Add(baseIndex + c);
                }
            }
        }
        if (positions.Count == 0) { error = "the model has no triangle mesh"; return null; }
        return new MeshData
        {
            Name = name,
            Positions = positions.ToArray(),
            Normals = allNormals ? normals.ToArray() : Array.Empty<Vector3>(),
            UV = allUv ? uv.ToArray() : Array.Empty<Vector2>(),
            UV2 = allUv2 ? uv2.ToArray() : Array.Empty<Vector2>(),
            Triangles = triangles.ToArray(),
        };
    }

    internal static void AddUv(Accessor? acc, int count, List<Vector2> into, ref bool all)
    {
        // Nothing is added on a mismatch; the cleared flag tells the caller to drop the whole
        // list.
        if (acc is null || acc.Count != count) { all = false; return; }
        foreach (var v in acc.AsVector2Array()) into.Add(v);
    }

    /// <summary>
    /// A zero or NaN vector fails the comparison and becomes straight up, so the mesh never
    /// receives a NaN normal from a degenerate one.
    /// </summary>
    internal static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;
}
