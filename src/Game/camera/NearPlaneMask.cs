using System.Numerics;
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Cameras;

/// <summary>
/// Keeps, for each marked UI element, a flat quad just in front of the main camera's near plane that covers the
/// element's screen rectangle as the main camera sees it, so the 3-D view leaves that part of the screen to the UI.
/// It sits on the main camera's object; the quads are its children.
/// </summary>
public sealed class NearPlaneMask : Behaviour
{
    public const int MaskLayer = 29;
    public const string MaterialPath = "Assets/Res/defaultRes/defaultMaterial.mat";

    private Material? m_depthMaterial;

    // The quads only keep the world from drawing over the UI behind them: one depth-only copy serves them all.
    private Material DepthMaterial()
    {
        if (IsAlive(m_depthMaterial)) return m_depthMaterial;
        var loaded = MyUtils.LoadMaterial(MaterialPath);
        if (loaded == null) DebugZeph.LogWarning($"camera: the near-plane mask material \"{MaterialPath}\" is missing; a plain depth-only one stands in");
        m_depthMaterial = loaded != null ? new Material(loaded) : new Material(null, "NearPlaneMaskDepth");
        m_depthMaterial.DepthOnly = true;
        return m_depthMaterial;
    }

    /// <summary>The depth the quads sit at in clip space of depth −1..1.</summary>
    public const float MaskNdcDepth = -0.99f;

    /// <summary>The same depth in our clip space, which runs 0..1.</summary>
    public static readonly float MaskDepth = ToZeroOneDepth(MaskNdcDepth);

    private sealed class Slot
    {
        public NearPlaneMask? m_instance;
    }

    // One per running engine, so a second host (or a test after another) starts without a stale instance.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineContext, Slot> s_slots = new();

    private static Slot Current => s_slots.GetValue(EngineContext.Current, _ => new Slot());

    private Camera? m_mainCamera;
    private bool m_lastCameraEnabled;
    private Camera? m_uiCamera;
    private readonly Vector3[] m_cornors = new Vector3[4];
    private static readonly int[] m_indices = [0, 1, 2, 0, 2, 3];
    private readonly Dictionary<NearPlaneMaskSource, MeshRenderer> m_sourceMeshFilterMap = new();
    private readonly Stack<MeshRenderer> m_meshFilterPool = new();
    private readonly List<MeshRenderer> m_currentQuads = new();

    /// <summary>The first mask that started; later ones do not replace it.</summary>
    public static NearPlaneMask? Instance => Current.m_instance is { } m && IsAlive(m) ? m : null;

    public IReadOnlyList<MeshRenderer> CurrentQuads => m_currentQuads;

    /// <summary>The quad of a source, shown or not; none before its first show or after a hide.</summary>
    public MeshRenderer? QuadOf(NearPlaneMaskSource source) => m_sourceMeshFilterMap.GetValueOrDefault(source);

    /// <summary>A depth of the −1..1 convention in ours of 0..1.</summary>
    public static float ToZeroOneDepth(float ndcDepth) => (ndcDepth + 1) / 2;

    protected override void OnStart()
    {
        if (Instance == null) Current.m_instance = this;
    }

    public void SetMainCamera(Camera? camera)
    {
        m_mainCamera = camera;
        m_lastCameraEnabled = IsAlive(camera) && camera.Enabled;
    }

    /// <summary>Places the source's quad over its screen rectangle, or hides the quad when the rectangle is off screen.</summary>
    public void Show(NearPlaneMaskSource? source)
    {
        var main = IsAlive(m_mainCamera) ? m_mainCamera : null;
        if (main == null) return;
        if (!IsAlive(m_uiCamera)) m_uiCamera = CameraNeighbours.GetUICamera();
        var ui = IsAlive(m_uiCamera) ? m_uiCamera : null;
        if (ui == null || !IsAlive(source)) return;
        if (source.Transform is not UiRect rect) return;
        rect.GetWorldCorners(m_cornors);

        var toClip = ui.WorldToCamera * ui.Projection;
        for (int i = 0; i < 4; i++)
        {
            var clip = Vector4.Transform(new Vector4(m_cornors[i], 1), toClip);
            float w = MathF.Abs(clip.W) < 1e-12f ? 1 : clip.W;
            m_cornors[i] = new Vector3(clip.X / w, clip.Y / w, MaskDepth);
        }
        bool visible = !(m_cornors[0].X > 1 || m_cornors[0].Y > 1 || m_cornors[2].X < -1 || m_cornors[2].Y < -1);

        var inverse = main.InverseProjection;
        var toWorld = main.CameraToWorld;
        var centre = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector4.Transform(new Vector4(m_cornors[i], 1), inverse);
            float w = MathF.Abs(p.W) < 1e-12f ? 1 : p.W;
            m_cornors[i] = Vector3.Transform(new Vector3(p.X, p.Y, p.Z) / w, toWorld);
            centre += m_cornors[i];
        }
        centre /= 4;

        if (!m_sourceMeshFilterMap.TryGetValue(source, out var quad) || !IsAlive(quad))
        {
            quad = TakeQuad(main);
            m_sourceMeshFilterMap[source] = quad;
        }
        quad.Object.Activate(visible);
        if (visible && !m_currentQuads.Contains(quad)) m_currentQuads.Add(quad);
        quad.Transform.Rotation = Quaternion.Identity;
        quad.Transform.Position = centre;
        // The quad's own four vertices are rewritten in place each frame (set again, so the mesh counts the change).
        var mesh = quad.SharedMesh!;
        var vertices = mesh.Vertices.Length == 4 ? mesh.Vertices : new Vector3[4];
        for (int i = 0; i < 4; i++) vertices[i] = m_cornors[i] - centre;
        mesh.Vertices = vertices;
    }

    public void Hide(NearPlaneMaskSource? source)
    {
        if (source == null || !m_sourceMeshFilterMap.Remove(source, out var quad)) return;
        if (IsAlive(quad))
        {
            quad.Object.Activate(false);
            m_meshFilterPool.Push(quad);
        }
        m_currentQuads.Remove(quad);
    }

    private MeshRenderer TakeQuad(Camera main)
    {
        while (m_meshFilterPool.Count > 0)
        {
            var pooled = m_meshFilterPool.Pop();
            if (IsAlive(pooled) && IsAlive(pooled.SharedMesh)) return pooled;
        }
        var o = new SceneObject("NearPlaneMaskQuad");
        MyUtils.SetLayer(o, MaskLayer);
        var renderer = o.Add<MeshRenderer>();
        var mesh = new Mesh("NearPlaneMaskQuad") { Vertices = new Vector3[4] };
        mesh.Triangles = m_indices;
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = DepthMaterial();
        renderer.ShadowCasting = false;
        renderer.ReceiveShadows = false;
        o.Transform.Parent = main.Transform;
        o.Transform.LocalScale = Vector3.One;
        return renderer;
    }

    protected override void OnUpdate()
    {
        var main = IsAlive(m_mainCamera) ? m_mainCamera : null;
        if (main == null) return;
        bool enabled = main.Enabled;
        if (enabled != m_lastCameraEnabled)
        {
            if (enabled)
            {
                foreach (var source in m_sourceMeshFilterMap.Keys.ToArray()) Show(source);
            }
            else
            {
                foreach (var quad in m_currentQuads)
                    if (IsAlive(quad)) quad.Object.Activate(false);
            }
        }
        m_lastCameraEnabled = enabled;
    }

    protected override void OnDestroyed()
    {
        m_sourceMeshFilterMap.Clear();
        foreach (var quad in m_currentQuads)
            if (IsAlive(quad)) quad.Object.Activate(false);
        m_currentQuads.Clear();
        if (ReferenceEquals(Current.m_instance, this)) Current.m_instance = null;
    }
}
