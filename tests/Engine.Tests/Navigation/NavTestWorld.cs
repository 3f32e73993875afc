using System.Numerics;

namespace Engine.Tests.Navigation;

/// <summary>Small worlds of boxes for the nav tests: a 20 × 20 floor with its top at y = 0, and walls on it.</summary>
internal static class NavTestWorld
{
    public static NavSource Block(float x0, float z0, float x1, float z1, float height = 3f) =>
        NavSource.Box(new Vector3(x1 - x0, height, z1 - z0), Matrix4x4.CreateTranslation((x0 + x1) / 2, height / 2, (z0 + z1) / 2));

    public static NavSource Floor => NavSource.Box(new Vector3(20, 1, 20), Matrix4x4.CreateTranslation(10, -0.5f, 10));

    /// <summary>A wall across x = 9.5 … 10.5 from z = 0 to z = 15, leaving a gap at the far side.</summary>
    public static NavSource Wall => Block(9.5f, 0, 10.5f, 15);

    public static Bounds Box => Bounds.FromMinMax(new Vector3(0, -2, 0), new Vector3(20, 6, 20));

    public static NavMeshData Build(params NavSource[] sources) => NavBuilder.Build(sources, Box, NavBuildSettings.Default)!;

    /// <summary>Whether the segment crosses the rectangle in the x-z plane, tested every centimetre.</summary>
    public static bool Crosses(Vector3 a, Vector3 b, float x0, float z0, float x1, float z1)
    {
        int steps = Math.Max(1, (int)(Vector3.Distance(a, b) * 100));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            if (p.X > x0 && p.X < x1 && p.Z > z0 && p.Z < z1) return true;
        }
        return false;
    }
}
