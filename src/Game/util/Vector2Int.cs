namespace Game.Util;

/// <summary>A 2-D integer vector (grid cells).</summary>
public readonly record struct Vector2Int(int x, int y);
