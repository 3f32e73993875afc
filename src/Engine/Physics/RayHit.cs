/*
 * Pairs a hit's geometry with its collider, through which the object and transform are looked up.
 */
using System.Numerics;

namespace Engine;

/// <summary>One hit of a physics query.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>
    /// Null while Collider is null, as in a default RayHit.
    /// </summary>
    public readonly SceneObject? Object => Collider?.Object;
    public readonly Transform? Transform => Collider?.Transform;
}
