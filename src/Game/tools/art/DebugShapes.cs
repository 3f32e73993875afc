using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>Wire spheres and boxes as debug line segments, for the tools' debug-shape pass.</summary>
public static class DebugShapes
{
    private const int CircleSegments = 16;

    /// <summary>Three circles, one in each axis plane, round <paramref name="centre"/>.</summary>
    public static void Sphere(List<DebugLine> into, Vector3 centre, float radius, Color color)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 prev = default;
            for (int i = 0; i <= CircleSegments; i++)
            {
                float a = i * MathF.Tau / CircleSegments;
                float c = MathF.Cos(a) * radius, s = MathF.Sin(a) * radius;
                Vector3 p = centre + axis switch { 0 => new Vector3(c, s, 0), 1 => new Vector3(c, 0, s), _ => new Vector3(0, c, s) };
                if (i > 0) into.Add(new DebugLine(prev, p, color));
                prev = p;
            }
        }
    }

    /// <summary>The twelve edges of the axis-aligned box of that centre and size (a flat box has its four twice).</summary>
    public static void Box(List<DebugLine> into, Vector3 centre, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        ReadOnlySpan<(int, int)> edges = [(0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7)];
        foreach (var (a, b) in edges) into.Add(new DebugLine(c[a], c[b], color));
    }
}
