using System.Numerics;
using Engine;

namespace Game.Render;

/// <summary>Turns its object about its own forward axis at a constant speed, in the negative sense.</summary>
public sealed class RotateSelf : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float m_rotateAngle;

    protected override void OnUpdate()
    {
        var t = Transform;
        t.LocalRotation *= Rotations.AngleAxis(-m_rotateAngle * GameTime.Delta, Vector3.UnitZ);
    }
}
