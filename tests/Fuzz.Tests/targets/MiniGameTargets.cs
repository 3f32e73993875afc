/*
 * Runs two independent fuzz targets over mini-game code that takes outside input. One decodes the
 * input as a layout string, asks a UICollectUnlockControl for its posts and checks each number
 * against the plate's numbering. The other reads the input as packed float pairs and drives them
 * through segment sampling, outline composing, a flat mesh and a slab model, checking the sample
 * count and the final vertices. Each target's factory builds a host and one engine object, which
 * the input callback then reuses, and hands the host's Dispose to the session. A broken rule is
 * reported by throwing.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Engine;
using Game.Features;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The mini-games' outside input: the unlock panel's obstacle layouts as the scripts pass them (posts per row
/// split by ';'), which must give post names of the plate's grid only; and touch paths through the drawing game's
/// stroke, shape and slab builders (pairs of 32-bit floats as pointer positions, any value, degenerate strokes
/// among them), whose results must stay numbers.
/// </summary>
public sealed class MiniGameTargets : IFuzzTargets
{
    private static IEnumerable<byte[]> SpecCorpus()
    {
        yield return "2;0;3"u8.ToArray();
        yield return "1;1;1;1"u8.ToArray();
        yield return "8;8"u8.ToArray();
        yield return "3"u8.ToArray();
        yield return ""u8.ToArray();
    }

    /// <summary>
    /// Packs four little-endian bytes per value, the layout Stroke reads back, so Floats(600, 300)
    /// is the eight bytes of one point.
    /// </summary>
    private static byte[] Floats(params float[] values)
    {
        var b = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), values[i]);
        return b;
    }

    private static IEnumerable<byte[]> StrokeCorpus()
    {
        yield return Floats(600, 300, 700, 300, 700, 400, 600, 400, 600, 310);
        // Three equal points make two segments of zero length; the next sample lies on one
        // straight line and encloses no area.
        yield return Floats(100, 100, 100, 100, 100, 100);
        yield return Floats(0, 0, 10, 0, 20, 0, 30, 0);
        yield return Floats(5, 5, float.NaN, 3, 1e30f, -1e30f, 7, 7);
    }

    /// <summary>
    /// Rows is the number of layout entries. With 0 rows the grid range is empty and just the
    /// closing posts 1 to 24 pass.
    /// </summary>
    private static void CheckPosts(List<int> posts, int rows)
    {
        foreach (int p in posts)
        {
            // The pattern's "or" groups before the &&, so both range limits apply to either half.
            // For 2 rows it accepts 11-18, 21-28 and 31-38; posts 1-8 fail p >= 11.
            bool onGrid = p % 20 is >= 1 and <= 8 or >= 11 and <= 18 && p >= 11 && p <= 20 * rows;
            // The closing posts follow the last row without a gap in the check: 41 to 64 for 2
            // rows.
            bool closing = p >= 20 * rows + 1 && p <= 20 * rows + 24;
            if (!onGrid && !closing) throw new InvalidOperationException($"post {p} is not on a plate of {rows} rows");
        }
    }

    private static void Stroke(byte[] input, Camera cam)
    {
        var dots = new List<Vector3>();
        // Eight bytes make one point and a tail shorter than that is ignored, so 20 bytes give two
        // points.
        for (int o = 0; o + 8 <= input.Length; o += 8)
            dots.Add(new Vector3(BinaryPrimitives.ReadSingleLittleEndian(input.AsSpan(o)), BinaryPrimitives.ReadSingleLittleEndian(input.AsSpan(o + 4)), 10));
        var path = new List<Vector3>();
        var outline = new List<Vector3>();
        for (int k = 1; k < dots.Count; k++)
        {
            // The list is reused for each segment, so it is emptied first; the count and the end
            // samples below must belong to this segment alone.
            path.Clear();
            DrawerUtility.GetNodesPath(cam, new Vector2(dots[k - 1].X, dots[k - 1].Y), new Vector2(dots[k].X, dots[k].Y), 10, 1, path);
            if (path.Count > DrawerUtility.MaxSamples) throw new InvalidOperationException($"{path.Count} samples in one segment");
            if (path.Count == 0) continue;
            // The first sampled segment gives its start and each sampled segment its end, so four
            // of them give five outline points.
            if (outline.Count == 0) outline.Add(path[0]);
            outline.Add(path[^1]);
            DrawerUtility.GetNodesPath(new Vector2(dots[k - 1].X, dots[k - 1].Y), new Vector2(dots[k].X, dots[k].Y), 10, -50, -50, 1, 100);
        }
        // With no sampled segment, as for fewer than two points, the raw points go on, so the
        // shape builder also meets empty and one-point outlines.
        if (outline.Count == 0) outline.AddRange(dots);
        var flat = new Mesh("flat");
        DrawerUtility.OptimizedGenerateShape(flat, DrawerUtility.Compose(outline));
        var model = new Mesh("model");
        // A refusal to build the slab is an accepted result and ends the input without a vertex
        // check.
        if (!DrawerUtility.PlaneToModel(flat, model, true)) return;
        // Finiteness is tested separately because every comparison with NaN is false and would let
        // it pass. X and Y may reach 0.5 either side of zero, plus 0.0001 for rounding; Z is not
        // checked.
        foreach (var v in model.Vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || MathF.Abs(v.X) > 0.5001f || MathF.Abs(v.Y) > 0.5001f)
                throw new InvalidOperationException($"slab vertex {v} is outside the unit square");
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("obstacle-list", SpecCorpus, () =>
        {
            var host = new HeadlessHost();
            var control = new SceneObject("panel").Add<UICollectUnlockControl>();
            return new FuzzSession(input =>
            {
                string layout = Encoding.UTF8.GetString(input);
                var posts = control.GetObstacleList(layout);
                // Split gives one more piece than there are semicolons, empty pieces included, so
                // "2;0;3" is 3 rows. Empty text would also give one piece, hence the separate case
                // for 0.
                CheckPosts(posts, layout.Length == 0 ? 0 : layout.Split(';').Length);
            }, host.Dispose);
        })
        {
            TestInputs = 1500,
            MaxLength = 512,
            Tokens = [";"u8.ToArray(), "8"u8.ToArray(), "-1"u8.ToArray(), "2147483647"u8.ToArray(), "0"u8.ToArray()],
        };
        yield return new FuzzTarget("stroke-input", StrokeCorpus, () =>
        {
            var host = new HeadlessHost();
            var cam = new SceneObject("cam") { Tag = "MainCamera" }.Add<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            return new FuzzSession(input => Stroke(input, cam), host.Dispose);
        })
        {
            TestInputs = 300,
            MaxLength = 256,
        };
    }
}
