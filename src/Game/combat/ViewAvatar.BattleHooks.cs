using System.Numerics;

namespace Game.Entity;

// What the combat dispatcher sets and calls on player views only. The gathering, fishing and interaction states
// themselves belong to the player's states; these keep what the server said and hand it on.
public partial class ViewAvatar
{
    public ulong LingshouGbId { get; set; }
    public int LingshouID { get; set; }

    /// <summary>The player stands where it may fish.</summary>
    public bool m_isInFishingArea;

    public uint m_interactId, m_interactTaskId;

    public virtual void ChangeToInteractState(uint interactId, uint taskId)
    {
        m_interactId = interactId;
        m_interactTaskId = taskId;
    }

    public int m_collectTargetId;

    public virtual void OnApplyCollect(int gatherableId, int lifeTime) => m_collectTargetId = gatherableId;
    public virtual void OnCancelCollect() => m_collectTargetId = 0;
    public virtual void OnCollectSucc(int gatherableId) => m_collectTargetId = 0;

    public virtual void OnApplyFishing(uint fishingTime, Vector3 fishingPoint) { }
    public virtual void OnFishingDone(bool success) { }

    /// <summary>The player's own revival: a far release target is dropped.</summary>
    public virtual void OnRelive()
    {
        if (m_releaseTarget is { } t && !Fight.ReleaseTargetRules.KeepsReleaseTarget(Vector3.Distance(t.Transform.Position, Transform.Position), playerSight))
            ClearReleaseTarget();
    }

    public virtual void ApplyFollowTeamCaptain() { }
}
