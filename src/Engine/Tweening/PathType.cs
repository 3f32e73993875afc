namespace Engine;

/// <summary>How a path tween joins its points: straight segments, or a Catmull-Rom curve through them.</summary>
public enum PathType { Linear, CatmullRom }
