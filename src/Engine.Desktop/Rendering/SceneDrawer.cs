using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws what each enabled camera sees, lowest depth first: the mesh and skinned-mesh renderers on layers in
/// its culling mask, flat-shaded in their material's "_Color" under one fixed light. Our space is left-handed and
/// rlgl's right-handed, so positions go to rlgl with z negated; back faces are drawn too, which keeps
/// the mirrored winding from culling them.
/// </summary>
internal static class SceneDrawer
{
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    private const int TrianglesPerBatch = 1000;
    private static readonly List<Renderer> s_renderers = new();

    public static void DrawCameras()
    {
        var cameras = Camera.All;
        if (cameras.Count == 0) return;
        s_renderers.Clear();
        s_renderers.AddRange(SceneObject.FindAllOfType<Renderer>());
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture != null) continue;
            if (cam.Clear is CameraClear.Solid or CameraClear.Sky)
            {
                var b = cam.Background;
                Raylib.ClearBackground(new Raylib_cs.Color(b.R8, b.G8, b.B8, (byte)255));
            }
            DrawCamera(cam);
        }
        s_renderers.Clear();
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static void DrawCamera(Camera cam)
    {
        var t = cam.Transform;
        var view = new Camera3D
        {
            Position = Mirror(t.Position),
            Target = Mirror(t.Position + t.Forward),
            Up = Mirror(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2 : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 0.01f, cam.Far));
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        foreach (var r in s_renderers)
        {
            if (!r.ActiveAndEnabled || (cam.CullingMask & (1 << r.Object.Layer)) == 0) continue;
            // Skinned meshes are drawn in their bind pose until the animation increment deforms them.
            var mesh = r switch { MeshRenderer m => m.SharedMesh, SkinnedMeshRenderer sk => sk.SharedMesh, _ => null };
            if (!EngineObject.IsAlive(mesh) || mesh.Topology != MeshTopology.Triangles) continue;
            var mat = r.SharedMaterial;
            var colour = EngineObject.IsAlive(mat) ? mat.GetColor("_Color") : Engine.Color.White;
            DrawMesh(mesh, r.Transform, colour);
        }
        // rlgl draws batched vertices when the batch is flushed, so the culling state must hold until then.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        foreach (var line in DebugDraw.Lines)
            Raylib.DrawLine3D(Mirror(line.From), Mirror(line.To), new Raylib_cs.Color(line.Color.R8, line.Color.G8, line.Color.B8, line.Color.A8));
        Raylib.EndMode3D();
    }

    private static void DrawMesh(Mesh mesh, Transform t, Engine.Color colour)
    {
        var m = Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0, n = 0; i + 2 < tri.Length; i += 3, n++)
        {
            if (n > 0 && n % TrianglesPerBatch == 0)
            {
                Rlgl.End();
                Rlgl.Begin(DrawMode.Triangles);
            }
            var a = Vector3.Transform(v[tri[i]], m);
            var b = Vector3.Transform(v[tri[i + 1]], m);
            var c = Vector3.Transform(v[tri[i + 2]], m);
            var normal = Vector3.Cross(b - a, c - a);
            float light = normal.LengthSquared() > 0 ? MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), LightDir)) : 1;
            float k = 0.35f + 0.65f * light;
            Rlgl.Color4ub(Scale(colour.R, k), Scale(colour.G, k), Scale(colour.B, k), colour.A8);
            foreach (var p in new[] { a, b, c })
            {
                var q = Mirror(p);
                Rlgl.Vertex3f(q.X, q.Y, q.Z);
            }
        }
        Rlgl.End();
    }

    private static byte Scale(float channel, float k) => (byte)Math.Clamp((int)(channel * k * 255 + 0.5f), 0, 255);

    /// <summary>Gives the screen frame the drawn back buffer, for textures that read screen pixels.</summary>
    public static void AttachScreenSource()
    {
        ScreenFrame.Current.Source = () =>
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                int w = image.Width, h = image.Height;
                var bytes = new byte[w * h * 4];
                unsafe { new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes); }
                return (bytes, w, h);
            }
            finally { Raylib.UnloadImage(image); }
        };
    }
}
