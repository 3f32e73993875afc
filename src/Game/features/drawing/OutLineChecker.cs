using System.Numerics;
using Engine;

namespace Game.Features;

/// <summary>A placeholder outline checker: it maps points to canvas cells and measures offsets, and acts on none of it.</summary>
public sealed class OutLineChecker : Behaviour
{
    public Vector2 m_start;
    public Vector2 m_size;
    public List<Bound> m_xbounds = new();
    public List<Bound> m_ybounds = new();
    public int m_CanvasWidth;
    public int m_CanvasHeight;
    public CanvasNode[,] m_canvasNodes = new CanvasNode[0, 0];

    public void Int() { }

    public void SetPoints(List<Vector3> points) { }

    public (int i, int j) PointToArea(float x, float y) => ((int)((x - m_start.X) / m_size.X), (int)((y - m_start.Y) / m_size.Y));

    public static int GetOffset(int v, Bound bound) => Math.Abs(v - bound.Mid) - bound.HalfRange;

    /// <summary>A range around a middle cell.</summary>
    public struct Bound
    {
        public int Mid;
        public int HalfRange;
    }

    /// <summary>One cell of the checker's canvas.</summary>
    public sealed class CanvasNode
    {
        public void Show() { }
        public void Hide() { }
    }
}
