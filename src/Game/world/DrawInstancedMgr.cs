using System.Numerics;
using Engine;
using Game.Util;

namespace Game.World;

/// <summary>
/// The distance bands of instanced scene objects, and a stand-alone drawer of matrix sets per mesh and material.
/// </summary>
public sealed class DrawInstancedMgr : TMonoSingleton<DrawInstancedMgr>
{
    /// <summary>The most copies one instanced draw takes.</summary>
    public const int BatchSize = 1023;

    /// <summary>Upper bounds of the 13 bands: the float nearest to 256 n(n + 1) / 182, n = 1..13.</summary>
    public static readonly float[] CullingGroupDis = Enumerable.Range(1, 13).Select(n => (float)(256.0 * n * (n + 1) / 182.0)).ToArray();

    public static readonly int CullingGroupDisLength = CullingGroupDis.Length;

    public readonly Dictionary<RenderType, HashSet<Matrix4x4>> drawSet = new();
    private readonly Matrix4x4[] m_batch = new Matrix4x4[BatchSize];

    /// <summary>The band of a distance: -1 for none or negative, 12 from 256 on.</summary>
    public static int GetCullingGroupDisIndex(float dis)
    {
        if (!(dis >= float.Epsilon)) return -1;
        for (int k = 0; k < CullingGroupDisLength; k++)
            if (dis < CullingGroupDis[k]) return k;
        return CullingGroupDisLength - 1;
    }

    /// <summary>By how many bands a LOD factor pulls a window nearer: 13 minus the bounds not above 256 × percent.</summary>
    public static int GetCullingGroupLodOffset(float percent)
    {
        float x = CullingGroupDis[CullingGroupDisLength - 1] * percent;
        for (int j = CullingGroupDisLength; j >= 1; j--)
            if (x >= CullingGroupDis[j - 1] - float.Epsilon) return CullingGroupDisLength - j;
        return CullingGroupDisLength;
    }

    public void ShowItem(RenderType type, Matrix4x4 m)
    {
        if (!drawSet.TryGetValue(type, out var set)) drawSet[type] = set = new HashSet<Matrix4x4>();
        set.Add(m);
    }

    public void HideItem(RenderType type, Matrix4x4 m)
    {
        if (!drawSet.TryGetValue(type, out var set) || !set.Remove(m)) return;
        if (set.Count == 0) drawSet.Remove(type);
    }

    protected override void OnLateUpdate() => DrawAll();

    /// <summary>Queues this frame's draws: every set in draws of at most <see cref="BatchSize"/> copies.</summary>
    public void DrawAll()
    {
        foreach (var (type, set) in drawSet)
        {
            if (set.Count == 0 || !EngineObject.IsAlive(type.mesh) || !EngineObject.IsAlive(type.material)) continue;
            int n = 0;
            foreach (var m in set)
            {
                m_batch[n++] = m;
                if (n == BatchSize)
                {
                    Draw.MeshInstanced(type.mesh, 0, type.material, m_batch, n);
                    n = 0;
                }
            }
            if (n > 0) Draw.MeshInstanced(type.mesh, 0, type.material, m_batch, n);
        }
    }
}
