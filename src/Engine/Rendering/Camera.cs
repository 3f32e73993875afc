using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A view into the scene. Camera space looks along +Z with +Y up; viewport coordinates run from (0, 0) at
/// the bottom-left to (1, 1) at the top-right, screen pixels likewise from the bottom-left, and the z of a
/// viewport or screen point is the depth along the camera's forward axis.
/// </summary>
public sealed partial class Camera : Behaviour
{
    private static readonly ConditionalWeakTable<EngineContext, List<Camera>> s_enabled = new();

    [Serialized] private float m_fieldOfView = 60;
    [Serialized] private float m_near = 0.3f;
    [Serialized] private float m_far = 1000;
    [Serialized] private float m_aspect = -1;
    [Serialized] private bool m_orthographic;
    [Serialized] private float m_orthographicSize = 5;
    [Serialized] private float m_depth;
    [Serialized] private int m_cullingMask = -1;
    [Serialized] private Color m_background = new(0.19f, 0.3f, 0.47f, 1);
    [Serialized] private CameraClear m_clear = CameraClear.Sky;

    /// <summary>Vertical field of view in degrees, kept within (0, 180).</summary>
    public float FieldOfView { get => m_fieldOfView; set => m_fieldOfView = Math.Clamp(value, 1e-3f, 179.999f); }
    public float Near { get => m_near; set => m_near = value; }
    public float Far { get => m_far; set => m_far = value; }
    public bool Orthographic { get => m_orthographic; set => m_orthographic = value; }
    public float OrthographicSize { get => m_orthographicSize; set => m_orthographicSize = value; }
    public float Depth
    {
        get => m_depth;
        set
        {
            m_depth = value;
            if (!ActiveAndEnabled) return;
            // Keep the drawing order when an enabled camera's depth changes.
            var list = EnabledList(m_context);
            list.Remove(this);
            Insert(list);
        }
    }
    public int CullingMask { get => m_cullingMask; set => m_cullingMask = value; }
    public Color Background { get => m_background; set => m_background = value; }
    public CameraClear Clear { get => m_clear; set => m_clear = value; }

    /// <summary>Render target; null (or a destroyed texture) draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The size of what the camera draws into: its target texture, else the screen.</summary>
    public int PixelWidth => IsAlive(TargetTexture) ? TargetTexture.Width : Screen.Width;
    public int PixelHeight => IsAlive(TargetTexture) ? TargetTexture.Height : Screen.Height;

    /// <summary>
    /// Draws the camera once now, enabled or not: into its target texture when it has one (what it saw is
    /// recorded there), else over the screen at the next frame's drawing.
    /// </summary>
    public void Render() => RenderWorld.Of(m_context).RenderNow(this);

    [Serialized] private Rect m_rect = new(0, 0, 1, 1);

    /// <summary>The viewport inside the target, normalised (0..1 from the bottom-left); the whole target by default.</summary>
    public Rect Rect
    {
        get => m_rect;
        set
        {
            float x0 = Math.Clamp(value.X, 0, 1), y0 = Math.Clamp(value.Y, 0, 1);
            float x1 = Math.Clamp(value.XMax, x0, 1), y1 = Math.Clamp(value.YMax, y0, 1);
            m_rect = Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The viewport in the target's pixels, from the bottom-left.</summary>
    public Rect PixelRect
    {
        get
        {
            int w = PixelWidth, h = PixelHeight;
            return new Rect(m_rect.X * w, m_rect.Y * h, m_rect.Width * w, m_rect.Height * h);
        }
        set
        {
            float w = Math.Max(1, PixelWidth), h = Math.Max(1, PixelHeight);
            Rect = new Rect(value.X / w, value.Y / h, value.Width / w, value.Height / h);
        }
    }

    /// <summary>Width over height; follows the viewport's pixel size until set, and again after <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get
        {
            if (m_aspect > 0) return m_aspect;
            var r = PixelRect;
            return r.Width / Math.Max(1f, r.Height);
        }
        set => m_aspect = value;
    }

    public void ResetAspect() => m_aspect = -1;

    /// <summary>The first enabled camera whose object is tagged "MainCamera"; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledList(EngineContext.Current))
                if (c.Object.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>The enabled cameras, lowest depth first (drawing order).</summary>
    public static IReadOnlyList<Camera> All => EnabledList(EngineContext.Current);

    private static List<Camera> EnabledList(EngineContext ctx) => s_enabled.GetValue(ctx, _ => new List<Camera>());

    protected override void OnEnabled() => Insert(EnabledList(m_context));

    private void Insert(List<Camera> list)
    {
        int i = 0;
        while (i < list.Count && list[i].m_depth <= m_depth) i++;
        list.Insert(i, this);
    }

    protected override void OnDisabled()
    {
        EnabledList(m_context).Remove(this);
        m_visible.Clear();
    }

    internal readonly List<Renderer> m_visible = new();

    // While a render from a renderer's will-render call runs: the part of the view, in normalized device
    // coordinates (min x, min y, max x, max y), that the renderer reads back; null: the whole view.
    internal Vector4? m_drawRegion;

    /// <summary>The renderers this camera saw at the last render, in no set order.</summary>
    public IReadOnlyList<Renderer> VisibleRenderers => m_visible;

    private Matrix4x4? m_worldToCamera;

    /// <summary>
    /// World to camera space (+Z forward). Follows the transform until set; a set matrix (a mirrored view) holds
    /// until <see cref="ResetWorldToCamera"/>.
    /// </summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            if (m_worldToCamera is { } set) return set;
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
        set => m_worldToCamera = value;
    }

    public void ResetWorldToCamera() => m_worldToCamera = null;

    /// <summary>
    /// This camera's projection with its near plane replaced by <paramref name="clipPlane"/> (camera space, (n, d)
    /// with n·p + d = 0 on the plane): what lies on the plane's negative side is clipped, the far plane tilts
    /// to keep the depth range, so a mirror or a water surface cuts the scene exactly at its plane.
    /// </summary>
    public Matrix4x4 ObliqueProjection(Vector4 clipPlane)
    {
        var p = Projection;
        if (!Matrix4x4.Invert(p, out var inv)) return p;
        // The corner of the far plane opposite the clip plane, in camera space (row vectors: clip = v · P).
        var corner = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1, 1), inv);
        float dot = Vector4.Dot(clipPlane, corner);
        if (MathF.Abs(dot) < 1e-12f) return p;
        var c = clipPlane / dot;
        // The depth column takes the plane: z = 0 on it and z = w at that far corner.
        p.M13 = c.X;
        p.M23 = c.Y;
        p.M33 = c.Z;
        p.M43 = c.W;
        return p;
    }

    /// <summary>
    /// Set while a render should wind its faces the other way (a mirrored view). Recorded for the renders that ask
    /// for it; the desktop drawer reads the winding from the view's own handedness, so it needs no flip of its own.
    /// </summary>
    public static bool InvertCulling { get; set; }

    /// <summary>The camera whose render is being prepared (its objects' will-render calls run); null outside one.</summary>
    public static Camera? Current { get; internal set; }

    /// <summary>
    /// Set when the target texture is shown stretched over the whole screen: screen points then stay in the
    /// screen's pixels (a click, a name plate), whatever size the target has. Our addition.
    /// </summary>
    public bool TargetShownFullScreen { get; set; }

    // The viewport in the pixels screen points are given in.
    private Rect ScreenPixelRect
    {
        get
        {
            if (!TargetShownFullScreen || !IsAlive(TargetTexture)) return PixelRect;
            int w = Screen.Width, h = Screen.Height;
            return new Rect(m_rect.X * w, m_rect.Y * h, m_rect.Width * w, m_rect.Height * h);
        }
    }

    /// <summary>Camera space (+Z forward) to world.</summary>
    public Matrix4x4 CameraToWorld
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
    }

    private Matrix4x4? m_projection;

    /// <summary>
    /// A left-handed projection of camera space (+Z forward) to clip space with depth 0..1 (row vectors). Made
    /// from the lens until set; a set matrix holds until <see cref="ResetProjection"/>.
    /// </summary>
    public Matrix4x4 Projection
    {
        get => m_projection ?? LensProjection();
        set => m_projection = value;
    }

    public bool HasCustomProjection => m_projection.HasValue;

    public void ResetProjection() => m_projection = null;

    /// <summary>Clip space back to camera space; the identity when the projection cannot be inverted.</summary>
    public Matrix4x4 InverseProjection => Matrix4x4.Invert(Projection, out var inv) ? inv : Matrix4x4.Identity;

    private Matrix4x4 LensProjection()
    {
        if (m_orthographic)
        {
            float h = m_orthographicSize, w = h * Aspect;
            return new Matrix4x4(1 / w, 0, 0, 0, 0, 1 / h, 0, 0, 0, 0, 1 / (m_far - m_near), 0, 0, 0, -m_near / (m_far - m_near), 1);
        }
        float y = 1 / MathF.Tan(m_fieldOfView * MathF.PI / 360f), x = y / Aspect;
        float q = m_far / (m_far - m_near);
        return new Matrix4x4(x, 0, 0, 0, 0, y, 0, 0, 0, 0, q, 1, 0, 0, -q * m_near, 0);
    }

    /// <summary>Camera space to the viewport (0..1 across the camera's rect), z the depth along the forward axis.</summary>
    public Vector3 CameraToViewportPoint(Vector3 c)
    {
        var clip = Vector4.Transform(new Vector4(c, 1), Projection);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0.5f, 0.5f, c.Z);
        return new Vector3(0.5f + 0.5f * clip.X / clip.W, 0.5f + 0.5f * clip.Y / clip.W, c.Z);
    }

    /// <summary>The camera-space point at a viewport point's depth along the forward axis.</summary>
    public Vector3 ViewportToCameraPoint(Vector3 viewport)
    {
        var inv = InverseProjection;
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1;
        var a = Unproject(new Vector4(nx, ny, 0, 1), inv);
        var b = Unproject(new Vector4(nx, ny, 1, 1), inv);
        float dz = b.Z - a.Z;
        if (MathF.Abs(dz) < 1e-12f) return new Vector3(a.X, a.Y, viewport.Z);
        return Vector3.Lerp(a, b, (viewport.Z - a.Z) / dz);
    }

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 inv)
    {
        var p = Vector4.Transform(clip, inv);
        return MathF.Abs(p.W) < 1e-12f ? new Vector3(p.X, p.Y, p.Z) : new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => CameraToViewportPoint(Vector3.Transform(world, WorldToCamera));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Vector3.Transform(ViewportToCameraPoint(viewport), CameraToWorld);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Target pixels (from the bottom-left) to the viewport of the camera's rect.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = ScreenPixelRect;
        return new((screen.X - r.X) / Math.Max(1e-6f, r.Width), (screen.Y - r.Y) / Math.Max(1e-6f, r.Height), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = ScreenPixelRect;
        return new(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var v = ScreenToViewportPoint(screen);
        var near = ViewportToWorldPoint(new Vector3(v.X, v.Y, m_near));
        var far = ViewportToWorldPoint(new Vector3(v.X, v.Y, m_near + 1));
        return new Ray(near, far - near);
    }
}
