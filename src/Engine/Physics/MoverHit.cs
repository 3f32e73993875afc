using System.Numerics;

namespace Engine;

/// <summary>One contact of a character mover's move: what it touched, where, and the part of the move then left.</summary>
public readonly record struct MoverHit(CharacterMover Mover, Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection, float MoveLength);
