using Engine;
using System.Numerics;

namespace Game.Tools;

/// <summary>A grid of lines on the ground plane, row by col units round the origin, in the debug-shape pass.</summary>
public sealed class DebugDrawLine : Behaviour
{
    public int row = 32;
    public int col = 32;
    public Color color = Color.Red;

    /// <summary>The grid's segments: lines along x for every row step, then along z for every column step.</summary>
    public List<DebugLine> Lines()
    {
        int h = row / 2, w = col / 2;
        var lines = new List<DebugLine>();
        for (int i = -h; i <= h; i++) lines.Add(new DebugLine(new Vector3(-w, 0, i), new Vector3(w, 0, i), color));
        for (int j = -w; j <= w; j++) lines.Add(new DebugLine(new Vector3(j, 0, -h), new Vector3(j, 0, h), color));
        return lines;
    }

    protected override void OnUpdate() => DebugDraw.SetLines(Key, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Lines()));

    protected override void OnDisabled() => DebugDraw.Remove(Key);

    private string Key => "DebugDrawLine:" + InstanceId;
}
