using System.Numerics;

namespace Game.Entity;

/// <summary>A walker's place and goal, kept by its placement when the view is removed so that the walk resumes there.</summary>
public interface ICachedPositoinAction
{
    Vector3 CachedPosition { get; }

    Vector3 CachedTarget { get; }
}
