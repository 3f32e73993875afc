using Engine;

namespace Game.Tools;

/// <summary>A block loader of the navigation test scene: it unloads blocks out of range; its loading step is empty.</summary>
public sealed class SimpleMapLoader
{
    public const int LoadRange = 128;

    private static SimpleMapLoader? s_instance;
    private SceneObject? m_mapRoot;
    private int m_lastx, m_lasty;
    private readonly Dictionary<int, Dictionary<int, SceneObject>> m_chunkMap = new();
    private readonly List<(int x, int z)> m_coordinateToRemove = new();

    public static SimpleMapLoader Instance => s_instance ??= new SimpleMapLoader();

    public SceneObject MapRoot => m_mapRoot != null && EngineObject.IsAlive(m_mapRoot) ? m_mapRoot : m_mapRoot = new SceneObject("MapRoot");

    /// <summary>The blocks held (ours, for tests).</summary>
    public Dictionary<int, Dictionary<int, SceneObject>> Chunks => m_chunkMap;

    public void LoadMap(System.Numerics.Vector3 center)
    {
        int bx = (int)center.X / 128, bz = (int)center.Z / 128;
        if (bx + 1 == m_lastx && bz + 1 == m_lasty) return;
        m_lastx = bx + 1;
        m_lasty = bz + 1;
        int x0 = Math.Max(0, bx - 127), x1 = Math.Min(bx + 129, 64), z0 = Math.Max(0, bz - 127), z1 = Math.Min(bz + 129, 64);
        m_coordinateToRemove.Clear();
        foreach (var (x, row) in m_chunkMap)
            foreach (var z in row.Keys)
                if (x < x0 || x > x1 || z < z0 || z > z1) m_coordinateToRemove.Add((x, z));
        foreach (var (x, z) in m_coordinateToRemove)
        {
            if (m_chunkMap[x].Remove(z, out var o) && EngineObject.IsAlive(o)) EngineObject.Destroy(o);
            if (m_chunkMap[x].Count == 0) m_chunkMap.Remove(x);
        }
        // The blocks in range would be loaded here; the test scene has nothing to load.
    }
}
