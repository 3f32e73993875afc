using System.Numerics;

namespace Engine;

/// <summary>Asked during hit tests for the graphics on its object and below: whether a screen point may hit them.</summary>
public interface IHitFilter
{
    bool IsHitValid(Vector2 screenPoint, Camera? camera);
}
