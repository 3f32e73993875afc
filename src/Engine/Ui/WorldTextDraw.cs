using System.Numerics;

namespace Engine;

/// <summary>One corner of a world text's mesh: a world point, its final colour and its glyph page coordinate.</summary>
public readonly record struct WorldTextVertex(Vector3 Position, Color Color, Vector2 Uv);

/// <summary>How a draw of the 3-D pass meets the depth buffer and what is already on screen.</summary>
public readonly record struct DrawState(bool DepthTest, bool DepthWrite, bool AlphaBlend);

/// <summary>
/// A world text's share of a frame's 3-D drawing: its mesh in world space with final colours, and the glyph page
/// it samples. Hosts draw these in each camera whose culling mask takes in <see cref="Layer"/>, after that
/// camera's scene geometry and farthest first, with <see cref="State"/>: tested against the scene's depth so walls
/// and models hide them, writing no depth of their own so a text never cuts its shadow or a text behind it, and
/// blended over what is there. The screen UI is drawn over them afterwards.
/// </summary>
public sealed class WorldTextDraw
{
    /// <summary>The state every world text is drawn with.</summary>
    public static DrawState State => new(DepthTest: true, DepthWrite: false, AlphaBlend: true);

    public readonly List<WorldTextVertex> Vertices = new();
    public readonly List<int> Indices = new();

    /// <summary>The text drawn.</summary>
    public TextMesh3D Source { get; internal set; } = null!;

    /// <summary>The text object's layer, matched against each camera's culling mask.</summary>
    public int Layer { get; internal set; }

    /// <summary>The text object's world position, by which draws are ordered per camera.</summary>
    public Vector3 Origin { get; internal set; }

    /// <summary>The glyph atlas page the mesh samples.</summary>
    public GlyphPage? GlyphPage { get; internal set; }

    /// <summary>Whether <paramref name="camera"/> draws this text: its layer is in the culling mask and its origin ahead.</summary>
    public bool SeenBy(Camera camera) =>
        (camera.CullingMask & (1 << Layer)) != 0 && Vector3.Dot(Origin - camera.Transform.Position, camera.Transform.Forward) > 0;

    /// <summary>
    /// The draws <paramref name="camera"/> takes, farthest first along its view (the list's order among equals),
    /// into <paramref name="into"/>, which is cleared first.
    /// </summary>
    public static void Order(IReadOnlyList<WorldTextDraw> draws, Camera camera, List<WorldTextDraw> into)
    {
        into.Clear();
        for (int i = 0; i < draws.Count; i++)
            if (draws[i].SeenBy(camera)) into.Add(draws[i]);
        int n = into.Count;
        if (n < 2) return;
        var at = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // Each draw's depth once, as one key with its place in the list below it: sorting the keys is then stable
        // (a shadow at its text's depth keeps the order the list gives) and costs n log n, where a crowd's plates
        // compared pairwise cost the square of their number.
        var keys = System.Buffers.ArrayPool<long>.Shared.Rent(n);
        var sorted = System.Buffers.ArrayPool<WorldTextDraw>.Shared.Rent(n);
        for (int i = 0; i < n; i++)
        {
            // Seen draws lie ahead, so their depths are positive and their bits rise with them; taken from the
            // largest positive float's, the farthest sorts first.
            uint bits = BitConverter.SingleToUInt32Bits(Vector3.Dot(into[i].Origin - at, forward)) & 0x7FFFFFFF;
            keys[i] = ((long)(0x7FFFFFFFu - bits) << 32) | (uint)i;
            sorted[i] = into[i];
        }
        Array.Sort(keys, 0, n);
        for (int i = 0; i < n; i++) into[i] = sorted[(int)(uint)keys[i]];
        System.Buffers.ArrayPool<long>.Shared.Return(keys);
        System.Buffers.ArrayPool<WorldTextDraw>.Shared.Return(sorted, clearArray: true);
    }

    internal void Reset()
    {
        Vertices.Clear();
        Indices.Clear();
        GlyphPage = null;
        Source = null!;
    }
}
