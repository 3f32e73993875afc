using System.Numerics;

namespace Engine;

/// <summary>
/// Sorts spheres into distance bands from a reference point and tracks whether a camera sees them. The
/// sphere array is read in place once a frame (after the late update, before drawing), so its owner moves
/// spheres by writing the array. Band k holds distances (from the reference point to the sphere's surface)
/// in [bound k−1, bound k); beyond the last bound is band = bound count. Each change of band or visibility
/// raises <see cref="StateChanged"/>; every sphere reports once on its first evaluation (previous band −1).
/// </summary>
public sealed class CullingBands : IDisposable
{
    private readonly EngineContext m_context;
    private BoundingSphere[] m_spheres = Array.Empty<BoundingSphere>();
    private int m_count;
    private float[] m_bounds = Array.Empty<float>();
    private int[] m_band = Array.Empty<int>();
    private bool[] m_visible = Array.Empty<bool>();
    private bool m_disposed;

    public CullingBands()
    {
        m_context = EngineContext.Current;
        RenderWorld.Of(m_context).Bands.Add(this);
    }

    public bool Enabled { get; set; } = true;

    /// <summary>The camera whose view decides visibility; with none every sphere is visible.</summary>
    public Camera? TargetCamera { get; set; }

    /// <summary>Distances are measured from this transform; without one, from <see cref="ReferencePoint"/>.</summary>
    public Transform? Reference { get; set; }

    public Vector3 ReferencePoint { get; set; }

    public event Action<CullingBandChange>? StateChanged;

    public int Count => m_count;

    /// <summary>Uses <paramref name="spheres"/> (kept, not copied); the first <paramref name="count"/> are evaluated.</summary>
    public void SetSpheres(BoundingSphere[] spheres, int count)
    {
        spheres ??= Array.Empty<BoundingSphere>();
        if (count < 0 || count > spheres.Length)
        {
            Log.Error($"Culling bands: {count} spheres asked of an array of {spheres.Length}; the count is clamped.");
            count = Math.Clamp(count, 0, spheres.Length);
        }
        m_spheres = spheres;
        if (m_band.Length != spheres.Length)
        {
            m_band = new int[spheres.Length];
            m_visible = new bool[spheres.Length];
        }
        Array.Fill(m_band, -1);
        Array.Clear(m_visible);
        m_count = count;
    }

    /// <summary>Changes how many of the array's spheres are evaluated; new ones start unevaluated.</summary>
    public void SetCount(int count)
    {
        count = Math.Clamp(count, 0, m_spheres.Length);
        for (int i = m_count; i < count; i++) { m_band[i] = -1; m_visible[i] = false; }
        m_count = count;
    }

    /// <summary>The band bounds, rising; a set that does not rise is refused and logged.</summary>
    public void SetBands(float[] bounds)
    {
        bounds ??= Array.Empty<float>();
        for (int i = 1; i < bounds.Length; i++)
            if (!(bounds[i] > bounds[i - 1]))
            {
                Log.Error($"Culling band bounds must rise ({bounds[i]} after {bounds[i - 1]}); the bands are left as they were.");
                return;
            }
        m_bounds = (float[])bounds.Clone();
    }

    /// <summary>The sphere's band at the last evaluation; −1 before its first, or for an index out of range.</summary>
    public int GetBand(int index) => (uint)index < (uint)m_count ? m_band[index] : -1;

    public bool IsVisible(int index) => (uint)index < (uint)m_count && m_visible[index];

    /// <summary>The band of a distance, by the bounds set now.</summary>
    public int BandOf(float distance)
    {
        int lo = 0, hi = m_bounds.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (distance < m_bounds[mid]) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    internal void Evaluate()
    {
        if (!Enabled || m_disposed || m_count == 0) return;
        var reference = Reference is { } t && EngineObject.IsAlive(t) ? t.Position : ReferencePoint;
        var cam = TargetCamera;
        bool useCamera = EngineObject.IsAlive(cam);
        var frustum = useCamera ? Frustum.Of(cam!) : default;
        var handler = StateChanged;
        var spheres = m_spheres;
        for (int i = 0; i < m_count; i++)
        {
            ref readonly var s = ref spheres[i];
            float d = MathF.Max(0, Vector3.Distance(s.Position, reference) - s.Radius);
            int band = BandOf(d);
            bool visible = !useCamera || frustum.Intersects(s.Position, s.Radius);
            int was = m_band[i];
            bool wasVisible = m_visible[i];
            if (band == was && visible == wasVisible) continue;
            m_band[i] = band;
            m_visible[i] = visible;
            if (handler is null) continue;
            try { handler(new CullingBandChange(i, was, band, wasVisible, visible)); }
            catch (Exception ex) { Log.Exception(ex, "A culling band listener threw"); }
        }
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        RenderWorld.Of(m_context).Bands.Remove(this);
    }
}
