using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A view into the scene. Camera space looks along +Z with +Y up; viewport coordinates run from (0, 0) at
/// the bottom-left to (1, 1) at the top-right, screen pixels likewise from the bottom-left, and the z of a
/// viewport or screen point is the depth along the camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour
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

    /// <summary>Render target; null draws to the screen.</summary>
    public Texture2D? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>Width over height; follows the target's size until set, and again after <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get => m_aspect > 0 ? m_aspect : PixelWidth / (float)Math.Max(1, PixelHeight);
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

    /// <summary>The renderers this camera saw at the last render, in no set order.</summary>
    public IReadOnlyList<Renderer> VisibleRenderers => m_visible;

    /// <summary>World to camera space (+Z forward).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    private float HalfHeightAt(float depth) =>
        m_orthographic ? m_orthographicSize : MathF.Tan(m_fieldOfView * MathF.PI / 360f) * depth;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCamera);
        float hh = HalfHeightAt(c.Z);
        float hw = hh * Aspect;
        if (MathF.Abs(hh) < 1e-12f) return new Vector3(0.5f, 0.5f, c.Z);
        return new Vector3(0.5f + c.X / (2 * hw), 0.5f + c.Y / (2 * hh), c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float depth = viewport.Z;
        float hh = HalfHeightAt(depth);
        float hw = hh * Aspect;
        var c = new Vector3((viewport.X - 0.5f) * 2 * hw, (viewport.Y - 0.5f) * 2 * hh, depth);
        var t = Transform;
        return t.Position + Vector3.Transform(c, t.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var v = ScreenToViewportPoint(screen);
        var near = ViewportToWorldPoint(new Vector3(v.X, v.Y, m_near));
        var far = ViewportToWorldPoint(new Vector3(v.X, v.Y, m_near + 1));
        return new Ray(near, far - near);
    }

    /// <summary>A left-handed projection of camera space (+Z forward) to clip space with depth 0..1.</summary>
    public Matrix4x4 Projection
    {
        get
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
    }
}
