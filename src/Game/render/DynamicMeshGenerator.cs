using System.Numerics;
using Engine;

namespace Game.Render;

/// <summary>
/// Builds a triangle strip from the newest live particles of a particle system, at most every interval, and shows
/// it on an object named "mesh" at the top of the scene.
/// </summary>
public sealed class DynamicMeshGenerator : Behaviour
{
    /// <summary>The fewest vertices a strip is built from: one triangle.</summary>
    public const int MinShowCount = 3;

    public ParticleSystem? m_particleSystem;
    public ParticleSystem.Particle[] m_particles = new ParticleSystem.Particle[64];
    public List<Vector3> m_positionList = new();
    public Material? m_material;
    public SceneObject? m_meshRoot;
    public int m_lastVertCount;
    public int[]? m_indices;
    public Mesh? m_mesh;
    public float m_elapse;
    public int m_showCount = 6;
    public float m_interval = 0.3f;

    private Vector3[] m_vertices = [];

    protected override void OnStart()
    {
        m_mesh = new Mesh("mesh");
        m_meshRoot = new SceneObject("mesh");
        var renderer = m_meshRoot.Add<MeshRenderer>();
        renderer.SharedMesh = m_mesh;
        renderer.SharedMaterial = m_material;
        m_elapse = m_interval;
    }

    protected override void OnUpdate()
    {
        if (m_elapse < m_interval)
        {
            m_elapse += GameTime.Delta;
            return;
        }
        Build();
    }

    /// <summary>Builds the strip now from the live particles.</summary>
    public void Build()
    {
        m_elapse = 0;
        ClearMesh();
        if (m_particleSystem == null || !EngineObject.IsAlive(m_particleSystem) || m_mesh == null) return;
        int n = m_particleSystem.GetParticles(m_particles);
        if (n < MinShowCount) return;
        // A show count below one triangle would leave no room for the first one: a strip needs three points.
        n = Math.Min(n, Math.Max(MinShowCount, m_showCount));
        m_positionList.Clear();
        for (int i = n - 1; i >= 0; i--) m_positionList.Add(m_particles[i].position);
        if (m_vertices.Length != n) m_vertices = new Vector3[n];
        m_positionList.CopyTo(m_vertices);
        if (n != m_lastVertCount || m_indices == null) m_indices = StripIndices(n);
        m_mesh.Vertices = m_vertices;
        m_mesh.Triangles = m_indices;
        m_lastVertCount = n;
    }

    /// <summary>
    /// The triangles of a strip over <paramref name="count"/> vertices with alternating winding: (0, 1, 2), then
    /// (i + 2, i + 1, i + 3) for even i and (i + 1, i + 2, i + 3) for odd i.
    /// </summary>
    public static int[] StripIndices(int count)
    {
        count = Math.Max(MinShowCount, count);
        var indices = new int[3 * (count - 2)];
        indices[0] = 0;
        indices[1] = 1;
        indices[2] = 2;
        for (int i = 0, k = 3; i <= count - 4; i++, k += 3)
        {
            bool even = i % 2 == 0;
            indices[k] = even ? i + 2 : i + 1;
            indices[k + 1] = even ? i + 1 : i + 2;
            indices[k + 2] = i + 3;
        }
        return indices;
    }

    private void ClearMesh()
    {
        if (m_mesh == null) return;
        m_mesh.Triangles = [];
        m_mesh.Vertices = [];
    }

    protected override void OnDisabled() => ClearMesh();

    protected override void OnDestroyed()
    {
        if (m_meshRoot != null && EngineObject.IsAlive(m_meshRoot)) EngineObject.Destroy(m_meshRoot);
    }
}
