using System.Numerics;
using Engine;

namespace Game.Entity;

/// <summary>
/// Stretches a link effect (a chain, a link, a target line, a fishing line) from its own position to a target
/// every frame while its object is active: it faces the target and its length follows the distance.
/// </summary>
public sealed class BulletLink : Behaviour
{
    public Transform? target;

    /// <summary>The effect's scale at a length of one unit; the length axis is multiplied by the distance.</summary>
    public Vector3 scale = Vector3.One;

    /// <summary>Starts stretching towards <paramref name="target"/>; nothing for a missing target or an inactive object.</summary>
    public void StartLink(Transform? target)
    {
        if (target == null || !EngineObject.IsAlive(target.Object) || !Object.ActiveInTree) return;
        this.target = target;
        Stretch();
    }

    protected override void OnLateUpdate()
    {
        if (target == null) return;
        if (!EngineObject.IsAlive(target.Object))
        {
            target = null;
            return;
        }
        Stretch();
    }

    private void Stretch()
    {
        var d = target!.Position - Transform.Position;
        float length = d.Length();
        if (length < 1e-4f) return;
        Transform.Rotation = Rotations.LookRotation(d / length);
        Transform.LocalScale = new Vector3(scale.X, scale.Y, scale.Z * length);
    }
}
