using System.Numerics;
using Engine;

namespace Game.Render;

/// <summary>
/// Stretches the effect it sits on from its own position to a target each frame, while its object is active: the
/// effect faces the target and its length (local z scale) is the distance.
/// </summary>
public sealed class BulletLink : Behaviour
{
    private Transform? m_target;

    public Transform? Target => m_target;

    /// <summary>Links to the target from now on; a missing target or an inactive object does nothing.</summary>
    public void StartLink(Transform? target)
    {
        if (target == null || !EngineObject.IsAlive(target.Object) || !Object.ActiveInTree) return;
        m_target = target;
        Stretch();
    }

    protected override void OnLateUpdate() => Stretch();

    private void Stretch()
    {
        if (m_target == null || !EngineObject.IsAlive(m_target.Object) || !Object.ActiveInTree) return;
        var d = m_target.Position - Transform.Position;
        if (d.LengthSquared() < 1e-8f) return;
        var f = Vector3.Normalize(d);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), -MathF.Asin(Math.Clamp(f.Y, -1, 1)), 0);
        Transform.LocalScale = new Vector3(1, 1, d.Length());
    }
}
