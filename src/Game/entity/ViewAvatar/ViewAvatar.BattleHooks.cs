using System.Numerics;

namespace Game.Entity;

// What the combat dispatcher sets and calls on player views only; gathering, fishing, interaction and team
// following are the player view's own.
public partial class ViewAvatar
{
    /// <summary>The player stands where it may fish.</summary>
    public bool m_isInFishingArea;

    /// <summary>The player's own revival: a far release target is dropped.</summary>
    public virtual void OnRelive()
    {
        if (m_releaseTarget is { } t && !Combat.ReleaseTargetRules.KeepsReleaseTarget(Vector3.Distance(t.Transform.Position, Transform.Position), playerSight))
            ClearReleaseTarget();
    }
}
