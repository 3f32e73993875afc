using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>A point of the debug drawer.</summary>
public struct DrawPointItem
{
    public Vector3 postion;
    public Color col;
    public float scale;
}

/// <summary>Debug points drawn as spheres in the debug-shape pass; a point set again at the same position replaces it.</summary>
public sealed class DebugDrawer : Behaviour
{
    private const string SetId = "DebugDrawer";

    private static DebugDrawer? s_instance;

    // Keyed by exact position; a near twin is found by the scan in DrawPoint and stored under the first key.
    private readonly Dictionary<Vector3, DrawPointItem> _points = new();
    private bool _clear;

    /// <summary>The drawer; a scene object "DebugDrawer" is made with one when there is none.</summary>
    public static DebugDrawer Instance
    {
        get
        {
            if (!EngineObject.IsAlive(s_instance)) s_instance = new SceneObject("DebugDrawer").Add<DebugDrawer>();
            return s_instance;
        }
    }

    /// <summary>The points held now (ours, for tests).</summary>
    public IReadOnlyCollection<DrawPointItem> Points => _points.Values;

    public void DrawPoint(Vector3 pos, Color col, float scale)
    {
        var key = pos;
        foreach (var k in _points.Keys)
        {
            if (!SamePosition(k, pos)) continue;
            key = k;
            break;
        }
        _points[key] = new DrawPointItem { postion = key, col = col, scale = scale };
    }

    // The engine's vector equality: nearer than 0.00001 is the same position.
    private static bool SamePosition(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public void Clear() => _clear = true;

    protected override void OnAwake() => s_instance = this;

    protected override void OnUpdate()
    {
        if (_clear)
        {
            _points.Clear();
            _clear = false;
        }
        var lines = new List<DebugLine>();
        foreach (var p in _points.Values) DebugShapes.Sphere(lines, p.postion, p.scale, p.col);
        DebugDraw.SetLines(SetId, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lines));
    }

    protected override void OnDestroyed()
    {
        DebugDraw.Remove(SetId);
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
