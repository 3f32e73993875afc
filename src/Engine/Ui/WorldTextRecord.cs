using System.Numerics;

namespace Engine;

/// <summary>
/// What the headless host would have drawn of one world text in one camera's 3-D pass: the camera, the text, the
/// state it was drawn with, where its corners land on screen (x, y in pixels, z the distance along the view) and,
/// when depth is recorded, how many corners the scene's opaque geometry hides.
/// </summary>
public sealed class WorldTextRecord
{
    public WorldTextRecord(Camera camera, TextMesh3D source, DrawState state, int sceneDrawsBefore)
    {
        Camera = camera;
        Source = source;
        State = state;
        SceneDrawsBefore = sceneDrawsBefore;
    }

    public Camera Camera { get; }
    public TextMesh3D Source { get; }
    public DrawState State { get; }

    /// <summary>The camera's scene renderers drawn before the text: the whole visible set, as texts follow the geometry.</summary>
    public int SceneDrawsBefore { get; }

    public List<Vector3> ScreenPoints { get; } = new();

    /// <summary>Corners behind opaque geometry as this camera sees it, or null when depth was not recorded.</summary>
    public int? HiddenCorners { get; internal set; }

    /// <summary>Every corner is behind the scene's geometry: the depth test leaves nothing of the text.</summary>
    public bool Occluded => HiddenCorners is { } h && ScreenPoints.Count > 0 && h == ScreenPoints.Count;

    /// <summary>Some corners, not all, are behind the scene's geometry.</summary>
    public bool PartlyOccluded => HiddenCorners is { } h && h > 0 && h < ScreenPoints.Count;

    // Renderer queues from this one up draw after the world texts' peers and write no depth that hides them.
    private const int TransparentQueue = 3000;

    /// <summary>
    /// Records, per camera in draw order, each world text the camera's 3-D pass draws, farthest first; with
    /// <paramref name="depth"/> each corner is tested against the opaque geometry the camera sees.
    /// </summary>
    internal static void Capture(EngineContext ctx, List<WorldTextRecord> into, bool depth)
    {
        into.Clear();
        if (UiSystem.Existing(ctx)?.WorldTexts is not { Count: > 0 } draws) return;
        var cameras = Camera.All;
        var ordered = new List<WorldTextDraw>();
        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            if (!cam.ActiveAndEnabled) continue;
            WorldTextDraw.Order(draws, cam, ordered);
            foreach (var d in ordered)
            {
                var record = new WorldTextRecord(cam, d.Source, WorldTextDraw.State, cam.VisibleRenderers.Count);
                int hidden = 0;
                for (int i = 0; i < d.Vertices.Count; i++)
                {
                    var p = d.Vertices[i].Position;
                    record.ScreenPoints.Add(cam.WorldToScreenPoint(p));
                    if (depth && Hidden(cam, p)) hidden++;
                }
                if (depth) record.HiddenCorners = hidden;
                into.Add(record);
            }
        }
    }

    /// <summary>Whether opaque geometry the camera sees lies between its eye and <paramref name="point"/>.</summary>
    private static bool Hidden(Camera cam, Vector3 point)
    {
        var t = cam.Transform;
        var eye = cam.Orthographic ? point - t.Forward * Vector3.Dot(point - t.Position, t.Forward) : t.Position;
        var visible = cam.VisibleRenderers;
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if (!EngineObject.IsAlive(r) || !r.ActiveAndEnabled || r is SpriteRenderer) continue;
            if (EngineObject.IsAlive(r.SharedMaterial) && r.SharedMaterial.RenderQueue >= TransparentQueue) continue;
            if (!SegmentHitsBox(eye, point, r.Bounds)) continue;
            // A plain mesh is tested by its triangles; other geometry by its bounds.
            if (r is MeshRenderer { SharedMesh: { } mesh } mr && EngineObject.IsAlive(mesh) && mesh.Topology == MeshTopology.Triangles)
            {
                if (SegmentHitsMesh(eye, point, mesh, mr.Transform)) return true;
                continue;
            }
            return true;
        }
        return false;
    }

    // The far end is pulled in a little, so a text lying on a surface is not hidden by it.
    private const float EndMargin = 1e-3f;

    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Bounds box)
    {
        var d = b - a;
        float t0 = 0, t1 = 1 - EndMargin;
        var min = box.Min;
        var max = box.Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], dir = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float n = (lo - o) / dir, f = (hi - o) / dir;
            if (n > f) (n, f) = (f, n);
            t0 = MathF.Max(t0, n);
            t1 = MathF.Min(t1, f);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static bool SegmentHitsMesh(Vector3 a, Vector3 b, Mesh mesh, Transform transform)
    {
        var toWorld = Matrix4x4.CreateScale(transform.WorldScale) * Matrix4x4.CreateFromQuaternion(transform.Rotation)
            * Matrix4x4.CreateTranslation(transform.Position);
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var la = Vector3.Transform(a, toLocal);
        var ld = Vector3.Transform(b, toLocal) - la;
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
            if (SegmentHitsTriangle(la, ld, v[tri[i]], v[tri[i + 1]], v[tri[i + 2]])) return true;
        return false;
    }

    // Möller–Trumbore over the segment a + t·d, t in (0, 1 - margin); both faces count.
    private static bool SegmentHitsTriangle(Vector3 a, Vector3 d, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var e1 = p1 - p0;
        var e2 = p2 - p0;
        var h = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1 / det;
        var s = a - p0;
        float u = Vector3.Dot(s, h) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0 || u + w > 1) return false;
        float t = Vector3.Dot(e2, q) * inv;
        return t > 0 && t < 1 - EndMargin;
    }
}
