using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Navigation;

/// <summary>
/// The map root's run-time nav data: rebuilt from the tagged shapes inside a box that follows the tracked object
/// in tenths of its size, and present to the nav queries while the component is enabled.
/// </summary>
public sealed class LocalNavMeshBuilder : Behaviour
{
    public SceneObject? m_Tracked;
    public Vector3 m_Size = new(80, 20, 80);
    public float m_AgentSlope;
    public float m_AgentClimb;
    public float m_agentRadius = 0.3f;
    public NavMeshData m_NavMesh = Empty();
    public NavMeshHandle m_Instance;
    public readonly List<NavSource> m_Sources = new();
    public Bounds m_lastBounds;
    public NavBuildOp? m_updateOperation;

    private static NavMeshData Empty() =>
        new(NavBuildSettings.Default.CellSize, NavBuildSettings.Default.CellHeight, Vector3.Zero, 1, 1, NavBuildSettings.Default, [0, 0], [], []);

    protected override void OnEnabled() => m_Instance = NavMesh.Add(m_NavMesh);

    protected override void OnDisabled()
    {
        NavMesh.Remove(m_Instance);
        m_Instance = default;
    }

    public static Vector3 Quantize(Vector3 v, Vector3 quant) =>
        new(quant.X * MathF.Floor(v.X / quant.X), quant.Y * MathF.Floor(v.Y / quant.Y), quant.Z * MathF.Floor(v.Z / quant.Z));

    public Bounds QuantizedBounds()
    {
        var tracked = EngineObject.IsAlive(m_Tracked) ? m_Tracked.Transform.Position : Transform.Position;
        return new Bounds(Quantize(tracked, m_Size * 0.1f), m_Size);
    }

    private NavBuildSettings Settings(bool withRadius)
    {
        var s = NavBuildSettings.Default;
        if (m_AgentSlope > 0) s.MaxSlope = m_AgentSlope;
        if (m_AgentClimb > 0) s.MaxClimb = m_AgentClimb;
        if (withRadius) s.AgentRadius = m_agentRadius;
        return s;
    }

    private NavBuildOp StartUpdate(Bounds box)
    {
        NavMeshSourceTag.Collect(m_Sources, box);
        // While disabled the data is only kept; it is registered when the component is enabled again.
        var op = m_Instance.IsValid ? NavBuilder.RebuildAsync(m_Instance, m_Sources, box, Settings(false)) : NavBuilder.BuildAsync(m_Sources, box, Settings(false));
        op.Completed += _ =>
        {
            if (op.Data is not null) m_NavMesh = op.Data;
        };
        return op;
    }

    /// <summary>Rebuilds in the background unless the box lies within the last one built; true once the data is up to date.</summary>
    public void UpdateNavMeshAsync(Action<bool>? callback)
    {
        var b = QuantizedBounds();
        bool inside = Same(b, m_lastBounds) || (m_lastBounds.Contains(b.Min) && m_lastBounds.Contains(b.Max));
        if (inside)
        {
            if (m_updateOperation is null || m_updateOperation.IsDone) callback?.Invoke(true);
            else m_updateOperation.Completed += _ => callback?.Invoke(true);
            return;
        }
        m_lastBounds = b;
        m_updateOperation = StartUpdate(b);
        m_updateOperation.Completed += _ => callback?.Invoke(true);
    }

    private static bool Same(Bounds a, Bounds b) => a.Center == b.Center && a.Extents == b.Extents;

    /// <summary>A background rebuild with a time limit: true when done in time, false once the limit passes (the build goes on).</summary>
    public IEnumerator UpdateNavMeshAsync(float timeLimit, Action<bool>? callback)
    {
        var op = StartUpdate(QuantizedBounds());
        double start = GameTime.RealSinceStartup;
        while (true)
        {
            if (op.IsDone)
            {
                callback?.Invoke(true);
                yield break;
            }
            if (GameTime.RealSinceStartup - start > timeLimit)
            {
                callback?.Invoke(false);
                yield break;
            }
            yield return null;
        }
    }

    public void UpdateNavMeshSync()
    {
        var box = QuantizedBounds();
        NavMeshSourceTag.Collect(m_Sources, box);
        var data = NavBuilder.Build(m_Sources, box, Settings(true));
        if (data is null) return;
        m_NavMesh = data;
        if (!m_Instance.IsValid) return;
        NavMesh.Remove(m_Instance);
        m_Instance = NavMesh.Add(data);
    }
}
