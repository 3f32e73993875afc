using Engine;
using System.Numerics;

namespace Game.Tools;

/// <summary>A grid of flat squares of side 0.9 on the ground plane, row by col round the origin, in the debug-shape pass.</summary>
public sealed class DebugDrawRect : Behaviour
{
    public int row = 32;
    public int col = 32;
    public Color color = Color.Red;

    /// <summary>The square centres, row by row.</summary>
    public List<Vector3> Centres()
    {
        int h = row / 2, w = col / 2;
        var centres = new List<Vector3>();
        for (int i = -h; i < h; i++)
            for (int j = -w; j < w; j++) centres.Add(new Vector3(j + 0.5f, 0, i + 0.5f));
        return centres;
    }

    protected override void OnUpdate()
    {
        var lines = new List<DebugLine>();
        foreach (var c in Centres()) DebugShapes.Box(lines, c, new Vector3(0.9f, 0, 0.9f), color);
        DebugDraw.SetLines(Key, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lines));
    }

    protected override void OnDisabled() => DebugDraw.Remove(Key);

    private string Key => "DebugDrawRect:" + InstanceId;
}
