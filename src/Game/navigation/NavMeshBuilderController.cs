using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Navigation;

/// <summary>
/// Places the local build box over two points, builds with a time limit, widens the box while no route is found
/// (up to the range) and remembers the answer for the last pair of points.
/// </summary>
public sealed class NavMeshBuilderController : Behaviour
{
    public static NavMeshBuilderController? Instance { get; private set; }

    public SceneObject? _center;
    public bool IsRunning { get; private set; }
    public float m_maxNavMeshRange = 128;
    public float m_timeOut = 10;
    public Vector3 m_lastStart, m_lastEnd;
    public bool m_lastResut;
    private bool m_hasLast;
    public LocalNavMeshBuilder? m_localNavMeshBuilder;

    protected override void OnAwake()
    {
        Instance = this;
        Object.KeepAcrossLoads();
    }

    /// <summary>
    /// Takes the map's builder and a new centre object. The remembered pair is forgotten: its answer was for the
    /// previous map's geometry.
    /// </summary>
    public void Init(LocalNavMeshBuilder localNavMeshBuilder)
    {
        m_localNavMeshBuilder = localNavMeshBuilder;
        _center = new SceneObject("NavMeshCenter");
        if (EngineObject.IsAlive(localNavMeshBuilder)) localNavMeshBuilder.m_Tracked = _center;
        m_hasLast = false;
        m_lastResut = false;
    }

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private LocalNavMeshBuilder? Builder => EngineObject.IsAlive(m_localNavMeshBuilder) ? m_localNavMeshBuilder : null;

    private void Finish(bool result, Action<bool>? callback)
    {
        m_lastResut = result;
        IsRunning = false;
        callback?.Invoke(result);
    }

    /// <summary>The smallest side of 128 · 2ⁿ that covers <paramref name="extent"/>.</summary>
    public static float SideFor(float extent)
    {
        float side = 128;
        while (side < extent) side *= 2;
        return side;
    }

    public IEnumerator UpdateNavMeshAsync(Vector3 from, Vector3 to, Action<bool>? callback, float offset, float maxRange)
    {
        IsRunning = true;
        if (m_hasLast && Same(from, m_lastStart) && Same(to, m_lastEnd))
        {
            IsRunning = false;
            callback?.Invoke(m_lastResut);
            yield break;
        }
        m_hasLast = true;
        m_lastStart = from;
        m_lastEnd = to;
        var builder = Builder;
        if (builder is null || !EngineObject.IsAlive(_center))
        {
            Finish(false, callback);
            yield break;
        }
        var center = (from + to) / 2;
        NavUtility.GetTopestGroundPos(from, out from, 5000);
        center.Y = from.Y;
        _center.Transform.Position = center;
        var delta = to - from;
        float side = SideFor(MathF.Max(MathF.Abs(delta.X), MathF.Abs(delta.Z)));
        if (side > m_maxNavMeshRange)
        {
            Finish(false, callback);
            yield break;
        }
        float limit = maxRange > 0 ? maxRange : m_maxNavMeshRange;
        while (true)
        {
            builder.m_Size = new Vector3(side, MathF.Max(512, MathF.Abs(delta.Y)), side);
            bool built = false;
            var wait = builder.UpdateNavMeshAsync(m_timeOut, ok => built = ok);
            while (wait.MoveNext()) yield return wait.Current;
            if (!built)
            {
                Finish(false, callback);
                yield break;
            }
            if (NavUtility.TryNavByNavMesh(from, to, out _, true))
            {
                Finish(true, callback);
                yield break;
            }
            side *= 2;
            if (side > limit)
            {
                Finish(false, callback);
                yield break;
            }
        }
    }

    /// <summary>Builds the fixed 128 × 512 × 128 box around the midpoint, without a route test.</summary>
    public void GenerateNavMeshAsync(Vector3 from, Vector3 to, Action<bool>? callBack)
    {
        var builder = Builder;
        if (builder is null || !EngineObject.IsAlive(_center))
        {
            callBack?.Invoke(false);
            return;
        }
        _center.Transform.Position = (from + to) / 2;
        builder.m_Size = new Vector3(128, 512, 128);
        builder.UpdateNavMeshAsync(callBack);
    }
}
