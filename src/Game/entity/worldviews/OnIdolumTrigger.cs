using System.Numerics;
using Game.Config;

namespace Game.Entity;

/// <summary>A numbered point trigger of a guild-battle idol: tells the idol the player stepped onto or off the point.</summary>
public sealed class OnIdolumTrigger : BaseTrigger
{
    public ViewIdolum? m_owner;
    public int m_id;

    protected override void SetInfo()
    {
        int radius = ConfigDataMP.GetguildBattle_set()?.GetintVal("golem_transDistance") ?? 0;
        BuildSphere(radius != 0 ? radius : 1);
        enableLeaveCheck_useUpdateTick = true;
    }

    /// <summary>Sets the point's number, its radius and its world position.</summary>
    public void SetExtraInfo(int id, float radius, Vector3 pos)
    {
        m_id = id;
        Radius = radius;
        Transform.Position = pos;
    }

    private ViewIdolum? Owner => m_owner != null && IsAlive(m_owner) ? m_owner : m_owner = ParentView<ViewIdolum>();

    protected override void OnPlayerEnter()
    {
        if (isEnter) return;
        isEnter = true;
        Owner?.OnPlayerEnterTrigger(m_id);
    }

    public override void LeaveOperate()
    {
        if (!isEnter) return;
        isEnter = false;
        Owner?.OnPlayerExitTrigger(m_id);
    }
}
